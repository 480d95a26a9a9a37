using System.Numerics;
using Raylib_cs;
using Warline.Platform.Core;
using Warline.Platform.UI;
using Warline.Render.Scene;

namespace Warline.Render;

/// <summary>
/// The F3 read-out: frame rate, frame time, quality level, draw calls and instances of the last frame. It sits at
/// the first of a few places along the window's edges where it covers no control of the screen showing.
/// </summary>
internal sealed class StatsOverlay
{
    const float Margin = 6f;
    static readonly Vector2[] Places = { new(0f, 0.5f), new(0f, 0f), new(0f, 1f), new(1f, 0.5f), new(1f, 0f), new(1f, 1f), new(0.5f, 0.5f) };

    double smoothedMs = 16.7;
    readonly System.Text.StringBuilder text = new();

    public bool Visible { get; set; }

    public void Draw(Engine engine, FrameStats stats, float frameSeconds)
    {
        smoothedMs += (frameSeconds * 1000.0 - smoothedMs) * 0.1;
        if (!Visible) return;
        var q = engine.Quality;
        text.Clear();
        text.Append(Raylib.GetFPS()).Append(" fps   ").Append(smoothedMs.ToString("0.0")).Append(" ms\n");
        text.Append("Quality ").Append(q.Level).Append(": ").Append(q.LevelName).Append('\n');
        text.Append("Draw calls ").Append(stats.DrawCalls).Append(" (+").Append(stats.ShadowDrawCalls).Append(" shadow)\n");
        text.Append("Instances ").Append(stats.Instances).Append("   particles ").Append(stats.Particles)
            .Append("   batching ").Append((stats.GatherMicroseconds / 1000.0).ToString("0.00")).Append(" ms\n");
        text.Append("Scene picture ").Append(stats.TargetWidth).Append('x').Append(stats.TargetHeight)
            .Append("   shadows ").Append(q.Shadows);
        var s = text.ToString();
        const float size = 16f;
        var box = TextDrawer.Measure(s, size, bold: false, wrapWidth: 0);
        var panel = new Vector2(box.X + 16f, box.Y + 12f);
        var at = FreePlace(engine, panel);
        Raylib.DrawRectangle((int)at.X, (int)at.Y, (int)panel.X, (int)panel.Y, new Raylib_cs.Color(0, 0, 0, 160));
        TextDrawer.Draw(s, new Rectangle(at.X + 8f, at.Y + 6f, box.X + 2, box.Y + 2), size, Raylib_cs.Color.RayWhite, Vector2.Zero, bold: false, wrap: false);
    }

    /// <summary>The top left corner (top left origin) of the first place where the panel covers no control.</summary>
    internal static Vector2 FreePlace(Engine engine, Vector2 panel)
    {
        var screen = engine.ScreenSize;
        Vector2 first = Vector2.Zero;
        for (int i = 0; i < Places.Length; i++)
        {
            var p = Places[i];
            var topLeft = new Vector2(Margin + (screen.X - panel.X - 2f * Margin) * p.X, Margin + (screen.Y - panel.Y - 2f * Margin) * p.Y);
            if (i == 0) first = topLeft;
            // Interface rectangles have their origin at the bottom left.
            var r = new Platform.UI.Rect(topLeft.X, screen.Y - topLeft.Y - panel.Y, panel.X, panel.Y);
            if (!CoversControl(engine.Ui, r)) return topLeft;
        }
        return first;
    }

    static bool CoversControl(UiSystem ui, Platform.UI.Rect r)
    {
        foreach (var canvas in ui.Canvases)
        {
            if (canvas.renderMode != RenderMode.ScreenSpaceOverlay || !canvas.isRootCanvas) continue;
            foreach (var rt in canvas.elements)
            {
                if (!ui.IsShown(rt) || rt.gameObject.GetComponent<Selectable>() is not { } s || !s.isActiveAndEnabled) continue;
                if (rt.ScreenRect.Overlaps(r)) return true;
            }
        }
        return false;
    }
}
