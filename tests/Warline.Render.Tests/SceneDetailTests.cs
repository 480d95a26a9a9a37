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

    [Theory]
    [InlineData(PrimitiveMesh.Sphere)]
    [InlineData(PrimitiveMesh.Capsule)]
    [InlineData(PrimitiveMesh.Cylinder)]
    [InlineData(PrimitiveMesh.Cone)]
    public void Each_level_of_detail_keeps_the_outline_within_the_tolerance(PrimitiveMesh kind)
    {
        // Measured on the meshes themselves: the corners of a round cut stray out by how far they sit from the true
        // radius, the middles of its edges in by cos(π/n) of it, and a sphere's stacks the same over half a turn.
        for (float r = 0.3f; r < 60f; r *= 1.05f)
        {
            int detail = SceneRenderer.DetailFor(r);
            var (slices, stacks) = PrimitiveMeshBuilder.Segments(detail);
            var mesh = PrimitiveMeshBuilder.Build(kind, detail, plain: true);
            float corner = mesh.Positions.Max(p => MathF.Sqrt(p.X * p.X + p.Z * p.Z)) / 0.5f;
            float outward = corner - 1f;
            float inward = 1f - corner * MathF.Cos(MathF.PI / slices);
            if (kind is PrimitiveMesh.Sphere or PrimitiveMesh.Capsule) inward = MathF.Max(inward, 1f - corner * MathF.Cos(MathF.PI / (2 * stacks)));
            // The close-up level keeps the true size; above its reach no coarser level is ever picked.
            if (detail == 0) continue;
            Assert.True(r * MathF.Max(outward, inward) <= SceneRenderer.OutlineTolerance + 1e-3f,
                $"{kind} at detail {detail} ({slices} slices) strays {r * outward:0.00} out and {r * inward:0.00} in at a radius of {r:0.00} pixels");
        }
        // Big parts get the close-up level, and the smallest the coarsest.
        Assert.Equal(0, SceneRenderer.DetailFor(40f));
        Assert.Equal(PrimitiveMeshBuilder.DetailLevels - 1, SceneRenderer.DetailFor(1f));
    }
}
