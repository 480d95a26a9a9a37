using System.Numerics;
using Warline.Game.Castle;
using Warline.Game.Flow;
using Warline.Platform.Core;
using Warline.Platform.Hosting;
using Warline.Platform.Scenes;
using Warline.Platform.Storage;
using Warline.Platform.UI;
using CastlePiece = Warline.Game.Castle.Castle;

namespace Warline.Game.Tests.Castle;

/// <summary>
/// The castle battle's scene in a headless engine with a throw-away data directory (or a given one, to restart on
/// the same store). The scene is loaded but not yet started: a test may change the managers' designer values, then
/// <see cref="Begin"/> runs the first frame. The castle mode's process-wide values are reset first.
/// </summary>
public sealed class CastleWorld : IDisposable
{
    readonly bool ownsDataDir;

    public CastleWorld(string? dataDir = null, params (string key, float value)[] prefs)
    {
        Manager.enemiesKilled = 0;
        Manager.gameOver = false;
        Manager.victory = false;
        CharacterManager.gold = 0;
        CharacterManager.selectionMode = false;
        Mobile.camEnabled = true;
        Mobile.deployMode = false;
        Mobile.selectionModeMove = false;
        GameManager.instance = null!;
        ownsDataDir = dataDir is null;
        DataDir = dataDir ?? NewDataDir();
        Host = new HeadlessHost(new EngineOptions { ContentRoot = ContentLocator.Find(), DataDirectory = DataDir, LogToConsole = false },
            typeof(Manager).Assembly);
        foreach (var (key, value) in prefs)
        {
            if (value == MathF.Truncate(value)) Host.Engine.Prefs.SetInt(key, (int)value);
            else Host.Engine.Prefs.SetFloat(key, value);
        }
        Host.LoadScene("castle");
    }

    public HeadlessHost Host { get; }
    public Engine Engine => Host.Engine;
    public PreferenceStore Prefs => Host.Engine.Prefs;
    public string DataDir { get; }

    public Manager Manager => Manager.instance;
    public CharacterManager Catalogue => CharacterManager.instance;
    public Settings Settings => Settings.instance;
    public EnemySpawner Spawner => Engine.FindObjectOfType<EnemySpawner>()!;
    public Transform Camera => Object("Main Camera").transform;

    /// <summary>Runs the first frame: every start-up sequence of the scene.</summary>
    public CastleWorld Begin()
    {
        Host.Tick();
        return this;
    }

    /// <summary>
    /// Starts the scene, presses the start button and lets the menu fade until the battle panel is up, with the
    /// enemy's waves held back unless asked for.
    /// </summary>
    public CastleWorld BeginBattle(bool waves = false)
    {
        if (!waves) Spawner.enabled = false;
        Begin();
        Manager.startGame();
        Assert.True(Host.TickUntil(() => Shown("Game Panel"), 300), "the battle panel never came");
        return this;
    }

    public void Tick(int frames = 1) => Host.Tick(frames);

    public void TickSeconds(float seconds) => Host.TickSeconds(seconds);

    public void Click(string name) => Assert.True(Host.Click(name), $"'{name}' is not on screen to click");

    /// <summary>An object by name, active or not.</summary>
    public GameObject Object(string name) => Engine.FindAnyByName(name) ?? throw new Xunit.Sdk.XunitException($"no object '{name}'");

    public string Text(string name) => Object(name).GetComponentInChildren<Text>(includeInactive: true)!.text;

    public bool Shown(string name) => Object(name).activeInHierarchy;

    /// <summary>A castle unit from its template, standing at a point of the field.</summary>
    public Character Spawn(string template, float x, float z, float yaw = 0f)
    {
        var t = Resources.Load("templates/castle/" + template) ?? throw new Xunit.Sdk.XunitException($"no template {template}");
        return EngineObject.Instantiate(t, new Vector3(x, 0f, z), MathUtil.Euler(0f, yaw, 0f)).GetComponent<Character>()!;
    }

    /// <summary>The castle pieces of one side ("Player Castle" or "Enemy Castle").</summary>
    public CastlePiece[] Pieces(string tag) => GameObject.FindGameObjectsWithTag(tag).Select(g => g.GetComponent<CastlePiece>()!).ToArray();

    /// <summary>Takes every piece of one side down to the given lives (0 breaks them at the next frame).</summary>
    public void SetCastleLives(string tag, float lives)
    {
        foreach (var piece in Pieces(tag)) piece.lives = lives;
    }

    /// <summary>The screen point (pixels, origin bottom left) of a world point through the main camera.</summary>
    public Vector2 ScreenOf(Vector3 world)
    {
        var p = Platform.Rendering.Camera.main!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>A press and release of the pointer at one screen point.</summary>
    public void ClickAt(Vector2 screen)
    {
        Host.PointerMove(screen);
        Tick();
        Host.PointerDown(screen);
        Tick();
        Host.PointerUp();
        Tick();
    }

    public void Dispose()
    {
        Host.Dispose();
        if (ownsDataDir) DeleteDataDir(DataDir);
    }

    /// <summary>A fresh data directory for tests that start the scene twice on one store.</summary>
    public static string NewDataDir() => Path.Combine(Path.GetTempPath(), "warline-castle-" + Guid.NewGuid().ToString("N"));

    public static void DeleteDataDir(string dir)
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
