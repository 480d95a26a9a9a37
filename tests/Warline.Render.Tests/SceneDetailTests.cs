using System.Numerics;
using Warline.Platform.Rendering;
using Warline.Render.Meshes;
using Warline.Render.Scene;

namespace Warline.Render.Tests;

[Collection(TestCollections.NoEngine)]
public sealed class SceneDetailTests
{
    [Theory]
    // A spear: long, but its round cross-section is what the segments have to follow.
    [InlineData(PrimitiveMesh.Cylinder, 0.06f, 1.6f, 0.06f, 0f, 0.03f)]
    [InlineData(PrimitiveMesh.Cylinder, 0.06f, 1.6f, 0.06f, 90f, 0.03f)]
    [InlineData(PrimitiveMesh.Capsule, 0.6f, 0.45f, 0.45f, 0f, 0.3f)]
    [InlineData(PrimitiveMesh.Cone, 0.42f, 0.3f, 0.42f, 35f, 0.21f)]
    // A sphere curves every way, a stretched one follows its longest axis.
    [InlineData(PrimitiveMesh.Sphere, 0.38f, 0.38f, 0.38f, 0f, 0.19f)]
    [InlineData(PrimitiveMesh.Sphere, 0.2f, 1f, 0.2f, 60f, 0.5f)]
    public void The_curve_radius_follows_the_round_cross_section_whatever_the_rotation(PrimitiveMesh mesh, float sx, float sy, float sz, float tiltDegrees, float expected)
    {
        var world = Matrix4x4.CreateScale(sx, sy, sz) * Matrix4x4.CreateRotationX(tiltDegrees * MathF.PI / 180f)
            * Matrix4x4.CreateRotationY(0.7f) * Matrix4x4.CreateTranslation(3, 1, -8);
        Assert.Equal(expected, SceneRenderer.CurveRadius(mesh, GlSpace.Model(world)), 4);
    }

    [Fact]
    public void Each_level_of_detail_keeps_the_outline_within_a_pixel()
    {
        // n segments over a turn stray r(1 - cos(π/n)) from the true circle; stacks span half a turn.
        for (float r = 0.3f; r < 40f; r *= 1.05f)
        {
            var (slices, stacks) = PrimitiveMeshBuilder.Segments(SceneRenderer.DetailFor(r));
            Assert.True(r * (1 - MathF.Cos(MathF.PI / slices)) < 1f, $"{slices} slices at a radius of {r:0.00} pixels");
            Assert.True(r * (1 - MathF.Cos(MathF.PI / (2 * stacks))) < 1f, $"{stacks} stacks at a radius of {r:0.00} pixels");
        }
        // And the smallest parts do get the coarsest level.
        Assert.Equal(PrimitiveMeshBuilder.DetailLevels - 1, SceneRenderer.DetailFor(1f));
    }
}
