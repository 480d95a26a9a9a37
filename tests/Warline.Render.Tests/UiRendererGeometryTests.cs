/*
 * Checks the triangles and outline pieces that UiRendererGeometry makes for interface images,
 * without drawing them. Build gets the vertices for one fixed box, and Area and Centroid reduce
 * them to a size and a place that can be compared with the expected fill. Outlines are checked
 * against a plain model, CopiesAlphaAt, sampled point by point. The last test covers which vertex
 * lists are recognised as a rectangle.
 */
using System.Numerics;
using Warline.Platform.UI;
using Warline.Render;

namespace Warline.Render.Tests;

[Collection(TestCollections.NoEngine)]
public sealed class UiRendererGeometryTests
{
    static readonly Rect Box = new(10, 20, 200, 100);

    static List<UiRendererVertex> Build(ImageType type, FillMethod method, float amount, int origin = 0, bool clockwise = true)
    {
        var v = new List<UiRendererVertex>();
        UiRendererGeometry.Image(Box, type, method, amount, origin, clockwise, v);
        return v;
    }

    /// <summary>
    /// Sums half the absolute cross product of two sides for each three vertices. The absolute
    /// value makes winding irrelevant, and triangles that overlap are counted twice, so a matching
    /// area also speaks against overlap.
    /// </summary>
    static float Area(List<UiRendererVertex> v)
    {
        float a = 0;
        for (int i = 0; i + 2 < v.Count; i += 3)
        {
            var p = v[i].position; var q = v[i + 1].position; var r = v[i + 2].position;
            a += MathF.Abs((q.X - p.X) * (r.Y - p.Y) - (r.X - p.X) * (q.Y - p.Y)) * 0.5f;
        }
        return a;
    }

    /// <summary>
    /// Needs a fill with some area: an empty list would divide zero by zero and give NaN.
    /// </summary>
    static Vector2 Centroid(List<UiRendererVertex> v)
    {
        // Area-weighted centre of the triangles.
        Vector2 sum = Vector2.Zero;
        float total = 0;
        for (int i = 0; i + 2 < v.Count; i += 3)
        {
            var p = v[i].position; var q = v[i + 1].position; var r = v[i + 2].position;
            float a = MathF.Abs((q.X - p.X) * (r.Y - p.Y) - (r.X - p.X) * (q.Y - p.Y)) * 0.5f;
            // A triangle's centre is the mean of its corners; weighting by area keeps the result
            // independent of how the shape was cut into triangles.
            sum += (p + q + r) / 3f * a;
            total += a;
        }
        return sum / total;
    }

    [Theory]
    [InlineData(FillMethod.Horizontal, 1.5f)]
    [InlineData(FillMethod.Vertical, 7f)]
    [InlineData(FillMethod.Radial360, 2f)]
    [InlineData(FillMethod.Horizontal, float.PositiveInfinity)]
    public void A_fill_amount_above_1_never_draws_beyond_the_rectangle(FillMethod method, float amount)
    {
        var v = Build(ImageType.Filled, method, amount);
        // A full box is 200 by 100, so 20000 square pixels. The range checks below add that no
        // vertex leaves the box, which area alone would not show.
        Assert.Equal(Box.width * Box.height, Area(v), 1);
        Assert.All(v, x => Assert.InRange(x.position.X, Box.xMin, Box.xMax));
        Assert.All(v, x => Assert.InRange(x.position.Y, Box.yMin, Box.yMax));
        Assert.All(v, x => Assert.InRange(x.uv.X, 0f, 1f));
    }

    /// <summary>
    /// NaN has its own case because it compares false with every number, so a plain "amount &lt;=
    /// 0" test would let it through.
    /// </summary>
    [Theory]
    [InlineData(-1f)]
    [InlineData(0f)]
    [InlineData(float.NaN)]
    public void An_empty_or_negative_fill_draws_nothing(float amount) =>
        Assert.Empty(Build(ImageType.Filled, FillMethod.Radial360, amount));

