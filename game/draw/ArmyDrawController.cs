using System.Globalization;
using System.Numerics;
using Warline.Game.Flow;
using Warline.Game.Units;
using Warline.Platform.Core;
using Warline.Platform.Physics;
using Warline.Platform.UI;

namespace Warline.Game.Draw;

/// <summary>
/// Turns a finger dragged over the drawing ground into a line of paid troops, one placement attempt per physics
/// step, each more than one unit from the last point that passed the spacing rule.
/// </summary>
public class ArmyDrawController : Behaviour
{
    public TroopInfo[] allTroops;
    public Transform allButtons;
    public Transform raycastPointer;
    TroopInfo currentTroop;
    RaycastHit hit;
    int playerNo;
    public bool once;
    Vector3 startPointPos;
    bool placedInStroke;

    protected override void Start()
    {
        SetPlayer(2);
    }

    protected override void FixedUpdate()
    {
        if (GameManager.instance.gameState != GameState.running || !GameStatic.isCameraLocated) return;
        var input = Engine.Current.Input;
        if (!input.PointerHeld)
        {
            // The finger lifted after a line of troops: the moment to make them old, so the battle's collections
            // find next to nothing young to carry; a few milliseconds no one sees between two strokes. Not once the
            // battle runs: the few troops drawn into it stay young rather than the battle pausing for them.
            if (placedInStroke && !GameController.instance.isStartBattle) HeapSettle.Now();
            placedInStroke = false;
            return;
        }
        var p = input.PointerPosition;
        raycastPointer.position = new Vector3(p.X, p.Y, 0f);
        CreateArmy();
    }

    public void CreateArmy()
    {
        if (IsOverUi()) return;
        var cam = Platform.Rendering.Camera.main;
        if (cam is null) return;
        var ray = cam.ScreenPointToRay(raycastPointer.position);
        if (!Engine.Current.Physics.Raycast(ray, out hit)) return;
        if (hit.collider.tag != "drawArea") return;
        var gc = GameController.instance;
        if (gc.demo is not null) gc.demo.SetActive(false);
        if (Vector3.Distance(startPointPos, hit.point) <= 1f) return;
        if (gc.GiveTroop(currentTroop.value))
        {
            var troop = Instantiate(currentTroop.playerPrefab, hit.point, Quaternion.Identity);
            placedInStroke = true;
            SetTroopCountUi();
            if (gc.isStartBattle)
            {
                var unit = troop.GetComponent<CharacterController>();
                if (unit is not null) unit.enabled = true;
                var body = troop.GetComponent<Rigidbody>();
                if (body is not null) body.isKinematic = false;
            }
            if (!once)
            {
                gc.startBattleButton.SetActive(true);
                once = true;
            }
        }
        startPointPos = hit.point;
    }

    public void SetPlayer(int index)
    {
        playerNo = index;
        for (int i = 0; i < allButtons.childCount; i++)
        {
            var outline = allButtons.GetChild(i).GetComponent<Outline>();
            if (outline is not null) outline.enabled = false;
        }
        var chosen = allButtons.GetChild(index).GetComponent<Outline>();
        if (chosen is not null) chosen.enabled = true;
        currentTroop = allTroops[index];
        SetTroopCountUi();
    }

    public void SetTroopCountUi()
    {
        for (int i = 0; i < allButtons.childCount; i++)
        {
            var button = allButtons.GetChild(i);
            if (button.childCount < 2) continue;
            var label = button.GetChild(1).GetComponent<Text>();
            if (label is not null) label.text = allTroops[i].value.ToString(CultureInfo.InvariantCulture);
        }
    }

    public bool IsOverUi() => Engine.Current.Ui.IsPointerOverUi();

    /// <summary>The catalogue entry now selected (for the HUD and tests).</summary>
    public int SelectedIndex => playerNo;
}
