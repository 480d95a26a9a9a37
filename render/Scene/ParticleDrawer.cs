using System.Numerics;
using Raylib_cs;
using Warline.Platform.Core;
using Warline.Platform.Particles;

namespace Warline.Render.Scene;

/// <summary>Draws live particles as camera-facing quads, up to the quality level's particle budget.</summary>
internal sealed class ParticleDrawer
{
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
            Rlgl.SetTexture(tex.Id);
            Rlgl.Begin(DrawMode.Quads);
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
                Rlgl.Color4ub(Byte(c.r), Byte(c.g), Byte(c.b), Byte(c.a));
                Vertex(centre - right - up, 0, 1);
                Vertex(centre + right - up, 1, 1);
                Vertex(centre + right + up, 1, 0);
                Vertex(centre - right + up, 0, 0);
            }
            Rlgl.End();
            Rlgl.DrawRenderBatchActive();
        }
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
