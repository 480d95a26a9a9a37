using System.Numerics;

namespace Warline.Render.Meshes;

/// <summary>
/// Vertices of one primitive in our own left-handed local space (+X right, +Y up, +Z forward). Triangles wind
/// clockwise seen from outside, so that after the Z mirror into OpenGL's right-handed space they are counter-clockwise.
/// </summary>
internal sealed class MeshData
{
    public readonly List<Vector3> Positions = new();
    public readonly List<Vector3> Normals = new();
    public readonly List<Vector2> TexCoords = new();
    public readonly List<ushort> Indices = new();

    public int VertexCount => Positions.Count;
    public int TriangleCount => Indices.Count / 3;

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        if (Positions.Count >= ushort.MaxValue) throw new InvalidOperationException("A primitive mesh has too many vertices for 16-bit indices.");
        Positions.Add(position);
        Normals.Add(Vector3.Normalize(normal));
        TexCoords.Add(uv);
        return Positions.Count - 1;
    }

    /// <summary>
    /// Adds a triangle facing the way its vertices' normals point (skipping one with no area, as at a sphere's pole),
    /// stored in our clockwise-from-outside order.
    /// </summary>
    public void AddTriangle(int a, int b, int c)
    {
        var pa = Positions[a];
        var cross = Vector3.Cross(Positions[b] - pa, Positions[c] - pa);
        if (cross.LengthSquared() < 1e-12f) return;
        var outward = Normals[a] + Normals[b] + Normals[c];
        // Numerically, cross(b - a, c - a) must point inward in our mirrored space.
        if (Vector3.Dot(cross, outward) > 0) (b, c) = (c, b);
        Indices.Add((ushort)a);
        Indices.Add((ushort)b);
        Indices.Add((ushort)c);
    }

    public void AddQuad(int a, int b, int c, int d)
    {
        AddTriangle(a, b, c);
        AddTriangle(a, c, d);
    }

    /// <summary>Radius of the sphere around the origin that holds every vertex.</summary>
    public float BoundingRadius()
    {
        float r2 = 0;
        foreach (var p in Positions) r2 = MathF.Max(r2, p.LengthSquared());
        return MathF.Sqrt(r2);
    }
}
