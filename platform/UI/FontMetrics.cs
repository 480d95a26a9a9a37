using System.Buffers.Binary;

namespace Warline.Platform.UI;

/// <summary>
/// Advance widths of a TrueType font, read from its file, scaled the way the window's font loader scales a font to
/// a size (the ascent-to-descent height is the size). It lets the interface size a box to its text with or without
/// a window. Kerning is left out, so a measured line is never narrower than the drawn one.
/// </summary>
public sealed class FontMetrics
{
    readonly Dictionary<int, int> glyphOf = new();
    readonly ushort[] advances;
    readonly float unitsPerSize;

    static readonly Dictionary<string, FontMetrics?> Loaded = new();

    /// <summary>The shipped font of a content folder (regular or bold), or null when its file is missing or unreadable.</summary>
    public static FontMetrics? For(string contentRoot, bool bold)
    {
        // Text is measured every frame: the last content folder's answer is kept without building its path again.
        // (One reference, written whole, so a thread never reads half of another's answer.)
        var last = bold ? lastBold : lastRegular;
        if (last is not null && ReferenceEquals(last.Root, contentRoot)) return last.Metrics;
        var path = Path.Combine(contentRoot, "fonts", bold ? "DejaVuSans-Bold.ttf" : "DejaVuSans.ttf");
        FontMetrics? metrics;
        lock (Loaded)
        {
            if (!Loaded.TryGetValue(path, out metrics))
            {
                try { if (File.Exists(path)) metrics = new FontMetrics(path); }
                catch (Exception ex) when (ex is IOException or InvalidDataException or ArgumentOutOfRangeException or KeyNotFoundException) { }
                Loaded[path] = metrics;
            }
        }
        if (bold) lastBold = new LastAnswer(contentRoot, metrics); else lastRegular = new LastAnswer(contentRoot, metrics);
        return metrics;
    }

    sealed record LastAnswer(string Root, FontMetrics? Metrics);

    static LastAnswer? lastRegular, lastBold;

    public FontMetrics(string ttfPath)
    {
        var data = File.ReadAllBytes(ttfPath);
        int numTables = U16(data, 4);
        var tables = new Dictionary<string, int>();
        for (int i = 0; i < numTables; i++)
        {
            int rec = 12 + 16 * i;
            tables[System.Text.Encoding.ASCII.GetString(data, rec, 4)] = (int)U32(data, rec + 8);
        }
        int hhea = tables["hhea"];
        short ascent = (short)U16(data, hhea + 4), descent = (short)U16(data, hhea + 6);
        unitsPerSize = ascent - descent;
        int metrics = U16(data, hhea + 34);
        int hmtx = tables["hmtx"];
        advances = new ushort[metrics];
        for (int i = 0; i < metrics; i++) advances[i] = U16(data, hmtx + 4 * i);
        ReadCmap(data, tables["cmap"]);
    }

    /// <summary>Width of one line of text at a pixel size.</summary>
    public float Width(string line, float size) => Width(line.AsSpan(), size);

    /// <summary>Width of one line of text at a pixel size.</summary>
    public float Width(ReadOnlySpan<char> line, float size)
    {
        float units = 0f;
        foreach (var ch in line)
        {
            int glyph = glyphOf.TryGetValue(ch, out var g) ? g : 0;
            units += advances[Math.Min(glyph, advances.Length - 1)];
        }
        return units * size / unitsPerSize;
    }

    // The Unicode basic-plane subtable (format 4).
    void ReadCmap(byte[] data, int cmap)
    {
        int count = U16(data, cmap + 2);
        for (int i = 0; i < count; i++)
        {
            int rec = cmap + 4 + 8 * i;
            int platform = U16(data, rec), encoding = U16(data, rec + 2);
            int sub = cmap + (int)U32(data, rec + 4);
            if (U16(data, sub) != 4 || !(platform == 3 && encoding == 1 || platform == 0)) continue;
            int segs = U16(data, sub + 6) / 2;
            int ends = sub + 14, starts = ends + 2 * segs + 2, deltas = starts + 2 * segs, offsets = deltas + 2 * segs;
            for (int s = 0; s < segs; s++)
            {
                int end = U16(data, ends + 2 * s), start = U16(data, starts + 2 * s);
                short delta = (short)U16(data, deltas + 2 * s);
                int rangeOffset = U16(data, offsets + 2 * s);
                for (int c = start; c <= end && c < 0x2500; c++)
                {
                    int glyph;
                    if (rangeOffset == 0) glyph = (c + delta) & 0xFFFF;
                    else
                    {
                        int at = offsets + 2 * s + rangeOffset + 2 * (c - start);
                        glyph = U16(data, at);
                        if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                    }
                    glyphOf[c] = glyph;
                }
            }
            return;
        }
        throw new InvalidDataException("the font has no Unicode character map");
    }

    static ushort U16(byte[] d, int at) => BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(at));

    static uint U32(byte[] d, int at) => BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(at));
}
