using Warline.Game.Cameras;
using Warline.Game.Economy;
using Warline.Game.UI;
using Warline.Game.Units;
using Warline.Platform.Core;
using Warline.Platform.Physics;
using Warline.Platform.Rendering;

namespace Warline.Game.Flow;

/// <summary>
/// Owns the level's elixir budget and the battle: approves or refuses each troop, takes refunds, wakes both armies
/// at Start Battle, and declares victory or defeat from the tagged units. The tags are the only record of who is
/// alive, so both armies are re-collected every frame of the battle.
/// </summary>
public class GameController : Behaviour
{
    /// <summary>One candidate of a target search.</summary>
    public struct DistanceClass
    {
        public Transform target;
        public float distance;
    }

    public static GameController instance;

    public bool isStartBattle;
    public GameObject startBattleButton;
    public GameObject levelCompleteParticle;
    public GameObject demo;
    public GameObject[] troops = Array.Empty<GameObject>();
    public GameObject[] enemies = Array.Empty<GameObject>();
    public int totalElixir = 100;
    public int totalElixirSave = 100;
    int totalEnemies;

    protected override void Awake() => instance = this;

    public void Init()
    {
        isStartBattle = false;
        totalElixir = totalElixirSave = ScoreManager.instance.totalElixir;
        UiManager.instance.SetElixirFillerTarget(1f, totalElixir);
    }

    /// <summary>Spends the cost of one troop; false, with nothing changed, when the budget cannot pay it.</summary>
    public bool GiveTroop(int value)
    {
        if (totalElixir < value) return false;
        totalElixir -= value;
        UiManager.instance.SetElixirFillerTarget(totalElixir / (float)totalElixirSave, totalElixirSave);
        return true;
    }

    /// <summary>Returns elixir for a troop taken back; the refund may lift the budget above its start.</summary>
    public void takeBackSoldier(int value)
    {
        totalElixir += value;
        UiManager.instance.SetElixirFillerTarget(totalElixir / (float)totalElixirSave, totalElixirSave);
    }

    public void OnPlay()
    {
        if (LevelManager.instance.levelno == 0) demo.SetActive(true);
    }

    public void StartBattle()
    {
        Camera.main?.GetComponent<SmoothFollow>()?.OnBattle();
        troops = GameObject.FindGameObjectsWithTag("Knight");
        enemies = GameObject.FindGameObjectsWithTag("Enemy");
        isStartBattle = true;
        foreach (var troop in troops)
        {
            SetController(troop, true);
            SetKinematic(troop, false);
        }
        // Enemy bodies keep what their level template gives them.
        foreach (var enemy in enemies)
            SetController(enemy, true);
        totalEnemies = enemies.Length;
        UiManager.instance.enemyCounter = enemies.Length / (float)totalEnemies;
    }

    protected override void Update()
    {
        if (GameManager.instance.gameState != GameState.running || !isStartBattle) return;
        troops = GameObject.FindGameObjectsWithTag("Knight");
        enemies = GameObject.FindGameObjectsWithTag("Enemy");
        UiManager.instance.enemyCounter = enemies.Length / (float)totalEnemies;
        if (enemies.Length == 0)
        {
            foreach (var troop in troops)
            {
                troop.GetComponent<CharacterController>()?.OnWin();
                SetKinematic(troop, true);
                SetController(troop, false);
            }
            levelCompleteParticle.SetActive(true);
            GameManager.instance.LevelComplete();
        }
        // In the frame of a victory the state is no longer running, so this is ignored.
        if (troops.Length == 0) GameManager.instance.LevelFailed();
    }

    static void SetController(GameObject unit, bool on)
    {
        var controller = unit.GetComponent<CharacterController>();
        if (controller is not null) controller.enabled = on;
    }

    static void SetKinematic(GameObject unit, bool kinematic)
    {
        var body = unit.GetComponent<Rigidbody>();
        if (body is not null) body.isKinematic = kinematic;
    }
}
