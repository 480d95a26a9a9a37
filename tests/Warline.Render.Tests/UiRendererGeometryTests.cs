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

    static Vector2 Centroid(List<UiRendererVertex> v)
    {
        // Area-weighted centre of the triangles.
        Vector2 sum = Vector2.Zero;
        float total = 0;
        for (int i = 0; i + 2 < v.Count; i += 3)
        {
            var p = v[i].position; var q = v[i + 1].position; var r = v[i + 2].position;
            float a = MathF.Abs((q.X - p.X) * (r.Y - p.Y) - (r.X - p.X) * (q.Y - p.Y)) * 0.5f;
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
        Assert.Equal(Box.width * Box.height, Area(v), 1);
        Assert.All(v, x => Assert.InRange(x.position.X, Box.xMin, Box.xMax));
        Assert.All(v, x => Assert.InRange(x.position.Y, Box.yMin, Box.yMax));
        Assert.All(v, x => Assert.InRange(x.uv.X, 0f, 1f));
    }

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
        var c = Centroid(v) - Box.center;
        if (sideX != 0) Assert.Equal(sideX, Math.Sign(MathF.Round(c.X, 3)));
        if (sideY != 0) Assert.Equal(sideY, Math.Sign(MathF.Round(c.Y, 3)));
    }

    [Fact]
    public void Texture_coordinates_follow_the_filled_part_so_the_picture_is_cut_not_squeezed()
    {
        var v = Build(ImageType.Filled, FillMethod.Horizontal, 0.5f);
        Assert.Equal(0.5f, v.Max(x => x.uv.X), 4);
        Assert.Equal(Box.x + Box.width * 0.5f, v.Max(x => x.position.X), 3);
    }
}
