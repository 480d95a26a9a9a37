using System.Numerics;
using Warline.Platform.Core;
using Warline.Platform.Rendering;
using Warline.Render.Meshes;
using Warline.Render.Scene;
using Material = Warline.Platform.Rendering.Material;

namespace Warline.Render.Tests;

public sealed class RendererScanTests
{
    /// <summary>
    /// Units of three parts in rows, some in front of a camera at the origin looking along +Z, some behind it; every
    /// seventh unit's body is switched off. The head is textured, the rest plain.
    /// </summary>
    /// <summary>One scan of the engine's renderers as a 16:9 camera at that place sees them.</summary>
    static RendererScan ScanFrom(Engine engine, Camera cam)
    {
        var view = GlSpace.View(cam.transform.position, cam.transform.rotation);
        var proj = GlSpace.Perspective(60, 16f / 9f, 0.3f, 1000f);
        var scan = new RendererScan();
        scan.Run(engine.RenderWorld.Renderers, PrimitiveMeshBuilder.BoundingRadii(), new ShadowMapper(), new RendererScan.FrameInputs
        {
            View = Frustum.From(GlSpace.Multiply(proj, view)),
            CameraPosition = cam.transform.position,
            PixelsPerUnit = 600,
            PicturePixelsPerUnit = 600,
            BlobReachSquared = 1,
        });
        return scan;
    }

    static (Camera cam, List<GameObject> units) Build(int count)
    {
        var cam = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        var plain = new Material { name = "Cloth" };
        var textured = new Material { name = "Helmet", texture = "metal" };
        var units = new List<GameObject>();
        for (int i = 0; i < count; i++)
        {
            var unit = new GameObject("Unit");
            float z = i % 2 == 0 ? 10 + i % 40 : -10 - i % 40;
            unit.transform.localPosition = new Vector3((i / 2 % 30 - 15) * 0.7f, 0, z);
            unit.transform.localRotation = MathUtil.Euler(new Vector3(0, i * 7 % 360, 0));
            (PrimitiveMesh mesh, Vector3 pos, Material mat)[] parts =
            {
                (PrimitiveMesh.Capsule, new(0, 1, 0), plain), (PrimitiveMesh.Sphere, new(0, 1.7f, 0), textured), (PrimitiveMesh.Box, new(0.3f, 1, 0.2f), plain),
            };
            foreach (var (mesh, pos, mat) in parts)
            {
                var part = new GameObject("Part");
                part.transform.SetParent(unit.transform, false);
                part.transform.localPosition = pos;
                part.transform.localScale = new Vector3(0.5f, 0.6f, 0.4f);
                var r = part.AddComponent<MeshRenderer>();
                r.mesh = mesh;
                r.material = mat;
                if (mesh == PrimitiveMesh.Capsule && i % 7 == 0) r.enabled = false;
            }
            units.Add(unit);
        }
        return (cam, units);
    }