    [Fact]
    public void A_simple_image_ignores_its_fill_amount()
    {
        var v = Build(ImageType.Simple, FillMethod.Horizontal, 0.1f);
        // Applying the 0.1 would leave 2000 square pixels instead of the full 20000.
        Assert.Equal(Box.width * Box.height, Area(v), 1);
    }

    [Theory]
    // method, origin, clockwise, amount -> expected covered fraction and the side its centre leans to (x, y from the box centre).
    [InlineData(FillMethod.Horizontal, 0, true, 0.25f, 0.25f, -1, 0)]   // from the left
    [InlineData(FillMethod.Horizontal, 1, true, 0.25f, 0.25f, 1, 0)]    // from the right
    [InlineData(FillMethod.Vertical, 0, true, 0.4f, 0.4f, 0, -1)]       // from the bottom
    [InlineData(FillMethod.Vertical, 1, true, 0.4f, 0.4f, 0, 1)]        // from the top
    [InlineData(FillMethod.Radial360, 2, true, 0.25f, 0.25f, 1, 1)]     // from the top, clockwise: the upper right quarter
    [InlineData(FillMethod.Radial360, 2, false, 0.25f, 0.25f, -1, 1)]   // from the top, counter-clockwise: upper left
    [InlineData(FillMethod.Radial360, 0, true, 0.5f, 0.5f, -1, 0)]      // from the bottom, clockwise half: the left half
    [InlineData(FillMethod.Radial360, 1, true, 0.75f, 0.75f, 0, 0)]
    public void A_filled_image_covers_its_share_from_its_origin(FillMethod method, int origin, bool clockwise, float amount, float share, int sideX, int sideY)
    {
        var v = Build(ImageType.Filled, method, amount, origin, clockwise);
        Assert.Equal(share * Box.width * Box.height, Area(v), 0);
        // Relative to the box centre (110, 70). A quarter filled from the left spans x 10 to 60,
        // so its centre is 35 and the offset -75, whose sign is -1.
        var c = Centroid(v) - Box.center;
        // A side of 0 means that axis is not checked. Rounding first keeps a tiny float error from
        // being read as a lean.
        if (sideX != 0) Assert.Equal(sideX, Math.Sign(MathF.Round(c.X, 3)));
        if (sideY != 0) Assert.Equal(sideY, Math.Sign(MathF.Round(c.Y, 3)));
    }

    [Fact]
    public void Texture_coordinates_follow_the_filled_part_so_the_picture_is_cut_not_squeezed()
    {
        var v = Build(ImageType.Filled, FillMethod.Horizontal, 0.5f);
        // Half of the 200 px width ends at x 110, where the texture must also be at 0.5. A
        // squeezed picture would already have reached 1 there.
        Assert.Equal(0.5f, v.Max(x => x.uv.X), 4);
        Assert.Equal(Box.x + Box.width * 0.5f, v.Max(x => x.position.X), 3);
    }

    // Coverage of a point by the four copies of a rectangle shifted by (±dx, ±dy), blended one after another.
    static float CopiesAlphaAt(Rect r, Vector2 d, float alpha, Vector2 p)
    {
        // Holds the share of the background still showing. Each copy over the point multiplies it
        // by 1 - alpha, so two copies at 0.55 leave 0.2025 and cover 0.7975.
        float left = 1f;
        for (int sx = -1; sx <= 1; sx += 2)
            for (int sy = -1; sy <= 1; sy += 2)
            {
                // The absolute values make the sign of the distance irrelevant. With a distance of
                // 0 on one axis the copies coincide in pairs, yet all four still blend.
                var o = new Vector2(sx * MathF.Abs(d.X), sy * MathF.Abs(d.Y));
                if (p.X > r.x + o.X && p.X < r.xMax + o.X && p.Y > r.y + o.Y && p.Y < r.yMax + o.Y) left *= 1f - alpha;
            }
        return 1f - left;
    }

