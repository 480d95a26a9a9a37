using System.Numerics;
using Warline.Platform.Rendering;
using Warline.Render.Meshes;

namespace Warline.Render.Tests;

[Collection(TestCollections.NoEngine)]
public sealed class PrimitiveMeshTests
{
    public static TheoryData<PrimitiveMesh, int, bool> Closed()
    {
        var d = new TheoryData<PrimitiveMesh, int, bool>();
        foreach (var m in new[] { PrimitiveMesh.Box, PrimitiveMesh.Sphere, PrimitiveMesh.Capsule, PrimitiveMesh.Cylinder, PrimitiveMesh.Cone })
            for (int detail = 0; detail < PrimitiveMeshBuilder.DetailLevels; detail++)
                foreach (bool plain in new[] { false, true }) d.Add(m, detail, plain);
        return d;
    }

    /// <summary>A triangle's front-face normal once mirrored into OpenGL's space, where front faces wind counter-clockwise.</summary>
    static Vector3 GlFaceNormal(MeshData m, int t)
    {
        static Vector3 Gl(Vector3 v) => new(v.X, v.Y, -v.Z);
        var a = Gl(m.Positions[m.Indices[t * 3]]);
        var b = Gl(m.Positions[m.Indices[t * 3 + 1]]);
        var c = Gl(m.Positions[m.Indices[t * 3 + 2]]);
        return Vector3.Cross(b - a, c - a);
    }

    static Vector3 Centroid(MeshData m, int t) =>
        (m.Positions[m.Indices[t * 3]] + m.Positions[m.Indices[t * 3 + 1]] + m.Positions[m.Indices[t * 3 + 2]]) / 3f;

    [Theory]
    [MemberData(nameof(Closed))]
    public void Every_triangle_of_a_closed_primitive_faces_outward_after_the_mirror(PrimitiveMesh kind, int detail, bool plain)
    {
        // The primitives are convex around their origin: a front face must turn away from it, or back-face
        // culling would show the inside of the model.
        var m = PrimitiveMeshBuilder.Build(kind, detail, plain);
        Assert.True(m.TriangleCount > 0);
        for (int t = 0; t < m.TriangleCount; t++)
        {
            var c = Centroid(m, t);
            var glCentroid = new Vector3(c.X, c.Y, -c.Z);
            Assert.True(Vector3.Dot(GlFaceNormal(m, t), glCentroid) > 0, $"{kind} triangle {t} faces inward");
        }
    }

    [Theory]
    [MemberData(nameof(Closed))]
    public void A_closed_primitive_has_no_holes(PrimitiveMesh kind, int detail, bool plain)
    {
        // Every edge, with vertices merged by position, belongs to exactly two triangles.
        var m = PrimitiveMeshBuilder.Build(kind, detail, plain);
        var ids = new Dictionary<(int, int, int), int>();
        int Id(Vector3 p)
        {
            var key = ((int)MathF.Round(p.X * 1e4f), (int)MathF.Round(p.Y * 1e4f), (int)MathF.Round(p.Z * 1e4f));
            if (!ids.TryGetValue(key, out var id)) ids[key] = id = ids.Count;
            return id;
        }
        var edges = new Dictionary<(int, int), int>();
        for (int t = 0; t < m.TriangleCount; t++)
            for (int e = 0; e < 3; e++)
            {
                int a = Id(m.Positions[m.Indices[t * 3 + e]]), b = Id(m.Positions[m.Indices[t * 3 + (e + 1) % 3]]);
                var key = a < b ? (a, b) : (b, a);
                edges[key] = edges.GetValueOrDefault(key) + 1;
            }
        Assert.All(edges, kv => Assert.Equal(2, kv.Value));
    }

