/*
 * Drives sliders, drop-downs, fill images, outlines and GUI boxes through UiTestHost with
 * simulated pointer and key input. Elements are placed by their offset from the canvas centre,
 * which is (640, 360) on screen with Y going up, and clicks use screen positions worked out from
 * that. A test builds its controls, lets a frame run with Tick where input follows, then sends the
 * input and checks the value and the changes reported. MakeDropdown holds the set-up shared by the
 * drop-down tests and hands back the list of reported indices.
 */
using System.Numerics;
using Warline.Platform.Core;
using Warline.Platform.Input;
using Warline.Platform.UI;

namespace Warline.Platform.Tests;

public sealed class UiControlsTests : IDisposable
{
    readonly UiTestHost t = new();

    public void Dispose() => t.Dispose();

    [Theory]
    [InlineData(0f, 1f, false, 1.5f, 1f)]
    [InlineData(0f, 1f, false, -3f, 0f)]
    [InlineData(0f, 1f, false, float.NaN, 0f)]
    [InlineData(0f, 100f, true, 42.6f, 43f)]
    [InlineData(0f, 100f, true, 1000f, 100f)]
    [InlineData(2.5f, 7.5f, true, 2.6f, 3f)]    // rounding stays inside a range with fractional ends
    [InlineData(2.5f, 7.5f, true, 7.4f, 7f)]
    [InlineData(10f, 0f, false, 20f, 10f)]      // reversed limits still bound the value
    public void A_slider_value_never_leaves_its_range(float min, float max, bool whole, float set, float expected)
    {
        // The limits are set before the value, so the slider has its final range when the value
        // arrives. NaN falls back to the lower limit, and with the limits reversed as 10 and 0 a
        // value of 20 still comes out as 10.
        var s = t.Element(t.Canvas(), "S", Vector2.Zero, new Vector2(200, 20)).gameObject.AddComponent<Slider>();
        s.minValue = min;
        s.maxValue = max;
        s.wholeNumbers = whole;
        s.value = set;
        Assert.Equal(expected, s.value, 4);
    }

    [Fact]
    public void Narrowing_a_sliders_range_after_the_value_was_set_still_reads_inside_it()
    {
        // Nothing sets the value again after the range shrinks, so the 80 must be brought down to
        // 50 by the slider itself.
        var s = t.Element(t.Canvas(), "S", Vector2.Zero, new Vector2(200, 20)).gameObject.AddComponent<Slider>();
        s.maxValue = 100;
        s.value = 80;
        s.maxValue = 50;   // what a health bar does when a unit's lives are set after the bar
        Assert.Equal(50f, s.value);
        Assert.Equal(1f, s.normalizedValue);
    }

    [Fact]
    public void Dragging_a_slider_sets_its_value_from_the_pointer_and_reports_each_change()
    {
        var canvas = t.Canvas();
        var rt = t.Element(canvas, "S", Vector2.Zero, new Vector2(200, 20));   // x 540..740 on screen
        var s = rt.gameObject.AddComponent<Slider>();
        // The fill starts with no size of its own; the slider shows its value by moving the fill's
        // anchors, which is why anchorMax is checked at the end.
        var fill = t.Element(rt, "Fill", Vector2.Zero, Vector2.Zero);
        s.fillRect = fill;
        s.minValue = 0;
        s.maxValue = 10;
        s.wholeNumbers = true;
        var seen = new List<float>();
        s.onValueChanged.AddListener((float v) => seen.Add(v));
        t.Tick();

        // Both drag positions fall exactly between whole numbers, and a half goes to the even
        // neighbour: 2.5 to 2 but 7.5 to 8. The press alone already sets the value, before any
        // movement.
        t.Down(new Vector2(590, 360));          // a quarter along: 2.5 rounds to 2
        t.MoveTo(new Vector2(690, 360));        // three quarters: 7.5 rounds to 8
        t.MoveTo(new Vector2(2000, 360));       // far past the end: the top of the range
        t.Up();
        t.MoveTo(new Vector2(540, 360));        // not held any more: no change
        Assert.Equal(new[] { 2f, 8f, 10f }, seen);
        Assert.Equal(10f, s.value);
        // The fill covers the whole bar at the top of the range.
        Assert.Equal(new Vector2(1, 1), fill.anchorMax);
    }

