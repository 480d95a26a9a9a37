using System.Numerics;
using Warline.Platform.Core;
using Warline.Platform.Rendering;
using Warline.Platform.UI;

namespace Warline.Platform.Tests;

public sealed class UiLayoutTests : IDisposable
{
    readonly UiTestHost t = new();

    public void Dispose() => t.Dispose();

    [Theory]
    // screen, match, anchor, pivot, anchored position, size -> expected screen rect (x, y, w, h) in pixels.
    // Centre anchor on the reference screen: canvas units are pixels.
    [InlineData(1280, 720, 0f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 50f, 590f, 335f, 100f, 50f)]
    // Top-right corner, pivot top-right, 10 units in from both edges.
    [InlineData(1280, 720, 0f, 1f, 1f, 1f, 1f, -10f, -10f, 200f, 40f, 1070f, 670f, 200f, 40f)]
    // The same at twice the width, matching width: scale 2, so the offsets and the size double.
    [InlineData(2560, 1440, 0f, 1f, 1f, 1f, 1f, -10f, -10f, 200f, 40f, 2140f, 1340f, 400f, 80f)]
    // Portrait 720x1280 matching width: scale 720/1280, the corner element still hugs the top right.
    [InlineData(720, 1280, 0f, 1f, 1f, 1f, 1f, -10f, -10f, 200f, 40f, 601.875f, 1251.875f, 112.5f, 22.5f)]
    // Portrait matching height: scale 1280/720.
    [InlineData(720, 1280, 1f, 0f, 0f, 0f, 0f, 10f, 10f, 90f, 45f, 17.7778f, 17.7778f, 160f, 80f)]
    // Bottom-centre anchor, pivot bottom-centre, on a window twice as wide and half as tall matched halfway: scale 1.
    [InlineData(2560, 360, 0.5f, 0.5f, 0f, 0.5f, 0f, 0f, 20f, 300f, 60f, 1130f, 20f, 300f, 60f)]
    public void An_anchored_element_lands_where_its_anchors_say_at_any_window_size(
        float sw, float sh, float match, float ax, float ay, float px, float py, float x, float y, float w, float h,
        float ex, float ey, float ew, float eh)
    {
        var canvas = t.Canvas(match: match);
        var rt = t.Element(canvas, "E", new Vector2(x, y), new Vector2(w, h), new Vector2(ax, ay), new Vector2(px, py));
        t.Engine.ScreenSize = new Vector2(sw, sh);
        t.Tick();
        AssertRect(new Rect(ex, ey, ew, eh), rt.ScreenRect);
    }

    [Fact]
    public void A_resize_moves_anchored_elements_with_their_anchors_and_stretches_stretched_ones()
    {
        var canvas = t.Canvas();
        var corner = t.Element(canvas, "Corner", new Vector2(-20, -20), new Vector2(100, 30), new Vector2(1, 1), new Vector2(1, 1));
        var bar = t.Element(canvas, "Bar", new Vector2(0, 0), new Vector2(-40, 50), new Vector2(0, 0), new Vector2(0.5f, 0));
        bar.anchorMax = new Vector2(1, 0);   // stretched along the bottom, 20 in from each side
        t.Tick();
        AssertRect(new Rect(1160, 670, 100, 30), corner.ScreenRect);
        AssertRect(new Rect(20, 0, 1240, 50), bar.ScreenRect);

        t.Engine.ScreenSize = new Vector2(1920, 720);   // wider, same height: scale 1.5 matching width
        t.Tick();
        AssertRect(new Rect(1920 - 30 - 150, 720 - 30 - 45, 150, 45), corner.ScreenRect);
        AssertRect(new Rect(30, 0, 1860, 75), bar.ScreenRect);
        Assert.Equal(new Vector2(-20, -20), corner.anchoredPosition);
    }

