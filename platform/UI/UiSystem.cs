using System.Numerics;
using Warline.Platform.Core;
using Warline.Platform.Diagnostics;
using Warline.Platform.Input;
using Warline.Platform.Rendering;

namespace Warline.Platform.UI;

/// <summary>
/// Lays out the canvases, routes the pointer to the topmost interface element and collects the immediate-mode GUI of
/// the frame.
///
/// Routing is by draw order: canvases by sorting order, and inside a canvas later siblings over earlier ones and
/// children over their parents. The topmost element under the pointer that receives pointer input (a graphic with
/// raycastTarget, or a button, slider or drop-down) is hit; it and the objects above it in the hierarchy get the
/// pointer events, nothing else does. A click is a press and a release over the same element. World-space canvases
/// are drawn but take no pointer input (the floating health bars must never swallow a click on the battlefield).
/// </summary>
public sealed class UiSystem
{
    readonly Engine engine;
    readonly List<Canvas> canvases = new();
    // The screen canvases in draw order, as of the last layout: a battle adds a world canvas per unit, and the
    // pointer only ever meets the few screen ones.
    readonly List<Canvas> screenCanvases = new();
    readonly List<GuiCommand> gui = new();
    readonly Vector3[] corners = new Vector3[4];
    readonly List<Selectable> selectables = new();
    List<GameObject> hoverChain = new();
    List<GameObject> scratchChain = new();
    long nextCanvasOrder;
    int layoutStamp;
    bool portraitScreen;
    Dropdown? openDropdown;

    bool wasHeld;
    Vector2 pressPosition;
    GameObject? pressTarget;     // got OnPointerDown; gets OnPointerUp
    GameObject? clickTarget;     // gets OnPointerClick if the release comes over it
    Slider? dragSlider;
    bool pressOnOpenList;
    bool pressSwallowed;
    Selectable? focused;

    internal UiSystem(Engine engine) => this.engine = engine;

    /// <summary>The element that last took a press or the keyboard focus (the button just pressed), or null.</summary>
    public GameObject? SelectedObject { get; private set; }

    /// <summary>The element that Tab moved the keyboard focus to, or null; Enter presses it.</summary>
    public Selectable? Focused => focused.IsAlive() ? focused : null;

    /// <summary>The drop-down whose list is open, drawn above everything else.</summary>
    public Dropdown? OpenDropdown => openDropdown.IsAlive() && openDropdown!.isOpen ? openDropdown : null;

    /// <summary>Active canvases in draw order: by sorting order, then in the order they appeared.</summary>
    public IReadOnlyList<Canvas> Canvases
    {
        get
        {
            SortCanvases(canvases);
            return canvases;
        }
    }

    /// <summary>This frame's immediate-mode boxes and labels, in call order.</summary>
    public IReadOnlyList<GuiCommand> GuiCommands => gui;

    // ---- Layout ----------------------------------------------------------------------------------

    /// <summary>
    /// Places every element of every active canvas for the current screen size, and fills each canvas's draw list and
    /// each element's screen rectangle. The drawing side runs it before drawing, so that changes made during the frame
    /// show at once; the start of each frame lays out the screen canvases alone.
    /// </summary>
    public void Layout() => Layout(screenCanvasesOnly: false);

    /// <summary>
    /// The same layout, handing each element of a world-space canvas to <paramref name="worldElementPlaced"/> as
    /// soon as it is placed, in draw order (canvases by sorting order, parents before children): the drawing side
    /// draws it while it is still at hand, instead of walking a battle's thousands of bars a second time.
    /// </summary>
    internal void Layout(Action<RectTransform> worldElementPlaced)
    {
        worldSink = worldElementPlaced;
        try { Layout(screenCanvasesOnly: false); }
        finally { worldSink = null; }
    }

    Action<RectTransform>? worldSink;

