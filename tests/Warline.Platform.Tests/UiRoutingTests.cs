/*
 * Checks which interface element receives pointer and keyboard input, and what the interface
 * reports about it afterwards. A test builds canvases and elements through a test host, then
 * moves, presses or types, and compares click counters, the event log or the interface's own
 * state. Positions passed to Screen are offsets from the screen centre, the same measure as the
 * positions of centre-anchored elements, so a button at (150, 0) is hit at Screen(150, 0). Later
 * siblings lie on top, so creation order matters wherever elements overlap.
 */
using System.Numerics;
using Warline.Platform.Core;
using Warline.Platform.Input;
using Warline.Platform.Rendering;
using Warline.Platform.UI;

namespace Warline.Platform.Tests;

public sealed class UiRoutingTests : IDisposable
{
    readonly UiTestHost t = new();
    /// <summary>
    /// The test framework makes a new instance for each test case, so the log starts empty without
    /// being cleared.
    /// </summary>
    readonly List<string> log = new();

    public void Dispose() => t.Dispose();

    /// <summary>
    /// Attaches a recorder and swaps its own list for the shared one, which is what puts the events
    /// of different elements into one sequence. The element's name becomes the prefix in the log.
    /// </summary>
    UiPointerRecorder Record(Component element)
    {
        var r = element.gameObject.AddComponent<UiPointerRecorder>();
        r.log = log;
        return r;
    }

    [Fact]
    public void Only_the_topmost_element_under_the_pointer_hears_it_and_its_parents_too()
    {
        var canvas = t.Canvas();
        var back = t.Panel(canvas, "Back", Vector2.Zero, new Vector2(400, 400));
        var front = t.Panel(canvas, "Front", Vector2.Zero, new Vector2(100, 100));   // a later sibling: on top
        var label = t.Panel(front, "Inner", Vector2.Zero, new Vector2(20, 20));
        Record(back); Record(front); Record(label);
        t.Tick();

        // Front reaches 50 units from the centre and Inner only 10, so an offset of 30 hits Front
        // alone. Back lies there as well but must stay silent.
        t.MoveTo(UiTestHost.Screen(30, 0));   // over Front only (Inner is at the centre)
        t.ClickAt(UiTestHost.Screen(30, 0));
        Assert.Equal(new[] { "Front:enter", "Front:down", "Front:up", "Front:click" }, log);

        log.Clear();
        t.MoveTo(UiTestHost.Screen(0, 0));    // onto Inner, a child of Front: Front stays entered
        t.ClickAt(UiTestHost.Screen(0, 0));
        // Front logs neither an exit nor a second enter, because the pointer is still within its
        // subtree. The press and click are logged by Inner alone and not repeated by Front.
        Assert.Equal(new[] { "Inner:enter", "Inner:down", "Inner:up", "Inner:click" }, log);
    }

    [Fact]
    public void A_canvas_with_a_higher_sorting_order_takes_the_click_even_when_it_came_first()
    {
        // Both buttons cover the same square. Top is created first, so if creation order decided
        // between canvases, Bottom would take the click; only the sorting order can give (1, 0).
        var top = t.Canvas("Top", sortingOrder: 5);
        var bottom = t.Canvas("Bottom", sortingOrder: 0);
        int topClicks = 0, bottomClicks = 0;
        t.Button(top, "A", Vector2.Zero, new Vector2(200, 200), () => topClicks++);
        t.Button(bottom, "B", Vector2.Zero, new Vector2(200, 200), () => bottomClicks++);
        t.Tick();
        t.ClickAt(UiTestHost.Screen(0, 0));
        Assert.Equal((1, 0), (topClicks, bottomClicks));
    }

