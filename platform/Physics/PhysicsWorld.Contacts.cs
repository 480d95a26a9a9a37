using System.Diagnostics;
using System.Numerics;
using Warline.Platform.Core;

namespace Warline.Platform.Physics;

/// <summary>Finding contacts: the grid's overlapping boxes sorted into trigger pairs and solid contacts, with their warm start.</summary>
public sealed partial class PhysicsWorld
{
    bool Movable(int b) => b >= 0 && inverseMass[b] != Vector3.Zero;

    Vector3 Weight(int body) => body >= 0 ? inverseMass[body] : Vector3.Zero;

    /// <summary>
    /// Finds the overlapping boxes and sorts them at once into trigger pairs and solid contacts; for each solid pair
    /// within reach takes the normal and the gap, and starts from the impulse the pair needed in the last step.
    /// Large steps cut the grid's boxes into parts for the workers; the parts are joined in their order, so the
    /// contacts come out in the same order either way.
    /// </summary>
    void FindContacts(int small, int large)
    {
        long mark = stageTicks is null ? 0 : Stopwatch.GetTimestamp();
        bool parallel = Parallel(small);
        grid.Build(boxes, colliderBody, smallIds, small, parallel ? workers : null);
        Mark(ref mark, 7);
        largeCount = large;
        findTotal = grid.Count + grid.OversizeCount;
        findUnits = grid.Count + (long)OversizeWeight * grid.OversizeCount;
        int parts = parallel ? workers.Parts : 1;
        if (batches.Length < parts + 1)
        {
            int had = batches.Length;
            Array.Resize(ref batches, parts + 1);
            for (int p = had; p < batches.Length; p++) batches[p] = new ContactBatch();
        }
        batchCount = parts;
        if (parallel) workers.For(parts, findPart);
        else FindPart(0);
        Mark(ref mark, 8);

        // Large colliders are few: each against the later ones.
        var tail = batches[parts];
        tail.Clear();
        var sink = new ContactSink(this, tail);
        for (int l = 0; l < large; l++)
        {
            int L = largeIds[l];
            for (int k = l + 1; k < large; k++)
            {
                int K = largeIds[k];
                if (colliderBody[K] != colliderBody[L] && boxes[K].Overlaps(boxes[L])) sink.Pair(L, K);
            }
        }
        sink.Finish();

        Mark(ref mark, 8);
        // Each batch's place in the joined lists, then the batches copied there (in parallel when the step is).
        int contactTotal = 0, triggerTotal = 0;
        Ensure(ref contactOffsets, parts + 1); Ensure(ref triggerOffsets, parts + 1);
        for (int p = 0; p <= parts; p++)
        {
            contactOffsets[p] = contactTotal; triggerOffsets[p] = triggerTotal;
            contactTotal += batches[p].count; triggerTotal += batches[p].triggers.Count;
        }
        if (contactTotal > contacts.Length)
        {
            int size = Math.Max(contactTotal, contacts.Length * 2);
            LongLivedArrays.Resize(ref contacts, size);
            LongLivedArrays.Resize(ref contactColliderA, size);
            LongLivedArrays.Resize(ref contactColliderB, size);
        }
        triggerPairs.SetCount(triggerTotal);
        contactCount = contactTotal;
        if (parallel) workers.For(parts + 1, joinPart);
        else for (int p = 0; p <= parts; p++) JoinPart(p);
        Mark(ref mark, 9);
    }

    ContactBatch[] batches = Array.Empty<ContactBatch>();
    int batchCount, largeCount, findTotal;
    long findUnits;

    /// <summary>
    /// About how many of the grid's boxes one box kept beside the grid weighs in the broad phase: it looks through
    /// several rows, and tipped units are shapes with more to work out. The parts are cut by this weight, so those
    /// boxes, which come last, are not all left to the last part to be claimed.
    /// </summary>
    const int OversizeWeight = 8;

    /// <summary>Where the broad phase's part p starts among the grid's boxes followed by those beside it.</summary>
    int FindBoundary(int p)
    {
        long units = findUnits * p / batchCount;
        int inGrid = grid.Count;
        if (units <= inGrid) return (int)units;
        return inGrid + (int)((units - inGrid + OversizeWeight - 1) / OversizeWeight);
    }
    int[] contactOffsets = Array.Empty<int>(), triggerOffsets = Array.Empty<int>();

    void JoinPart(int p)
    {
        var batch = batches[p];
        int at = contactOffsets[p], n = batch.count;
        Array.Copy(batch.contacts, 0, contacts, at, n);
        Array.Copy(batch.colliderA, 0, contactColliderA, at, n);
        Array.Copy(batch.colliderB, 0, contactColliderB, at, n);
        var t = batch.triggers;
        Array.Copy(t.A, 0, triggerPairs.A, triggerOffsets[p], t.Count);
        Array.Copy(t.B, 0, triggerPairs.B, triggerOffsets[p], t.Count);
    }

    void FindPart(int p)
    {
        var batch = batches[p];
        batch.Clear();
        int from = FindBoundary(p), to = FindBoundary(p + 1);
        var sink = new ContactSink(this, batch);
        int inGrid = grid.Count;
        if (from < inGrid) grid.Pairs(from, Math.Min(to, inGrid), boxes, colliderBody, largeIds, largeCount, ref sink);
        if (to > inGrid) grid.OversizePairs(Math.Max(from, inGrid) - inGrid, to - inGrid, boxes, colliderBody, largeIds, largeCount, ref sink);
        sink.Finish();
    }

    /// <summary>
    /// One pair of overlapping boxes of different bodies: a trigger pair, a solid contact within reach, or nothing.
    /// Reads the step's arrays only and writes only to the part's batch, so parts may run in parallel.
    /// </summary>
    internal void Consider(int i, int j, ref ContactSink batch)
    {
        if (i > j) (i, j) = (j, i);
        int bi = colliderBody[i], bj = colliderBody[j];
        if (colliderTrigger[i] || colliderTrigger[j]) { batch.AddTrigger(i, j); return; }
        if (!Movable(bi) && !Movable(bj)) return;
        float reach = contactMargin + (bi >= 0 ? bodyTravel[bi] : 0f) + (bj >= 0 ? bodyTravel[bj] : 0f);
        if (!Narrowphase.Penetration(shapes[i], Vector3.Zero, shapes[j], Vector3.Zero, reach, out var n, out float depth)) return;
        var wi = Weight(bi); var wj = Weight(bj);
        float denom = Vector3.Dot(n * n, wi + wj);
        if (denom <= 1e-12f) return;   // both sides locked along this normal
        ref var c = ref batch.AddContact(i, j);
        c.bodyA = bi >= 0 ? bi : staticSlot; c.bodyB = bj >= 0 ? bj : staticSlot;
        c.normal = n;
        c.gap = MathF.Max(0f, -depth);
        c.depth = depth;
        c.inverseDenominator = 1f / denom;
        KeeperOf(i, j, out int keeper, out int other);
        c.impulse = warm.Find(keeper, slotSerials[other]);
    }

    /// <summary>The collider of a pair that keeps its impulse: the small one, so a ground does not keep thousands.</summary>
    void KeeperOf(int i, int j, out int keeper, out int other)
    {
        bool onJ = colliderLarge[i] && !colliderLarge[j];
        keeper = onJ ? j : i;
        other = onJ ? i : j;
    }
}