    /// <summary>
    /// The pass at the start of the frame only needs what takes the pointer: world-space canvases (a health bar
    /// over every unit) take none, and the drawing side lays them out before drawing them.
    /// </summary>
    void Layout(bool screenCanvasesOnly)
    {
        layoutStamp++;
        selectables.Clear();
        screenCanvases.Clear();
        foreach (var canvas in canvases)
            if (canvas.renderMode == RenderMode.ScreenSpaceOverlay) screenCanvases.Add(canvas);
        // Sorting the few screen canvases alone gives them the order they have among all of them.
        SortCanvases(screenCanvases);
        if (!screenCanvasesOnly) SortCanvases(canvases);
        var screen = engine.ScreenSize;
        portraitScreen = screen.X < screen.Y;
        // One look at the camera for the whole layout: a battle projects the corners of a bar over every unit.
        ScreenProjection? projection = Camera.main is { } camera ? camera.Projection() : null;
        foreach (var canvas in screenCanvasesOnly ? screenCanvases : canvases)
        {
            bool overlay = canvas.renderMode == RenderMode.ScreenSpaceOverlay;
            if (screenCanvasesOnly && !overlay) continue;
            canvas.drawOrder.Clear();
            // Asked once a layout: the answer walks up the hierarchy, and the drawing side reads it for every canvas.
            canvas.rootAtLayout = canvas.isRootCanvas;
            if (!canvas.rootAtLayout) continue;   // a nested canvas is laid out as part of its root's tree
            var rt = Canvas.GetOrAddRect(canvas.gameObject);
            if (overlay) PlaceOverlayCanvas(canvas, rt, screen);
            Visit(rt, canvas.drawOrder, overlay, overlay ? null : projection);
        }
        ApplyTints();
    }

    void ApplyTints()
    {
        foreach (var s in selectables) if (s.isActiveAndEnabled) s.ApplyTint();
    }

    static void SortCanvases(List<Canvas> list)
    {
        // Insertion sort: stable, allocation free, and one pass over a list already in order.
        for (int i = 1; i < list.Count; i++)
        {
            var c = list[i];
            int j = i - 1;
            while (j >= 0 && Before(c, list[j])) { list[j + 1] = list[j]; j--; }
            list[j + 1] = c;
        }
    }

    static bool Before(Canvas a, Canvas b) =>
        a.sortingOrder != b.sortingOrder ? a.sortingOrder < b.sortingOrder : a.registrationOrder < b.registrationOrder;

    static void PlaceOverlayCanvas(Canvas canvas, RectTransform rt, Vector2 screen)
    {
        float s = canvas.scaleFactor;
        var t = canvas.transform;
        var position = new Vector3(screen.X * rt.pivot.X, screen.Y * rt.pivot.Y, 0f);
        if (t.position != position) t.position = position;
        if (t.rotation != Quaternion.Identity) t.rotation = Quaternion.Identity;
        var scale = new Vector3(s, s, s);
        if (t.localScale != scale) t.localScale = scale;
    }

    void Visit(RectTransform rt, List<RectTransform> into, bool overlay, ScreenProjection? camera)
    {
        var go = rt.gameObject;
        if (!go.activeInHierarchy || go.IsDestroyed) return;
        VisitActive(rt, null, default, into, overlay, camera);
    }

