using System.Collections;
using System.Globalization;
using System.Numerics;
using Warline.Platform.Audio;
using Warline.Platform.Core;
using Warline.Platform.Physics;
using Warline.Platform.Rendering;
using Warline.Platform.UI;

namespace Warline.Game.Castle;

/// <summary>
/// The castle battle's unit catalogue and gold purse: one button per unit with its price, damage and lives; the
/// gold pool, which grows by 100 every 5 seconds; placing the picked unit where the player clicks on the deploy
/// ground; the selection mode, whose rectangle marks units that a click then sends somewhere; and the bomb.
/// </summary>
public class CharacterManager : Behaviour
{
    public static CharacterManager instance;

    public int startGold = 300;
    public GUIStyle rectangleStyle = new();
    /// <summary>Pointer pictures by texture key ("" is the system pointer).</summary>
    public string cursorTexture = "";
    public string cursorTexture1 = "";
    public bool highlightSelectedButton = true;
    public Color buttonHighlight = new(1f, 0.85f, 0.2f);
    public GameObject button;
    public List<Troop> troops = new();
    public static int gold;
    public GameObject? target;
    public Vector2 mouseDownPos;
    public Vector2 mouseLastPos;
    public bool visible;
    public GameObject[] knights = Array.Empty<GameObject>();
    public int selectedUnit;
    public GameObject goldWarning;
    public GameObject addedGoldText;
    public GameObject selectButton;
    public bool isPlacingBomb;
    public GameObject? bombRange;
    public static bool selectionMode;

    /// <summary>Where the catalogue buttons go, the first one's place and the step to the next.</summary>
    public Transform? buttonParent;
    public Vector2 firstButtonPosition;
    public Vector2 buttonSpacing = new(140f, 0f);

    /// <summary>The ground units may be placed on; placed units go under <see cref="characterParent"/>.</summary>
    public Collider? deployArea;
    public Transform? characterParent;
    public GameObject? newUnitEffect;
    public Text? goldText;
    public float goldWarningSeconds = 1.5f;
    /// <summary>Pointer travel in pixels up to which a press and release count as a click, not a drag.</summary>
    public float clickTolerance = 10f;

    /// <summary>The bomb: its button, its charge bar, the seconds it takes to charge, its blast, radius and damage.</summary>
    public Button? bombButton;
    public Image? bombLoadingBar;
    public float bombLoadTime = 20f;
    public GameObject? bombExplosion;
    public float bombRadius = 5f;
    public float bombDamage = 150f;
    public string bombTargetTag = "Enemy";

    Vector2 pressPosition;
    bool pressOverUi = true;
    bool wasHeld;
    float bombCharge;
    Coroutine? warning;
    int shownGold = int.MinValue;
    readonly List<GameObject> scratch = new();

    protected override void Awake()
    {
        instance = this;
        // The modes are process-wide, but every battle starts with them off: "Play again" after a battle ended in
        // the selection mode would otherwise start with the mode on behind a white button, and clicks on the
        // deploy ground would place nothing.
        selectionMode = false;
        Mobile.deployMode = false;
        Mobile.camEnabled = true;
        Mobile.selectionModeMove = false;
        if (target.IsAlive()) target!.SetActive(false);
    }

    protected override void Start()
    {
        Engine.Current.Quality.SetPointerImage(cursorTexture, Vector2.Zero);
        addCharacterButtons();
        gold = startGold;
        addedGoldText.SetActive(false);
        goldWarning.SetActive(false);
        InvokeRepeating(nameof(AddGold), 1f, 5f);
        if (bombRange.IsAlive()) bombRange!.SetActive(false);
        isPlacingBomb = false;
    }

    void addCharacterButtons()
    {
        for (int i = 0; i < troops.Count; i++)
        {
            var troop = troops[i];
            var copy = buttonParent is not null ? Instantiate(button, buttonParent) : Instantiate(button);
            var outline = copy.GetComponent<Outline>();
            if (outline is not null)
            {
                outline.effectColor = buttonHighlight;
                outline.enabled = i == 0 && highlightSelectedButton;
            }
            var image = copy.GetComponent<Image>();
            if (image is not null) image.sprite = troop.buttonImage;
            copy.name = i.ToString(CultureInfo.InvariantCulture);
            var rect = copy.GetComponent<RectTransform>();
            if (rect is not null) rect.anchoredPosition = firstButtonPosition + buttonSpacing * i;
            var pressed = copy.GetComponent<Button>()!;
            pressed.onClick.AddListener(() => selectUnit(int.Parse(copy.name, CultureInfo.InvariantCulture)));
            var label = copy.GetComponentInChildren<Text>(includeInactive: true);
            var unit = troop.deployableTroops.GetComponentInChildren<Character>(includeInactive: true);
            if (label is not null && unit is not null) label.text = Label(troop.troopCosts, unit.damage, unit.lives);
            // The card names its unit: the picture's name ("Archer").
            if (copy.transform.Find("Name")?.GetComponent<Text>() is { } title && troop.buttonImage is not null) title.text = troop.buttonImage.name;
            troop.button = pressed;
        }
    }