    [Theory]
    // Primitive, then the extents it documents: half width (x), bottom and top (y), half depth (z).
    [InlineData(PrimitiveMesh.Box, 0.5f, -0.5f, 0.5f, 0.5f)]
    [InlineData(PrimitiveMesh.Sphere, 0.5f, -0.5f, 0.5f, 0.5f)]
    [InlineData(PrimitiveMesh.Capsule, 0.5f, -1f, 1f, 0.5f)]
    [InlineData(PrimitiveMesh.Cylinder, 0.5f, -0.5f, 0.5f, 0.5f)]
    [InlineData(PrimitiveMesh.Cone, 0.5f, -0.5f, 0.5f, 0.5f)]
    [InlineData(PrimitiveMesh.Plane, 5f, 0f, 0f, 5f)]
    [InlineData(PrimitiveMesh.Quad, 0.5f, -0.5f, 0.5f, 0f)]
    public void Each_primitive_has_its_documented_size(PrimitiveMesh kind, float halfX, float bottom, float top, float halfZ)
    {
        var m = PrimitiveMeshBuilder.Build(kind);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in m.Positions) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        Assert.Equal(-halfX, min.X, 3);
        Assert.Equal(halfX, max.X, 3);
        Assert.Equal(bottom, min.Y, 3);
        Assert.Equal(top, max.Y, 3);
        Assert.Equal(-halfZ, min.Z, 3);
        Assert.Equal(halfZ, max.Z, 3);
    }

    [Theory]
    [InlineData(PrimitiveMesh.Plane, 0f, 1f, 0f)]
    [InlineData(PrimitiveMesh.Quad, 0f, 0f, -1f)]
    public void Flat_primitives_face_the_documented_way(PrimitiveMesh kind, float x, float y, float z)
    {
        var m = PrimitiveMeshBuilder.Build(kind);
        // The documented facing in our space is mirrored in Z on the way into OpenGL.
        var expected = new Vector3(x, y, -z);
        for (int t = 0; t < m.TriangleCount; t++)
            Assert.True(Vector3.Dot(Vector3.Normalize(GlFaceNormal(m, t)), expected) > 0.99f, $"{kind} triangle {t} faces the wrong way");
    }

    [Fact]
    public void Lower_detail_means_fewer_vertices_for_curved_primitives()
    {
        foreach (var kind in new[] { PrimitiveMesh.Sphere, PrimitiveMesh.Capsule, PrimitiveMesh.Cylinder, PrimitiveMesh.Cone })
            for (int d = 1; d < PrimitiveMeshBuilder.DetailLevels; d++)
                Assert.True(PrimitiveMeshBuilder.Build(kind, d).VertexCount < PrimitiveMeshBuilder.Build(kind, d - 1).VertexCount, $"{kind} at detail {d}");
    }

    /// <summary>Each triangle as its three corners (position and normal, rounded), starting from the smallest corner.</summary>
    static List<string> Triangles(MeshData m)
    {
        string Corner(int i)
        {
            // Rounded, and -0 made 0: a seam's last column sits at sin(2π), a hair below zero.
            static float R(float v, int digits) => MathF.Round(v, digits) + 0f;
            var p = m.Positions[i];
            var n = m.Normals[i];
            return FormattableString.Invariant($"{R(p.X, 3):0.000},{R(p.Y, 3):0.000},{R(p.Z, 3):0.000}/{R(n.X, 2):0.00},{R(n.Y, 2):0.00},{R(n.Z, 2):0.00}");
        }
        var list = new List<string>();
        for (int t = 0; t < m.TriangleCount; t++)
        {
            var c = new[] { Corner(m.Indices[t * 3]), Corner(m.Indices[t * 3 + 1]), Corner(m.Indices[t * 3 + 2]) };
            int first = Array.IndexOf(c, c.Min(StringComparer.Ordinal));
            // Rotate, keeping the winding.
            list.Add(string.Join(" ", c[first], c[(first + 1) % 3], c[(first + 2) % 3]));
        }
        list.Sort(StringComparer.Ordinal);
        return list;
    }

    [Theory]
    [MemberData(nameof(Closed))]
    public void A_plain_primitive_draws_the_same_triangles_from_fewer_vertices(PrimitiveMesh kind, int detail, bool plain)
    {
        // Plain meshes stand in for textured ones on surfaces without a texture: the same lit shape, corner by
        // corner; only the texture coordinates may differ.
        if (!plain) return;
        var textured = PrimitiveMeshBuilder.Build(kind, detail);
        var bare = PrimitiveMeshBuilder.Build(kind, detail, plain: true);
        Assert.Equal(Triangles(textured), Triangles(bare));
        if (PrimitiveMeshBuilder.HasDetailLevels(kind))
            Assert.True(bare.VertexCount < textured.VertexCount, $"{kind} at detail {detail}: {bare.VertexCount} vertices, textured {textured.VertexCount}");
    }

    [Fact]
    public void The_faceted_box_is_the_box_from_its_eight_corners()
    {
        // Two triangles on each of the six faces, facing out, covering the face: the program shades it flat.
        var faceted = PrimitiveMeshBuilder.FacetedBox();
        Assert.Equal(8, faceted.VertexCount);
        Assert.Equal(12, faceted.TriangleCount);
        var areaByFace = new Dictionary<Vector3, float>();
        for (int t = 0; t < faceted.TriangleCount; t++)
        {
            var c = Centroid(faceted, t);
            var n = GlFaceNormal(faceted, t);
            Assert.True(Vector3.Dot(n, new Vector3(c.X, c.Y, -c.Z)) > 0, $"faceted box triangle {t} faces inward");
            var axis = Vector3.Normalize(n);
            Assert.Equal(1f, MathF.Max(MathF.Abs(axis.X), MathF.Max(MathF.Abs(axis.Y), MathF.Abs(axis.Z))), 4);
            var key = new Vector3(MathF.Round(axis.X), MathF.Round(axis.Y), MathF.Round(axis.Z));
            areaByFace[key] = areaByFace.GetValueOrDefault(key) + n.Length() / 2;
        }
        Assert.Equal(6, areaByFace.Count);
        Assert.All(areaByFace.Values, a => Assert.Equal(1f, a, 4));
    }
}