    [Fact]
    public void A_child_is_placed_inside_its_parents_rectangle()
    {
        var canvas = t.Canvas();
        var panel = t.Element(canvas, "Panel", new Vector2(100, 50), new Vector2(400, 200));
        var child = t.Element(panel, "Child", new Vector2(10, 10), new Vector2(50, 20), new Vector2(0, 0), new Vector2(0, 0));
        t.Tick();
        // Panel spans x 540..940, y 310..510 on screen; the child sits 10 in from its lower left.
        AssertRect(new Rect(550, 320, 50, 20), child.ScreenRect);
    }

    [Fact]
    public void Local_position_is_the_pivot_from_the_parents_pivot_and_the_anchored_position_follows_it()
    {
        var canvas = t.Canvas();
        var bar = t.Element(canvas, "Bar", Vector2.Zero, new Vector2(300, 20), pivot: new Vector2(0, 0.5f));
        var marker = t.Element(bar, "Marker", Vector2.Zero, new Vector2(4, 30), new Vector2(0, 0.5f));
        t.Tick();
        // A fill marker: local x = fill × bar width − margin, measured from the bar's pivot at its left edge.
        float width = bar.rect.width;
        marker.transform.localPosition = new Vector3(0.25f * width - 2f, marker.transform.localPosition.Y, 0);
        t.Tick();
        Assert.Equal(new Vector2(73f, 0f), marker.anchoredPosition);
        Assert.Equal(640f + 73f, marker.ScreenRect.center.X, 3);

        marker.anchoredPosition = new Vector2(10, 0);
        Assert.Equal(10f, marker.transform.localPosition.X, 4);
    }

    [Fact]
    public void World_position_on_a_screen_canvas_is_in_pixels_even_when_the_canvas_is_scaled()
    {
        t.Engine.ScreenSize = new Vector2(640, 360);   // scale 0.5
        var canvas = t.Canvas();
        var coin = t.Element(canvas, "Coin", Vector2.Zero, new Vector2(40, 40));
        t.Tick();
        coin.transform.position = new Vector3(100, 50, 0);
        t.Tick();
        AssertRect(new Rect(90, 40, 20, 20), coin.ScreenRect);
        Assert.Equal(new Vector3(100, 50, 0), coin.transform.position);
    }

    [Theory]
    [InlineData(1280, 720, 0f, 1f)]
    [InlineData(2560, 720, 0f, 2f)]
    [InlineData(2560, 720, 1f, 1f)]
    [InlineData(2560, 360, 0.5f, 1f)]   // twice as wide, half as tall, matched halfway in log space
    [InlineData(640, 1440, 0.5f, 1f)]
    [InlineData(720, 1280, 0f, 0.5625f)]
    public void The_canvas_scale_blends_width_and_height(float w, float h, float match, float expected) =>
        Assert.Equal(expected, Canvas.ScaleFor(new Vector2(w, h), new Vector2(1280, 720), match), 4);