    [Fact]
    public void The_arrow_keys_step_a_focused_slider_inside_its_range()
    {
        var s = t.Element(t.Canvas(), "S", Vector2.Zero, new Vector2(200, 20)).gameObject.AddComponent<Slider>();
        s.maxValue = 3;
        s.wholeNumbers = true;
        t.Tick();
        // Keys go to the focused control, so the slider has to be given focus with Tab first.
        t.Key(KeyCode.Tab);
        // Right and up both add one. The fourth press finds the slider at its maximum of 3 and
        // must leave it there.
        foreach (var k in new[] { KeyCode.RightArrow, KeyCode.UpArrow, KeyCode.RightArrow, KeyCode.RightArrow }) t.Key(k);
        Assert.Equal(3f, s.value);
        t.Key(KeyCode.DownArrow);
        Assert.Equal(2f, s.value);
    }

    [Fact]
    public void A_non_interactable_slider_ignores_the_pointer()
    {
        var rt = t.Element(t.Canvas(), "S", Vector2.Zero, new Vector2(200, 20));
        var s = rt.gameObject.AddComponent<Slider>();
        s.interactable = false;
        t.Tick();
        // This point is 160 of 200 along the bar, so a slider that took the click would read 0.8.
        t.ClickAt(new Vector2(700, 360));
        Assert.Equal(0f, s.value);
    }

    /// <summary>
    /// Builds a drop-down centred 100 above the middle of a fresh canvas, and runs one frame before
    /// returning so that it is ready for input.
    /// </summary>
    Dropdown MakeDropdown(out List<int> seen, params string[] options)
    {
        var canvas = t.Canvas();
        var rt = t.Element(canvas, "Quality", new Vector2(0, 100), new Vector2(200, 30));   // y 445..475 on screen
        rt.gameObject.AddComponent<Image>();
        var caption = t.Element(rt, "Caption", Vector2.Zero, new Vector2(200, 30)).gameObject.AddComponent<Text>();
        var d = rt.gameObject.AddComponent<Dropdown>();
        d.options.AddRange(options);
        d.captionText = caption;
        // A lambda cannot capture an out parameter, so the listener fills a local list and the
        // caller receives that same list, which goes on growing as choices are made.
        var list = new List<int>();
        d.onValueChanged.AddListener((int i) => list.Add(i));
        seen = list;
        t.Tick();
        return d;
    }

    [Fact]
    public void Choosing_an_entry_of_the_open_list_reports_that_entrys_index()
    {
        var d = MakeDropdown(out var seen, "Very Low", "Low", "Medium", "High");
        t.ClickAt(new Vector2(640, 460));
        Assert.True(d.isOpen);
        // Entries stack below: entry i spans y 445 − 30 (i + 1) .. 445 − 30 i.
        t.ClickAt(new Vector2(640, 445 - 30 * 2 - 15));
        Assert.False(d.isOpen);
        Assert.Equal(new[] { 2 }, seen);
        Assert.Equal(2, d.value);
        Assert.Equal("Medium", d.captionText!.text);
        // Choosing the same entry again is no change.
        t.ClickAt(new Vector2(640, 460));
        // The list is opened and entry 2 chosen again, yet the reports must still hold the single
        // 2 from before.
        t.ClickAt(new Vector2(640, 445 - 30 * 2 - 15));
        Assert.Equal(new[] { 2 }, seen);
    }

