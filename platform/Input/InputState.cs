using System.Numerics;

namespace Warline.Platform.Input;

/// <summary>
/// What the player does with keys, mouse and fingers. A backend (the window, or a headless host) writes the raw
/// state at any time; <see cref="BeginFrame"/> turns it into this frame's snapshot, so a press lasts one frame.
/// Screen positions are pixels with the origin at the bottom left, y up. The mouse acts as one finger.
/// </summary>
public sealed class InputState
{
    readonly HashSet<KeyCode> rawHeld = new();
    readonly HashSet<KeyCode> rawPressedSinceFrame = new();
    readonly HashSet<KeyCode> held = new();
    readonly HashSet<KeyCode> down = new();
    readonly HashSet<KeyCode> up = new();
    readonly HashSet<KeyCode> previous = new();
    readonly List<Touch> touches = new();
    readonly Dictionary<int, Vector2> rawFingers = new();
    readonly Dictionary<int, Vector2> previousFingers = new();
    readonly List<int> fingerOrder = new();
    Vector2 rawMouse;
    Vector2 previousMouse;
    float rawScroll;

    public Vector2 mousePosition { get; private set; }
    public Vector2 mouseDelta { get; private set; }
    public float scrollDelta { get; private set; }
    public IReadOnlyList<Touch> Touches => touches;
    public int touchCount => touches.Count;

    /// <summary>Typed text of this frame, for text fields.</summary>
    public string TypedText { get; private set; } = "";
    string rawTyped = "";

    // ---- Backend side ----------------------------------------------------------------------

    public void SetMousePosition(Vector2 p) => rawMouse = p;

    public void SetKey(KeyCode key, bool isDown)
    {
        if (isDown) { if (rawHeld.Add(key)) rawPressedSinceFrame.Add(key); }
        else rawHeld.Remove(key);
    }

    public void SetMouseButton(int button, bool isDown) => SetKey(KeyCode.Mouse0 + button, isDown);

    public void AddScroll(float amount) => rawScroll += amount;

    public void AddTypedText(string text) => rawTyped += text;

    /// <summary>Sets or moves an injected finger (tests and touch backends). The mouse is finger 0 unless fingers are injected.</summary>
    public void SetFinger(int id, Vector2 position)
    {
        if (!rawFingers.ContainsKey(id)) fingerOrder.Add(id);
        rawFingers[id] = position;
    }

    public void ReleaseFinger(int id)
    {
        rawFingers.Remove(id);
    }

    // ---- Frame snapshot ------------------------------------------------------------------

    public void BeginFrame(float frameTime)
    {
        previous.Clear();
        previous.UnionWith(held);
        held.Clear();
        held.UnionWith(rawHeld);
        // A press and release inside one frame still counts as a press.
        held.UnionWith(rawPressedSinceFrame);
        down.Clear();
        foreach (var k in held) if (!previous.Contains(k)) down.Add(k);
        up.Clear();
        foreach (var k in previous) if (!held.Contains(k)) up.Add(k);
        rawPressedSinceFrame.Clear();
        // Keys released this frame but counted as pressed leave the held set next frame.

        mouseDelta = rawMouse - previousMouse;
        previousMouse = rawMouse;
        mousePosition = rawMouse;
        scrollDelta = rawScroll;
        rawScroll = 0f;
        TypedText = rawTyped;
        rawTyped = "";

        BuildTouches();
    }

    void BuildTouches()
    {
        touches.Clear();
        if (rawFingers.Count > 0 || previousFingers.Count > 0)
        {
            foreach (var id in fingerOrder)
            {
                bool now = rawFingers.TryGetValue(id, out var p);
                bool before = previousFingers.TryGetValue(id, out var q);
                if (!now && !before) continue;
                if (now && !before) touches.Add(new Touch { fingerId = id, position = p, phase = TouchPhase.Began });
                else if (now) touches.Add(new Touch { fingerId = id, position = p, deltaPosition = p - q, phase = p == q ? TouchPhase.Stationary : TouchPhase.Moved });
                else touches.Add(new Touch { fingerId = id, position = q, phase = TouchPhase.Ended });
            }
            previousFingers.Clear();
            foreach (var (id, p) in rawFingers) previousFingers[id] = p;
            fingerOrder.RemoveAll(id => !rawFingers.ContainsKey(id) && !previousFingers.ContainsKey(id));
            return;
        }
        // The mouse acts as one finger.
        if (down.Contains(KeyCode.Mouse0)) touches.Add(new Touch { fingerId = 0, position = mousePosition, phase = TouchPhase.Began });
        else if (held.Contains(KeyCode.Mouse0)) touches.Add(new Touch { fingerId = 0, position = mousePosition, deltaPosition = mouseDelta, phase = mouseDelta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved });
        else if (up.Contains(KeyCode.Mouse0)) touches.Add(new Touch { fingerId = 0, position = mousePosition, phase = TouchPhase.Ended });
    }

    // ---- Game side -------------------------------------------------------------------------

    public bool GetKey(KeyCode k) => held.Contains(k);
    public bool GetKeyDown(KeyCode k) => down.Contains(k);
    public bool GetKeyUp(KeyCode k) => up.Contains(k);
    public bool GetMouseButton(int b) => held.Contains(KeyCode.Mouse0 + b);
    public bool GetMouseButtonDown(int b) => down.Contains(KeyCode.Mouse0 + b);
    public bool GetMouseButtonUp(int b) => up.Contains(KeyCode.Mouse0 + b);

    /// <summary>The primary pointer is held: the first mouse button or the first finger.</summary>
    public bool PointerHeld => GetMouseButton(0) || (touches.Count > 0 && touches[0].phase != TouchPhase.Ended && touches[0].phase != TouchPhase.Canceled);

    /// <summary>The primary pointer's position: the first finger's, else the mouse's.</summary>
    public Vector2 PointerPosition => rawFingers.Count > 0 && touches.Count > 0 ? touches[0].position : mousePosition;

    /// <summary>Named axes: "Mouse X", "Mouse Y" (pointer movement this frame, in tenths of a pixel... scaled like a mouse), "Mouse ScrollWheel", "Horizontal", "Vertical".</summary>
    public float GetAxis(string name) => name switch
    {
        "Mouse X" => mouseDelta.X * 0.1f,
        "Mouse Y" => mouseDelta.Y * 0.1f,
        "Mouse ScrollWheel" => scrollDelta * 0.1f,
        "Horizontal" => (GetKey(KeyCode.D) || GetKey(KeyCode.RightArrow) ? 1f : 0f) - (GetKey(KeyCode.A) || GetKey(KeyCode.LeftArrow) ? 1f : 0f),
        "Vertical" => (GetKey(KeyCode.W) || GetKey(KeyCode.UpArrow) ? 1f : 0f) - (GetKey(KeyCode.S) || GetKey(KeyCode.DownArrow) ? 1f : 0f),
        _ => throw new ArgumentException($"Unknown input axis '{name}'.", nameof(name)),
    };

    public bool anyKeyDown => down.Count > 0;
}
