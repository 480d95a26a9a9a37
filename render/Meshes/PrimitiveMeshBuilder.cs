using System.Numerics;
using Warline.Platform.Rendering;

namespace Warline.Render.Meshes;

/// <summary>
/// Builds the vertices of each built-in primitive at the sizes <see cref="PrimitiveMesh"/> documents. Curved
/// primitives use few segments: armies repeat them tens of thousands of times, on a software rasteriser too.
/// </summary>
internal static class PrimitiveMeshBuilder
{
    /// <summary>Levels of detail: 0 for close up, higher for models a few pixels tall.</summary>
    public const int DetailLevels = 6;

    // The lowest levels are barely more than a diamond and a prism: they are used for parts a pixel or two across,
    // where a software rasteriser pays per triangle far more than per pixel.
    // Stacks span half a turn and slices a whole one: half as many stacks keeps the facets of both directions
    // equally fine, so the outline shows no edge the other direction does not. Six and five slices keep the four
    // stacks of eight: a capsule's halves need an even count to meet at its equator.
    static readonly (int slices, int stacks)[] Detail = { (16, 8), (8, 4), (6, 4), (5, 4), (4, 2), (3, 2) };

    /// <summary>Slices round and stacks over a curved primitive at a level of detail.</summary>
    public static (int slices, int stacks) Segments(int detail) => Detail[Math.Clamp(detail, 0, DetailLevels - 1)];

    /// <summary>Radius around the origin that holds each primitive before scaling, by primitive; 0 for none.</summary>
    public static float[] BoundingRadii()
    {
        var radii = new float[Enum.GetValues<PrimitiveMesh>().Length];
        foreach (var kind in Enum.GetValues<PrimitiveMesh>())
            if (kind != PrimitiveMesh.None) radii[(int)kind] = Build(kind).BoundingRadius();
        return radii;
    }

    /// <summary>True for the primitives whose curves get fewer segments at lower detail.</summary>
    public static bool HasDetailLevels(PrimitiveMesh mesh) => mesh is PrimitiveMesh.Sphere or PrimitiveMesh.Capsule or PrimitiveMesh.Cylinder or PrimitiveMesh.Cone;

    /// <summary>
    /// The vertices of a primitive at a level of detail. A plain mesh is for surfaces without a texture: where only
    /// the texture coordinates would tell vertices apart (the seam of a curve, the pole of a sphere) it keeps one,
    /// and a software rasteriser pays for every vertex it transforms.
    /// </summary>
    public static MeshData Build(PrimitiveMesh mesh, int detail = 0, bool plain = false)
    {
        var (slices, stacks) = Detail[Math.Clamp(detail, 0, DetailLevels - 1)];
        return Build(mesh, slices, stacks, plain);
    }

    static MeshData Build(PrimitiveMesh mesh, int slices, int stacks, bool plain) => mesh switch
    {
        PrimitiveMesh.Box => Box(),
        PrimitiveMesh.Sphere => Sphere(0f, slices, stacks, plain),
        PrimitiveMesh.Capsule => Sphere(0.5f, slices, stacks, plain),
        PrimitiveMesh.Cylinder => Cylinder(slices, plain),
        PrimitiveMesh.Cone => Cone(slices, plain),
        PrimitiveMesh.Plane => Plane(),
        PrimitiveMesh.Quad => Quad(),
        _ => throw new ArgumentOutOfRangeException(nameof(mesh), mesh, "This primitive has no vertices."),
    };

