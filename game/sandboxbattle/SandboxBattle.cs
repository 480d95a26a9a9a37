using System.Globalization;
using System.Numerics;
using Warline.Game.Castle;
using Warline.Game.Flow;
using Warline.Game.Units;
using Warline.Platform.Core;
using Warline.Platform.Physics;
using Warline.Platform.Scenes;
using Warline.Platform.Storage;
using Warline.Platform.UI;

namespace Warline.Game.SandboxBattle;

/// <summary>
/// The open sandbox battle: the player draws both armies on a large field (a side switch picks blue or red, every
/// troop kind is open, nothing is paid), starts the battle, speeds it up or clears the field. Drawing drops a
/// column of <see cref="Depth"/> units at each point of the stroke, one unit apart, each column reaching back from
/// the front toward its own side, so a few strokes raise armies of thousands (up to <see cref="MaxUnits"/> in all).
/// The main game's troops and the castle mode's soldiers fight side by side (<see cref="CrossModeCombat"/>); the
/// battle keeps the army lists as the main game's controller does, and ends when one side has nobody left standing.
/// The skeletons a wizard summons join its army: counted, fighting for it, and enough on their own to keep it in the
/// battle. Summons count toward <see cref="MaxUnits"/> too; a full field calls up no more.
/// </summary>
public class SandboxBattle : Behaviour, ISummonHost
{
    public const int MaxUnits = 4000;
    // The main game's four troops, then the castle mode's four.
    static readonly string[] Kinds = { "Spearman", "Archer", "Viking", "Cavalry", "Swordsman", "Castle Spearman", "Castle Archer", "Wizard" };
    static readonly string[] Templates = { "units/{0}Spearman", "units/{0}Archer", "units/{0}Viking", "units/{0}Cavalry", "castle/{0}Swordsman", "castle/{0}Spearman", "castle/{0}Archer", "castle/{0}Wizard" };
    static readonly int[] Depths = { 1, 3, 5, 10, 20 };
    static readonly float[] Speeds = { 1f, 2f, 4f, 0.5f };
    const float Spacing = 1.1f;

    public Text? blueCountText;
    public Text? redCountText;
    public Text? sideText;
    public Text? kindText;
    public Text? depthText;
    public Text? speedText;
    public Text? statusText;
    public Text? cameraText;
    public GameObject? freeCamera;

    readonly GameObject?[] blueTemplates = new GameObject?[Kinds.Length], redTemplates = new GameObject?[Kinds.Length];
    readonly List<GameObject> blue = new(), red = new();
    SandboxSide side = SandboxSide.Blue;
    int kind, depthIndex = 2, speedIndex;
    bool started;
    Vector3? lastPoint;
    string? verdict;

    public SandboxSide Side => side;
    public bool Started => started;
    /// <summary>"blue" or "red" once one side has nobody left, else null.</summary>
    public string? Verdict => verdict;
    public int Depth => Depths[depthIndex];
    public int BlueCount => blue.Count;
    public int RedCount => red.Count;

    readonly Image?[] kindButtons = new Image?[Kinds.Length];
    Image? blueButton, redButton;

    // Escape (or the gamepad's back) leaves for the main menu, as the menu button does.
    protected override void OnEnable() => Application.BackRequested += Back;

    protected override void OnDisable() => Application.BackRequested -= Back;

    void Back()
    {
        Time.timeScale = 1f;
        Engine.Current.Scenes.Load("game");
    }

    protected override void Start()
    {
        for (int i = 0; i < Kinds.Length; i++) kindButtons[i] = GameObject.Find("Sandbox " + Kinds[i] + " Button")?.GetComponent<Image>();
        blueButton = GameObject.Find("Blue Side Button")?.GetComponent<Image>();
        redButton = GameObject.Find("Red Side Button")?.GetComponent<Image>();
        for (int i = 0; i < Kinds.Length; i++)
        {
            blueTemplates[i] = Resources.Load("templates/" + string.Format(CultureInfo.InvariantCulture, Templates[i], "Player"));
            redTemplates[i] = Resources.Load("templates/" + string.Format(CultureInfo.InvariantCulture, Templates[i], "Enemy"));
        }
        // The castle's free camera reads its speeds from the castle settings; the sandbox has no settings page.
        if (CamController.movespeed <= 0f) CamController.movespeed = PlayerPrefs.GetFloat("camMoveSpeed", 25f);
        if (CamController.zoomSpeed <= 0f) CamController.zoomSpeed = PlayerPrefs.GetFloat("camZoomSpeed", 20f);
        if (CamController.mouseSensitivity <= 0f) CamController.mouseSensitivity = PlayerPrefs.GetFloat("camMouseSensitivity", 150f);
        if (CamController.clampAngle <= 0f) CamController.clampAngle = PlayerPrefs.GetFloat("camClampAngle", 80f);
        Refresh();
    }