    /// <summary>The three lines of a catalogue button.</summary>
    public static string Label(int price, float damage, float lives) =>
        "Price: " + price.ToString(CultureInfo.InvariantCulture)
        + "\n Damage: " + damage.ToString(CultureInfo.InvariantCulture)
        + "\n Lives: " + lives.ToString(CultureInfo.InvariantCulture);

    public void selectUnit(int unit)
    {
        if (highlightSelectedButton)
        {
            foreach (var t in troops)
                if (t.button.IsAlive() && t.button!.GetComponent<Outline>() is { } o) o.enabled = false;
            // The pressed entry's own button: the same one a pointer press selects, and right for the keyboard too.
            if (unit >= 0 && unit < troops.Count && troops[unit].button.IsAlive() && troops[unit].button!.GetComponent<Outline>() is { } on)
                on.enabled = true;
        }
        selectedUnit = unit;
        Sfx.Play("click");
    }

    public void selectCharacters()
    {
        selectionMode = !selectionMode;
        var mobile = GameObject.Find("Mobile")?.GetComponent<Mobile>();
        var image = selectButton.GetComponent<Image>();
        if (selectionMode)
        {
            if (image is not null) image.color = Color.red;
            Engine.Current.Quality.SetPointerImage(cursorTexture1, Vector2.Zero);
            if (mobile is not null)
            {
                if (Mobile.deployMode) mobile.toggleDeployMode();
                Mobile.camEnabled = false;
            }
        }
        else
        {
            if (image is not null) image.color = Color.white;
            Engine.Current.Quality.SetPointerImage(cursorTexture, Vector2.Zero);
            // Every player unit, also those placed since the last rectangle was drawn.
            knights = GameObject.FindGameObjectsWithTag("Knight");
            foreach (var k in knights)
                if (k.IsAlive() && k.GetComponent<Character>() is { } c) c.selected = false;
            visible = false;
            if (target.IsAlive()) target!.SetActive(false);
            if (mobile is not null) Mobile.camEnabled = true;
        }
    }

    public void placeBomb()
    {
        if (bombCharge < 1f) return;
        isPlacingBomb = true;
    }

    /// <summary>Disarms an armed bomb; it stays charged for the next try.</summary>
    public void cancelBomb()
    {
        isPlacingBomb = false;
        if (bombRange.IsAlive()) bombRange!.SetActive(false);
    }

    public void AddGold()
    {
        gold += 100;
        StartCoroutine(AddedGoldText());
    }

    public IEnumerator AddedGoldText()
    {
        addedGoldText.SetActive(true);
        yield return new WaitForSeconds(0.7f);
        addedGoldText.SetActive(false);
    }

    protected override void Update()
    {
        ShowGold();
        ChargeBomb();
        var input = Engine.Current.Input;
        var pointer = input.PointerPosition;
        // Press and release are taken from the held state, as the interface takes them, so a backend that reports
        // a held pointer afresh every frame still makes one press.
        bool held = input.PointerHeld;
        bool pressed = held && !wasHeld, released = !held && wasHeld;
        wasHeld = held;
        if (pressed)
        {
            pressPosition = pointer;
            pressOverUi = Engine.Current.Ui.IsPointerOverUi();
            if (selectionMode && !pressOverUi && !isPlacingBomb && !(MobilePresent() && Mobile.selectionModeMove))
            {
                knights = GameObject.FindGameObjectsWithTag("Knight");
                mouseDownPos = mouseLastPos = pointer;
                visible = true;
            }
        }
        if (visible && held) mouseLastPos = pointer;
        if (isPlacingBomb && bombRange.IsAlive())
        {
            bool onGround = GroundPoint(pointer, out var at);
            if (bombRange!.activeSelf != onGround) bombRange.SetActive(onGround);
            if (onGround) bombRange.transform.position = at;
        }
        if (!released) return;
        if (visible)
        {
            mouseLastPos = pointer;
            visible = false;
        }
        bool click = !pressOverUi && Vector2.Distance(pointer, pressPosition) <= clickTolerance;
        pressOverUi = true;
        if (click) Clicked(pointer);
    }

    void Clicked(Vector2 pointer)
    {
        // Nothing is placed or ordered before the battle starts or once it is decided.
        var manager = Manager.instance;
        if (manager.IsAlive() && !manager.IsBattleRunning) return;
        if (!GroundPoint(pointer, out var at)) return;
        if (isPlacingBomb)
        {
            Explode(at);
            return;
        }
        if (selectionMode)
        {
            // On a touch screen the switch says whether a tap moves the marked units; with a mouse a click always does.
            if (!MobilePresent() || Mobile.selectionModeMove) SendSelected(at);
            return;
        }
        if (!MobilePresent() || Mobile.deployMode) Deploy(at);
    }