    [Fact]
    public void A_click_outside_the_open_list_closes_it_without_reaching_the_button_under_it()
    {
        var d = MakeDropdown(out var seen, "A", "B");
        int clicks = 0;
        // The button shares the drop-down's canvas and spans y 130 to 190, well below the two
        // entries at 385 to 445, so a click on it counts as outside the list.
        t.Button(d.transform.parent!.GetComponent<Canvas>()!, "Below", new Vector2(0, -200), new Vector2(200, 60), () => clicks++);
        t.Tick();
        t.ClickAt(new Vector2(640, 460));
        Assert.True(d.isOpen);
        Assert.True(t.Ui.IsPointerOverUi());
        // The click that closes the list is used up by it, so the button must not count it.
        t.ClickAt(UiTestHost.Screen(0, -200));
        Assert.False(d.isOpen);
        Assert.Equal(0, clicks);
        Assert.Empty(seen);
        t.ClickAt(UiTestHost.Screen(0, -200));   // closed now: the button works again
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void The_open_list_sits_over_elements_drawn_later_and_takes_their_clicks()
    {
        var d = MakeDropdown(out var seen, "A", "B", "C");
        int clicks = 0;
        // A button drawn after the drop-down, right where entry 1 of the list opens.
        t.Button(d.transform.parent!.GetComponent<Canvas>()!, "Later", new Vector2(0, 100 - 60), new Vector2(200, 30), () => clicks++);
        t.Tick();
        t.ClickAt(new Vector2(640, 460));
        t.ClickAt(new Vector2(640, 445 - 45));
        Assert.Equal(0, clicks);
        Assert.Equal(new[] { 1 }, seen);
    }

    [Fact]
    public void The_keyboard_opens_the_list_moves_through_it_and_chooses()
    {
        var d = MakeDropdown(out var seen, "A", "B", "C");
        t.Key(KeyCode.Tab);
        t.Key(KeyCode.Return);
        Assert.True(d.isOpen);
        t.Key(KeyCode.DownArrow);
        t.Key(KeyCode.DownArrow);
        // The highlight starts at entry 0, so two presses already reach entry 2 and the third must
        // not wrap round or run past it.
        t.Key(KeyCode.DownArrow);   // stops at the last entry
        Assert.Equal(2, d.highlightedItem);
        t.Key(KeyCode.Return);
        Assert.Equal(new[] { 2 }, seen);
        // Closed, the arrows step the choice itself: up is the entry above.
        t.Key(KeyCode.UpArrow);
        t.Key(KeyCode.RightArrow);
        // The choice is already the last entry, so this press changes nothing and reports nothing:
        // three key presses add only 1 and 2 to the list.
        t.Key(KeyCode.RightArrow);
        Assert.Equal(new[] { 2, 1, 2 }, seen);
    }

    [Theory]
    [InlineData(3, 5, 2)]
    [InlineData(3, -1, 0)]
    [InlineData(0, 4, 0)]
    public void A_dropdown_value_is_always_a_valid_index(int options, int set, int expected)
    {
        // With no options at all the value is still 0, so code that looks up an entry by it has to
        // check for an empty list.
        var d = MakeDropdown(out _, Enumerable.Range(0, options).Select(i => $"Option {i}").ToArray());
        d.value = set;
        Assert.Equal(expected, d.value);
    }

    [Theory]
    [InlineData(0.25f, 0.25f)]
    [InlineData(1.5f, 1f)]
    [InlineData(-0.5f, 0f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void A_fill_amount_is_kept_between_0_and_1(float set, float expected)
    {
        var image = t.Element(t.Canvas(), "Bar", Vector2.Zero, new Vector2(100, 10)).gameObject.AddComponent<Image>();
        // Infinity is bounded like any large number, but NaN has no order and a plain minimum and
        // maximum need not catch it; it must read as 0.
        image.fillAmount = set;
        Assert.Equal(expected, image.fillAmount);
    }

    [Fact]
    public void Outline_switches_with_enabled_and_keeps_its_colour()
    {
        var b = t.Button(t.Canvas(), "B", Vector2.Zero, new Vector2(100, 40));
        var outline = b.gameObject.AddComponent<Outline>();
        outline.effectColor = new Color(1, 0.8f, 0);
        // Switching goes through enabled on the same component, so the colour set before has to
        // survive both changes.
        outline.enabled = false;
        Assert.False(outline.isActiveAndEnabled);
        outline.enabled = true;
        Assert.True(outline.isActiveAndEnabled);
        Assert.Equal(new Color(1, 0.8f, 0), outline.effectColor);
    }

    [Fact]
    public void GUI_boxes_are_kept_for_the_frame_they_were_drawn_in()
    {
        var go = new GameObject("Selection");
        var gui = go.AddComponent<UiGuiBox>();
        t.Tick();
        Assert.Equal(new[] { new Rect(10, 20, 30, 40) }, t.Ui.GuiCommands.Select(c => c.rect));
        Assert.Equal(GuiCommandKind.Box, t.Ui.GuiCommands[0].kind);
        // The box is not drawn in the next frame, so the command list must be empty again and not
        // still hold the box of the frame before.
        gui.visible = false;
        t.Tick();
        Assert.Empty(t.Ui.GuiCommands);
    }
}