    protected override void FixedUpdate()
    {
        var input = Engine.Current.Input;
        if (!input.PointerHeld) { lastPoint = null; return; }
        // The free camera turns with the middle button; only the first draws.
        if (!input.GetMouseButton(0) && input.touchCount == 0) return;
        if (Engine.Current.Ui.IsPointerOverUi()) return;
        var cam = Platform.Rendering.Camera.main;
        if (cam is null) return;
        var p = input.PointerPosition;
        var ray = cam.ScreenPointToRay(new Vector3(p.X, p.Y, 0f));
        if (!Engine.Current.Physics.Raycast(ray, out var hit) || hit.collider.tag != "Ground") return;
        if (lastPoint is not Vector3 last)
        {
            lastPoint = hit.point;
            PlaceColumn(hit.point);
            return;
        }
        // Columns every unit's width along the stroke, however far the pointer went since the last step, so a
        // slow frame draws the same line as a fast one.
        var along = hit.point - last;
        float length = along.Length();
        if (length <= Spacing) return;
        var step = along / length * Spacing;
        int columns = (int)(length / Spacing);
        for (int i = 1; i <= columns; i++) PlaceColumn(last + step * i);
        lastPoint = last + step * columns;
    }

    /// <summary>Up to <see cref="Depth"/> units at the point and behind it, toward the side's own edge of the field.</summary>
    void PlaceColumn(Vector3 front)
    {
        var template = (side == SandboxSide.Blue ? blueTemplates : redTemplates)[kind];
        if (template is null) return;
        // Blue stands on the near half and faces +z; red the far half, facing back.
        float back = side == SandboxSide.Blue ? -1f : 1f;
        var facing = Quaternion.CreateFromYawPitchRoll(side == SandboxSide.Blue ? 0f : MathF.PI, 0f, 0f);
        for (int i = 0; i < Depth && blue.Count + red.Count < MaxUnits; i++)
        {
            var at = front + new Vector3(0f, 0f, back * Spacing * i);
            Enlist(Instantiate(template, at, facing), side);
        }
        Refresh();
    }

    /// <summary>Takes a unit into a side's army, asleep until Start unless the battle already runs.</summary>
    void Enlist(GameObject unit, SandboxSide into)
    {
        (into == SandboxSide.Blue ? blue : red).Add(unit);
        bool awake = started;
        if (unit.GetComponent<CharacterController>() is { } controller) controller.enabled = awake;
        // A castle unit fights as soon as it stands on a field without a castle battle: it waits for Start too.
        if (unit.GetComponent<Character>() is { } castleUnit)
        {
            castleUnit.enabled = awake;
            castleUnit.summonHost = this;
            unit.AddComponent<CrossModeCombat>();
        }
        if (into == SandboxSide.Blue && unit.GetComponent<Rigidbody>() is { } body) body.isKinematic = !awake;
    }

    // ---- Summoned units ------------------------------------------------------------------------------

    /// <summary>Only during the battle, and only while the field has room.</summary>
    public bool MaySummon(Character summoner) => started && verdict is null && blue.Count + red.Count < MaxUnits;

    /// <summary>A summoned unit fights for its summoner's army, whose side the tag says (blue's units are Knights).</summary>
    public void Summoned(Character summoner, GameObject unit)
    {
        Enlist(unit, summoner.CompareTag("Knight") ? SandboxSide.Blue : SandboxSide.Red);
    }

    protected override void Update()
    {
        blue.RemoveAll(static u => !u.IsAlive() || u.IsDestroyRequested);
        red.RemoveAll(static u => !u.IsAlive() || u.IsDestroyRequested);
        // The units look for their opponents in the main game's army lists.
        if (GameController.instance.IsAlive())
        {
            GameController.instance.troops = blue.ToArray();
            GameController.instance.enemies = red.ToArray();
        }
        if (started && verdict is null && (blue.Count == 0 || red.Count == 0))
        {
            verdict = blue.Count > 0 ? "blue" : "red";
            foreach (var unit in blue.Count > 0 ? blue : red)
            {
                unit.GetComponent<CharacterController>()?.OnWin();
                if (unit.GetComponent<CharacterController>() is { } c) c.enabled = false;
                if (unit.GetComponent<Character>() is { } castleUnit)
                {
                    castleUnit.StopSummoning();
                    castleUnit.enabled = false;
                }
                if (unit.GetComponent<Platform.Navigation.NavMeshAgent>() is { } agent) agent.isStopped = true;
                if (unit.GetComponent<Rigidbody>() is { } b) { b.velocity = Vector3.Zero; b.isKinematic = true; }
            }
        }
        Refresh();
    }

    // ---- The buttons ------------------------------------------------------------------------------

    public void SwitchSide()
    {
        side = side == SandboxSide.Blue ? SandboxSide.Red : SandboxSide.Blue;
        Refresh();
    }

