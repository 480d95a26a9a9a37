using System.Numerics;
using Warline.Platform.Core;
using Warline.Platform.Physics;
using Warline.Platform.Rendering;
using Warline.Render.Meshes;
using Transform = Warline.Platform.Core.Transform;

namespace Warline.Render.Scene;

/// <summary>
/// The first step of gathering a frame: for each renderer, its model matrix, whether it is seen, its level of
/// detail, the shadow cascades it reaches and its part in blob shadows. Each renderer is looked at on its own and
/// only read from, so large scenes are split across threads; sorting the results into batches stays on one thread
/// and in the renderers' order.
/// </summary>
internal sealed class RendererScan
{
    public const byte Visible = 1, Caster = 2, BlobGround = 4, BlobPart = 8;

    /// <summary>Below this many renderers one thread does it all: handing out the work would cost more than it saves.</summary>
    const int ParallelFrom = 2048;
    const int ChunkSize = 512;

    public Matrix4x4[] Models = Array.Empty<Matrix4x4>();
    public int[] Slots = Array.Empty<int>();
    /// <summary>The mesh a renderer casts its shadow with: shadows are soft-edged and seen at a slant, so a step less detail never shows.</summary>
    public int[] CasterSlots = Array.Empty<int>();
    public float[] Radii = Array.Empty<float>();
    /// <summary>Roughly how many pixels a seen renderer covers: the two longest sides of its box, projected.</summary>
    public float[] Pixels = Array.Empty<float>();
    public byte[] Flags = Array.Empty<byte>();
    /// <summary>Bit c set: the renderer's bounding sphere reaches shadow cascade c.</summary>
    public byte[] Cascades = Array.Empty<byte>();
    /// <summary>The model a blob-shadow part belongs to (see <see cref="BlobOwner"/>), and the half extents of a blob ground.</summary>
    public Transform?[] Roots = Array.Empty<Transform?>();
    public Material?[] Materials = Array.Empty<Material?>();
    public PrimitiveMesh[] Meshes = Array.Empty<PrimitiveMesh>();
    public Vector3[] GroundExtents = Array.Empty<Vector3>();

    public int Count { get; private set; }

    /// <summary>What the scan needs to know about the frame.</summary>
    public struct FrameInputs
    {
        public Frustum View;
        public bool Mapped, Blobbed;
        public Vector3 CameraPosition;   // our world space
        public float PixelsPerUnit;
        /// <summary>The same in the scene's own picture, before anti-aliasing: what levels of detail follow.</summary>
        public float PicturePixelsPerUnit;
        /// <summary>Every part at full detail and none left out for its size (see <see cref="SceneRenderer.FullDetail"/>).</summary>
        public bool FullDetail;
        public float BlobReachSquared;
        /// <summary>Pixels in the whole picture: nothing covers more.</summary>
        public float ScreenPixels;
    }

    /// <summary>
    /// The area a part shows at most, in world units: the product of the two longest sides of its box. Thin parts
    /// (a spear) come out thin, where their bounding sphere would make them as wide as they are long.
    /// </summary>
    public static float SilhouetteArea(PrimitiveMesh mesh, in Matrix4x4 model)
    {
        var (ex, ey, ez) = mesh switch
        {
            PrimitiveMesh.Capsule => (1f, 2f, 1f),
            PrimitiveMesh.Plane => (10f, 0f, 10f),
            PrimitiveMesh.Quad => (1f, 1f, 0f),
            _ => (1f, 1f, 1f),
        };
        // Model columns are in Raylib's layout: rows of the world matrix.
        float x = ex * new Vector3(model.M11, model.M21, model.M31).Length();
        float y = ey * new Vector3(model.M12, model.M22, model.M32).Length();
        float z = ez * new Vector3(model.M13, model.M23, model.M33).Length();
        float hi = MathF.Max(x, MathF.Max(y, z)), lo = MathF.Min(x, MathF.Min(y, z));
        return hi * (x + y + z - hi - lo);
    }

    /// <summary>
    /// The model whose one blob a part widens: the nearest object above it (or itself) that a template or another
    /// object was spawned as, or that carries a body; a part of neither stands alone. Never the scene root as
    /// such: a root that groups many models (a level's enemies, a forest) would spread one dark blob over all.
    /// </summary>
    public static Transform BlobOwner(Transform part)
    {
        for (var t = part; t is not null; t = t.parent)
            if (t.gameObject.IsSpawnRoot || t.gameObject.GetComponent<Rigidbody>() is not null) return t;
        return part;
    }

