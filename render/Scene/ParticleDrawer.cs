using System.Numerics;
using Raylib_cs;
using Warline.Platform.Core;
using Warline.Platform.Particles;

namespace Warline.Render.Scene;

/// <summary>
/// Draws live particles as camera-facing quads, up to the quality level's particle budget. Every system's quads go
/// into one vertex buffer in system order, a draw per run of one texture: a battle leaves a puff of dust for every
/// fallen unit, each its own system, and a draw per system, every corner handed to the library by its own call, cost
/// more than the dust (the game-frame bench's battles). The picture is the one drawn quad by quad, corner by corner.
/// </summary>
internal sealed class ParticleDrawer
{
    readonly UiRendererWorldBatch batch = new();

    /// <summary>Hands every corner to the library's immediate calls, a draw per system, as before the buffer: pictures compare the two.</summary>
    internal bool OneCornerAtATime;

    /// <summary>Draws every system's particles; returns how many were drawn.</summary>
    public int Draw(Engine engine, Vector3 camRightGl, Vector3 camUpGl, Texture2D dot, Func<string, Texture2D> textureOf, int budget)
    {
        var systems = engine.Particles.Systems;
        int drawn = 0;
        if (systems.Count == 0 || budget <= 0) return 0;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        for (int s = 0; s < systems.Count && drawn < budget; s++)
        {
            var system = systems[s];
            if (system.particleCount == 0) continue;
            var mat = system.material;
            var tex = mat is null || string.IsNullOrEmpty(mat.texture) ? dot : textureOf(mat.texture);
            var tint = mat?.color ?? Platform.Core.Color.white;
            if (OneCornerAtATime)
            {
                Rlgl.SetTexture(tex.Id);
                Rlgl.Begin(DrawMode.Quads);
            }
            var ps = system.particles;
            for (int i = 0; i < ps.Length && drawn < budget; i++, drawn++)
            {
                ref readonly var p = ref ps[i];
                var c = p.color * tint;
                float half = p.size * 0.5f;
                float roll = p.rotation * (MathF.PI / 180f);
                float cr = MathF.Cos(roll) * half, sr = MathF.Sin(roll) * half;
                var right = camRightGl * cr + camUpGl * sr;
                var up = camUpGl * cr - camRightGl * sr;
                var centre = GlSpace.Point(p.position);
                var colour = new Raylib_cs.Color(Byte(c.r), Byte(c.g), Byte(c.b), Byte(c.a));
                Vector3 a = centre - right - up, b = centre + right - up, d = centre + right + up, e = centre - right + up;
                if (!OneCornerAtATime)
                {
                    // The library splits a quad into these two triangles itself.
                    batch.Triangle(tex.Id, colour, a, new Vector2(0, 1), b, new Vector2(1, 1), d, new Vector2(1, 0));
                    batch.Triangle(tex.Id, colour, a, new Vector2(0, 1), d, new Vector2(1, 0), e, new Vector2(0, 0));
                    continue;
                }
                Rlgl.Color4ub(colour.R, colour.G, colour.B, colour.A);
                Vertex(a, 0, 1);
                Vertex(b, 1, 1);
                Vertex(d, 1, 0);
                Vertex(e, 0, 0);
            }
            if (OneCornerAtATime)
            {
                Rlgl.End();
                Rlgl.DrawRenderBatchActive();
            }
        }
        // Drawn through the scene's own matrices, still in force.
        batch.Draw(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        Rlgl.SetTexture(0);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        return drawn;
    }

    static void Vertex(Vector3 v, float u, float t)
    {
        Rlgl.TexCoord2f(u, t);
        Rlgl.Vertex3f(v.X, v.Y, v.Z);
    }

    static byte Byte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);
}
