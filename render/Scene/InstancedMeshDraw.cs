using System.Numerics;
using Raylib_cs;

namespace Warline.Render.Scene;

/// <summary>
/// Instanced draws of our own: the batch's matrices go straight from its array into a vertex buffer, no copy or
/// conversion on the way. The buffer is made just before its draw and freed after it: on the software rasteriser a
/// buffer kept from frame to frame and rewritten in place (whole or in ranges, before the pass or just before the
/// draw) was slower to draw from in the render bench, however it was filled.
/// </summary>
internal static unsafe class InstancedMeshDraw
{
    /// <summary>First of the four attribute slots the instance matrix takes (one column each), as the shaders declare.</summary>
    public const uint MatrixSlot = 8;

    const int MatrixBytes = 64;
    const int GlFloat = 0x1406;

    /// <summary>Draws every instance of a batch with the shader and textures already bound.</summary>
    public static void Draw(in Mesh mesh, DrawBatch batch)
    {
        if (batch.Count == 0) return;
        Rlgl.EnableVertexArray(mesh.VaoId);
        uint vbo;
        fixed (Matrix4x4* p = batch.Transforms) vbo = Rlgl.LoadVertexBuffer(p, batch.Count * MatrixBytes, false);
        for (uint i = 0; i < 4; i++)
        {
            // The matrices stay in our row-by-row layout: the shader reads the columns it gets as rows.
            Rlgl.EnableVertexAttribute(MatrixSlot + i);
            Rlgl.SetVertexAttribute(MatrixSlot + i, 4, GlFloat, false, MatrixBytes, (int)i * 16);
            Rlgl.SetVertexAttributeDivisor(MatrixSlot + i, 1);
        }
        Rlgl.DrawVertexArrayElementsInstanced(0, mesh.TriangleCount * 3, null, batch.Count);
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexArray();
        Rlgl.UnloadVertexBuffer(vbo);
    }
}
