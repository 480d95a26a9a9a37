using Raylib_cs;
using Warline.Platform.Rendering;

namespace Warline.Render.Meshes;

/// <summary>
/// The primitives on the GPU, one Raylib mesh per primitive and level of detail, with their bounding radius for
/// culling. A mesh slot is <c>primitive × DetailLevels + detail</c>; flat primitives repeat their one mesh.
/// </summary>
internal sealed unsafe class MeshLibrary : IDisposable
{
    const int Levels = PrimitiveMeshBuilder.DetailLevels;

    readonly Mesh[] meshes;
    readonly float[] radius;

    public MeshLibrary()
    {
        int count = Enum.GetValues<PrimitiveMesh>().Length;
        meshes = new Mesh[count * Levels];
        radius = new float[count];
        foreach (var kind in Enum.GetValues<PrimitiveMesh>())
        {
            if (kind == PrimitiveMesh.None) continue;
            for (int d = 0; d < Levels; d++)
            {
                if (d > 0 && !PrimitiveMeshBuilder.HasDetailLevels(kind)) { meshes[Slot(kind, d)] = meshes[Slot(kind, 0)]; continue; }
                var data = PrimitiveMeshBuilder.Build(kind, d);
                meshes[Slot(kind, d)] = Upload(data);
                if (d == 0) radius[(int)kind] = data.BoundingRadius();
            }
        }
    }

    public static int Slot(PrimitiveMesh kind, int detail) => (int)kind * Levels + detail;

    public static PrimitiveMesh KindOf(int slot) => (PrimitiveMesh)(slot / Levels);

    public Mesh this[PrimitiveMesh kind] => meshes[Slot(kind, 0)];

    public Mesh this[int slot] => meshes[slot];

    /// <summary>Radius around the origin that holds the whole mesh, before scaling.</summary>
    public float Radius(PrimitiveMesh kind) => radius[(int)kind];

    static Mesh Upload(MeshData d)
    {
        var mesh = new Mesh { VertexCount = d.VertexCount, TriangleCount = d.TriangleCount };
        // Raylib frees these with its own allocator when the mesh is unloaded.
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(d.VertexCount * 3 * sizeof(float)));
        mesh.Normals = (float*)Raylib.MemAlloc((uint)(d.VertexCount * 3 * sizeof(float)));
        mesh.TexCoords = (float*)Raylib.MemAlloc((uint)(d.VertexCount * 2 * sizeof(float)));
        mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(d.Indices.Count * sizeof(ushort)));
        for (int i = 0; i < d.VertexCount; i++)
        {
            var p = d.Positions[i];
            var n = d.Normals[i];
            var t = d.TexCoords[i];
            mesh.Vertices[i * 3] = p.X; mesh.Vertices[i * 3 + 1] = p.Y; mesh.Vertices[i * 3 + 2] = p.Z;
            mesh.Normals[i * 3] = n.X; mesh.Normals[i * 3 + 1] = n.Y; mesh.Normals[i * 3 + 2] = n.Z;
            mesh.TexCoords[i * 2] = t.X; mesh.TexCoords[i * 2 + 1] = t.Y;
        }
        for (int i = 0; i < d.Indices.Count; i++) mesh.Indices[i] = d.Indices[i];
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    public void Dispose()
    {
        for (int i = 0; i < meshes.Length; i++)
        {
            // Flat primitives share one mesh across their detail slots: unload it once.
            if (meshes[i].VaoId == 0 || (i % Levels > 0 && meshes[i].VaoId == meshes[i - i % Levels].VaoId)) continue;
            Raylib.UnloadMesh(meshes[i]);
        }
    }
}