    static MeshData Box()
    {
        var m = new MeshData();
        (Vector3 n, Vector3 u)[] faces =
        {
            (Vector3.UnitX, Vector3.UnitZ), (-Vector3.UnitX, -Vector3.UnitZ),
            (Vector3.UnitY, Vector3.UnitX), (-Vector3.UnitY, Vector3.UnitX),
            (Vector3.UnitZ, -Vector3.UnitX), (-Vector3.UnitZ, Vector3.UnitX),
        };
        foreach (var (n, u) in faces)
        {
            var v = Vector3.Cross(n, u);
            var c = n * 0.5f;
            int a = m.AddVertex(c - u * 0.5f - v * 0.5f, n, new Vector2(0, 1));
            int b = m.AddVertex(c + u * 0.5f - v * 0.5f, n, new Vector2(1, 1));
            int d = m.AddVertex(c + u * 0.5f + v * 0.5f, n, new Vector2(1, 0));
            int e = m.AddVertex(c - u * 0.5f + v * 0.5f, n, new Vector2(0, 0));
            m.AddQuad(a, b, d, e);
        }
        return m;
    }

    /// <summary>
    /// The box from one vertex per corner: a program that finds a flat face's normal and texture place for itself
    /// (see the lit programs' faceted form) draws the same box from a third of the vertices. The corners' normals
    /// only point the triangles outward.
    /// </summary>
    public static MeshData FacetedBox()
    {
        var m = new MeshData();
        for (int i = 0; i < 8; i++)
        {
            var p = new Vector3((i & 1) - 0.5f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f);
            m.AddVertex(p, p, Vector2.Zero);
        }
        // Corners by bits (x, y, z): each face as a quad around its four corners.
        m.AddQuad(1, 3, 7, 5); m.AddQuad(0, 4, 6, 2);
        m.AddQuad(2, 6, 7, 3); m.AddQuad(0, 1, 5, 4);
        m.AddQuad(4, 5, 7, 6); m.AddQuad(0, 2, 3, 1);
        return m;
    }

    /// <summary>A sphere of diameter 1; with a stretch the two halves move apart by it, making a capsule's straight middle.</summary>
    static MeshData Sphere(float halfStretch, int slices, int stacks, bool plain)
    {
        var m = new MeshData();
        float totalHalf = 0.5f + halfStretch;
        var rows = new List<int[]>();
        for (int i = 0; i <= stacks; i++)
        {
            // A capsule repeats the equator ring: once on the upper half, once on the lower.
            int copies = halfStretch > 0 && i == stacks / 2 ? 2 : 1;
            for (int copy = 0; copy < copies; copy++)
            {
                float theta = MathF.PI * i / stacks;
                float offset = i < stacks / 2 || (i == stacks / 2 && copy == 0) ? halfStretch : -halfStretch;
                var row = new int[slices + 1];
                bool pole = i == 0 || i == stacks;
                for (int j = 0; j <= slices; j++)
                {
                    // Plain: one vertex for a pole, and the seam closes on the row's first vertex. (The triangles
                    // a shared pole would make with no area are left out below.)
                    if (plain && (j == slices || (pole && j > 0))) { row[j] = row[0]; continue; }
                    float phi = 2f * MathF.PI * j / slices;
                    var n = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                    var p = n * 0.5f + new Vector3(0, offset, 0);
                    row[j] = m.AddVertex(p, n, new Vector2((float)j / slices, 0.5f - p.Y / (2f * totalHalf)));
                }
                rows.Add(row);
            }
        }
        for (int r = 0; r + 1 < rows.Count; r++)
            for (int j = 0; j < slices; j++)
                m.AddQuad(rows[r][j], rows[r + 1][j], rows[r + 1][j + 1], rows[r][j + 1]);
        return m;
    }

    static MeshData Cylinder(int slices, bool plain)
    {
        var m = new MeshData();
        var top = new int[slices + 1];
        var bottom = new int[slices + 1];
        for (int j = 0; j <= slices; j++)
        {
            if (plain && j == slices) { top[j] = top[0]; bottom[j] = bottom[0]; continue; }
            float phi = 2f * MathF.PI * j / slices;
            var n = new Vector3(MathF.Cos(phi), 0, MathF.Sin(phi));
            float u = (float)j / slices;
            top[j] = m.AddVertex(n * 0.5f + new Vector3(0, 0.5f, 0), n, new Vector2(u, 0));
            bottom[j] = m.AddVertex(n * 0.5f - new Vector3(0, 0.5f, 0), n, new Vector2(u, 1));
        }
        for (int j = 0; j < slices; j++) m.AddQuad(top[j], bottom[j], bottom[j + 1], top[j + 1]);
        Cap(m, 0.5f, Vector3.UnitY, slices);
        Cap(m, -0.5f, -Vector3.UnitY, slices);
        return m;
    }

