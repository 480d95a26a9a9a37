using System.Globalization;
using Warline.Game.Economy;
using Warline.Game.Services;
using Warline.Game.UI;
using Warline.Platform.Audio;
using Warline.Platform.Core;
using Warline.Platform.Storage;

namespace Warline.Game.Flow;

/// <summary>
/// The spine of one run: starts the other managers in a fixed order, holds the run's state, and turns the battle's
/// verdict into the level-complete or level-failed flow with its progression events.
/// </summary>
public class GameManager : Behaviour
{
    public static GameManager instance;

    public int levelNo;
    public GameState gameState = GameState.loading;

    protected override void Awake()
    {
        instance = this;
        levelNo = PlayerPrefs.GetIntAtLeast("levelno", 0, 0);
    }

    protected override void Start()
    {
        Time.timeScale = 1f;
        gameState = GameState.loading;
        Init();
        gameState = GameState.ready;
        SdkManager.SendProgressionEvent(ProgressionStatus.Start, ProgressionName());
    }

    /// <summary>The level must exist before the store is read into the HUD, and the budget after the upgrades load.</summary>
    public void Init()
    {
        LevelManager.instance.SelectLevel();
        ScoreManager.instance.Init();
        UiManager.instance.Init();
        GameController.instance.Init();
    }

    public void GameStart()
    {
        Time.timeScale = 1f;
        gameState = GameState.running;
    }

    public void LevelComplete()
    {
        if (gameState != GameState.running) return;
        gameState = GameState.levelComplete;
        SdkManager.SendProgressionEvent(ProgressionStatus.Complete, ProgressionName());
        // Advance the stored index now, so leaving during the coin sequence keeps the progress.
        LevelManager.instance.LevelComplete();
        Sfx.Play("victory");
        Invoke(nameof(LCDelay), 1.5f);
    }

    public void LCDelay() => UiManager.instance.LevelComplete();

    public void LevelFailed()
    {
        if (gameState != GameState.running) return;
        SdkManager.SendProgressionEvent(ProgressionStatus.Fail, ProgressionName());
        gameState = GameState.levelFail;
        Sfx.Play("defeat");
        UiManager.instance.LevelFailed();
    }

    string ProgressionName() => LevelManager.NumberOf(levelNo).ToString(CultureInfo.InvariantCulture);
}
