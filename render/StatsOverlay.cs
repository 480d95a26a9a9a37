using System.Numerics;
using Raylib_cs;
using Warline.Platform.Core;
using Warline.Render.Scene;

namespace Warline.Render;

/// <summary>The F3 read-out: frame rate, frame time, quality level, draw calls and instances of the last frame.</summary>
internal sealed class StatsOverlay
{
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
        Raylib.DrawRectangle(6, 6, (int)box.X + 16, (int)box.Y + 12, new Raylib_cs.Color(0, 0, 0, 160));
        TextDrawer.Draw(s, new Rectangle(14, 12, box.X + 2, box.Y + 2), size, Raylib_cs.Color.RayWhite, Vector2.Zero, bold: false, wrap: false);
    }
}
