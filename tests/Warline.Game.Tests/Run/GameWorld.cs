using Warline.Game.Flow;
using Warline.Game.Services;
using Warline.Platform.Core;
using Warline.Platform.Hosting;
using Warline.Platform.Scenes;
using Warline.Platform.Storage;
using Warline.Platform.UI;

namespace Warline.Game.Tests.Run;

/// <summary>
/// The game scene in a headless engine with a throw-away data directory: the store is prepared before the scene
/// loads, as the command line's --pref does, and the process-wide record is reset first.
/// </summary>
public sealed class GameWorld : IDisposable
{
    readonly HeadlessWorld world;

    public GameWorld(params (string key, int value)[] prefs)
    {
        GameStatics.Reset();
        world = new WorldBuilder().GameContent().Components(typeof(GameManager).Assembly).Named("warline-run-").Build();
        foreach (var (key, value) in prefs) Host.Engine.Prefs.SetInt(key, value);
        Host.LoadScene("game");
        Host.Tick();
    }

    public HeadlessHost Host => world.Host;
    public Engine Engine => Host.Engine;
    public PreferenceStore Prefs => Host.Engine.Prefs;

    public void Tick(int frames = 1) => Host.Tick(frames);

    public void TickSeconds(float seconds) => Host.TickSeconds(seconds);

    public void Click(string name) => Assert.True(Host.Click(name), $"'{name}' is not on screen to click");

    /// <summary>An object by name, active or not.</summary>
    public GameObject Object(string name) => Engine.FindAnyByName(name) ?? throw new Xunit.Sdk.XunitException($"no object '{name}'");

    public string Text(string name) => Object(name).GetComponent<Text>()!.text;

    public bool Shown(string name) => Object(name).activeInHierarchy;

    /// <summary>Progression events sent so far, as "status name".</summary>
    public List<string> ProgressionEvents()
    {
        var file = Path.Combine(world.DataDir, "analytics.jsonl");
        if (!File.Exists(file)) return new List<string>();
        return File.ReadAllLines(file)
            .Select(line => System.Text.Json.JsonDocument.Parse(line).RootElement)
            .Select(e => e.GetProperty("status").GetString() + " " + e.GetProperty("name").GetString())
            .ToList();
    }

    /// <summary>A troop of the given template standing on the drawing ground, as a placement leaves it.</summary>
    public GameObject PlaceTroop(string template, float x = 0f)
    {
        var t = Resources.Load("templates/units/" + template) ?? throw new Xunit.Sdk.XunitException($"no template {template}");
        return EngineObject.Instantiate(t, new System.Numerics.Vector3(x, 0.03f, -7f), System.Numerics.Quaternion.Identity);
    }

    /// <summary>Removes every enemy of the level, as if the battle had killed them.</summary>
    public void KillAllEnemies()
    {
        foreach (var enemy in GameObject.FindGameObjectsWithTag("Enemy")) EngineObject.Destroy(enemy);
        Tick();
    }

    /// <summary>Play, an emptied battlefield and the battle started: the next frame decides the level.</summary>
    public void WinLevel()
    {
        Click("Play Button");
        KillAllEnemies();
        GameController.instance.StartBattle();
        Tick();
        Assert.Equal(GameState.levelComplete, GameManager.instance.gameState);
    }

    public void Dispose()
    {
        world.Dispose();
        AdmobAds.admob = null;
    }
}
