/*
 * Drives a ParticleSystem tick by tick through an AnimationTestHost and checks particle counts,
 * motion, looks and play state against values worked out from the settings. The number given to
 * the host is the length of one tick in seconds, so ticks times that number is the time a test
 * covers. Each test makes its host first, then builds its system through Effect, which sets quiet
 * defaults and lets the test override them before the object is switched on. The host is disposed
 * when the test ends, so anything compared between two hosts has to be copied out first.
 */
using System.Numerics;
using Warline.Platform.Core;
using Warline.Platform.Particles;

namespace Warline.Platform.Tests;

public sealed class ParticleSystemTests
{
    /// <summary>
    /// Emission is zero and lifetime long by default, so unless a test says otherwise only bursts
    /// add particles and none die during a short run.
    /// </summary>
    static ParticleSystem Effect(Action<ParticleSystem> configure, string name = "Effect")
    {
        var go = new GameObject(name) { };
        // The object is off while the component is added and configured, so activation sees the
        // finished settings; with it on, playOnAwake set to false in configure would come too
        // late.
        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.emissionRate = 0f;
        ps.startLifetime = 10f;
        ps.startSpeed = 1f;
        configure(ps);
        go.SetActive(true);
        return ps;
    }

    [Theory]
    [InlineData(false, 0.05f, 30)]
    [InlineData(false, 0.6f, 42)]
    [InlineData(false, 3f, 42)]    // a one-shot cycle fires its bursts once
    [InlineData(true, 1.05f, 72)]  // a looping one fires them again each cycle
    [InlineData(true, 2.05f, 114)]
    public void Bursts_emit_their_counts_at_their_times(bool loop, float seconds, int expected)
    {
        using var host = new AnimationTestHost(0.1f);
        var ps = Effect(p =>
        {
            p.loop = loop;
            p.duration = 1f;
            p.bursts = new[] { new ParticleBurst(0f, 30), new ParticleBurst(0.5f, 12) };
        });
        // Lifetime stays at 10 s, so the count is everything emitted so far. Looping for 2.05 s
        // passes the burst at 0 three times and the one at 0.5 twice: 3 × 30 + 2 × 12 = 114.
        host.Host.TickSeconds(seconds);
        Assert.Equal(expected, ps.particleCount);
    }

