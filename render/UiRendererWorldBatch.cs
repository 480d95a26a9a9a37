using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Warline.Render;

/// <summary>
/// The triangles of every world-space canvas of a frame (a health bar over each unit) gathered in one array and
/// drawn from one vertex buffer: a draw per run of one texture, in the order they were added, with the same
/// program, colours and texture coordinates the immediate path gives them, so the picture is the same. A battle
/// has hundreds of bars, and handing each corner to the drawing library one call at a time cost more than the bars
/// themselves (the game-frame bench's battles).
/// </summary>
internal sealed unsafe class UiRendererWorldBatch
{
    [StructLayout(LayoutKind.Sequential)]
    struct Vertex
    {
        public Vector3 position;
        public Vector2 uv;
        public uint colour;
    }

    const int GlFloat = 0x1406, GlUnsignedByte = 0x1401;
    const uint PositionSlot = 0, TexCoordSlot = 1, ColourSlot = 3;

    Vertex[] vertices = new Vertex[1024];
    int count;
    readonly List<(uint texture, int first)> runs = new();

    /// <summary>Corners waiting to be drawn.</summary>
    public int Count => count;

    /// <summary>Adds a triangle, corners already in the drawing library's space (z mirrored), its uv as the texture reads it.</summary>
    public void Triangle(uint texture, Raylib_cs.Color c, Vector3 a, Vector2 ua, Vector3 b, Vector2 ub, Vector3 d, Vector2 ud)
    {
        if (runs.Count == 0 || runs[^1].texture != texture) runs.Add((texture, count));
        if (count + 3 > vertices.Length) Array.Resize(ref vertices, vertices.Length * 2);
        uint colour = (uint)(c.R | c.G << 8 | c.B << 16 | c.A << 24);
        vertices[count++] = new Vertex { position = a, uv = ua, colour = colour };
        vertices[count++] = new Vertex { position = b, uv = ub, colour = colour };
        vertices[count++] = new Vertex { position = d, uv = ud, colour = colour };
    }

    /// <summary>
    /// Draws what was added with the library's default program through <paramref name="modelView"/> and
    /// <paramref name="projection"/> (the library's layout), under the depth and blend state in force, and empties
    /// the batch.
    /// </summary>
    public void Draw(Matrix4x4 modelView, Matrix4x4 projection)
    {
        if (count == 0) { runs.Clear(); return; }
        // Whatever went to the library's own batch comes first.
        Rlgl.DrawRenderBatchActive();
        uint shader = Rlgl.GetShaderIdDefault();
        int* locs = Rlgl.GetShaderLocsDefault();
        uint vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vao);
        uint vbo;
        // A fresh buffer each frame: the software rasteriser draws from one made just before its draw fastest.
        fixed (Vertex* p = vertices) vbo = Rlgl.LoadVertexBuffer(p, count * sizeof(Vertex), false);
        Rlgl.SetVertexAttribute(PositionSlot, 3, GlFloat, false, sizeof(Vertex), 0);
        Rlgl.EnableVertexAttribute(PositionSlot);
        Rlgl.SetVertexAttribute(TexCoordSlot, 2, GlFloat, false, sizeof(Vertex), 12);
        Rlgl.EnableVertexAttribute(TexCoordSlot);
        Rlgl.SetVertexAttribute(ColourSlot, 4, GlUnsignedByte, true, sizeof(Vertex), 20);
        Rlgl.EnableVertexAttribute(ColourSlot);

        Rlgl.EnableShader(shader);
        // The library's own order: the model-view first, then the projection.
        Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixMvp], projection * modelView);
        var white = new Vector4(1f, 1f, 1f, 1f);
        Rlgl.SetUniform(locs[(int)ShaderLocationIndex.ColorDiffuse], &white, (int)ShaderUniformDataType.Vec4, 1);
        int slot = 0;
        Rlgl.SetUniform(locs[(int)ShaderLocationIndex.MapAlbedo], &slot, (int)ShaderUniformDataType.Sampler2D, 1);
        Rlgl.ActiveTextureSlot(0);
        for (int i = 0; i < runs.Count; i++)
        {
            int first = runs[i].first;
            int end = i + 1 < runs.Count ? runs[i + 1].first : count;
            Rlgl.EnableTexture(runs[i].texture);
            Rlgl.DrawVertexArray(first, end - first);
        }
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        Rlgl.DisableVertexArray();
        Rlgl.UnloadVertexBuffer(vbo);
        Rlgl.UnloadVertexArray(vao);
        count = 0;
        runs.Clear();
    }

    /// <summary>Forgets what was added without drawing it.</summary>
    public void Clear()
    {
        count = 0;
        runs.Clear();
    }
}
