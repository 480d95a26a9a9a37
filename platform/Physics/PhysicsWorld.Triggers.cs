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
            // Room for the overlaps found, not for every pair: the set is cleared and searched over that much.
            int overlapping = 0;
            for (int p = 0; p < parts; p++) overlapping += partFound[p].keyCount;
            triggers.MakeRoom(overlapping);
            RunParts(n, notePart);
            // The contacts that began, in the order of their keys whoever tested them; the parts have already noted
            // every overlap for the next step.
            triggers.Began(partFound, parts);
        }
        else
        {
            for (int k = 0; k < n; k++)
            {
                int state = TriggerState(k);
                if (state == 0) continue;
                int i = triggerPairs.A[k], j = triggerPairs.B[k];
                triggers.Overlap(i, slotSerials[i], j, slotSerials[j], state == 1);
            }
        }
        triggers.EndStep();
    }

    /// <summary>Trigger pairs from which a step that runs in parallel shares out its trigger pass too.</summary>
    const int TriggerPartsFrom = 1_024;

    /// <summary>Tests a part's trigger pairs, keeping the keys of those that overlap and which of them just met.</summary>
    void TriggerPart(int p)
    {
        Range(p, out int from, out int to);
        var found = partFound[p];
        found.keyCount = found.begunCount = 0;
        for (int k = from; k < to; k++)
        {
            if (!TriggersOverlap(k)) continue;
            int i = triggerPairs.A[k], j = triggerPairs.B[k];
            int si = slotSerials[i], sj = slotSerials[j];
            long key = TriggerTracker.Key(si, sj);
            found.AddKey(key);
            if (!triggers.Overlapped(key))
            {
                if (si < sj) found.AddBegun(key, i, j);
                else found.AddBegun(key, j, i);
            }
        }
        found.SortBegun();
    }

    /// <summary>Notes a part's overlapping trigger pairs for the next step.</summary>
    void NotePart(int p)
    {
        var found = partFound[p];
        int noted = 0;
        for (int q = 0; q < found.keyCount; q++)
            if (triggers.NoteConcurrently(found.keys[q])) noted++;
        triggers.Noted(noted);
    }

    /// <summary>Whether a trigger pair overlaps now (1 if it did in the last step too, 2 if it just met), or 0.</summary>
    byte TriggerState(int k)
    {
        if (!TriggersOverlap(k)) return 0;
        int i = triggerPairs.A[k], j = triggerPairs.B[k];
        return triggers.Overlapped(TriggerTracker.Key(slotSerials[i], slotSerials[j])) ? (byte)1 : (byte)2;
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
