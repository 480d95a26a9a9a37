using System.Numerics;

namespace Warline.Platform.Input;

/// <summary>
/// What the player does with keys, mouse and fingers. A backend (the window, or a headless host) writes the raw
/// state at any time; <see cref="BeginFrame"/> turns it into this frame's snapshot, so a press lasts one frame, and a
/// press released before the frame began still shows for one frame. Screen positions are pixels with the origin at
/// the bottom left, y up. The mouse acts as finger 0 unless fingers are injected.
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
    // Fingers in the order they first touched, so touch indexes are stable from frame to frame.
    readonly List<Finger> fingers = new();
    Vector2 rawMouse;
    // A short click holds the pointer where it was made until its press and then its release have shown.
    bool mousePinned;
    Vector2? pinnedRelease;
    Vector2 previousMouse;
    // The primary pointer's path through this frame: where it was last frame, whether it was held then and now.
    Vector2 pathFrom, lastPointer;
    bool pathHeld, lastHeld;
    Vector2? stepPointer;
    bool mouseSeen;
    bool fingersInSnapshot;
    float rawScroll;
    string rawTyped = "";

    struct Finger
    {
        public int id;
        public Vector2 raw, shown;
        public bool rawDown, shownDown, tapPending;
    }

    public Vector2 mousePosition { get; private set; }
    public Vector2 mouseDelta { get; private set; }
    public float scrollDelta { get; private set; }
    public IReadOnlyList<Touch> Touches => touches;
    public int touchCount => touches.Count;

    /// <summary>Typed text of this frame, for text fields.</summary>
    public string TypedText { get; private set; } = "";

    // ---- Backend side ----------------------------------------------------------------------

    public void SetMousePosition(Vector2 p)
    {
        if (mousePinned) return;
        rawMouse = p;
        PadPointerShown = false;
    }

    /// <summary>
    /// A click the device saw pressed and released between two of the backend's reads: the next frame shows the
    /// press at <paramref name="pressedAt"/>, the one after the release at <paramref name="releasedAt"/>, whatever
    /// position is written meanwhile, so the click lands on what it was made on.
    /// </summary>
    public void AddShortClick(int button, Vector2 pressedAt, Vector2 releasedAt)
    {
        rawMouse = pressedAt;
        PadPointerShown = false;
        mousePinned = true;
        pinnedRelease = releasedAt;
        SetMouseButton(button, true);
        SetMouseButton(button, false);
    }

    public void SetKey(KeyCode key, bool isDown)
    {
        if (isDown) { if (rawHeld.Add(key)) rawPressedSinceFrame.Add(key); }
        else rawHeld.Remove(key);
    }

    public void SetMouseButton(int button, bool isDown) => SetKey(KeyCode.Mouse0 + button, isDown);

    public void AddScroll(float amount) => rawScroll += amount;

    public void AddTypedText(string text) => rawTyped += text;

    /// <summary>Puts down or moves an injected finger (tests and touch backends).</summary>
    public void SetFinger(int id, Vector2 position)
    {
        int i = FindFinger(id);
        if (i < 0) { fingers.Add(new Finger { id = id, raw = position, rawDown = true }); return; }
        var f = fingers[i];
        f.raw = position;
        f.rawDown = true;
        fingers[i] = f;
    }

    public void ReleaseFinger(int id)
    {
        int i = FindFinger(id);
        if (i < 0) return;
        var f = fingers[i];
        // A tap shorter than a frame still begins and ends.
        if (f.rawDown && !f.shownDown) f.tapPending = true;
        f.rawDown = false;
        fingers[i] = f;
    }

    int FindFinger(int id)
    {
        for (int i = 0; i < fingers.Count; i++) if (fingers[i].id == id) return i;
        return -1;
    }

    // ---- Recording and replaying ---------------------------------------------------------

    /// <summary>The raw state the next snapshot will be built from (fingers are not included).</summary>
    public RawInput CaptureRaw() => new(rawMouse, Sorted(rawHeld), Sorted(rawPressedSinceFrame), rawScroll, rawTyped) { Stick = rawStick };

    /// <summary>Puts a recorded raw state in place of whatever the devices wrote.</summary>
    public void ReplaceRaw(RawInput raw)
    {
        rawMouse = raw.Mouse;
        rawHeld.Clear();
        rawHeld.UnionWith(raw.Held);
        rawPressedSinceFrame.Clear();
        rawPressedSinceFrame.UnionWith(raw.PressedSinceFrame);
        rawScroll = raw.Scroll;
        rawTyped = raw.Typed;
        rawStick = raw.Stick;
    }

    public InputCarry CaptureCarry() => new(Sorted(held), previousMouse, mouseSeen)
    {
        PathPointer = lastPointer,
        PathHeld = lastHeld,
        PadHoldsMouse = padHoldsMouse,
    };

    public void RestoreCarry(InputCarry carry)
    {
        held.Clear();
        held.UnionWith(carry.Held);
        previousMouse = carry.Mouse;
        mouseSeen = carry.MouseSeen;
        lastPointer = carry.PathPointer;
        lastHeld = carry.PathHeld;
        padHoldsMouse = carry.PadHoldsMouse;
    }

    static KeyCode[] Sorted(HashSet<KeyCode> keys)
    {
        var a = keys.ToArray();
        Array.Sort(a);
        return a;
    }

    // ---- Frame snapshot ------------------------------------------------------------------

    public void BeginFrame(float frameTime)
    {
        ApplyPad(frameTime);
        previous.Clear();
        previous.UnionWith(held);
        held.Clear();
        held.UnionWith(rawHeld);
        // A press and release inside one frame still counts as a press; the key leaves the held set next frame.
        held.UnionWith(rawPressedSinceFrame);
        down.Clear();
        // A key held last frame that was let go and pressed again since is a new press, not a continued hold.
        foreach (var k in held) if (!previous.Contains(k) || rawPressedSinceFrame.Contains(k)) down.Add(k);
        rawPressedSinceFrame.Clear();
        up.Clear();
        foreach (var k in previous) if (!held.Contains(k)) up.Add(k);

        // The first position a backend reports is where the mouse is, not a movement from the corner.
        if (!mouseSeen) { previousMouse = rawMouse; mouseSeen = true; }
        mouseDelta = rawMouse - previousMouse;
        previousMouse = rawMouse;
        mousePosition = rawMouse;
        mousePinned = pinnedRelease is not null;
        if (pinnedRelease is { } release) rawMouse = release;
        pinnedRelease = null;
        scrollDelta = rawScroll;
        rawScroll = 0f;
        TypedText = rawTyped;
        rawTyped = "";

        BuildTouches();

        // A pointer held through both frames went from last frame's place to this one's along a straight line.
        var now = FramePointerPosition;
        bool holding = PointerHeld;
        pathHeld = holding && lastHeld && !PointerDown;
        pathFrom = pathHeld ? lastPointer : now;
        lastPointer = now;
        lastHeld = holding;
        stepPointer = null;
    }

    /// <summary>
    /// Entering fixed step <paramref name="index"/> (from 1) of the <paramref name="count"/> this frame runs: while
    /// the primary pointer is held, each step sees it at its share of the way along the frame's path, so a drag
    /// drawn at a low frame rate passes the steps the same points it would at a high one. A frame of one step
    /// sees the frame's own position.
    /// </summary>
    public void BeginFixedStep(int index, int count)
    {
        stepPointer = pathHeld && count > 1 && index < count
            ? Vector2.Lerp(pathFrom, lastPointer, index / (float)count)
            : null;
    }

    /// <summary>The fixed steps are over: the primary pointer is at the frame's position again.</summary>
    public void EndFixedSteps() => stepPointer = null;

    void BuildTouches()
    {
        touches.Clear();
        fingersInSnapshot = fingers.Count > 0;
        if (fingersInSnapshot)
        {
            for (int i = 0; i < fingers.Count; i++)
            {
                var f = fingers[i];
                if (f.rawDown || f.tapPending)
                {
                    if (!f.shownDown)
                        touches.Add(new Touch { fingerId = f.id, position = f.raw, phase = TouchPhase.Began });
                    else
                        touches.Add(new Touch { fingerId = f.id, position = f.raw, deltaPosition = f.raw - f.shown, phase = f.raw == f.shown ? TouchPhase.Stationary : TouchPhase.Moved });
                    f.shownDown = true;
                    f.tapPending = false;
                    f.shown = f.raw;
                    fingers[i] = f;
                }
                else
                {
                    touches.Add(new Touch { fingerId = f.id, position = f.raw, deltaPosition = f.raw - f.shown, phase = TouchPhase.Ended });
                    fingers.RemoveAt(i--);
                }
            }
            return;
        }
        if (down.Contains(KeyCode.Mouse0)) touches.Add(new Touch { fingerId = 0, position = mousePosition, phase = TouchPhase.Began });
        else if (held.Contains(KeyCode.Mouse0)) touches.Add(new Touch { fingerId = 0, position = mousePosition, deltaPosition = mouseDelta, phase = mouseDelta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved });
        else if (up.Contains(KeyCode.Mouse0)) touches.Add(new Touch { fingerId = 0, position = mousePosition, deltaPosition = mouseDelta, phase = TouchPhase.Ended });
    }

    // ---- Gamepad -------------------------------------------------------------------------

    Vector2 rawStick;
    bool padHoldsMouse;
    const float StickDeadZone = 0.2f;

    /// <summary>Pixels a second the pointer travels with the left stick pushed all the way.</summary>
    public float PadPointerSpeed { get; set; } = 900f;

    /// <summary>The window's size in pixels; the pad's pointer stays inside it.</summary>
    public Vector2 ScreenSize { get; set; } = new(1280f, 720f);

    /// <summary>True while the pointer is where the pad put it (the window draws a pointer there).</summary>
    public bool PadPointerShown { get; private set; }

    /// <summary>The left stick, -1 to 1 on each axis, y up.</summary>
    public void SetPadStick(Vector2 stick) => rawStick = stick;

    // The stick moves the pointer and a held A is a held mouse button, so the pad reaches everything the mouse does.
    void ApplyPad(float frameTime)
    {
        if (rawStick.LengthSquared() > StickDeadZone * StickDeadZone && float.IsFinite(rawStick.X) && float.IsFinite(rawStick.Y))
        {
            var moved = rawMouse + Vector2.Clamp(rawStick, -Vector2.One, Vector2.One) * PadPointerSpeed * frameTime;
            rawMouse = Vector2.Clamp(moved, Vector2.Zero, Vector2.Max(Vector2.Zero, ScreenSize - Vector2.One));
            PadPointerShown = true;
        }
        bool a = rawHeld.Contains(KeyCode.PadA) || rawPressedSinceFrame.Contains(KeyCode.PadA);
        if (a)
        {
            // The window writes the real mouse button every frame; the pad keeps it held on top of that.
            if (rawHeld.Add(KeyCode.Mouse0) && !padHoldsMouse) rawPressedSinceFrame.Add(KeyCode.Mouse0);
            padHoldsMouse = true;
        }
        else if (padHoldsMouse)
        {
            rawHeld.Remove(KeyCode.Mouse0);
            padHoldsMouse = false;
        }
    }

    // ---- Game side -------------------------------------------------------------------------

    public bool GetKey(KeyCode k) => held.Contains(k);
    public bool GetKeyDown(KeyCode k) => down.Contains(k);
    public bool GetKeyUp(KeyCode k) => up.Contains(k);
    public bool GetMouseButton(int b) => held.Contains(KeyCode.Mouse0 + b);
    public bool GetMouseButtonDown(int b) => down.Contains(KeyCode.Mouse0 + b);
    public bool GetMouseButtonUp(int b) => up.Contains(KeyCode.Mouse0 + b);

    /// <summary>The primary pointer is held: the first mouse button or the first finger.</summary>
    public bool PointerHeld => GetMouseButton(0) || (touches.Count > 0 && touches[0].phase is not (TouchPhase.Ended or TouchPhase.Canceled));

    /// <summary>The primary pointer went down this frame.</summary>
    public bool PointerDown => GetMouseButtonDown(0) || (fingersInSnapshot && touches.Count > 0 && touches[0].phase == TouchPhase.Began);

    /// <summary>The primary pointer was released this frame.</summary>
    public bool PointerUp => GetMouseButtonUp(0) || (fingersInSnapshot && touches.Count > 0 && touches[0].phase == TouchPhase.Ended);

    /// <summary>
    /// The primary pointer's position: the first finger's while fingers are down, else the mouse's; during a fixed
    /// step, its place along the frame's path (see <see cref="BeginFixedStep"/>).
    /// </summary>
    public Vector2 PointerPosition => stepPointer ?? FramePointerPosition;

    Vector2 FramePointerPosition => fingersInSnapshot && touches.Count > 0 ? touches[0].position : mousePosition;

    /// <summary>
    /// Named axes: "Mouse X" and "Mouse Y" (pointer movement this frame, a tenth per pixel), "Mouse ScrollWheel"
    /// (a tenth per wheel notch), "Horizontal" and "Vertical" (arrow keys or WASD, -1 to 1).
    /// </summary>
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
