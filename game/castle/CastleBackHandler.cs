using Warline.Platform.Core;

namespace Warline.Game.Castle;

/// <summary>
/// Escape in the castle battle backs out of what is open, one thing at a time: the settings menu, the surrender
/// question, the mission panel, an armed bomb, the selection mode; in a running battle with nothing open it opens
/// the settings, which pauses the game.
/// </summary>
public class CastleBackHandler : Behaviour
{
    public Settings settings;
    public GameObject missionPanel;

    protected override void OnEnable() => Application.BackRequested += Back;

    protected override void OnDisable() => Application.BackRequested -= Back;

    public void Back()
    {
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
        if (manager.IsAlive() && manager.IsBattleRunning) settings.openSettingsMenu();
    }
}
