using Warline.Game.Flow;
using Warline.Platform.Core;
using Warline.Platform.Scenes;

namespace Warline.Game.UI;

/// <summary>
/// The pause menu of a level in play: Resume, Restart, Settings and Main Menu. The game's clock stands still while
/// it is up. Leaving for the main menu once the battle has begun throws the level's earnings away, so that asks first.
/// </summary>
public class PauseMenu : Behaviour
{
    public static PauseMenu? instance;

    public GameObject pausePanel;
    public GameObject leaveDialog;
    public GameSettingsMenu settingsMenu;

    float heldTimeScale = 1f;
    bool holding;

    public bool IsOpen => pausePanel.IsAlive() && pausePanel.activeSelf;

    public bool IsLeaveDialogOpen => leaveDialog.IsAlive() && leaveDialog.activeSelf;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        // A scene that goes while the menu is up must not leave the next one frozen.
        Release();
        if (instance == this) instance = null;
    }

    public void Open()
    {
        if (IsOpen) return;
        if (!holding)
        {
            heldTimeScale = Time.timeScale;
            Time.timeScale = 0f;
            holding = true;
        }
        pausePanel.SetActive(true);
    }

    /// <summary>Opens the menu, or closes it when it is up (the pad's Start button).</summary>
    public void Toggle()
    {
        if (IsOpen) Resume();
        else Open();
    }

    public void Resume()
    {
        if (leaveDialog.IsAlive()) leaveDialog.SetActive(false);
        if (settingsMenu.IsAlive() && settingsMenu.IsOpen) settingsMenu.Close();
        if (pausePanel.IsAlive()) pausePanel.SetActive(false);
        Release();
    }

    public void Restart()
    {
        Resume();
        UiManager.instance.OnRestart();
    }

    public void OpenSettings() => settingsMenu.Open();

    public void MainMenu()
    {
        if (GameController.instance.IsAlive() && GameController.instance.isStartBattle)
        {
            leaveDialog.SetActive(true);
            return;
        }
        Leave();
    }

    /// <summary>Back to the menu of the same level; what this level earned so far is lost.</summary>
    public void Leave()
    {
        Release();
        GameStatic.earnedGold = 0;
        SceneManager.ReloadActiveScene();
    }

    public void Stay() => leaveDialog.SetActive(false);

    void Release()
    {
        if (!holding) return;
        holding = false;
        Time.timeScale = heldTimeScale;
    }
}