    public void Run(IReadOnlyList<MeshRenderer> renderers, IReadOnlyList<float> radii, ShadowMapper shadows, in FrameInputs frame)
    {
        int n = renderers.Count;
        Count = n;
        if (Models.Length < n)
        {
            int size = Math.Max(n, Models.Length * 2);
            Array.Resize(ref Models, size);
            Array.Resize(ref Slots, size);
            Array.Resize(ref CasterSlots, size);
            Array.Resize(ref Radii, size);
            Array.Resize(ref Pixels, size);
            Array.Resize(ref Flags, size);
            Array.Resize(ref Cascades, size);
            Array.Resize(ref Roots, size);
            Array.Resize(ref Materials, size);
            Array.Resize(ref Meshes, size);
            Array.Resize(ref GroundExtents, size);
        }
        var inputs = frame;
        if (n < ParallelFrom)
        {
            Scan(renderers, radii, shadows, inputs, 0, n);
            return;
        }
        // The engine's worker pool, all woken at once: the runtime's thread pool wakes its threads one after another,
        // and most of a frame's scan was over before more than two or three had joined in.
        running = (renderers, radii, shadows, inputs);
        scanChunk ??= ScanChunk;
        try
        {
            WorkerPool.Shared.For((n + ChunkSize - 1) / ChunkSize, scanChunk);
        }
        finally
        {
            running = default;
        }
    }

    (IReadOnlyList<MeshRenderer> renderers, IReadOnlyList<float> radii, ShadowMapper shadows, FrameInputs frame) running;
    Action<int>? scanChunk;

    void ScanChunk(int c)
    {
        var (renderers, radii, shadows, frame) = running;
        Scan(renderers, radii, shadows, frame, c * ChunkSize, Math.Min(Count, (c + 1) * ChunkSize));
    }

    void Scan(IReadOnlyList<MeshRenderer> renderers, IReadOnlyList<float> radii, ShadowMapper shadows, in FrameInputs frame, int from, int to)
    {
        var camPosGl = GlSpace.Point(frame.CameraPosition);
        for (int i = from; i < to; i++)
        {
            var r = renderers[i];
            Flags[i] = 0;
            Roots[i] = null;
            var mesh = r.mesh;
            if (!r.enabled || mesh == PrimitiveMesh.None) continue;
            var mat = r.material;
            if (mat is null) continue;
            // Reads the world placement without caching it: other threads may be reading the same parents.
            var worldM = r.transform.ReadWorld();
            var model = GlSpace.Model(worldM);
            var centreGl = new Vector3(model.M14, model.M24, model.M34);
            float radius = radii[(int)mesh] * ShadowMapper.MaxScale(model);
            bool visible = frame.View.Intersects(centreGl, radius);
            int detail = 0;
            float pixels = 0;
            if (visible || frame.Mapped)
            {
                float distance = MathF.Max(Vector3.Distance(centreGl, camPosGl), 0.01f);
                float pixelsPerUnitHere = frame.PixelsPerUnit / distance;
                float picturePixelsHere = frame.PicturePixelsPerUnit / distance;
                if (!frame.FullDetail)
                {
                    if (PrimitiveMeshBuilder.HasDetailLevels(mesh)) detail = SceneRenderer.DetailFor(SceneRenderer.CurveRadius(mesh, model) * picturePixelsHere);
                    if (radius * picturePixelsHere < SceneRenderer.SmallestDrawn) visible = false;
                }
                pixels = MathF.Min(SilhouetteArea(mesh, model) * pixelsPerUnitHere * pixelsPerUnitHere, frame.ScreenPixels);
            }
            Pixels[i] = visible ? pixels : 0;
            byte flags = visible ? Visible : (byte)0;
            Models[i] = model;
            Materials[i] = mat;
            Meshes[i] = mesh;
            // Without a texture the coordinates no vertex needs only for them go.
            bool plain = string.IsNullOrEmpty(mat.texture);
            // Boxes come from their corners alone, shaded flat by the program.
            bool box = mesh == PrimitiveMesh.Box;
            Slots[i] = box ? MeshLibrary.FacetedBox : MeshLibrary.Slot(mesh, detail, plain);
            CasterSlots[i] = box ? MeshLibrary.FacetedBox : MeshLibrary.Slot(mesh, Math.Min(detail + 1, PrimitiveMeshBuilder.DetailLevels - 1), plain: true);
            Radii[i] = radius;
            if (r.castShadows)
            {
                if (frame.Mapped && !mat.transparent)
                {
                    byte mask = shadows.CascadesReached(centreGl, radius);
                    Cascades[i] = mask;
                    if (mask != 0) flags |= Caster;
                }
                if (frame.Blobbed)
                {
                    var centre = new Vector3(worldM.M41, worldM.M42, worldM.M43);
                    if (mesh == PrimitiveMesh.Plane || SceneRenderer.IsFlatBox(mesh, worldM))
                    {
                        flags |= BlobGround;
                        GroundExtents[i] = SceneRenderer.HalfExtents(mesh, worldM);
                    }
                    else if (Vector3.DistanceSquared(centre, frame.CameraPosition) < frame.BlobReachSquared)
                    {
                        flags |= BlobPart;
                        Roots[i] = BlobOwner(r.transform);
                    }
                }
            }
            Flags[i] = flags;
        }
    }
}
