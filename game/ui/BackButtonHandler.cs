using Warline.Game.Flow;
using Warline.Platform.Core;
using Warline.Platform.UI;

namespace Warline.Game.UI;

/// <summary>
/// Escape (or the pad's B) backs out of the current screen one step at a time: a full-screen advertisement closes
/// (a rewarded one unwatched pays nothing), then the topmost dialog or panel, then the screen itself: the pause menu
/// in play, Continue on level complete once it shows, Retry on level failed, the quit question on the main menu.
/// </summary>
public class BackButtonHandler : Behaviour
{
    public GameObject secretPanel;
    public PauseMenu pauseMenu;
    public QuitDialog quitDialog;
    public GameSettingsMenu settingsMenu;
    public Button gotItButton;
    public Button continueButton;
    public Button retryButton;

    protected override void OnEnable() => Application.BackRequested += Back;

    protected override void OnDisable() => Application.BackRequested -= Back;

    public void Back()
    {
        if (FullScreenAd.Close()) return;
        if (quitDialog.IsAlive() && quitDialog.IsOpen) { quitDialog.Cancel(); return; }
        if (settingsMenu.IsAlive() && settingsMenu.IsOpen) { settingsMenu.Close(); return; }
        if (pauseMenu.IsAlive() && pauseMenu.IsLeaveDialogOpen) { pauseMenu.Stay(); return; }
        if (secretPanel.IsAlive() && secretPanel.activeSelf) { secretPanel.SetActive(false); return; }
        if (pauseMenu.IsAlive() && pauseMenu.IsOpen) { pauseMenu.Resume(); return; }
        var game = GameManager.instance;
        if (!game.IsAlive()) return;
        switch (game.gameState)
        {
            case GameState.ready:
                if (quitDialog.IsAlive()) quitDialog.Ask();
                break;
            case GameState.running:
                if (Shown(gotItButton)) gotItButton.Press();
                else if (pauseMenu.IsAlive()) pauseMenu.Open();
                break;
            case GameState.levelComplete:
                if (Shown(continueButton)) continueButton.Press();
                break;
            case GameState.levelFail:
                if (Shown(retryButton)) retryButton.Press();
                break;
        }
    }

    static bool Shown(Button? b) => b.IsAlive() && b!.gameObject.activeInHierarchy && b.IsInteractable();
}
