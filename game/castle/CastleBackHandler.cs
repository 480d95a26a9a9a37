using Warline.Game.UI;
using Warline.Platform.Core;
using Warline.Platform.UI;

namespace Warline.Game.Castle;

/// <summary>
/// Escape in the castle battle backs out of what is open, one thing at a time: the settings menu, the surrender
/// question, the mission panel, an armed bomb, the selection mode; in a running battle with nothing open it opens
/// the settings, which pauses the game. On the start menu it asks "Quit?"; on the end menus it plays again.
/// </summary>
public class CastleBackHandler : Behaviour
{
    public Settings settings;
    public GameObject missionPanel;
    public QuitDialog? quitDialog;
    public GameObject? startMenu;
    public Button? retryButton;
    public Button? playAgainButton;

    protected override void OnEnable() => Application.BackRequested += Back;

    protected override void OnDisable() => Application.BackRequested -= Back;

    public void Back()
    {
        if (quitDialog.IsAlive() && quitDialog!.IsOpen)
        {
            quitDialog.Cancel();
            return;
        }
        if (settings.settingsMenu.activeSelf)
        {
            settings.closeSettingsMenu();
            return;
        }
        var manager = Manager.instance;
        if (manager.IsAlive() && manager.surrenderQuestion is { activeSelf: true })
        {
            manager.cancelSurrender();
            return;
        }
        if (missionPanel.activeSelf)
        {
            missionPanel.SetActive(false);
            return;
        }
        if (CharacterManager.instance.IsAlive() && CharacterManager.instance.isPlacingBomb)
        {
            CharacterManager.instance.cancelBomb();
            return;
        }
        if (CharacterManager.selectionMode && CharacterManager.instance.IsAlive())
        {
            CharacterManager.instance.selectCharacters();
            return;
        }
        if (manager.IsAlive() && manager.IsBattleRunning)
        {
            settings.openSettingsMenu();
            return;
        }
        if (Shown(retryButton)) retryButton!.Press();
        else if (Shown(playAgainButton)) playAgainButton!.Press();
        else if (startMenu.IsAlive() && startMenu!.activeInHierarchy && quitDialog.IsAlive()) quitDialog!.Ask();
    }

    static bool Shown(Button? b) => b.IsAlive() && b!.gameObject.activeInHierarchy && b.IsInteractable();
}
