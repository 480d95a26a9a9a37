using System.Numerics;
using Raylib_cs;
using Warline.Render.Fonts;

namespace Warline.Render;

/// <summary>
/// Measures and draws text in the shipped font, with alignment and wrapping, for the interface drawer and the
/// read-outs. Sizes are in pixels (the font's em height).
/// </summary>
internal static class TextDrawer
{
    static FontCache? fonts;

    /// <summary>Loads the font files from the content folder's fonts/ (once the window is open).</summary>
    public static void Initialise(string contentRoot)
    {
        fonts?.Dispose();
        fonts = new FontCache(Path.Combine(contentRoot, "fonts"));
    }

    public static void Shutdown()
    {
        fonts?.Dispose();
        fonts = null;
    }

    public static Font FontFor(float size, bool bold) => fonts?.Get(size, bold) ?? Raylib.GetFontDefault();

    /// <summary>Called once a frame, after the interface is drawn: lets the font cache tell steady sizes from tweens.</summary>
    public static void NextFrame() => fonts?.NextFrame();

    /// <summary>Height of one line at a size, before line spacing.</summary>
    public static float LineHeight(float size) => size * 1.2f;

    /// <summary>Width of a single line of text.</summary>
    public static float Width(string line, float size, bool bold)
    {
        if (line.Length == 0) return 0;
        var font = FontFor(size, bold);
        return Raylib.MeasureTextEx(font, line, size, 0).X;
    }

    /// <summary>Width and height of text laid out with wrapping at <paramref name="wrapWidth"/> (0 or less: no wrapping).</summary>
    public static Vector2 Measure(string text, float size, bool bold, float wrapWidth, float lineSpacing = 1f)
    {
        var lines = TextLayout.Lines(text, wrapWidth, s => Width(s, size, bold));
        float w = 0;
        foreach (var (start, length) in lines) w = MathF.Max(w, Width(text.Substring(start, length), size, bold));
        return new Vector2(w, lines.Count == 0 ? 0 : LineHeight(size) * (1 + (lines.Count - 1) * lineSpacing));
    }

    /// <summary>
    /// Draws text inside a box (screen pixels, top left origin). <paramref name="align"/> places it: (0, 0) top
    /// left, (0.5, 0.5) centred, (1, 1) bottom right; each line is aligned on its own. Text taller than the box
    /// overflows past the aligned edge.
    /// </summary>
    public static void Draw(string text, Rectangle box, float size, Raylib_cs.Color color, Vector2 align, bool bold, bool wrap, float lineSpacing = 1f)
    {
        if (string.IsNullOrEmpty(text) || size <= 0) return;
        var font = FontFor(size, bold);
        var lines = TextLayout.Lines(text, wrap ? box.Width : 0, s => Raylib.MeasureTextEx(font, s, size, 0).X);
        float lineH = LineHeight(size);
        float total = lines.Count == 0 ? 0 : lineH * (1 + (lines.Count - 1) * lineSpacing);
        float y = box.Y + (box.Height - total) * align.Y;
        // The glyphs sit a little below the top of the line box; centre them in it.
        float glyphTop = (lineH - size) * 0.5f;
        foreach (var (start, length) in lines)
        {
            if (length > 0)
            {
                var line = text.Substring(start, length);
                float w = Raylib.MeasureTextEx(font, line, size, 0).X;
                float x = box.X + (box.Width - w) * align.X;
                // Whole pixels keep the glyphs sharp.
                Raylib.DrawTextEx(font, line, new Vector2(MathF.Round(x), MathF.Round(y + glyphTop)), size, 0, color);
            }
            y += lineH * lineSpacing;
        }
    }
}
