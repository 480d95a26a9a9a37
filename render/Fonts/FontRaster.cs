using Raylib_cs;

namespace Warline.Render.Fonts;

/// <summary>
/// One size of a font rasterised into glyphs and an atlas picture in memory, which needs no window and so can be
/// made on any thread; <see cref="Upload"/> then turns it into a font on the drawing thread. Together they make the
/// same font, pixel for pixel, as loading the size from memory in one go.
/// </summary>
internal sealed unsafe class FontRaster
{
    /// <summary>Space around each glyph in the atlas, as the one-go loader leaves it, so scaled glyphs do not bleed.</summary>
    const int Padding = 4;

    GlyphInfo* glyphs;
    Rectangle* recs;
    Image atlas;
    readonly int count, size;

    FontRaster(GlyphInfo* glyphs, Rectangle* recs, Image atlas, int count, int size)
    {
        this.glyphs = glyphs;
        this.recs = recs;
        this.atlas = atlas;
        this.count = count;
        this.size = size;
    }

    /// <summary>Rasterises the TrueType data at a pixel size; throws when the data holds no usable font.</summary>
    public static FontRaster Rasterise(byte[] ttf, int size, ReadOnlySpan<int> codepoints)
    {
        GlyphInfo* glyphs;
        fixed (byte* data = ttf)
        fixed (int* cps = codepoints)
            glyphs = Raylib.LoadFontData(data, ttf.Length, size, cps, codepoints.Length, FontType.Default);
        if (glyphs is null) throw new InvalidDataException("the font data could not be read");
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, Padding, 0);
        return new FontRaster(glyphs, recs, atlas, codepoints.Length, size);
    }

    /// <summary>The font, its atlas on the device; this raster's memory now belongs to the font.</summary>
    public Font Upload()
    {
        if (glyphs is null) throw new InvalidOperationException("This raster was already uploaded or freed.");
        var font = new Font
        {
            BaseSize = size,
            GlyphCount = count,
            GlyphPadding = Padding,
            Texture = Raylib.LoadTextureFromImage(atlas),
            Recs = recs,
            Glyphs = glyphs,
        };
        Raylib.UnloadImage(atlas);
        glyphs = null;
        recs = null;
        return font;
    }

    /// <summary>Frees a raster that will not be uploaded.</summary>
    public void Free()
    {
        if (glyphs is null) return;
        Raylib.UnloadFontData(glyphs, count);
        Raylib.MemFree(recs);
        Raylib.UnloadImage(atlas);
        glyphs = null;
        recs = null;
    }
}
