using System.Numerics;
using Warline.Platform.Core;
using Warline.Platform.Hosting;
using Warline.Platform.Services;
using Warline.Platform.UI;
using Warline.Render;

namespace Warline.Game.Tests.Layout;

/// <summary>
/// What a player would call a broken layout, on the screen now showing: a control outside the window or under the
/// advertising banner, two controls the pointer can reach lying over each other, a label's text spilling out of its
/// box. Texts are measured with the shipped font's own widths, as the window draws them.
/// </summary>
public static class LayoutCheck
{
    static readonly FontMetrics Regular = FontMetrics.For(ContentLocator.Find(), bold: false)!;
    static readonly FontMetrics Bold = FontMetrics.For(ContentLocator.Find(), bold: true)!;

    // Rounding of positions and glyph placement: less than a pixel is no fault.
    const float Slack = 1f;

    public static List<string> Problems(Engine engine)
    {
        var ui = engine.Ui;
        ui.Layout();
        var screen = engine.ScreenSize;
        var problems = new List<string>();
        Rect? banner = SdkServices.TryGet(engine, out var services) ? services.Presenter.BannerStrip?.ScreenRect : null;
        var controls = new List<RectTransform>();
        int inPlayFrom = 0;
        foreach (var canvas in ui.Canvases)
        {
            if (canvas.renderMode != RenderMode.ScreenSpaceOverlay || !canvas.isRootCanvas || !canvas.gameObject.activeInHierarchy) continue;
            foreach (var rt in canvas.elements)
            {
                if (!ui.IsShown(rt)) continue;
                var go = rt.gameObject;
                // A window-wide element that takes the pointer (a dim behind a dialog) puts everything under it out of play.
                if (go.GetComponent<Graphic>() is { raycastTarget: true, isActiveAndEnabled: true } && Covers(rt.ScreenRect, screen)) inPlayFrom = controls.Count;
                if (go.GetComponent<Selectable>() is { } s && s.isActiveAndEnabled) controls.Add(rt);
                if (go.GetComponent<Text>() is { } t && t.isActiveAndEnabled && t.text.Length > 0 && t.color.a > 0f) CheckText(t, rt, problems);
            }
        }
        foreach (var rt in controls)
        {
            var r = rt.ScreenRect;
            if (r.xMin < -Slack || r.yMin < -Slack || r.xMax > screen.X + Slack || r.yMax > screen.Y + Slack)
                problems.Add($"'{rt.name}' lies outside the window: {r}");
            if (banner is { } b && Overlap(r, b) > Slack) problems.Add($"'{rt.name}' lies under the banner: {r} and {b}");
        }
        // A control whose middle another control covers cannot be clicked there. A control standing right over
        // another, middle on middle (the tutorial's highlight over a card), is that control's stand-in.
        var reachable = new List<RectTransform>();
        foreach (var rt in controls.Skip(inPlayFrom))
        {
            var hit = ui.HitTest(rt.ScreenRect.center);
            if (hit is not null && hit.transform.IsChildOf(rt.transform)) { reachable.Add(rt); continue; }
            var cover = hit is null ? null : ControlOf(hit);
            if (cover is not null && !SameMiddle(cover.ScreenRect, rt.ScreenRect)) problems.Add($"'{rt.name}' is covered at its middle by '{cover.name}'");
        }
        for (int i = 0; i < reachable.Count; i++)
            for (int j = i + 1; j < reachable.Count; j++)
            {
                var a = reachable[i];
                var b = reachable[j];
                if (a.transform.IsChildOf(b.transform) || b.transform.IsChildOf(a.transform)) continue;
                if (Overlap(a.ScreenRect, b.ScreenRect) > Slack) problems.Add($"'{a.name}' and '{b.name}' overlap: {a.ScreenRect} and {b.ScreenRect}");
            }
        return problems;
    }

    static bool Covers(Rect r, Vector2 screen) => r.xMin <= Slack && r.yMin <= Slack && r.xMax >= screen.X - Slack && r.yMax >= screen.Y - Slack;

    static RectTransform? ControlOf(GameObject hit)
    {
        for (var t = hit.transform; t is not null; t = t.parent)
            if (t.gameObject.GetComponent<Selectable>() is { } s && s.isActiveAndEnabled) return s.rectTransform;
        return null;
    }

    static bool SameMiddle(Rect a, Rect b) => Vector2.Distance(a.center, b.center) <= Slack;

    /// <summary>How far two rectangles run into each other: the smaller of the overlaps along x and y (0 when apart).</summary>
    static float Overlap(Rect a, Rect b)
    {
        float x = MathF.Min(a.xMax, b.xMax) - MathF.Max(a.xMin, b.xMin);
        float y = MathF.Min(a.yMax, b.yMax) - MathF.Max(a.yMin, b.yMin);
        return x <= 0f || y <= 0f ? 0f : MathF.Min(x, y);
    }

    static void CheckText(Text t, RectTransform rt, List<string> problems)
    {
        var r = rt.ScreenRect;
        var local = rt.rect;
        float scale = local.height > 0f ? r.height / local.height : 1f;
        float size = t.fontSize * scale;
        var font = t.bold ? Bold : Regular;
        var lines = new List<string>();
        UiRendererTextLayout.Wrap(t.text, r.width, t.wrapping, s => font.Width(s, size), lines);
        float widest = lines.Max(l => font.Width(l, size));
        if (widest > r.width + Slack) problems.Add($"'{rt.name}' text \"{t.text}\" is {widest:0} px wide in a {r.width:0} px box");
        float lineHeight = size * 1.15f * (t.lineSpacing <= 0f ? 1f : t.lineSpacing);
        float tall = lineHeight * (lines.Count - 1) + size;
        if (tall > r.height + Slack) problems.Add($"'{rt.name}' text \"{t.text}\" is {tall:0} px tall in a {r.height:0} px box");
    }

    public static readonly Vector2[] WindowSizes =
    {
        new(1280, 720), new(1920, 1080), new(2560, 1080), new(1024, 768), new(800, 600), new(720, 1280),
    };
}