    [Fact]
    public void Elements_under_an_inactive_parent_are_not_laid_out_and_cannot_be_clicked_by_name()
    {
        var canvas = t.Canvas();
        var panel = t.Element(canvas, "Panel", Vector2.Zero, new Vector2(400, 200));
        var button = t.Button(panel, "Play", Vector2.Zero, new Vector2(100, 40));
        t.Tick();
        Assert.NotNull(t.Ui.ScreenCentreOf(button.gameObject));
        panel.gameObject.SetActive(false);
        t.Tick();
        Assert.Null(t.Ui.ScreenCentreOf(button.gameObject));
        Assert.DoesNotContain(button.rectTransform, canvas.elements);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_layout_pass_places_every_element_where_the_elements_own_sums_place_it(bool world)
    {
        // The pass hands each element its parent's size instead of letting it look the parents up: nested stretched
        // and anchored elements, a plain grouping object, a nested canvas and a slider's moving fill must come out
        // to the bit as the element's own rect, matrix and corners say.
        var canvas = t.Canvas();
        if (world)
        {
            canvas.renderMode = RenderMode.WorldSpace;
            canvas.rectTransform.sizeDelta = new Vector2(90, 11);
            canvas.transform.localPosition = new Vector3(1.5f, 2f, 4f);
            canvas.transform.localScale = new Vector3(0.013f, 0.013f, 0.013f);
            canvas.transform.localEulerAngles = new Vector3(10, 33, 0);
            var cam = new GameObject("Main Camera") { tag = "MainCamera" };
            cam.AddComponent<Camera>();
            cam.transform.localPosition = new Vector3(0, 3, -6);
        }
        var panel = t.Element(canvas, "Panel", new Vector2(7.3f, -3.1f), new Vector2(-6, -2), new Vector2(0.5f, 0.5f), new Vector2(0.2f, 0.7f));
        panel.anchorMin = new Vector2(0.1f, 0f);
        panel.anchorMax = new Vector2(0.9f, 1f);
        var group = new GameObject("Group");   // no rectangle of its own until the layout gives it one
        group.transform.SetParent(panel.transform, false);
        var inner = t.Element(group.transform, "Inner", new Vector2(1.7f, 2.9f), new Vector2(13.3f, 5.1f), new Vector2(0.3f, 0.6f), new Vector2(1f, 0f));
        var nested = t.Element(panel, "Nested", new Vector2(-2f, 1f), new Vector2(20f, 4f), new Vector2(1f, 1f)).gameObject.AddComponent<Canvas>();
        var deep = t.Element(nested, "Deep", Vector2.Zero, new Vector2(-1f, -1f), pivot: new Vector2(0.25f, 0.75f));
        deep.anchorMin = Vector2.Zero;
        deep.anchorMax = Vector2.One;
        var track = t.Element(canvas, "Track", new Vector2(0f, -20f), new Vector2(60f, 6f));
        var fill = t.Element(track, "Fill", Vector2.Zero, Vector2.Zero);
        var slider = track.gameObject.AddComponent<Slider>();
        slider.fillRect = fill;
        slider.value = 0.37f;
        var hidden = t.Element(panel, "Hidden", Vector2.Zero, new Vector2(5f, 5f));
        var underHidden = t.Element(hidden, "UnderHidden", Vector2.Zero, new Vector2(2f, 2f));
        hidden.gameObject.SetActive(false);
        t.Tick();
        t.Ui.Layout();

        var laid = canvas.elements;
        Assert.Equal(8, laid.Count);   // canvas, panel, group, inner, nested, deep, track, fill
        Assert.DoesNotContain(hidden, laid);
        Assert.DoesNotContain(underHidden, laid);
        var corners = new Vector3[4];
        foreach (var rt in laid)
        {
            Assert.Equal(rt.rect, rt.layoutRect);
            Assert.Equal(rt.transform.localToWorldMatrix, rt.layoutMatrix);
            rt.GetWorldCorners(corners);
            if (world)
            {
                var projection = Camera.main!.Projection();
                for (int i = 0; i < 4; i++) corners[i] = projection.Apply(corners[i]);
            }
            float x0 = corners.Min(c => c.X), x1 = corners.Max(c => c.X), y0 = corners.Min(c => c.Y), y1 = corners.Max(c => c.Y);
            Assert.Equal(Rect.MinMaxRect(x0, y0, x1, y1), rt.ScreenRect);
        }
        Assert.Equal(0.37f * track.rect.width, fill.rect.width, 4);
    }

    static void AssertRect(Rect expected, Rect actual)
    {
        Assert.True(Math.Abs(expected.x - actual.x) < 0.01f && Math.Abs(expected.y - actual.y) < 0.01f
            && Math.Abs(expected.width - actual.width) < 0.01f && Math.Abs(expected.height - actual.height) < 0.01f,
            $"expected {expected}, got {actual}");
    }
}