    static MeshData Cone(int slices, bool plain)
    {
        var m = new MeshData();
        // Side normals lean up by the slope: height 1 over radius 0.5.
        static Vector3 N(float phi) => new(MathF.Cos(phi), 0.5f, MathF.Sin(phi));
        // Neighbouring slices share their rim vertex; each slice has its own apex, whose normal is its middle's.
        var rim = new int[slices + 1];
        for (int j = 0; j <= slices; j++)
        {
            if (plain && j == slices) { rim[j] = rim[0]; continue; }
            float phi = 2f * MathF.PI * j / slices;
            rim[j] = m.AddVertex(new Vector3(MathF.Cos(phi) * 0.5f, -0.5f, MathF.Sin(phi) * 0.5f), N(phi), new Vector2((float)j / slices, 1));
        }
        for (int j = 0; j < slices; j++)
        {
            float mid = 2f * MathF.PI * (j + 0.5f) / slices;
            int apex = m.AddVertex(new Vector3(0, 0.5f, 0), N(mid), new Vector2((j + 0.5f) / slices, 0));
            m.AddTriangle(apex, rim[j], rim[j + 1]);
        }
        Cap(m, -0.5f, -Vector3.UnitY, slices);
        return m;
    }

    /// <summary>
    /// A flat round end: a fan from its first rim vertex, with no centre vertex. The texture is laid flat across it,
    /// so any way of cutting it into triangles shows the same picture.
    /// </summary>
    static void Cap(MeshData m, float y, Vector3 n, int slices)
    {
        var ring = new int[slices];
        for (int j = 0; j < slices; j++)
        {
            float phi = 2f * MathF.PI * j / slices;
            float c = MathF.Cos(phi), s = MathF.Sin(phi);
            ring[j] = m.AddVertex(new Vector3(c * 0.5f, y, s * 0.5f), n, new Vector2(0.5f + c * 0.5f, 0.5f + s * 0.5f));
        }
        for (int j = 1; j + 1 < slices; j++) m.AddTriangle(ring[0], ring[j], ring[j + 1]);
    }

    /// <summary>10 by 10 units on the ground, cut into cells so lighting and fog interpolate smoothly.</summary>
    static MeshData Plane()
    {
        const int cells = 10;
        var m = new MeshData();
        var idx = new int[cells + 1, cells + 1];
        for (int i = 0; i <= cells; i++)
            for (int j = 0; j <= cells; j++)
            {
                float u = (float)i / cells, v = (float)j / cells;
                idx[i, j] = m.AddVertex(new Vector3(-5f + 10f * u, 0, 5f - 10f * v), Vector3.UnitY, new Vector2(u, v));
            }
        for (int i = 0; i < cells; i++)
            for (int j = 0; j < cells; j++)
                m.AddQuad(idx[i, j], idx[i + 1, j], idx[i + 1, j + 1], idx[i, j + 1]);
        return m;
    }

    /// <summary>1 by 1 unit upright in X and Y, facing -Z (towards a camera behind it).</summary>
    static MeshData Quad()
    {
        var m = new MeshData();
        var n = -Vector3.UnitZ;
        int a = m.AddVertex(new Vector3(-0.5f, -0.5f, 0), n, new Vector2(0, 1));
        int b = m.AddVertex(new Vector3(0.5f, -0.5f, 0), n, new Vector2(1, 1));
        int c = m.AddVertex(new Vector3(0.5f, 0.5f, 0), n, new Vector2(1, 0));
        int d = m.AddVertex(new Vector3(-0.5f, 0.5f, 0), n, new Vector2(0, 0));
        m.AddQuad(a, b, c, d);
        return m;
    }
}
