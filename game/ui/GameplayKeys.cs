using Warline.Game.Draw;
using Warline.Game.Flow;
using Warline.Platform.Core;
using Warline.Platform.Input;
using Warline.Platform.UI;

namespace Warline.Game.UI;

/// <summary>
/// Keys and pad buttons of the gameplay screen: 1 to 4 pick the troop kind (the cards from the left), the pad's
/// shoulder buttons step through the unlocked kinds, Space starts the battle, Backspace or Ctrl+Z takes the last troop
/// back, R restarts, and the pad's Start opens or closes the pause menu. Each acts as the click on its button does.
/// </summary>
public class GameplayKeys : Behaviour
{
    public GameObject gameplayScreen;
    public Transform troopCards;
    public Button startBattleButton;
    public Button takeBackButton;
    public Button restartButton;
    public PauseMenu pauseMenu;
    public ArmyDrawController armyDraw;

    protected override void Update()
    {
        var game = GameManager.instance;
        if (!game.IsAlive() || game.gameState != GameState.running || FullScreenAd.IsShowing) return;
        if (Input.GetKeyDown(KeyCode.PadStart) && pauseMenu.IsAlive())
        {
            pauseMenu.Toggle();
            return;
        }
        if ((pauseMenu.IsAlive() && pauseMenu.IsOpen) || !gameplayScreen.IsAlive() || !gameplayScreen.activeInHierarchy) return;

        for (int i = 0; i < 4; i++)
            if (Input.GetKeyDown(KeyCode.Alpha1 + i)) PickCard(i);
        if (Input.GetKeyDown(KeyCode.PadRightShoulder)) StepCard(1);
        if (Input.GetKeyDown(KeyCode.PadLeftShoulder)) StepCard(-1);
        if (Input.GetKeyDown(KeyCode.Space)) PressIfShown(startBattleButton);
        bool ctrl = Input.GetKey(KeyCode.LeftControl) || Input.GetKey(KeyCode.RightControl);
        if (Input.GetKeyDown(KeyCode.Backspace) || (ctrl && Input.GetKeyDown(KeyCode.Z))) PressIfShown(takeBackButton);
        if (Input.GetKeyDown(KeyCode.R) && !ctrl) PressIfShown(restartButton);
    }

    void PickCard(int index)
    {
        if (!troopCards.IsAlive() || index >= troopCards.childCount) return;
        var card = troopCards.GetChild(index).gameObject;
        var button = card.GetComponent<Button>();
        if (button is not null && button.IsInteractable()) button.Press();
        else card.GetComponent<LockedCardHint>()?.ShowForAWhile();
    }

    /// <summary>The next unlocked card in the given direction from the one selected, wrapping round.</summary>
    void StepCard(int direction)
    {
        if (!troopCards.IsAlive() || troopCards.childCount == 0) return;
        int n = troopCards.childCount;
        int from = armyDraw.IsAlive() ? armyDraw.SelectedIndex : 0;
        for (int step = 1; step <= n; step++)
        {
            int i = ((from + direction * step) % n + n) % n;
            var button = troopCards.GetChild(i).GetComponent<Button>();
            if (button is null || !button.IsInteractable()) continue;
            button.Press();
            return;
        }
    }

    static void PressIfShown(Button? b)
    {
        if (b.IsAlive() && b!.gameObject.activeInHierarchy) b.Press();
    }
}
