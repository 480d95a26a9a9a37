using Raylib_cs;
using Warline.Platform.Rendering;

namespace Warline.Render.Meshes;

/// <summary>
/// The primitives on the GPU, one Raylib mesh per primitive, level of detail and surface (textured or plain, see
/// <see cref="PrimitiveMeshBuilder.Build"/>), with their bounding radius for culling. Primitives with nothing to
/// tell apart repeat one mesh in several slots.
/// </summary>
internal sealed unsafe class MeshLibrary : IDisposable
{
    const int Levels = PrimitiveMeshBuilder.DetailLevels;

    readonly Mesh[] meshes;
    readonly float[] radius;

    /// <summary>The box from one vertex per corner, for the lit programs' faceted form (after every primitive's slots).</summary>
    public static readonly int FacetedBox = Enum.GetValues<PrimitiveMesh>().Length * Levels * 2;

    public static bool IsFaceted(int slot) => slot == FacetedBox;

    /// <summary>The slot holding the same shape for programs that take their normals and texture places from the mesh.</summary>
    public static int WithVertexNormals(int slot) => slot == FacetedBox ? Slot(PrimitiveMesh.Box, 0) : slot;

    public MeshLibrary()
    {
        meshes = new Mesh[FacetedBox + 1];
        radius = PrimitiveMeshBuilder.BoundingRadii();
        foreach (var kind in Enum.GetValues<PrimitiveMesh>())
        {
            if (kind == PrimitiveMesh.None) continue;
            bool curved = PrimitiveMeshBuilder.HasDetailLevels(kind);
            for (int d = 0; d < Levels; d++)
                foreach (bool plain in new[] { false, true })
                {
                    if (!curved && (d > 0 || plain)) { meshes[Slot(kind, d, plain)] = meshes[Slot(kind, 0)]; continue; }
                    var data = PrimitiveMeshBuilder.Build(kind, d, plain);
                    meshes[Slot(kind, d, plain)] = Upload(data);
                }
        }
        meshes[FacetedBox] = Upload(PrimitiveMeshBuilder.FacetedBox());
    }

    public static int Slot(PrimitiveMesh kind, int detail, bool plain = false) => ((int)kind * Levels + detail) * 2 + (plain ? 1 : 0);

    public Mesh this[PrimitiveMesh kind] => meshes[Slot(kind, 0)];

    public Mesh this[int slot] => meshes[slot];

    /// <summary>Radius around the origin that holds the whole mesh, before scaling.</summary>
    public float Radius(PrimitiveMesh kind) => radius[(int)kind];

    /// <summary>The same radii, by primitive.</summary>
    public IReadOnlyList<float> Radii => radius;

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
        // Some meshes fill several slots: unload each once.
        var unloaded = new HashSet<uint>();
        foreach (var mesh in meshes)
            if (mesh.VaoId != 0 && unloaded.Add(mesh.VaoId)) Raylib.UnloadMesh(mesh);
    }
}