    [Theory]
    // Few renderers are scanned on one thread, many split across threads: both must see every renderer.
    [InlineData(40)]
    [InlineData(3000)]
    public void Every_renderer_gets_its_own_placement_visibility_and_mesh(int count)
    {
        using var t = new TempEngine();
        var (cam, _) = Build(count);
        var scan = ScanFrom(t.Engine, cam);
        var renderers = t.Engine.RenderWorld.Renderers;
        Assert.Equal(renderers.Count, scan.Count);
        int seen = 0;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            bool visible = (scan.Flags[i] & RendererScan.Visible) != 0;
            if (!r.enabled)
            {
                Assert.False(visible, $"renderer {i} is switched off but drawn");
                continue;
            }
            // The placement read without the cache is the one the transform keeps.
            var expected = GlSpace.Model(r.transform.localToWorldMatrix);
            Assert.True(MathF.Abs(expected.M14 - scan.Models[i].M14) < 1e-4f && MathF.Abs(expected.M34 - scan.Models[i].M34) < 1e-4f
                && MathF.Abs(expected.M11 - scan.Models[i].M11) < 1e-4f && MathF.Abs(expected.M23 - scan.Models[i].M23) < 1e-4f, $"renderer {i} is placed wrong");
            bool inFront = r.transform.position.Z > 0;
            Assert.True(visible == inFront, $"renderer {i} at z {r.transform.position.Z:0.0}: drawn {visible}");
            if (visible) seen++;
            bool plain = string.IsNullOrEmpty(r.material.texture);
            int detail = scan.Slots[i] / 2 % PrimitiveMeshBuilder.DetailLevels;
            // Boxes, textured or not, are drawn from their corners.
            Assert.Equal(r.mesh == PrimitiveMesh.Box ? MeshLibrary.FacetedBox : MeshLibrary.Slot(r.mesh, detail, plain), scan.Slots[i]);
        }
        Assert.True(seen > count, $"only {seen} parts of {count} units in view");
    }

    [Theory]
    // One thread and many; parts of a unit one after another, and the first part of every unit, then the second,
    // and so on.
    [InlineData(30, false)]
    [InlineData(30, true)]
    [InlineData(1200, false)]
    [InlineData(1200, true)]
    public void Parts_hung_from_nested_bones_are_placed_exactly_where_their_transforms_put_them(int units, bool interleaved)
    {
        using var t = new TempEngine();
        var cam = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        var material = new Material { name = "Cloth" };
        var bones = new List<Transform[]>();
        for (int i = 0; i < units; i++)
        {
            var unit = new GameObject("Unit");
            unit.transform.localPosition = new Vector3(i % 40 - 20, 0.1f * (i % 3), 10 + i / 40);
            unit.transform.localRotation = MathUtil.Euler(new Vector3(0, i * 37 % 360, 0));
            unit.transform.localScale = new Vector3(1.1f, 0.9f, 1f);
            // Body, then an arm on it, then a hand on the arm: three levels under the unit, turned and scaled at each.
            var body = new GameObject("Body").transform;
            body.SetParent(unit.transform, false);
            body.localPosition = new Vector3(0, 1, 0);
            body.localRotation = MathUtil.Euler(new Vector3(5, 10, 0));
            var arm = new GameObject("Arm").transform;
            arm.SetParent(body, false);
            arm.localPosition = new Vector3(0.4f, 0.3f, 0);
            arm.localRotation = MathUtil.Euler(new Vector3(i % 90, 0, 20));
            var hand = new GameObject("Hand").transform;
            hand.SetParent(arm, false);
            hand.localPosition = new Vector3(0, -0.5f, 0.1f);
            hand.localScale = new Vector3(0.8f, 1.2f, 0.8f);
            bones.Add(new[] { unit.transform, body, body, arm, arm, hand, hand });
        }
        void AddPart(Transform bone, int k)
        {
            var part = new GameObject("Part");
            part.transform.SetParent(bone, false);
            part.transform.localPosition = new Vector3(0.05f * k, 0.1f, 0);
            part.transform.localScale = new Vector3(0.3f, 0.4f, 0.3f);
            var r = part.AddComponent<MeshRenderer>();
            r.mesh = PrimitiveMesh.Box;
            r.material = material;
        }
        if (interleaved)
            for (int k = 0; k < 7; k++)
                foreach (var b in bones) AddPart(b[k], k);
        else
            foreach (var b in bones)
                for (int k = 0; k < 7; k++) AddPart(b[k], k);
        // The bones move after their placements were last read, as an animation moves them within a frame.
        foreach (var b in bones) b[3].localRotation = MathUtil.Euler(new Vector3(-30, 15, 0)) * b[3].localRotation;

        var scan = ScanFrom(t.Engine, cam);
        var renderers = t.Engine.RenderWorld.Renderers;
        Assert.Equal(units * 7, renderers.Count);
        for (int i = 0; i < renderers.Count; i++)
            Assert.True(GlSpace.Model(renderers[i].transform.localToWorldMatrix) == scan.Models[i], $"renderer {i} is not placed where its transform is");
    }

    [Theory]
    // A spear shows its length times its width, not a disc as wide as it is long; a capsule is twice as tall as
    // wide; a turned part keeps its sides; a ground is flat.
    [InlineData(PrimitiveMesh.Cylinder, 0.06f, 1.6f, 0.06f, 0f, 0.096f)]
    [InlineData(PrimitiveMesh.Capsule, 0.6f, 0.45f, 0.45f, 0f, 0.54f)]
    [InlineData(PrimitiveMesh.Box, 0.08f, 0.6f, 0.5f, 30f, 0.3f)]
    [InlineData(PrimitiveMesh.Plane, 4f, 1f, 4f, 30f, 1600f)]
    public void A_parts_silhouette_is_its_two_longest_sides(PrimitiveMesh mesh, float sx, float sy, float sz, float yaw, float expected)
    {
        var world = Matrix4x4.CreateScale(sx, sy, sz) * Matrix4x4.CreateFromQuaternion(MathUtil.Euler(new Vector3(0, yaw, 0))) * Matrix4x4.CreateTranslation(3, 0, 7);
        Assert.Equal(expected, RendererScan.SilhouetteArea(mesh, GlSpace.Model(world)), 3);
    }
}
