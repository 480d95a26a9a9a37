using System.Numerics;
using Warline.Game.Flow;
using Warline.Game.UI;
using Warline.Game.Units;
using Warline.Platform.Core;
using Warline.Platform.Hosting;
using Warline.Platform.Physics;
using Warline.Platform.Scenes;

namespace Warline.Game.Tests.Battle;

/// <summary>
/// A bare battlefield for unit tests: the real unit templates on a ground, with just the managers units read
/// (the army lists, the speed factor, the level number) and a run that is already under way.
/// </summary>
public sealed class BattleFixture : IDisposable
{
    readonly HeadlessWorld world;

    public BattleFixture(int levelno = 0, int powerUpLevel = 1, Action<HeadlessHost>? beforeSpawn = null, WorkerPool? workers = null)
    {
        GameStatics.Reset();
        var builder = new WorldBuilder().GameContent().Components(typeof(RotateSample).Assembly).Named("warline-battle-");
        if (workers is not null) builder.Workers(workers);
        world = builder.Build();
        Host.Engine.Prefs.SetInt("powerUpLevel", powerUpLevel);
        Host.Engine.Prefs.SetInt("totalEarnedGold", 5);
        var ground = new GameObject("Ground");
        var box = ground.AddComponent<BoxCollider>();
        box.center = new Vector3(0, -0.5f, 0);
        box.size = new Vector3(200, 1, 200);
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Platform.Rendering.Camera>();
        cam.transform.position = new Vector3(0, 10, -20);
        var managers = new GameObject("Managers");
        Controller = managers.AddComponent<GameController>();
        Ui = managers.AddComponent<UiManager>();
        Levels = managers.AddComponent<LevelManager>();
        Levels.levelno = levelno;
        GameManager.instance = new GameManager { gameState = GameState.running };
        Controller.troops = Array.Empty<GameObject>();
        Controller.enemies = Array.Empty<GameObject>();
        beforeSpawn?.Invoke(Host);
    }

    public HeadlessHost Host => world.Host;
    public GameController Controller { get; }
    public UiManager Ui { get; }
    public LevelManager Levels { get; }

    public GameObject Spawn(string template, Vector3 position, float yaw = 0f)
    {
        var t = Resources.Load("templates/units/" + template) ?? throw new InvalidOperationException(template);
        return EngineObject.Instantiate(t, position, MathUtil.Euler(0, yaw, 0));
    }

    /// <summary>Collects both armies by tag, as the battle controller does every frame.</summary>
    public void Refresh()
    {
        Controller.troops = GameObject.FindGameObjectsWithTag("Knight");
        Controller.enemies = GameObject.FindGameObjectsWithTag("Enemy");
    }

    /// <summary>Wakes a unit as the start of the battle does.</summary>
    public void Wake(GameObject unit)
    {
        unit.GetComponent<CharacterController>()!.enabled = true;
        unit.GetComponent<Rigidbody>()!.isKinematic = false;
    }

    public void Dispose()
    {
        world.Dispose();
        GameManager.instance = null!;
    }
}
