using System.Numerics;
using Warline.Platform.Core;

namespace Warline.Platform.Particles;

/// <summary>
/// Simulates every active particle system once per frame on the CPU. Particles draw from their own seeded random
/// source, so effects replay the same for a seed, yet how many particles a quality level allows never shifts the
/// game's random numbers.
/// </summary>
public sealed class ParticleWorld
{
    readonly Engine engine;
    readonly List<ParticleSystem> systems = new();
    float budget = 1f;

    internal ParticleWorld(Engine engine)
    {
        this.engine = engine;
        Random = new GameRandom(unchecked(engine.Options.Seed * 7919 + 17));
    }

    /// <summary>Scales every system's particle cap and emission (the quality level's particle budget); 1 is as designed, 0 emits nothing.</summary>
    public float BudgetMultiplier
    {
        get => budget;
        set => budget = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>The active systems, in the order they came alive; index it rather than enumerate it to stay allocation-free.</summary>
    public IReadOnlyList<ParticleSystem> Systems => systems;

    public int LiveParticleCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < systems.Count; i++) n += systems[i].particleCount;
            return n;
        }
    }

    internal GameRandom Random { get; }

    internal void Add(ParticleSystem s)
    {
        if (s.registered) return;
        s.registered = true;
        systems.Add(s);
    }

    internal void Remove(ParticleSystem s)
    {
        if (!s.registered) return;
        s.registered = false;
        systems.Remove(s);
    }

    internal void Step(float dt)
    {
        for (int i = 0; i < systems.Count; i++) systems[i].Step(dt);
    }

    internal void Clear()
    {
        foreach (var s in systems) s.registered = false;
        systems.Clear();
    }
}