    [Fact]
    public void Particles_die_at_the_end_of_their_lifetime_and_a_finished_one_shot_stops_playing()
    {
        using var host = new AnimationTestHost(0.05f);
        var ps = Effect(p =>
        {
            p.loop = false;
            p.duration = 0.2f;
            p.startLifetime = 0.5f;
            p.bursts = new[] { new ParticleBurst(0f, 10) };
        });
        host.Tick(9);   // 0.45 s
        Assert.Equal(10, ps.particleCount);
        // The 0.2 s cycle is over, so nothing more is emitted, yet the system counts as playing
        // while its particles live.
        Assert.True(ps.isPlaying);
        Assert.False(ps.isEmitting);
        host.Tick(2);   // 0.55 s
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);
        Assert.False(ps.IsAlive());
    }

    [Fact]
    public void Stop_ends_emission_at_once_but_live_particles_fly_on_until_they_die()
    {
        using var host = new AnimationTestHost(0.05f);
        var ps = Effect(p => { p.emissionRate = 100f; p.startLifetime = 1f; });
        host.Tick(10);
        int live = ps.particleCount;
        // 100 a second over 10 ticks of 0.05 s gives about 50; the margin allows for rounding at
        // the ends.
        Assert.InRange(live, 45, 55);
        ps.Stop();
        Assert.False(ps.isPlaying);
        var before = ps.particles[0].position;
        // A further 0.25 s brings the oldest particle to about 0.75 s of its 1 s life, so none has
        // died and index 0 is still the same particle.
        host.Tick(5);
        Assert.Equal(live, ps.particleCount);
        Assert.NotEqual(before, ps.particles[0].position);
        // 21 ticks since Stop make 1.05 s, longer than even the youngest particle can live.
        host.Tick(16);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);

        ps.Play();
        Assert.True(ps.isPlaying);
        host.Tick(2);
        Assert.True(ps.particleCount > 0);
    }

    [Fact]
    public void A_system_without_play_on_awake_waits_for_Play_and_Emit_works_either_way()
    {
        using var host = new AnimationTestHost(0.05f);
        var ps = Effect(p => { p.playOnAwake = false; p.emissionRate = 100f; });
        host.Tick(10);
        Assert.False(ps.isPlaying);
        Assert.Equal(0, ps.particleCount);
        // Emit adds its particles at once, without a tick and without starting the system.
        ps.Emit(7);
        Assert.Equal(7, ps.particleCount);
        ps.Play();
        Assert.True(ps.isPlaying);
        ps.Clear();
        Assert.Equal(0, ps.particleCount);
    }

    [Theory]
    [InlineData(1f, 100)]
    [InlineData(0.5f, 50)]
    [InlineData(0f, 0)]
    public void The_particle_budget_caps_every_system(float budget, int cap)
    {
        using var host = new AnimationTestHost(0.05f);
        host.Engine.Particles.BudgetMultiplier = budget;
        // The burst of 500 alone overshoots maxParticles, and the high rate keeps pushing against
        // the limit on later ticks. The cap is maxParticles times the budget: 100 × 0.5 = 50.
        var ps = Effect(p => { p.emissionRate = 1000f; p.maxParticles = 100; p.bursts = new[] { new ParticleBurst(0f, 500) }; });
        for (int i = 0; i < 40; i++)
        {
            host.Tick();
            Assert.InRange(ps.particleCount, 0, cap);
        }
        // The range check in the loop would also pass for a system that emits too little; this one
        // demands that the cap is reached.
        Assert.Equal(cap, ps.particleCount);
    }

    [Fact]
    public void Particles_fall_with_gravity_blend_towards_their_end_look_and_stay_in_world_space()
    {
        using var host = new AnimationTestHost(0.01f);
        var ps = Effect(p =>
        {
            p.startSpeed = 0f;
            p.gravityModifier = 1f;
            p.startLifetime = 2f;
            p.startSize = 1f;
            p.endSize = 3f;
            p.startColor = new Color(1, 0, 0, 1);
            p.endColor = new Color(0, 0, 1, 0);
            p.bursts = new[] { new ParticleBurst(0f, 1) };
        });
        host.Tick();   // emitted at the origin
        ps.transform.position = new Vector3(0, 10, 0);   // the emitter moves; its particle does not follow
        // 100 ticks make 1 s, half the 2 s lifetime, so size and colour should be midway: 1 to 3
        // gives 2, and red, blue and alpha give 0.5. The fall is ½ × 9.81 × 1², about 4.9, with
        // 0.1 to spare for stepwise integration. A particle that followed its emitter would be 10
        // units higher.
        host.Tick(100);
        var p = ps.particles[0];
        Assert.Equal(0f, p.position.X, 4);
        Assert.InRange(p.position.Y, -0.5f * 9.81f - 0.1f, -0.5f * 9.81f + 0.1f);
        Assert.Equal(2f, p.size, 2);
        Assert.Equal(0.5f, p.color.r, 2);
        Assert.Equal(0.5f, p.color.b, 2);
        Assert.Equal(0.5f, p.color.a, 2);
    }

    [Theory]
    [InlineData(ParticleShapeKind.Cone, 30f, 0f)]
    [InlineData(ParticleShapeKind.Sphere, 0f, 2f)]
    public void Particles_leave_along_the_shape(ParticleShapeKind kind, float angle, float radius)
    {
        using var host = new AnimationTestHost(0.01f);
        var ps = Effect(p =>
        {
            p.shape = new ParticleShape { kind = kind, angle = angle, radius = radius };
            p.bursts = new[] { new ParticleBurst(0f, 200) };
        });
        // The cone points along the object's forward axis; turned -90 about X it points up.
        ps.transform.rotation = MathUtil.Euler(-90, 0, 0);
        // The burst at time 0 goes out in this tick, after the turn above, so it already uses the
        // new rotation.
        host.Tick();
        var sum = Vector3.Zero;
        foreach (var p in ps.particles)
        {
            var dir = Vector3.Normalize(p.velocity);
            if (kind == ParticleShapeKind.Cone)
                Assert.True(Vector3.Dot(dir, Vector3.UnitY) >= MathF.Cos(angle * MathUtil.Deg2Rad) - 1e-4f, $"direction {dir} outside the cone");
            else
                Assert.InRange(p.position.Length(), 0f, radius + 1e-3f + 0.01f);
            sum += dir;
        }
        // The sum over 200 is the mean direction: its length is near 0 when directions cancel out
        // over a sphere, and its Y is near 1 when they bunch around the cone's axis.
        if (kind == ParticleShapeKind.Sphere) Assert.True(sum.Length() / 200f < 0.2f, "sphere directions lean one way");
        else Assert.True(sum.Y / 200f > 0.9f);
    }

    [Fact]
    public void Effects_replay_the_same_for_a_seed_and_never_draw_on_the_games_random_numbers()
    {
        Vector3[] Run(bool withEffect, out float gameRandom)
        {
            using var host = new AnimationTestHost(0.02f, seed: 42);
            ParticleSystem? ps = null;
            if (withEffect)
                ps = Effect(p => { p.emissionRate = 50f; p.speedVariation = 0.5f; p.shape = new ParticleShape { kind = ParticleShapeKind.Sphere, radius = 1f }; });
            host.Tick(30);
            // Drawn after the ticks, this value depends on how many numbers were taken before it,
            // so one draw by the effect would make it differ from the run without one.
            gameRandom = host.Engine.Random.Value;
            return ps is null ? Array.Empty<Vector3>() : ps.particles.ToArray().Select(p => p.position).ToArray();
        }
        var first = Run(true, out var r1);
        var second = Run(true, out var r2);
        Run(false, out var r3);
        Assert.NotEmpty(first);
        Assert.Equal(first, second);
        Assert.Equal(r1, r2);
        Assert.Equal(r3, r1);
    }

    [Fact]
    public void Switching_the_object_off_clears_it_and_on_again_replays_it()
    {
        using var host = new AnimationTestHost(0.05f);
        var ps = Effect(p => { p.emissionRate = 40f; });
        host.Tick(5);
        Assert.True(ps.particleCount > 0);
        ps.gameObject.SetActive(false);
        // Cleared by the switch itself, as no tick runs in between.
        Assert.Equal(0, ps.particleCount);
        Assert.DoesNotContain(ps, host.Engine.Particles.Systems);
        ps.gameObject.SetActive(true);
        Assert.True(ps.isPlaying);
        Assert.Contains(ps, host.Engine.Particles.Systems);
    }
}
