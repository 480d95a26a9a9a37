using System.Numerics;
using Warline.Platform.Core;
using Warline.Platform.Rendering;

namespace Warline.Platform.Particles;

/// <summary>
/// A CPU particle effect. While playing it emits <see cref="emissionRate"/> particles a second plus its
/// <see cref="bursts"/>, cycle after cycle of <see cref="duration"/> seconds when it loops, once otherwise. Particles
/// live in world space: they stay where they were emitted when the object moves. <see cref="Stop"/> ends the
/// emission at once and lets the live particles finish; switching the object off clears them. The renderer reads
/// <see cref="particles"/> each frame.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    public bool playOnAwake = true;
    public bool loop = true;
    public float duration = 5f;
    public float startLifetime = 1f;
    /// <summary>Each particle's lifetime varies by up to this share either way (0.2: from 80 % to 120 %).</summary>
    public float lifetimeVariation;
    public float startSpeed = 5f;
    /// <summary>Each particle's speed varies by up to this share either way.</summary>
    public float speedVariation;
    public float startSize = 0.25f;
    public float endSize = 0.25f;
    public Color startColor = Color.white;
    public Color endColor = Color.white;
    /// <summary>Share of the world's gravity that pulls the particles (0: none, 1: falling like a stone).</summary>
    public float gravityModifier;
    /// <summary>Share of its speed a particle loses each second.</summary>
    public float drag;
    public float emissionRate = 10f;
    public ParticleBurst[] bursts = Array.Empty<ParticleBurst>();
    public int maxParticles = 1000;
    public ParticleShape shape = new();
    /// <summary>Starts each particle at a random roll.</summary>
    public bool randomRotation;
    /// <summary>Roll speed of each particle, degrees per second.</summary>
    public float rotationSpeed;
    /// <summary>How the renderer draws the particles; none gives soft round dots tinted by the particle colour.</summary>
    public Material? material;

    Particle[] buffer = Array.Empty<Particle>();
    const int SmallEffect = 64;
    int count;
    bool playing, emitting;
    float cycleTime;
    double emissionOwed;
    ParticleWorld? world;
    internal bool registered;

    /// <summary>True from <see cref="Play"/> until <see cref="Stop"/>, or, without looping, until the cycle ended and its particles died.</summary>
    public bool isPlaying => playing;

    /// <summary>True while new particles are being emitted.</summary>
    public bool isEmitting => emitting;

    public int particleCount => count;

    /// <summary>The live particles, in no set order (a dead one is replaced by the last). Valid until the next frame step.</summary>
    public ReadOnlySpan<Particle> particles => new(buffer, 0, count);

    /// <summary>Seconds into the current cycle.</summary>
    public float time => cycleTime;

    /// <summary>Playing, or still showing particles.</summary>
    public bool IsAlive() => playing || count > 0;

    public void Play()
    {
        if (playing) return;
        playing = true;
        emitting = true;
        cycleTime = 0f;
        emissionOwed = 0.0;
    }

    /// <summary>Ends the emission; the live particles fly on until their lifetime ends.</summary>
    public void Stop()
    {
        playing = false;
        emitting = false;
    }

    /// <summary>Removes every live particle at once.</summary>
    public void Clear() => count = 0;

    /// <summary>Emits particles now, playing or not (within the particle budget).</summary>
    public void Emit(int n)
    {
        if (world is null) return;
        int cap = Capacity();
        var origin = transform.position;
        var rotation = transform.rotation;
        for (int i = 0; i < n && count < cap; i++) Spawn(origin, rotation, cap);
    }

    // ---- Engine side -------------------------------------------------------------------------------

    internal override void OnActivated()
    {
        world = gameObject.engine?.Particles;
        world?.Add(this);
        if (playOnAwake) Play();
    }

    internal override void OnDeactivated()
    {
        world?.Remove(this);
        Stop();
        Clear();
    }

    internal override void OnRemoved() => world?.Remove(this);

    internal void Step(float dt)
    {
        if (!(dt > 0f) || float.IsInfinity(dt)) return;
        Simulate(dt);
        if (emitting) EmitForStep(dt);
        if (playing && !emitting && count == 0) playing = false;
    }

    void Simulate(float dt)
    {
        var pull = world!.Gravity * gravityModifier * dt;
        float keep = drag > 0f ? MathF.Max(0f, 1f - drag * dt) : 1f;
        for (int i = 0; i < count;)
        {
            ref var p = ref buffer[i];
            p.age += dt;
            if (p.age >= p.lifetime)
            {
                buffer[i] = buffer[--count];
                continue;
            }
            p.velocity = (p.velocity + pull) * keep;
            p.position += p.velocity * dt;
            p.rotation += p.angularVelocity * dt;
            float t = p.age / p.lifetime;
            p.size = startSize + (endSize - startSize) * t;
            p.color = Color.Lerp(startColor, endColor, t);
            i++;
        }
    }

    void EmitForStep(float dt)
    {
        float length = duration > 0f ? duration : 0f;
        float from = cycleTime, to = cycleTime + dt;
        int due = 0;
        float share = world!.BudgetMultiplier;
        if (length <= 0f)
        {
            // A zero-length cycle fires its bursts once and ends.
            due += BurstsBetween(0f, float.PositiveInfinity, share);
            emitting = false;
        }
        else
        {
            while (to >= length)
            {
                due += BurstsBetween(from, length, share);
                if (!loop) { emitting = false; to = length; break; }
                from = 0f;
                to -= length;
            }
            if (emitting) due += BurstsBetween(from, to, share);
            cycleTime = to;
        }
        emissionOwed += Math.Max(0f, emissionRate) * share * dt;
        int steady = (int)emissionOwed;
        emissionOwed -= steady;
        if (due + steady > 0) Emit(due + steady);
    }

    int BurstsBetween(float from, float to, float share)
    {
        int n = 0;
        foreach (var b in bursts)
            if (b.time >= from && b.time < to && b.count > 0) n += Math.Max(share > 0f ? 1 : 0, (int)MathF.Round(b.count * share));
        return n;
    }

    /// <summary>
    /// Gives a small effect its whole buffer now: a pooled copy made while the scene is built then bursts in the
    /// battle without allocating (a first burst would hang a young buffer off an old effect).
    /// </summary>
    internal void ReserveBuffer()
    {
        int cap = Math.Max(0, maxParticles);
        if (cap <= SmallEffect && buffer.Length < cap) buffer = new Particle[cap];
    }

    int Capacity()
    {
        float share = world?.BudgetMultiplier ?? 1f;
        return Math.Max(0, (int)MathF.Round(Math.Max(0, maxParticles) * share));
    }

    void Spawn(Vector3 origin, Quaternion rotation, int cap)
    {
        // A small effect (a puff of a few dozen) gets its whole buffer at once rather than growing it step by step.
        if (count == buffer.Length) Array.Resize(ref buffer, cap <= SmallEffect ? cap : Math.Min(cap, Math.Max(16, buffer.Length * 2)));
        var rng = world!.Random;
        Vector3 offset, direction;
        if (shape.kind == ParticleShapeKind.Sphere)
        {
            direction = RandomDirection(rng, -1f);
            offset = direction * (shape.radius * MathF.Cbrt(rng.Value));
        }
        else
        {
            var disc = rng.InsideUnitCircle() * shape.radius;
            offset = new Vector3(disc.X, disc.Y, 0f);
            direction = RandomDirection(rng, MathF.Cos(Math.Clamp(shape.angle, 0f, 180f) * MathUtil.Deg2Rad));
        }
        ref var p = ref buffer[count++];
        p.position = origin + Vector3.Transform(offset, rotation);
        p.velocity = Vector3.Transform(direction, rotation) * (startSpeed * Vary(rng, speedVariation));
        p.lifetime = MathF.Max(1e-3f, startLifetime * Vary(rng, lifetimeVariation));
        p.age = 0f;
        p.size = startSize;
        p.color = startColor;
        p.rotation = randomRotation ? rng.Range(0f, 360f) : 0f;
        p.angularVelocity = rotationSpeed;
    }

    static float Vary(GameRandom rng, float share) => share > 0f ? 1f + rng.Range(-share, share) : 1f;

    /// <summary>A direction uniform over the cap of directions within the angle whose cosine is given, around +Z.</summary>
    static Vector3 RandomDirection(GameRandom rng, float minCos)
    {
        float z = rng.Range(minCos, 1f);
        float phi = rng.Range(0f, MathF.Tau);
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(phi), r * MathF.Sin(phi), z);
    }
}