    /// <summary>
    /// The counts follow from the copies' edges. A 10 by 6 box shifted by 1 has x edges at -1, 1, 9
    /// and 11, giving three columns, and likewise three rows: 9 pieces, or 8 without the middle. At
    /// 1.5 wide the copies span -1 to 0.5 and 1 to 2.5, so the middle column is empty and 6 remain.
    /// With no vertical reach there is one row of 3.
    /// </summary>
    [Theory]
    // rectangle, distance, alpha, middle hidden, pieces expected
    [InlineData(0f, 0f, 10f, 6f, 1f, -1f, 0.55f, false, 9)]
    [InlineData(0f, 0f, 10f, 6f, 1f, -1f, 0.55f, true, 8)]
    [InlineData(5f, 5f, 80f, 20f, 2f, 2f, 1f, true, 8)]       // an opaque outline
    [InlineData(0f, 0f, 1.5f, 6f, 1f, -1f, 0.4f, false, 6)]   // narrower than the outline is wide: the copies part in the middle
    [InlineData(0f, 0f, 10f, 6f, 1.5f, 0f, 0.4f, false, 3)]   // no vertical reach
    public void Outline_pieces_blend_to_what_the_four_copies_blend_to(float x, float y, float w, float h, float dx, float dy, float alpha, bool hidden, int pieces)
    {
        var r = new Rect(x, y, w, h);
        var d = new Vector2(dx, dy);
        var list = new List<(Rect piece, float alpha)>();
        UiRendererGeometry.OutlinePieces(r, d, alpha, hidden, list);
        Assert.Equal(pieces, list.Count);
        // Sample a fine grid over the outline's reach: each point lies in at most one piece, with the copies' alpha.
        for (float px = r.x - 3f; px <= r.xMax + 3f; px += 0.37f)
            for (float py = r.y - 3f; py <= r.yMax + 3f; py += 0.37f)
            {
                // The grid goes 3 beyond the box while the largest distance tested is 2, so points
                // outside the outline are sampled as well and must come out with alpha 0.
                var p = new Vector2(px, py);
                var inside = list.Where(e => p.X > e.piece.x && p.X < e.piece.xMax && p.Y > e.piece.y && p.Y < e.piece.yMax).ToList();
                Assert.True(inside.Count <= 1, $"{inside.Count} pieces overlap at {p}");
                // Used to excuse a missing piece under the element. A piece that does lie there
                // must still have the right alpha.
                bool underElement = p.X > r.x && p.X < r.xMax && p.Y > r.y && p.Y < r.yMax;
                float expected = CopiesAlphaAt(r, d, alpha, p);
                // Where the element covers the middle, what lies under it is not seen.
                if (hidden && underElement && inside.Count == 0) continue;
                float got = inside.Count == 1 ? inside[0].alpha : 0f;
                Assert.True(MathF.Abs(expected - got) < 1e-4f, $"at {p}: the copies give {expected}, the pieces {got}");
            }
    }

    [Fact]
    public void Only_the_two_triangles_of_one_rectangle_count_as_a_rectangle()
    {
        Assert.True(UiRendererGeometry.IsRectangle(Build(ImageType.Simple, FillMethod.Horizontal, 1f), out var whole));
        Assert.Equal((Box.x, Box.y, Box.width, Box.height), (whole.x, whole.y, whole.width, whole.height));
        Assert.True(UiRendererGeometry.IsRectangle(Build(ImageType.Filled, FillMethod.Vertical, 0.3f, origin: 1), out var part));
        // 0.3 of the 100 px height is 30: a partial straight fill is still a rectangle, only a
        // smaller one.
        Assert.Equal(Box.height * 0.3f, part.height, 3);
        Assert.False(UiRendererGeometry.IsRectangle(Build(ImageType.Filled, FillMethod.Radial360, 0.6f), out _));
        // A quarter sweep from the bottom covers the lower left quarter of the box, itself a
        // rectangular area, yet the answer must be false. The covered shape alone does not decide
        // it.
        Assert.False(UiRendererGeometry.IsRectangle(Build(ImageType.Filled, FillMethod.Radial360, 0.25f), out _));
    }
}
