using System.Numerics;
using Warline.Render.Textures;

namespace Warline.Render.Tests;

[Collection(TestCollections.NoEngine)]
public sealed class GeneratedTextureTests
{
    public static TheoryData<string> Surfaces() => new(SurfacePainter.Names);

    static float Diff(PixelImage img, int x0, int y0, int x1, int y1)
    {
        var a = img.Get(x0, y0);
        var b = img.Get(x1, y1);
        return MathF.Abs(a.X - b.X) + MathF.Abs(a.Y - b.Y) + MathF.Abs(a.Z - b.Z) + MathF.Abs(a.W - b.W);
    }

    [Theory]
    [MemberData(nameof(Surfaces))]
    public void Surface_textures_tile_without_a_seam(string name)
    {
        // Materials repeat their texture: the step from the last column to the first (and last row to the first)
        // must look like any step inside the picture.
        var img = SurfacePainter.Paint(name)!;
        int n = img.Width;
        // The step across the edge, summed down a whole column (or along a row), may be no harsher than the
        // harshest step between two neighbouring columns (rows) inside: a checker's or a brick wall's own edges
        // are fine, a break in the pattern is not.
        float worstInside = 0, across = 0;
        for (int k = 0; k < n - 1; k++)
        {
            float col = 0, row = 0;
            for (int i = 0; i < n; i++) { col += Diff(img, k, i, k + 1, i); row += Diff(img, i, k, i, k + 1); }
            worstInside = MathF.Max(worstInside, MathF.Max(col, row));
        }
        float acrossCol = 0, acrossRow = 0;
        for (int i = 0; i < n; i++) { acrossCol += Diff(img, n - 1, i, 0, i); acrossRow += Diff(img, i, n - 1, i, 0); }
        across = MathF.Max(acrossCol, acrossRow);
        Assert.True(across <= worstInside * 1.2f, $"{name}: the wrap edge changes by {across:0.0}, the harshest step inside by {worstInside:0.0}");
    }

    [Theory]
    [MemberData(nameof(Surfaces))]
    public void Surface_textures_show_grain_and_stay_light_enough_to_take_a_colour(string name)
    {
        var img = SurfacePainter.Paint(name)!;
        float sum = 0, sumSq = 0;
        int count = 0;
        for (int y = 0; y < img.Height; y += 2)
            for (int x = 0; x < img.Width; x += 2)
            {
                var c = img.Get(x, y);
                float l = (c.X + c.Y + c.Z) / 3f;
                sum += l; sumSq += l * l; count++;
            }
        float mean = sum / count, spread = MathF.Sqrt(MathF.Max(0, sumSq / count - mean * mean));
        Assert.InRange(mean, 0.6f, 1f);
        Assert.True(spread > 0.01f, $"{name} is flat");
    }

    [Fact]
    public void The_drawing_ground_is_marked_by_a_solid_border_around_a_see_through_middle()
    {
        var img = SurfacePainter.Paint("drawground")!;
        float border = 0, middle = 0;
        for (int i = 20; i < img.Width - 20; i++)
        {
            border += img.Get(i, 2).W + img.Get(2, i).W;
            middle += img.Get(i, img.Height / 2 + 5).W + img.Get(img.Width / 2 + 5, i).W;
        }
        border /= 2 * (img.Width - 40);
        middle /= 2 * (img.Width - 40);
        Assert.True(border > 0.8f, $"border alpha {border:0.00}");
        Assert.True(middle < 0.5f, $"middle alpha {middle:0.00}");
    }

    [Theory]
    [InlineData("coin")]
    [InlineData("icon/energy")]
    [InlineData("icon/gold")]
    [InlineData("icon/power")]
    [InlineData("icon/speed")]
    [InlineData("icon/back")]
    [InlineData("icon/lock")]
    public void Icons_are_a_shape_on_a_clear_background(string key)
    {
        var img = PicturePainter.Paint(key)!;
        // Corners clear, the middle painted: the button behind shows around the picture.
        foreach (var (x, y) in new[] { (0, 0), (img.Width - 1, 0), (0, img.Height - 1), (img.Width - 1, img.Height - 1) })
            Assert.True(img.Get(x, y).W < 0.05f, $"{key} corner ({x}, {y}) is painted");
        int painted = 0;
        for (int y = 0; y < img.Height; y++)
            for (int x = 0; x < img.Width; x++)
                if (img.Get(x, y).W > 0.5f) painted++;
        Assert.InRange(painted / (float)(img.Width * img.Height), 0.15f, 0.85f);
    }
}
