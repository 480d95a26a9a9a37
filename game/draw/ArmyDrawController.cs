using Warline.Platform.Core;
using Warline.Platform.UI;

namespace Warline.Game.Draw;

/// <summary>
/// The troop row and the drawing of the army. Stand-in until the battle lands: it selects a troop kind, marks
/// its button and writes the cost labels; drawing troops on the ground comes with the battle.
/// </summary>
public class ArmyDrawController : Behaviour
{
    public TroopInfo[] allTroops;
    public Transform allButtons;
    public Transform raycastPointer;
    TroopInfo currentTroop;
    int playerNo;
    public bool once;

    protected override void Start() => SetPlayer(2);

    public void SetPlayer(int index)
    {
        playerNo = index;
        for (int i = 0; i < allButtons.childCount; i++)
            SetOutline(allButtons.GetChild(i), false);
        SetOutline(allButtons.GetChild(index), true);
        currentTroop = allTroops[index];
        SetTroopCountUi();
    }

    public void SetTroopCountUi()
    {
        for (int i = 0; i < allButtons.childCount; i++)
        {
            var label = allButtons.GetChild(i).GetChild(1).gameObject.GetComponent<Text>();
            if (label is not null) label.text = allTroops[i].value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    static void SetOutline(Transform button, bool on)
    {
        var outline = button.gameObject.GetComponent<Outline>();
        if (outline is not null) outline.enabled = on;
    }
}
