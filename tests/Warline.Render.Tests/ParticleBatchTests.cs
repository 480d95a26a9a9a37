using System.Numerics;
using Warline.Platform.Core;
using Warline.Platform.Particles;
using Warline.Platform.Rendering;
using Material = Warline.Platform.Rendering.Material;

namespace Warline.Render.Tests;

/// <summary>
/// The particles of every system go into one vertex buffer, a draw per run of one texture: the picture is the one
/// the library's immediate calls made quad by quad with a draw per system, overlapping see-through puffs painted in
/// the same order, textured and tinted systems and the budget's cut included.
/// </summary>
public sealed class ParticleBatchTests
{
    const int Width = 480, Height = 270;

    [WindowTheory]
    [InlineData(0, 1000)]   // reduced picture
    [InlineData(2, 1000)]   // straight to the window
    [InlineData(4, 1000)]   // multisampled
    [InlineData(2, 130)]    // the budget ends inside a system
    public void Particles_drawn_from_one_buffer_make_the_picture_drawn_corner_by_corner(int quality, int budget)
    {
        using var t = new TempEngine();
        t.Engine.ScreenSize = new Vector2(Width, Height);
        t.Engine.Quality.Level = quality;
        var cam = GrassStage.Build(groundScale: 4, tiling: 4).gameObject;
        cam.transform.localPosition = new Vector3(0, 3, -9);
        cam.transform.LookAt(new Vector3(0, 1.5f, 0));
        // Puffs as a battle leaves them, side by side and one behind the other, plain and textured, some tinted.
        for (int i = 0; i < 12; i++)
        {
            var go = new GameObject($"Puff {i}");
            go.transform.localPosition = new Vector3(-3f + i * 0.55f, 1f + (i % 3) * 0.4f, (i % 4) * 0.8f);
            var ps = go.AddComponent<ParticleSystem>();
            ps.loop = false;
            ps.emissionRate = 0;
            ps.startSpeed = 1.5f;
            ps.startLifetime = 5f;
            ps.startSize = 0.5f;
            ps.endSize = 0.2f;
            ps.randomRotation = true;
            ps.startColor = new Platform.Core.Color(0.9f, 0.85f, 0.8f, 0.55f);
            ps.endColor = new Platform.Core.Color(0.5f, 0.45f, 0.4f, 0.3f);
            if (i % 3 == 1) ps.material = new Material { texture = "coin", color = new Platform.Core.Color(1f, 0.7f, 0.7f, 0.9f) };
            if (i % 3 == 2) ps.material = new Material { color = new Platform.Core.Color(0.6f, 0.8f, 1f, 1f) };
            ps.Emit(18 + i);
        }
        t.Host.Tick(8);

        SceneRendererWindow.Run(Width, Height, "particle batch", scene =>
        {
            t.Engine.Quality.ParticleBudget = budget;
            var batched = Draw(scene, t.Engine, oneCornerAtATime: false);
            int drawn = scene.Stats.Particles;
            var immediate = Draw(scene, t.Engine, oneCornerAtATime: true);
            Assert.Equal(drawn, scene.Stats.Particles);
            var none = DrawWithout(scene, t.Engine);
            int particlePixels = 0, differ = 0;
            for (int i = 0; i < batched.Length; i++)
            {
                if (!immediate[i].Equals(none[i])) particlePixels++;
                if (!immediate[i].Equals(batched[i])) differ++;
            }
            Assert.Equal(Math.Min(budget, t.Engine.Particles.Systems.Sum(s => s.particleCount)), drawn);
            Assert.True(particlePixels > 800, $"only {particlePixels} pixels show particles: they are not drawn");
            Assert.Equal(0, differ);
        });
    }

    static Raylib_cs.Color[] Draw(Render.Scene.SceneRenderer scene, Engine engine, bool oneCornerAtATime)
    {
        scene.Particles.OneCornerAtATime = oneCornerAtATime;
        Raylib_cs.Color[] picture = [];
        for (int i = 0; i < 3; i++) picture = SceneRendererWindow.Picture(() => scene.Draw(engine, Width, Height));
        return picture;
    }

    static Raylib_cs.Color[] DrawWithout(Render.Scene.SceneRenderer scene, Engine engine)
    {
        int budget = engine.Quality.ParticleBudget;
        engine.Quality.ParticleBudget = 0;
        try
        {
            return SceneRendererWindow.Picture(() => scene.Draw(engine, Width, Height));
        }
        finally
        {
            engine.Quality.ParticleBudget = budget;
        }
    }
}
