using Warline.Game.Flow;
using Warline.Platform.Core;

namespace Warline.Game.Units;

/// <summary>
/// The brains of a large battle think together, on the engine's workers, when the first of them is updated in a
/// frame: each looks at its target (only reading), then each turns its unit, sets its walk and its animation (each
/// changing only its own unit). What touches more than the unit — switching the bow, the swing's sound, a search
/// for a new target — waits for the brain's own update, which then finishes in the frame's order.
///
/// The outcome is the one of each brain thinking at its own update: nothing in a frame's updates moves a unit (the
/// physics steps do, before them), a brain reads only where its unit and its target stand, and it changes nothing
/// another brain reads. A brain that cannot share (no target, animators not yet set up) thinks at its update as
/// ever. One per engine.
/// </summary>
internal sealed class UnitBrains
{
    /// <summary>
    /// Fewer brains than this think at their own updates: handing a short job to the workers costs more than it
    /// saves (the battle bench's smaller sizes show where the line lies).
    /// </summary>
    internal int parallelFrom = 256;

    /// <summary>Brains per part of the shared work, at the least.</summary>
    const int PerPart = 64;

    readonly Engine engine;
    CharacterController?[] brains = new CharacterController?[64];
    int count;
    int parts;
    int frame = -1;
    readonly Action<int> lookPart, actPart;
    bool[] searches = new bool[1];
    ArmyIndexes? indexes;

    UnitBrains(Engine engine)
    {
        this.engine = engine;
        lookPart = LookPart;
        actPart = ActPart;
    }

    /// <summary>The brains of the engine's units.</summary>
    public static UnitBrains Of(Engine engine)
    {
        var kept = engine.Services.GetOrAdd<Kept>();
        return kept.brains ??= new UnitBrains(engine);
    }

    sealed class Kept
    {
        public UnitBrains? brains;
    }

    /// <summary>How many brains are switched on.</summary>
    public int Count => count;

    /// <summary>A brain switched on joins; the order of the brains here carries no meaning.</summary>
    public void Join(CharacterController brain)
    {
        if (brain.brainSlot >= 0) return;
        if (count == brains.Length)
        {
            Array.Resize(ref brains, count * 2);
            Array.Resize(ref searchedIn, count * 2);
        }
        brain.brainSlot = count;
        brains[count++] = brain;
    }

    // By slot, the army list a brain searched in this frame, until its update has compared it with the list as it
    // is then. Kept here rather than on each unit: a young list written into thousands of old units would be as
    // many places for each young collection to look through (`battle-to-the-end` bench).
    GameObject[]?[] searchedIn = new GameObject[]?[64];

    internal ref GameObject[]? SearchedIn(int slot) => ref searchedIn[slot];

    public void Leave(CharacterController brain)
    {
        int s = brain.brainSlot;
        if (s < 0) return;
        var last = brains[--count]!;
        brains[s] = last;
        searchedIn[s] = searchedIn[count];
        last.brainSlot = s;
        brains[count] = null;
        searchedIn[count] = null;
        brain.brainSlot = -1;
    }

    /// <summary>Called by every brain's update: the first of a frame has all of them think, when there are many.</summary>
    public void BeforeUpdate(int now)
    {
        if (now == frame) return;
        frame = now;
        if (count < parallelFrom) return;
        var workers = engine.Workers;
        parts = Math.Min(engine.ParallelParts, (count + PerPart - 1) / PerPart);
        // Two jobs back to back, the look and the act: the workers wait for the second instead of parking between.
        bool wasBackToBack = workers.BackToBack;
        workers.BackToBack = true;
        if (searches.Length < parts) searches = new bool[parts];
        Array.Clear(searches);
        try
        {
            workers.For(parts, lookPart);
            indexes ??= engine.Services.GetOrAdd<ArmyIndexes>();
            // Brains that search read the target indexes side by side: they are built here first, as the first
            // search of the frame would build them.
            if (Array.IndexOf(searches, true, 0, parts) >= 0 && GameController.instance is { } gc)
            {
                if (gc.troops is not null) indexes.Troops.Prepare(gc.troops);
                if (gc.enemies is not null) indexes.Enemies.Prepare(gc.enemies);
            }
            engine.ParallelFor(parts, actPart);
        }
        finally { workers.BackToBack = wasBackToBack; }
    }

    void LookPart(int p)
    {
        WorkerPool.Range(p, parts, count, out int from, out int to);
        bool any = false;
        for (int i = from; i < to; i++) any |= brains[i]!.Look(frame);
        searches[p] = any;
    }

    void ActPart(int p)
    {
        WorkerPool.Range(p, parts, count, out int from, out int to);
        for (int i = from; i < to; i++) brains[i]!.Act(frame, indexes!);
    }
}