    // An element whose object is active in the hierarchy, laid out from its parent element's size and pivot (none
    // for a canvas's root): walking down, each child is active exactly when it is active itself, and its parent's
    // rectangle is at hand, so no element looks up its parents again (a battle has a bar over every unit).
    void VisitActive(RectTransform rt, Vector2? parentSize, Vector2 parentPivot, List<RectTransform> into, bool overlay, ScreenProjection? camera)
    {
        var go = rt.gameObject;
        Slider? slider = null;
        Selectable? selectable = null;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is not Selectable s || c.IsDestroyed) continue;
            selectable ??= s;
            if (s is Slider sl) { slider = sl; break; }
        }
        if (slider is not null && slider.isActiveAndEnabled) slider.UpdateVisuals();
        if (overlay && rt.portrait is { } shape) shape.Apply(rt, portraitScreen);
        Vector2 size;
        if (parentSize is { } outer) size = rt.PlaceUnder(outer, parentPivot);
        else
        {
            rt.Place();
            size = rt.Size();
        }
        var r = new Rect(-rt.pivot.X * size.X, -rt.pivot.Y * size.Y, size.X, size.Y);
        var m = rt.transform.localToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.xMin, r.yMin, 0f), m);
        corners[1] = Vector3.Transform(new Vector3(r.xMin, r.yMax, 0f), m);
        corners[2] = Vector3.Transform(new Vector3(r.xMax, r.yMax, 0f), m);
        corners[3] = Vector3.Transform(new Vector3(r.xMax, r.yMin, 0f), m);
        rt.layoutRect = r;
        rt.layoutMatrix = m;
        rt.onScreen = overlay ? true : Project(camera);
        rt.screenRect = BoundsOfCorners();
        rt.layoutStamp = layoutStamp;
        into.Add(rt);
        if (!overlay) worldSink?.Invoke(rt);
        if (selectable is not null) selectables.Add(selectable);
        var children = go.transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            // A plain grouping object inside a canvas becomes an element too, so its children are not lost.
            var childObject = children[i].gameObject;
            if (!childObject.activeSelf || childObject.IsDestroyed) continue;
            VisitActive(Canvas.GetOrAddRect(childObject), size, rt.pivot, into, overlay, camera);
        }
    }

    // World-space corners to screen pixels through the main camera; false when behind it or without one.
    bool Project(ScreenProjection? camera)
    {
        if (camera is not { } projection) return false;
        for (int i = 0; i < 4; i++)
        {
            var p = projection.Apply(corners[i]);
            if (p.Z <= 0f) return false;
            corners[i] = p;
        }
        return true;
    }

    Rect BoundsOfCorners()
    {
        float x0 = corners[0].X, x1 = x0, y0 = corners[0].Y, y1 = y0;
        for (int i = 1; i < 4; i++)
        {
            x0 = MathF.Min(x0, corners[i].X); x1 = MathF.Max(x1, corners[i].X);
            y0 = MathF.Min(y0, corners[i].Y); y1 = MathF.Max(y1, corners[i].Y);
        }
        return Rect.MinMaxRect(x0, y0, x1, y1);
    }

    // ---- Pointer routing -------------------------------------------------------------------------

    /// <summary>Pointer enter / leave / press / click routing and the keyboard focus, at the start of the frame.</summary>
    internal void ProcessInput()
    {
        Layout(screenCanvasesOnly: true);
        var input = engine.Input;
        var p = input.PointerPosition;
        bool held = input.PointerHeld;
        bool pressed = held && !wasHeld, released = !held && wasHeld;
        wasHeld = held;

        var dropdown = OpenDropdown;
        if (dropdown is not null) dropdown.hoveredItem = dropdown.ItemAt(p) is var item && item >= 0 ? item : dropdown.hoveredItem;

        var hit = HitTest(p);
        UpdateHover(hit, p);

        if (pressed) Press(hit, p, dropdown);
        if (held && dragSlider.IsAlive() && dragSlider!.IsInteractable()) dragSlider.DragTo(p);
        if (released) Release(hit, p);

        Keyboard(input);
        ApplyTints();   // show this frame's hover and press at once
    }

    void Press(GameObject? hit, Vector2 p, Dropdown? open)
    {
        pressPosition = p;
        pressTarget = clickTarget = null;
        dragSlider = null;
        pressOnOpenList = false;
        pressSwallowed = false;
        if (open is not null)
        {
            if (open.ItemAt(p) >= 0) { pressOnOpenList = true; return; }
            // A press outside the open list closes it and goes no further; a press on the drop-down itself toggles it.
            if (hit is null || !hit.transform.IsChildOf(open.transform))
            {
                open.Hide();
                pressSwallowed = true;
                return;
            }
        }
        if (hit is null) { SelectedObject = null; return; }
        var data = new PointerEventData(p, p, 0);
        pressTarget = FirstInChain(hit, static c => c is IPointerDownHandler);
        clickTarget = FirstInChain(hit, static c => c is IPointerClickHandler);
        if (pressTarget is not null) Send(pressTarget, data, static (c, d) => { if (c is IPointerDownHandler h) h.OnPointerDown(d); });
        var slider = FirstComponentInChain<Slider>(hit);
        if (slider is not null && slider.IsInteractable()) dragSlider = slider;
        if (focused.IsAlive() && FirstComponentInChain<Selectable>(hit) != focused) SetFocus(null);
    }

    void Release(GameObject? hit, Vector2 p)
    {
        var data = new PointerEventData(p, pressPosition, 0);
        if (pressOnOpenList)
        {
            pressOnOpenList = false;
            var open = OpenDropdown;
            int item = open?.ItemAt(p) ?? -1;
            if (open is not null && item >= 0 && item == open.ItemAt(pressPosition)) open.Choose(item);
            return;
        }
        if (pressSwallowed) { pressSwallowed = false; return; }
        var down = pressTarget;
        var click = clickTarget;
        pressTarget = clickTarget = null;
        dragSlider = null;
        if (down.IsAlive()) Send(down!, data, static (c, d) => { if (c is IPointerUpHandler h) h.OnPointerUp(d); });
        if (click.IsAlive() && hit is not null && hit.transform.IsChildOf(click!.transform) && click.activeInHierarchy)
            Send(click, data, static (c, d) => { if (c is IPointerClickHandler h) h.OnPointerClick(d); });
    }

    void UpdateHover(GameObject? hit, Vector2 p)
    {
        scratchChain.Clear();
        for (var t = hit?.transform; t is not null; t = t.parent)
        {
            if (t.gameObject.GetComponent<RectTransform>() is null) break;
            scratchChain.Add(t.gameObject);
        }
        var data = new PointerEventData(p, pressPosition, 0);
        foreach (var go in hoverChain)
            if (!scratchChain.Contains(go) && go.IsAlive())
                Send(go, data, static (c, d) => { if (c is IPointerExitHandler h) h.OnPointerExit(d); });
        for (int i = scratchChain.Count - 1; i >= 0; i--)
            if (!hoverChain.Contains(scratchChain[i]))
                Send(scratchChain[i], data, static (c, d) => { if (c is IPointerEnterHandler h) h.OnPointerEnter(d); });
        (hoverChain, scratchChain) = (scratchChain, hoverChain);
    }

    /// <summary>The topmost element under a screen point that receives pointer input, or null.</summary>
    public GameObject? HitTest(Vector2 screenPoint)
    {
        var open = OpenDropdown;
        if (open is not null && open.ItemAt(screenPoint) >= 0) return open.gameObject;
        for (int c = screenCanvases.Count - 1; c >= 0; c--)
        {
            var canvas = screenCanvases[c];
            if (canvas.IsDestroyed || canvas.renderMode != RenderMode.ScreenSpaceOverlay || !canvas.gameObject.activeInHierarchy) continue;
            var list = canvas.drawOrder;
            for (int i = list.Count - 1; i >= 0; i--)
            {
                var rt = list[i];
                if (rt.IsDestroyed || !rt.gameObject.activeInHierarchy || !rt.screenRect.Contains(screenPoint)) continue;
                if (ReceivesPointer(rt.gameObject)) return rt.gameObject;
            }
        }
        return null;
    }

    static bool ReceivesPointer(GameObject go)
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is Graphic g && g.raycastTarget && g.isActiveAndEnabled) return true;
            if (c is Selectable s && s.isActiveAndEnabled) return true;
        }
        return false;
    }

    static GameObject? FirstInChain(GameObject hit, Func<Component, bool> wants)
    {
        for (var t = hit.transform; t is not null; t = t.parent)
        {
            var comps = t.gameObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Behaviour b && b.isActiveAndEnabled && wants(b)) return t.gameObject;
        }
        return null;
    }

    static T? FirstComponentInChain<T>(GameObject hit) where T : Behaviour
    {
        for (var t = hit.transform; t is not null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c is not null && c.isActiveAndEnabled) return c;
        }
        return null;
    }

    static void Send(GameObject go, PointerEventData data, Action<Component, PointerEventData> call)
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || !b.isActiveAndEnabled) continue;
            try { call(b, data); }
            catch (Exception ex) { Log.Exception(ex, $"{b.GetType().Name} pointer event on '{go.name}'"); }
        }
    }

    /// <summary>True when the pointer is over an element that receives pointer input (or over an open drop-down list).</summary>
    public bool IsPointerOverUi() => HitTest(engine.Input.PointerPosition) is not null;

    // ---- Keyboard --------------------------------------------------------------------------------

    void Keyboard(InputState input)
    {
        // Escape (or the pad's B) backs out one step: an open list first, else whatever screen is showing.
        if (input.GetKeyDown(KeyCode.Escape) || input.GetKeyDown(KeyCode.PadB))
        {
            var open = OpenDropdown;
            if (open is not null) open.Hide();
            else Application.RequestBack();
        }
        if (input.GetKeyDown(KeyCode.Tab))
        {
            bool back = input.GetKey(KeyCode.LeftShift) || input.GetKey(KeyCode.RightShift);
            SetFocus(NextFocus(back ? -1 : 1));
        }
        var f = Focused;
        if (f is null || !f.IsInteractable()) return;
        if (input.GetKeyDown(KeyCode.Return)) f.OnSubmit();
        // Right always means more; up means more on a slider but the entry above (a lower index) in a list.
        bool list = f is Dropdown;
        if (input.GetKeyDown(KeyCode.RightArrow)) f.OnMove(1);
        if (input.GetKeyDown(KeyCode.LeftArrow)) f.OnMove(-1);
        if (input.GetKeyDown(KeyCode.UpArrow)) f.OnMove(list ? -1 : 1);
        if (input.GetKeyDown(KeyCode.DownArrow)) f.OnMove(list ? 1 : -1);
    }

    // The interactable elements of the screen canvases in draw order, stepping from the focused one and wrapping.
    Selectable? NextFocus(int step)
    {
        Selectable? first = null, last = null, previous = null, next = null;
        bool passed = false;
        var current = Focused;
        foreach (var canvas in screenCanvases)
        {
            if (canvas.IsDestroyed || canvas.renderMode != RenderMode.ScreenSpaceOverlay) continue;
            foreach (var rt in canvas.drawOrder)
            {
                var s = rt.gameObject.GetComponent<Selectable>();
                if (s is null || !s.IsInteractable()) continue;
                first ??= s;
                last = s;
                if (s == current) { passed = true; continue; }
                if (!passed) previous = s;
                else next ??= s;
            }
        }
        if (current is null || !passed) return step > 0 ? first : last;
        return step > 0 ? next ?? first : previous ?? last;
    }

    void SetFocus(Selectable? s)
    {
        if (focused.IsAlive()) focused!.hasFocus = false;
        focused = s;
        if (s is not null)
        {
            s.hasFocus = true;
            SelectedObject = s.gameObject;
        }
    }

    // ---- Queries ---------------------------------------------------------------------------------

    /// <summary>The screen point (pixels, bottom left origin) at the centre of an element, for clicks by name; null when it is not shown.</summary>
    public Vector2? ScreenCentreOf(GameObject element)
    {
        if (!element.IsAlive() || !element.activeInHierarchy) return null;
        var rt = element.GetComponent<RectTransform>();
        if (rt is null) return null;
        Layout();
        if (rt.layoutStamp != layoutStamp || !rt.onScreen) return null;
        var c = rt.screenRect.center;
        var screen = engine.ScreenSize;
        if (c.X < 0f || c.Y < 0f || c.X > screen.X || c.Y > screen.Y) return null;
        return c;
    }

    /// <summary>True when the element was laid out this frame on an active canvas and lies in front of the camera.</summary>
    public bool IsShown(RectTransform rt) => rt.layoutStamp == layoutStamp && rt.onScreen && rt.gameObject.activeInHierarchy;

    /// <summary>The text of every active text label, by object name, in creation order.</summary>
    public IEnumerable<(string name, string text)> ActiveTexts()
    {
        foreach (var go in engine.Objects)
        {
            if (go.IsDestroyed || !go.activeInHierarchy) continue;
            var t = go.GetComponent<Text>();
            if (t is not null && t.enabled) yield return (go.name, t.text);
        }
    }

    // ---- Immediate-mode pass ---------------------------------------------------------------------

    internal void BeginGui() => gui.Clear();

    internal void EndGui() { }

    internal void RecordGui(GuiCommand command) => gui.Add(command);

    // ---- Bookkeeping -----------------------------------------------------------------------------

    internal void AddCanvas(Canvas c)
    {
        if (canvases.Contains(c)) return;
        c.registrationOrder = nextCanvasOrder++;
        canvases.Add(c);
        // Room for the canvas's elements now, as it joins: a battle's first layout would otherwise grow a list for
        // each of thousands of bars, young arrays hanging off old canvases for the collector to look through.
        // (Every object under it counts: at most that many elements.)
        if (c.drawOrder.Capacity == 0) c.drawOrder.Capacity = CountObjects(c.transform);
    }

    static int CountObjects(Transform t)
    {
        int n = 1;
        var children = t.children;
        for (int i = 0; i < children.Count; i++) n += CountObjects(children[i]);
        return n;
    }

    internal void RemoveCanvas(Canvas c)
    {
        canvases.Remove(c);
        screenCanvases.Remove(c);
        c.drawOrder.Clear();
    }

    internal void SetSelected(GameObject? go) => SelectedObject = go;

    internal void ForgetSelectable(Selectable s)
    {
        if (SelectedObject == s.gameObject) SelectedObject = null;
        if (focused == s) SetFocus(null);
        if (dragSlider == s) dragSlider = null;
    }

    internal void DropdownOpened(Dropdown d)
    {
        var other = openDropdown;
        openDropdown = d;
        if (other.IsAlive() && other != d && other!.isOpen) other.Hide();   // one list open at a time
    }

    internal void DropdownClosed(Dropdown d)
    {
        if (openDropdown == d) openDropdown = null;
    }

    internal void Clear()
    {
        gui.Clear();
        openDropdown = null;
        SelectedObject = null;
        focused = null;
        hoverChain.Clear();
        pressTarget = clickTarget = null;
        dragSlider = null;
    }
}
