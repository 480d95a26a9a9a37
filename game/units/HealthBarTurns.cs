using System.Numerics;
using Warline.Platform.Core;

namespace Warline.Game.Units;

/// <summary>
/// Health units whose turn away from the camera waits for the end of the frame's updates, when they all turn at
/// once, in parallel on the engine's workers: a battle has a bar over every unit, and each turn is a chain of matrix
/// and rotation sums. Each bar turns from where the camera stood at its unit's update, and nothing moves the unit in
/// between, so the units come out exactly as if each had turned right there. One per engine.
/// </summary>
internal sealed class HealthBarTurns
{
    /// <summary>
    /// Fewer units than this turn on the main thread alone: handing a short job to the workers costs more than it
    /// saves (the battle bench's smaller sizes show where the line lies).
    /// </summary>
    const int ParallelFrom = 256;

    /// <summary>Bars per part of the parallel work, at the least.</summary>
    const int PerPart = 64;

    readonly Engine engine;
    HealthSystem[] units = Array.Empty<HealthSystem>();
    Vector3[] cameras = Array.Empty<Vector3>();
    int count;
    int parts;
    readonly Action<int> turnPart, abovePart;
    // What stands above the units, part by part: nearly always one object (the level holding its enemies) or none.
    List<Transform>[] above = Array.Empty<List<Transform>>();

    HealthBarTurns(Engine engine)
    {
        this.engine = engine;
        turnPart = TurnPart;
        abovePart = AbovePart;
        engine.UpdatesFinished += Finish;
    }

    /// <summary>The turns of the engine's health bars.</summary>
    public static HealthBarTurns Of(Engine engine)
    {
        // Asked once by each unit as its battle starts: no closure made for each of thousands of asks.
        var kept = engine.Services.GetOrAdd<Kept>();
        return kept.turns ??= new HealthBarTurns(engine);
    }

    sealed class Kept
    {
        public HealthBarTurns? turns;
    }

    /// <summary>Turns the unit's bar away from a camera at that point once the frame's updates are over.</summary>
    public void Queue(HealthSystem unit, Vector3 cameraPosition)
    {
        if (count == units.Length)
        {
            int size = Math.Max(64, count * 2);
            Array.Resize(ref units, size);
            Array.Resize(ref cameras, size);
        }
        units[count] = unit;
        cameras[count] = cameraPosition;
        count++;
    }

    void Finish()
    {
        if (count == 0) return;
        int n = count;
        try
        {
            if (n < ParallelFrom)
            {
                for (int i = 0; i < n; i++) Turn(i);
                return;
            }
            // Whatever stands above the units (a level holding its enemies) is worked out here once, so the parts
            // only read it; below it each part changes its own unit's bar. The parts find it, only reading.
            parts = Math.Min(engine.ParallelParts, (n + PerPart - 1) / PerPart);
            if (above.Length < parts)
            {
                int had = above.Length;
                Array.Resize(ref above, parts);
                for (int p = had; p < parts; p++) above[p] = new List<Transform>();
            }
            var workers = engine.Workers;
            bool wasBackToBack = workers.BackToBack;
            workers.BackToBack = true;
            try
            {
                workers.For(parts, abovePart);
                for (int p = 0; p < parts; p++)
                    foreach (var t in above[p]) _ = t.localToWorldMatrix;
                engine.ParallelFor(parts, turnPart);
            }
            finally { workers.BackToBack = wasBackToBack; }
        }
        finally
        {
            Array.Clear(units, 0, n);
            count = 0;
        }
    }

    void AbovePart(int p)
    {
        WorkerPool.Range(p, parts, count, out int from, out int to);
        var found = above[p];
        found.Clear();
        Transform? last = null;
        for (int i = from; i < to; i++)
        {
            var parent = units[i].transform.parent;
            // A few distinct objects are looked up; past that, one worked out twice costs less than the looking.
            if (parent is null || ReferenceEquals(parent, last) || (found.Count < 16 && found.Contains(parent))) continue;
            found.Add(parent);
            last = parent;
        }
    }

    void TurnPart(int p)
    {
        WorkerPool.Range(p, parts, count, out int from, out int to);
        for (int i = from; i < to; i++) Turn(i);
    }

    void Turn(int i) => units[i].FaceAwayFrom(cameras[i]);
}