    /// <summary>Places the picked unit at a point of the deploy ground, if the purse pays for it.</summary>
    public bool Deploy(Vector3 at)
    {
        if (selectedUnit < 0 || selectedUnit >= troops.Count) return false;
        if (deployArea is not null && !OnDeployArea(at)) return false;
        var troop = troops[selectedUnit];
        if (gold < troop.troopCosts)
        {
            if (warning is not null) StopCoroutine(warning);
            warning = StartCoroutine(ShowGoldWarning());
            return false;
        }
        gold -= troop.troopCosts;
        var facing = deployArea is not null ? MathUtil.Euler(0f, deployArea.transform.eulerAngles.Y, 0f) : Quaternion.Identity;
        Instantiate(troop.deployableTroops, at, facing, characterParent);
        if (newUnitEffect is not null) Instantiate(newUnitEffect, at, Quaternion.Identity);
        Sfx.Play("coin");
        return true;
    }

    bool OnDeployArea(Vector3 at)
    {
        var b = deployArea!.bounds;
        return at.X >= b.min.X && at.X <= b.max.X && at.Z >= b.min.Z && at.Z <= b.max.Z;
    }

    IEnumerator ShowGoldWarning()
    {
        goldWarning.SetActive(true);
        yield return new WaitForSeconds(goldWarningSeconds);
        goldWarning.SetActive(false);
        warning = null;
    }

    /// <summary>Sends every marked player unit to a point, with the marker on it.</summary>
    void SendSelected(Vector3 at)
    {
        int sent = 0;
        Engine.Current.CollectWithTag("Knight", scratch);
        foreach (var k in scratch)
            if (k.GetComponent<Character>() is { selected: true } c)
            {
                c.OrderMove(at);
                sent++;
            }
        if (sent == 0 || !target.IsAlive()) return;
        target!.transform.position = at;
        target.SetActive(true);
    }

    void Explode(Vector3 at)
    {
        isPlacingBomb = false;
        bombCharge = 0f;
        if (bombRange.IsAlive()) bombRange!.SetActive(false);
        if (bombExplosion is not null) Instantiate(bombExplosion, at, Quaternion.Identity);
        Engine.Current.CollectWithTag(bombTargetTag, scratch);
        foreach (var go in scratch)
        {
            var flat = go.transform.position - at;
            flat.Y = 0f;
            if (flat.Length() <= bombRadius && go.GetComponent<Character>() is { } c) c.lives -= bombDamage;
        }
        Sfx.Play("hit");
    }

    void ChargeBomb()
    {
        if (bombLoadTime > 0f) bombCharge = MathF.Min(1f, bombCharge + Time.deltaTime / bombLoadTime);
        else bombCharge = 1f;
        if (bombLoadingBar is not null) bombLoadingBar.fillAmount = bombCharge;
        if (bombButton is not null) bombButton.interactable = bombCharge >= 1f && !isPlacingBomb;
    }

    /// <summary>Charge of the bomb, 0 (just used) to 1 (ready).</summary>
    public float bombLoad => bombCharge;

    void ShowGold()
    {
        if (goldText is null || gold == shownGold) return;
        shownGold = gold;
        goldText.text = gold.ToString("n0", CultureInfo.InvariantCulture);
    }

    static bool MobilePresent() => GameObject.Find("Mobile") is not null;

    /// <summary>Where a screen point's ray from the main camera meets the ground (height 0).</summary>
    static bool GroundPoint(Vector2 screen, out Vector3 at)
    {
        at = default;
        var cam = Camera.main;
        if (cam is null) return false;
        var ray = cam.ScreenPointToRay(new Vector3(screen, 0f));
        if (ray.direction.Y > -1e-4f) return false;
        float t = -ray.origin.Y / ray.direction.Y;
        if (t < 0f) return false;
        at = ray.GetPoint(t);
        at.Y = 0f;
        return true;
    }

    protected override void OnGUI()
    {
        if (!visible) return;
        float screenHeight = Engine.Current.ScreenSize.Y;
        float left = MathF.Min(mouseDownPos.X, mouseLastPos.X);
        float top = screenHeight - MathF.Max(mouseDownPos.Y, mouseLastPos.Y);
        float width = MathF.Abs(mouseDownPos.X - mouseLastPos.X);
        float height = MathF.Abs(mouseDownPos.Y - mouseLastPos.Y);
        var rect = new Rect(left, top, width, height);
        GUI.Box(rect, "", rectangleStyle);
        var cam = Camera.main;
        if (cam is null) return;
        foreach (var k in knights)
        {
            if (!k.IsAlive()) continue;
            var p = cam.WorldToScreenPoint(k.transform.position);
            // Behind the camera a projection lands mirrored on the screen; such a unit is not in the rectangle.
            if (!(p.Z > 0f)) continue;
            if (rect.Contains(new Vector2(p.X, screenHeight - p.Y)) && k.GetComponent<Character>() is { } c) c.selected = true;
        }
    }
}
