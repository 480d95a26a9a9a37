using System.Numerics;
using Raylib_cs;
using Warline.Platform.Core;
using Warline.Platform.Services;
using Warline.Platform.UI;
using Color = Raylib_cs.Color;

namespace Warline.Render;

/// <summary>
/// Paints the advertisements' pictures: the moving artwork inside the full-screen card (with the rewarded
/// countdown ring) and the small artwork at the end of the banner. The cards, texts and buttons around them are
/// ordinary interface elements drawn with the rest of the interface; this runs after them.
/// </summary>
internal static class AdOverlayDrawer
{
    public static void Draw(Engine engine)
    {
        if (!SdkServices.TryGet(engine, out var services)) return;
        var presenter = services.Presenter;
        float screenHeight = engine.ScreenSize.Y;
        double t = Raylib.GetTime();
        if (presenter.BannerArt is { } banner) DrawArtwork(Pixels(banner.ScreenRect, screenHeight), t, null);
        if (presenter.Creative is { } creative && presenter.Session is { } session)
            DrawArtwork(Pixels(creative.ScreenRect, screenHeight), t, session);
    }

    /// <summary>Interface rectangles count from the bottom; the window counts from the top.</summary>
    static Rectangle Pixels(Rect r, float screenHeight) => new(r.x, screenHeight - r.y - r.height, r.width, r.height);

    static void DrawArtwork(Rectangle area, double t, AdOverlaySession? session)
    {
        if (area.Width < 4 || area.Height < 4) return;
        int x = (int)area.X, y = (int)area.Y, w = (int)area.Width, h = (int)area.Height;
        Raylib.BeginScissorMode(x, y, w, h);
        Raylib.DrawRectangleGradientV(x, y, w, h, new Color(36, 92, 170, 255), new Color(18, 160, 150, 255));

        // Light bands sweeping across, so the picture reads as moving footage rather than a still.
        float sweep = (float)(t * 0.35 % 1.0);
        for (int i = 0; i < 3; i++)
        {
            float bx = x + (sweep + i / 3f) % 1f * (w + h) - h;
            var a = new Vector2(bx, y + h);
            var b = new Vector2(bx + h * 0.35f, y + h);
            var c = new Vector2(bx + h * 0.35f + h, y);
            var d = new Vector2(bx + h, y);
            var band = new Color(255, 255, 255, 28);
            Raylib.DrawTriangle(a, b, c, band);
            Raylib.DrawTriangle(a, c, d, band);
        }

        // A bobbing coin in the middle.
        var centre = new Vector2(x + w * 0.5f, y + h * 0.5f + MathF.Sin((float)t * 2.2f) * h * 0.04f);
        float radius = MathF.Min(w, h) * 0.28f;
        Raylib.DrawCircleV(centre + new Vector2(radius * 0.08f, radius * 0.1f), radius, new Color(0, 0, 0, 60));
        Raylib.DrawCircleV(centre, radius, new Color(244, 180, 36, 255));
        Raylib.DrawCircleV(centre, radius * 0.78f, new Color(252, 206, 70, 255));
        float squeeze = MathF.Abs(MathF.Cos((float)t * 1.6f));
        Raylib.DrawEllipse((int)centre.X, (int)centre.Y, MathF.Max(2f, radius * 0.32f * squeeze), radius * 0.5f, new Color(255, 236, 150, 255));

        if (session is { Kind: AdKind.Rewarded })
        {
            // The countdown ring fills clockwise from the top as the advertisement plays.
            float done = session.Countdown > 0f ? Math.Clamp(session.Elapsed / session.Countdown, 0f, 1f) : 1f;
            float inner = radius * 1.12f, outer = radius * 1.26f;
            Raylib.DrawRing(centre, inner, outer, 0f, 360f, 64, new Color(255, 255, 255, 60));
            Raylib.DrawRing(centre, inner, outer, -90f, -90f + 360f * done, 64, session.Watched ? new Color(120, 230, 120, 255) : new Color(255, 255, 255, 230));
        }
        Raylib.EndScissorMode();
    }
}