    public void SelectBlue() { side = SandboxSide.Blue; Refresh(); }

    public void SelectRed() { side = SandboxSide.Red; Refresh(); }

    public void NextKind() { kind = (kind + 1) % Kinds.Length; Refresh(); }

    public void SelectKind(int index) { kind = Math.Clamp(index, 0, Kinds.Length - 1); Refresh(); }

    public void SelectSpearman() => SelectKind(0);
    public void SelectArcher() => SelectKind(1);
    public void SelectViking() => SelectKind(2);
    public void SelectCavalry() => SelectKind(3);
    public void SelectSwordsman() => SelectKind(4);
    public void SelectCastleSpearman() => SelectKind(5);
    public void SelectCastleArcher() => SelectKind(6);
    public void SelectWizard() => SelectKind(7);

    public void NextDepth() { depthIndex = (depthIndex + 1) % Depths.Length; Refresh(); }

    public void StartBattle()
    {
        if (started || blue.Count == 0 || red.Count == 0) return;
        started = true;
        foreach (var unit in blue)
        {
            Wake(unit);
            if (unit.GetComponent<Rigidbody>() is { } b) b.isKinematic = false;
        }
        foreach (var unit in red) Wake(unit);
        Refresh();
    }

    static void Wake(GameObject unit)
    {
        if (unit.GetComponent<CharacterController>() is { } c) c.enabled = true;
        if (unit.GetComponent<Character>() is { } castleUnit) castleUnit.enabled = true;
    }

    /// <summary>Cycles the battle's speed: 1×, 2×, 4×, ½×.</summary>
    public void CycleSpeed()
    {
        speedIndex = (speedIndex + 1) % Speeds.Length;
        Time.timeScale = Speeds[speedIndex];
        Refresh();
    }

    /// <summary>Takes every unit off the field and waits for new armies.</summary>
    public void Clear()
    {
        foreach (var unit in blue) Destroy(unit);
        foreach (var unit in red) Destroy(unit);
        blue.Clear();
        red.Clear();
        started = false;
        verdict = null;
        Refresh();
    }

    /// <summary>Between the framing camera, which keeps both armies in view, and the castle mode's free camera.</summary>
    public void ToggleCamera()
    {
        if (freeCamera is null) return;
        var free = freeCamera.GetComponent<CamController>();
        var framing = freeCamera.GetComponent<SandboxFramingCamera>();
        if (free is null || framing is null) return;
        bool toFree = !free.enabled;
        free.enabled = toFree;
        framing.enabled = !toFree;
        Refresh();
    }

    static readonly Color Chosen = new(1f, 0.7f, 0.1f, 1f), Other = new(0.27f, 0.35f, 0.39f, 1f);
    static readonly Color BlueOn = new(0.12f, 0.44f, 0.85f, 1f), BlueOff = new(0.1f, 0.2f, 0.35f, 1f);
    static readonly Color RedOn = new(0.78f, 0.16f, 0.16f, 1f), RedOff = new(0.33f, 0.1f, 0.1f, 1f);

    void Refresh()
    {
        // The chosen side and kind stand out; the others are dimmed.
        for (int i = 0; i < kindButtons.Length; i++)
            if (kindButtons[i] is { } image) image.color = i == kind ? Chosen : Other;
        if (blueButton is not null) blueButton.color = side == SandboxSide.Blue ? BlueOn : BlueOff;
        if (redButton is not null) redButton.color = side == SandboxSide.Red ? RedOn : RedOff;
        static string N(int n) => n.ToString("N0", CultureInfo.InvariantCulture);
        if (blueCountText is not null) blueCountText.text = "BLUE " + N(blue.Count);
        if (redCountText is not null) redCountText.text = "RED " + N(red.Count);
        if (sideText is not null) sideText.text = side == SandboxSide.Blue ? "DRAWING BLUE" : "DRAWING RED";
        if (kindText is not null) kindText.text = Kinds[kind].ToUpperInvariant();
        if (depthText is not null) depthText.text = "ROWS " + N(Depth);
        if (speedText is not null) speedText.text = Speeds[speedIndex] == 0.5f ? "SPEED ½×" : "SPEED " + N((int)Speeds[speedIndex]) + "×";
        if (cameraText is not null)
            cameraText.text = freeCamera?.GetComponent<CamController>() is { enabled: true } ? "FREE CAMERA" : "FRAMING CAMERA";
        if (statusText is not null)
        {
            statusText.text = verdict switch
            {
                "blue" => "BLUE WINS",
                "red" => "RED WINS",
                _ when started => "BATTLE",
                _ when blue.Count + red.Count >= MaxUnits => "THE FIELD IS FULL (" + N(MaxUnits) + ")",
                _ => "DRAW BOTH ARMIES, THEN START",
            };
        }
    }
}
