using System.Diagnostics;
using System.Numerics;
using Warline.Platform.Core;

namespace Warline.Platform.Physics;

/// <summary>Trigger overlaps of this step against the last, and the contacts that began.</summary>
public sealed partial class PhysicsWorld
{
    void FindTriggerOverlaps()
    {
        triggers.BeginStep(colliders);
        int n = triggerPairs.Count;
        // A step that shares out its work has just had the final shapes written by the workers: read on one thread
        // each pair is a miss, so the pass is shared out from far fewer pairs than a step needs (the `physics`
        // bench's crowd has one trigger pair a unit).
        bool parallel = Parallel(n) || (this.parallel && n >= TriggerPartsFrom);
        int overlapping = 0;
        if (parallel)
        {
            int parts = workers.Parts;
            if (partFound.Length < parts)
            {
                int had = partFound.Length;
                Array.Resize(ref partFound, parts);
                for (int p = had; p < parts; p++) partFound[p] = new TriggerFinds();
            }
            RunParts(n, triggerPart);
            for (int p = 0; p < parts; p++) overlapping += partFound[p].overlapping;
            // The contacts that began, in the order of their keys whoever tested them; the parts have already noted
            // the overlaps that go on.
            triggers.Began(partFound, parts);
        }
        else
        {
            for (int k = 0; k < n; k++)
            {
                if (!TriggersOverlap(k)) continue;
                overlapping++;
                int i = triggerPairs.A[k], j = triggerPairs.B[k];
                int si = slotSerials[i], sj = slotSerials[j];
                if (!triggers.Continues(TriggerTracker.Key(si, sj))) triggers.Overlap(i, si, j, sj);
            }
        }
        triggers.EndStep(overlapping);
    }

    /// <summary>Trigger pairs from which a step that runs in parallel shares out its trigger pass too.</summary>
    const int TriggerPartsFrom = 1_024;

    /// <summary>Tests a part's trigger pairs, noting those that go on overlapping and keeping those that just met.</summary>
    void TriggerPart(int p)
    {
        Range(p, out int from, out int to);
        var found = partFound[p];
        found.begunCount = 0;
        int overlapping = 0;
        for (int k = from; k < to; k++)
        {
            if (!TriggersOverlap(k)) continue;
            overlapping++;
            int i = triggerPairs.A[k], j = triggerPairs.B[k];
            int si = slotSerials[i], sj = slotSerials[j];
            long key = TriggerTracker.Key(si, sj);
            if (!triggers.Continues(key))
            {
                if (si < sj) found.AddBegun(key, i, j);
                else found.AddBegun(key, j, i);
            }
        }
        found.overlapping = overlapping;
        found.SortBegun();
    }

    bool TriggersOverlap(int k)
    {
        int i = triggerPairs.A[k], j = triggerPairs.B[k];
        // The boxes of the final shapes sit packed apart from the shapes: most pairs end here, having read less.
        ref readonly var a = ref queryBoxes[i];
        ref readonly var b = ref queryBoxes[j];
        if ((a.min.X > b.max.X) | (b.min.X > a.max.X) | (a.min.Z > b.max.Z) | (b.min.Z > a.max.Z) | (a.min.Y > b.max.Y) | (b.min.Y > a.max.Y)) return false;
        return Narrowphase.Penetration(shapes[i], Vector3.Zero, shapes[j], Vector3.Zero, out _, out _);
    }
}