    [Fact]
    public void A_text_without_raycast_target_lets_the_click_through_to_the_button_under_it()
    {
        var canvas = t.Canvas();
        int clicks = 0;
        t.Button(canvas, "Under", Vector2.Zero, new Vector2(200, 60), () => clicks++);
        // Same size and place as the button but created later, so it lies on top. The flag is left
        // at its default here, which must be off for the first click to pass.
        var label = t.Element(canvas, "Label", Vector2.Zero, new Vector2(200, 60)).gameObject.AddComponent<Text>();
        t.Tick();
        t.ClickAt(UiTestHost.Screen(0, 0));
        Assert.Equal(1, clicks);
        label.raycastTarget = true;   // now the label is on top and catches it
        t.Tick();
        t.ClickAt(UiTestHost.Screen(0, 0));
        // Still 1: the second click was caught by the label, so the button's counter did not move.
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// The two ways to make a button unusable: its own interactable flag, or switching the whole
    /// behaviour off.
    /// </summary>
    public enum Disabling { NotInteractable, BehaviourDisabled }

    [Theory]
    [InlineData(Disabling.NotInteractable)]
    [InlineData(Disabling.BehaviourDisabled)]
    public void A_button_that_cannot_be_used_never_fires_by_pointer_or_keyboard(Disabling how)
    {
        var canvas = t.Canvas();
        int clicks = 0;
        var b = t.Button(canvas, "B", Vector2.Zero, new Vector2(200, 60), () => clicks++);
        // A second, usable button gives the focus somewhere to go. It has no click handler, so
        // pressing it with Return leaves the counter alone.
        var under = t.Button(canvas, "Under", new Vector2(0, -200), new Vector2(200, 60));
        t.Tick();
        if (how == Disabling.NotInteractable) b.interactable = false; else b.enabled = false;
        t.Tick();
        t.ClickAt(UiTestHost.Screen(0, 0));
        // Two rounds of Tab and Return, one for each button on the canvas: if the disabled button
        // were still in the tab order, one of the rounds would focus it and fire it.
        t.Key(KeyCode.Tab);
        t.Key(KeyCode.Return);
        t.Key(KeyCode.Tab);
        t.Key(KeyCode.Return);
        Assert.Equal(0, clicks);
        Assert.NotEqual(b, t.Ui.Focused);
    }

    [Fact]
    public void A_non_interactable_button_still_stops_the_click_from_reaching_what_lies_under_it()
    {
        var canvas = t.Canvas();
        int underClicks = 0;
        // Larger than the locked button and below it, so it would receive the click if the locked
        // one stopped taking the pointer.
        t.Button(canvas, "Under", Vector2.Zero, new Vector2(300, 100), () => underClicks++);
        var b = t.Button(canvas, "Locked", Vector2.Zero, new Vector2(200, 60));
        b.interactable = false;
        t.Tick();
        t.ClickAt(UiTestHost.Screen(0, 0));
        Assert.Equal(0, underClicks);
        // A locked button still counts as interface under the pointer, even though it does nothing
        // with the press.
        Assert.True(t.Ui.IsPointerOverUi());
    }

    public enum Leaving { MoveAway, CoveredByNewElement, MoveOntoSibling }

    [Theory]
    [InlineData(Leaving.MoveAway)]
    [InlineData(Leaving.CoveredByNewElement)]
    [InlineData(Leaving.MoveOntoSibling)]
    public void The_pointer_leave_comes_however_the_pointer_stops_being_over_the_element(Leaving how)
    {
        var canvas = t.Canvas();
        var a = t.Panel(canvas, "A", Vector2.Zero, new Vector2(100, 100));
        // A covers x from -50 to 50 and this one from 50 to 150, so moving to x = 100 goes
        // straight from one sibling to the other.
        t.Panel(canvas, "Other", new Vector2(100, 0), new Vector2(100, 100));
        Record(a);
        t.Tick();
        t.MoveTo(UiTestHost.Screen(0, 0));
        Assert.Equal(new[] { "A:enter" }, log);
        switch (how)
        {
            case Leaving.MoveAway: t.MoveTo(UiTestHost.Screen(400, 300)); break;
            // The pointer does not move here. The exit has to come from the frame that finds a new
            // top element under a resting pointer.
            case Leaving.CoveredByNewElement: t.Panel(canvas, "Cover", Vector2.Zero, new Vector2(300, 300)); t.Tick(); break;
            case Leaving.MoveOntoSibling: t.MoveTo(UiTestHost.Screen(100, 0)); break;
        }
        // An extra frame shows that the exit is logged once and not repeated while the pointer
        // stays away.
        t.Tick();
        Assert.Equal(new[] { "A:enter", "A:exit" }, log);
    }

    [Fact]
    public void A_press_that_leaves_the_button_before_release_does_not_click_and_neither_does_one_that_arrives()
    {
        var canvas = t.Canvas();
        int a = 0, b = 0;
        t.Button(canvas, "A", new Vector2(-150, 0), new Vector2(100, 60), () => a++);
        t.Button(canvas, "B", new Vector2(150, 0), new Vector2(100, 60), () => b++);
        t.Tick();
        // Press on A, cross the empty gap at x = 0 and release on B. A click needs press and
        // release on the same button, so neither counter moves.
        t.Down(UiTestHost.Screen(-150, 0));
        t.MoveTo(UiTestHost.Screen(0, 0));
        t.MoveTo(UiTestHost.Screen(150, 0));
        t.Up();
        Assert.Equal((0, 0), (a, b));
        Assert.True(t.Ui.IsPointerOverUi());
        // A full click on B afterwards counts once, so the abandoned press leaves nothing behind
        // that blocks the next one.
        t.ClickAt(UiTestHost.Screen(150, 0));
        Assert.Equal((0, 1), (a, b));
    }

    [Fact]
    public void A_button_is_tinted_by_its_state()
    {
        var canvas = t.Canvas();
        var b = t.Button(canvas, "B", Vector2.Zero, new Vector2(200, 60));
        b.highlightedColor = new Color(1, 1, 0);
        b.pressedColor = new Color(1, 0, 0);
        b.disabledColor = new Color(0.5f, 0.5f, 0.5f, 0.5f);
        var image = b.GetComponent<Image>()!;
        // The image's own colour differs from white so that the test can tell the state tint apart
        // from the colour finally drawn.
        image.color = new Color(0.5f, 1, 1);
        t.Tick();
        Assert.Equal(Color.white, image.tint);
        t.MoveTo(UiTestHost.Screen(0, 0));
        // The drawn colour is the image colour times the tint, channel by channel: (0.5, 1, 1)
        // times (1, 1, 0) gives (0.5, 1, 0).
        Assert.Equal(new Color(0.5f, 1, 0), image.drawColor);
        t.Down(UiTestHost.Screen(0, 0));
        Assert.Equal(new Color(1, 0, 0), image.tint);
        t.MoveTo(UiTestHost.Screen(300, 0));   // dragged off while held: no longer pressed nor highlighted
        Assert.Equal(Color.white, image.tint);
        t.Up();
        b.interactable = false;
        t.Tick();
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 0.5f), image.tint);
    }

    /// <summary>
    /// Nothing has no case in the switch below, so that element stays a bare rectangle with no
    /// component that could take the pointer.
    /// </summary>
    public enum Target { Image, ImageNoRaycast, Text, TextWithRaycast, BareButton, Slider, Dropdown, Nothing }

    [Theory]
    [InlineData(Target.Image, true)]
    [InlineData(Target.ImageNoRaycast, false)]
    [InlineData(Target.Text, false)]
    [InlineData(Target.TextWithRaycast, true)]
    [InlineData(Target.BareButton, true)]
    [InlineData(Target.Slider, true)]
    [InlineData(Target.Dropdown, true)]
    [InlineData(Target.Nothing, false)]
    public void The_pointer_is_over_the_interface_only_over_elements_that_take_the_pointer(Target what, bool expected)
    {
        var canvas = t.Canvas();
        var go = t.Element(canvas, "E", Vector2.Zero, new Vector2(100, 100)).gameObject;
        switch (what)
        {
            case Target.Image: go.AddComponent<Image>(); break;
            case Target.ImageNoRaycast: go.AddComponent<Image>().raycastTarget = false; break;
            case Target.Text: go.AddComponent<Text>(); break;
            case Target.TextWithRaycast: go.AddComponent<Text>().raycastTarget = true; break;
            // No Image is added: the button, like the slider and dropdown below, takes the pointer
            // without a graphic beside it.
            case Target.BareButton: go.AddComponent<Button>(); break;
            case Target.Slider: go.AddComponent<Slider>(); break;
            case Target.Dropdown: go.AddComponent<Dropdown>(); break;
        }
        t.MoveTo(UiTestHost.Screen(10, 10));
        Assert.Equal(expected, t.Ui.IsPointerOverUi());
        // The element ends 50 units from the centre, so at x = 300 the answer must be false for
        // every kind, including those that took the pointer a moment ago.
        t.MoveTo(UiTestHost.Screen(300, 10));
        Assert.False(t.Ui.IsPointerOverUi());
    }

    [Fact]
    public void A_world_space_canvas_never_takes_the_pointer()
    {
        var canvas = t.Canvas("Bars");
        canvas.renderMode = RenderMode.WorldSpace;
        // Made far larger than the screen and given an Image, which takes the pointer on a screen
        // canvas, so that the render mode is what makes the answer false.
        canvas.rectTransform.sizeDelta = new Vector2(5000, 5000);
        canvas.gameObject.AddComponent<Image>();
        t.MoveTo(UiTestHost.Screen(0, 0));
        Assert.False(t.Ui.IsPointerOverUi());
    }

    [Theory]
    // Where the bar stands, and whether the camera (at the origin, looking along +z, turned a little) sees it.
    [InlineData(0f, 1f, 10f, true)]
    [InlineData(-3f, 2f, 25f, true)]
    [InlineData(4f, -1f, 6f, true)]
    [InlineData(0f, 1f, -10f, false)]   // behind the camera
    public void A_world_space_bar_is_laid_out_where_the_camera_projects_its_corners(float x, float y, float z, bool shown)
    {
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        var camera = cam.AddComponent<Camera>();
        cam.transform.localEulerAngles = new Vector3(8f, -12f, 3f);
        var canvas = t.Canvas("Bar");
        canvas.renderMode = RenderMode.WorldSpace;
        canvas.transform.localPosition = new Vector3(x, y, z);
        // At this scale the 90 by 11 canvas is 0.9 by 0.11 world units, small enough to stand in
        // front of the camera like a bar over a unit.
        canvas.transform.localScale = new Vector3(0.01f, 0.01f, 0.01f);
        canvas.transform.localEulerAngles = new Vector3(0f, 30f, 0f);
        canvas.rectTransform.sizeDelta = new Vector2(90, 11);
        t.Ui.Layout();
        var rt = canvas.rectTransform;
        Assert.Equal(shown, t.Ui.IsShown(rt));
        // Behind the camera there is no meaningful screen rectangle to compare, so that case ends
        // with the visibility check.
        if (!shown) return;
        var corners = new Vector3[4];
        rt.GetWorldCorners(corners);
        // Camera and bar are both turned, so the projected corners form a skewed shape. The
        // expected rectangle is its bounding box: the smallest and largest x and y of the four
        // points.
        var points = corners.Select(c => camera.WorldToScreenPoint(c)).ToArray();
        var r = rt.ScreenRect;
        Assert.Equal(points.Min(p => p.X), r.x);
        Assert.Equal(points.Min(p => p.Y), r.y);
        Assert.Equal(points.Max(p => p.X), r.xMax, 3);
        Assert.Equal(points.Max(p => p.Y), r.yMax, 3);
    }

    [Fact]
    public void Tab_moves_the_focus_through_usable_buttons_in_draw_order_and_Enter_presses_the_focused_one()
    {
        var canvas = t.Canvas();
        var pressed = new List<string>();
        t.Button(canvas, "One", new Vector2(0, 100), new Vector2(100, 40), () => pressed.Add("One"));
        var two = t.Button(canvas, "Two", new Vector2(0, 0), new Vector2(100, 40), () => pressed.Add("Two"));
        t.Button(canvas, "Three", new Vector2(0, -100), new Vector2(100, 40), () => pressed.Add("Three"));
        // Two sits between the others in draw order, so Tab has to step over it: One, then Three,
        // then back to One.
        two.interactable = false;
        t.Tick();
        t.Key(KeyCode.Return);   // nothing focused yet
        t.Key(KeyCode.Tab);
        t.Key(KeyCode.Return);
        t.Key(KeyCode.Tab);      // skips the locked one
        t.Key(KeyCode.Return);
        t.Key(KeyCode.Tab);      // wraps round
        t.Key(KeyCode.Return);
        Assert.Equal(new[] { "One", "Three", "One" }, pressed);
        // Focus gained by keyboard is reported as the selected object too, not only a pointer
        // press.
        Assert.Equal("One", t.Ui.SelectedObject?.name);
    }

    [Fact]
    public void The_last_pressed_button_is_reported_as_selected()
    {
        var canvas = t.Canvas();
        t.Button(canvas, "0", new Vector2(-100, 0), new Vector2(80, 40));
        t.Button(canvas, "1", new Vector2(100, 0), new Vector2(80, 40));
        t.Tick();
        t.ClickAt(UiTestHost.Screen(100, 0));
        Assert.Equal("1", t.Ui.SelectedObject?.name);
        t.ClickAt(UiTestHost.Screen(-100, 0));
        Assert.Equal("0", t.Ui.SelectedObject?.name);
    }

    [Fact]
    public void A_click_by_object_name_presses_the_element_at_its_centre()
    {
        var canvas = t.Canvas();
        int clicks = 0;
        t.Button(canvas, "Play", new Vector2(300, -200), new Vector2(80, 40), () => clicks++);
        t.Tick();
        // The button is off centre, so the host has to find its position from the name; the
        // handler has run by the time Click returns.
        Assert.True(t.Host.Click("Play"));
        Assert.Equal(1, clicks);
    }
}
