using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.ExceptionServices;
using Warline.Platform.Core;

namespace Warline.Platform.Physics;

/// <summary>
/// The solver rounds: velocities, then positions, and the impulses kept for the next step.
///
/// <para>The contacts are coloured first: in contact order, each takes the lowest colour that no earlier contact of
/// either of its moving bodies has taken. A colour is then a batch of contacts without a moving body in common, so
/// its contacts may be solved in any order and on any thread with the same outcome. The batches are solved one
/// after another in colour order, round after round; a lone thread works through exactly the same batches in the
/// same order, so the step comes out the same to the bit on any number of threads.</para>
///
/// <para>The rounds work on copies of their bodies' state, numbered in the order the contacts first meet them, so
/// that a part of a batch reads and writes memory of its own. The whole run (copying out, the kept impulses, the
/// velocity rounds, the bodies' motion, the impulses kept for the next step, the position rounds, copying back) is
/// one job: its items are claimed in order, an item only once the stage before its own is done, so the workers go
/// from batch to batch without parking in between.</para>
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>Colours a body's mask can hold; contacts that find none free are solved last in each round, in order.</summary>
    const int Colours = 64;

    /// <summary>Contacts worth handing to another thread in one item; smaller batches stay in one piece.</summary>
    const int ItemContacts = 192;

    /// <summary>Ints between two stages' counters, so that threads counting different stages do not share a cache line.</summary>
    const int StagePad = 16;

    /// <summary>How long a thread waiting for a stage keeps its processor before it yields.</summary>
    static readonly long KeepProcessorTicks = System.Diagnostics.Stopwatch.Frequency / 20_000;

    // The moving bodies of the contacts, numbered as the contacts first meet them (0 stands for every side that
    // cannot move), with their state copied out for the rounds: neighbouring contacts then work on neighbouring
    // memory, and threads working on different parts of a batch do not write to the same cache lines.
    int[] bodyLocal = Array.Empty<int>();       // by body, its number in the rounds, 0 for none
    int[] localBody = new int[64];              // by number, the body
    Vector3[] localVelocity = new Vector3[64], localWeight = new Vector3[64];
    Vector3[] localMotion = new Vector3[64], localCorrection = new Vector3[64];
    int[] localChanged = new int[64];           // the stamp of the stage that last changed the body
    int localCount;

    ColouredContact[] ordered = new ColouredContact[64];
    int[] orderedSeen = Array.Empty<int>();     // by place in colour order, the stamp at which the contact was last solved
    int[] contactPlace = Array.Empty<int>();    // by contact, its place in colour order
    byte[] contactColour = Array.Empty<byte>();
    int[] contactRank = Array.Empty<int>();     // by contact, how many of its colour came before it
    ulong[] bodyColours = Array.Empty<ulong>(); // by body, the colours its contacts have taken
    readonly int[] colourStart = new int[Colours + 2];
    int batchTotal;   // colours in use, the contacts left over counted as one more

    SolverItem[] solverItems = new SolverItem[64];
    int[] itemUpdates = new int[64];
    int solverItemCount;
    int[] stageItems = new int[64], stageFirst = new int[64], stageDone = new int[64 * StagePad];
    int[] itemTaken = new int[64];   // by item, 1 once a thread has claimed it
    int stageCount;
    bool[] roundMoved = Array.Empty<bool>();
    int keepFirst, keepCount, keepAfter;   // the items keeping impulses, and the stage they follow
    int keepNext;
    int solverLanes;
    volatile bool solverFailed;
    Exception? solverFailure;
    float solverDt;
    Action<int>? solverLane;

    volatile bool solverPlanned;

    /// <summary>
    /// Colours the contacts, plans the run and works through it, in parallel in a large step. The workers are
    /// called before the colouring, so that they are awake and at hand when the run starts.
    /// </summary>
    void Solve(float dt, int nb, ref long mark)
    {
        solverDt = dt;
        keepNext = 0;
        solverFailed = false;
        solverFailure = null;
        solverPlanned = false;
        solverLanes = parallel ? workers.Threads : 1;
        bool handed = parallel && contactCount > 0 && workers.BeginFor(solverLanes, solverLane ??= SolverLane);
        try
        {
            ColourContacts(nb);
            PlanSolver(nb);
        }
        catch
        {
            solverFailed = true;
            solverPlanned = true;
            if (handed) workers.EndFor();
            throw;
        }
        solverPlanned = true;
        Mark(ref mark, 3);
        if (handed) workers.EndFor();
        else SolverLane(0);
        if (solverFailure is { } failure) ExceptionDispatchInfo.Throw(failure);
        int updates = 0;
        for (int i = 0; i < solverItemCount; i++) updates += itemUpdates[i];
        velocityUpdates = updates;
        Mark(ref mark, 4);
    }

    /// <summary>Batches the last step's contacts were solved in, and the stages and items of its run; for the benches.</summary>
    internal (int batches, int stages, int items) SolverShape => (batchTotal, stageCount, solverItemCount);

    bool Moving(int b) => b != staticSlot && inverseMass[b] != Vector3.Zero;

    /// <summary>Gives each contact, in contact order, the lowest colour free on both its moving bodies.</summary>
    void ColourContacts(int nb)
    {
        int n = contactCount;
        Ensure(ref contactColour, n); Ensure(ref contactRank, n); Ensure(ref contactPlace, n);
        Ensure(ref orderedSeen, n); Ensure(ref bodyColours, nb + 1); Ensure(ref bodyLocal, nb + 1);
        if (ordered.Length < n) ordered = LongLivedArrays.New<ColouredContact>(Math.Max(n, ordered.Length * 2));
        var masks = bodyColours;
        Array.Clear(masks, 0, nb + 1);
        var local = bodyLocal;
        Array.Clear(local, 0, nb + 1);
        // At most two new bodies a contact, and the side that cannot move.
        int most = Math.Min(nb, 2 * n) + 1;
        if (localBody.Length < most)
        {
            int size = Math.Max(most, localBody.Length * 2);
            localBody = LongLivedArrays.New<int>(size);
            localVelocity = LongLivedArrays.New<Vector3>(size); localWeight = LongLivedArrays.New<Vector3>(size);
            localMotion = LongLivedArrays.New<Vector3>(size); localCorrection = LongLivedArrays.New<Vector3>(size);
            localChanged = LongLivedArrays.New<int>(size);
        }
        int numbered = 1;
        localBody[0] = staticSlot;
        Span<int> counts = stackalloc int[Colours + 1];
        counts.Clear();
        for (int k = 0; k < n; k++)
        {
            ref readonly var c = ref contacts[k];
            int a = c.bodyA, b = c.bodyB;
            bool movesA = Moving(a), movesB = Moving(b);
            if (movesA && local[a] == 0) { local[a] = numbered; localBody[numbered++] = a; }
            if (movesB && local[b] == 0) { local[b] = numbered; localBody[numbered++] = b; }
            ulong used = (movesA ? masks[a] : 0UL) | (movesB ? masks[b] : 0UL);
            int colour = Colours;
            if (used != ulong.MaxValue)
            {
                colour = System.Numerics.BitOperations.TrailingZeroCount(~used);
                ulong bit = 1UL << colour;
                if (movesA) masks[a] |= bit;
                if (movesB) masks[b] |= bit;
            }
            contactColour[k] = (byte)colour;
            contactRank[k] = counts[colour]++;
        }
        localCount = numbered;
        // First fit: a colour is taken only once every lower one was, so those in use run from 0 without a hole.
        int at = 0, inUse = 0;
        for (int c = 0; c <= Colours; c++)
        {
            colourStart[c] = at;
            at += counts[c];
            if (c < Colours && counts[c] > 0) inUse = c + 1;
        }
        colourStart[Colours + 1] = at;
        // Colours too small to be cut into parts gain nothing from a stage of their own, and each stage makes
        // every thread wait for the last: they are solved together, with the contacts left over, as one last
        // batch on one thread, in colour order.
        sharedColours = 0;
        while (sharedColours < inUse && counts[sharedColours] >= 2 * ItemContacts) sharedColours++;
        batchTotal = sharedColours + (colourStart[sharedColours] < at ? 1 : 0);
    }

    int sharedColours;   // the colours solved as batches of their own, cut into parts

    /// <summary>Contacts of batch <paramref name="batch"/>: a large colour, or the small ones and the left-over contacts after them.</summary>
    void BatchRange(int batch, out int from, out int to, out bool split)
    {
        from = colourStart[batch];
        split = batch < sharedColours;
        // The last batch shares bodies among its contacts: one thread, in order.
        to = split ? colourStart[batch + 1] : colourStart[Colours + 1];
    }

    void PlanSolver(int nb)
    {
        int lanes = parallel ? workers.Threads : 1;
        stageCount = 0;
        nextStamp = 1;
        solverItemCount = 0;
        int rounds = velocityIterations + positionIterations;
        if (roundMoved.Length < rounds) roundMoved = new bool[rounds];
        Array.Clear(roundMoved, 0, rounds);

        AddItems(SolverWork.Gather, -1, false, 0, contactCount, lanes, true);
        AddItems(SolverWork.GatherBodies, -1, false, 0, localCount, lanes, true);
        // Bodies outside every contact move by their velocity as it is; those in one are moved after the rounds.
        AddItems(SolverWork.Motion, -1, false, 0, nb, lanes, true);
        EndStage();
        for (int b = 0; b < batchTotal; b++) AddBatch(SolverWork.Warm, -1, false, b, lanes);
        for (int r = 0; r < velocityIterations; r++)
            for (int b = 0; b < batchTotal; b++) AddBatch(SolverWork.Velocity, r, r == 0, b, lanes);
        AddItems(SolverWork.Advance, -1, false, 1, localCount, lanes, true);
        EndStage();
        // Keeping needs the final impulses and nothing after it needs what it keeps: its items wait for the
        // velocity rounds and are done alongside the position rounds, which wait for no keeping. It goes by
        // collider slot, and each item reads every contact, so there are only a few.
        keepFirst = solverItemCount;
        AddItems(SolverWork.Keep, -1, false, 0, colliders.Count, Math.Min(lanes, 4), true);
        keepCount = solverItemCount - keepFirst;
        keepAfter = stageCount - 1;
        for (int i = keepFirst; i < solverItemCount; i++) solverItems[i].stage = keepAfter;
        for (int r = 0; r < positionIterations; r++)
            for (int b = 0; b < batchTotal; b++) AddBatch(SolverWork.Position, velocityIterations + r, r == 0, b, lanes);
        AddItems(SolverWork.Scatter, -1, false, 1, localCount, lanes, true);
        EndStage();
        for (int s = 0; s < stageCount; s++) stageDone[s * StagePad] = 0;
        if (itemTaken.Length < solverItemCount) itemTaken = LongLivedArrays.New<int>(Math.Max(solverItemCount, itemTaken.Length * 2));
        Array.Clear(itemTaken, 0, solverItemCount);
    }

    void AddBatch(SolverWork work, int round, bool first, int batch, int lanes)
    {
        BatchRange(batch, out int from, out int to, out bool split);
        AddItems(work, round, first, from, to, lanes, split);
        // A batch on one thread counts each change apart, as the rounds in contact order do: its contacts share bodies.
        if (!split) stampSpace = to - from + 1;
        EndStage();
    }

    /// <summary>Cuts from .. to into items of the stage being planned: one per thread, none smaller than is worth handing out.</summary>
    void AddItems(SolverWork work, int round, bool first, int from, int to, int lanes, bool split)
    {
        int n = to - from;
        int pieces = split && lanes > 1 ? Math.Clamp(n / ItemContacts, 1, lanes) : 1;
        if (solverItemCount + pieces > solverItems.Length)
        {
            int size = Math.Max(solverItemCount + pieces, solverItems.Length * 2);
            LongLivedArrays.Resize(ref solverItems, size);
            LongLivedArrays.Resize(ref itemUpdates, size);
        }
        for (int p = 0; p < pieces; p++)
        {
            ref var item = ref solverItems[solverItemCount];
            item.stage = stageCount;
            item.round = round;
            item.firstRound = first;
            item.work = work;
            item.stamp = nextStamp;
            item.serial = !split;
            item.from = from + (int)((long)n * p / pieces);
            item.to = from + (int)((long)n * (p + 1) / pieces);
            itemUpdates[solverItemCount] = 0;
            solverItemCount++;
        }
    }

    int nextStamp, stampSpace = 1;

    void EndStage()
    {
        nextStamp += stampSpace;
        stampSpace = 1;
        if (stageCount == stageItems.Length)
        {
            LongLivedArrays.Resize(ref stageItems, stageCount * 2);
            LongLivedArrays.Resize(ref stageFirst, stageCount * 2);
            LongLivedArrays.Resize(ref stageDone, stageCount * 2 * StagePad);
        }
        int first = solverItemCount;
        while (first > 0 && solverItems[first - 1].stage == stageCount) first--;
        stageFirst[stageCount] = first;
        stageItems[stageCount] = solverItemCount - first;
        stageCount++;
    }

    /// <summary>
    /// One thread's share of the run, stage after stage: once the stage before is done it works the items of the
    /// stage that are its own (every lanes-th, from its lane on), then any that are still unclaimed. Items of the
    /// same place in consecutive colours cover about the same stretch of the contacts, and so of the bodies (both
    /// are numbered in contact order), so a lane that keeps to its own finds their state still in its cache; a
    /// thread that falls behind has its items taken by the others. A thread claims only what it can work at once,
    /// so one that has to wait, and may lose its processor while it does, holds up nobody; a thread alone simply
    /// works through them all. The impulses are kept by whoever would otherwise wait, once the velocity rounds are done.
    /// </summary>
    void SolverLane(int lane)
    {
        if (!solverPlanned)
        {
            long until = System.Diagnostics.Stopwatch.GetTimestamp() + KeepProcessorTicks;
            while (!solverPlanned)
            {
                if (System.Diagnostics.Stopwatch.GetTimestamp() < until) Thread.SpinWait(20);
                else Thread.Yield();
            }
        }
        int lanes = solverLanes;
        for (int s = 0; s < stageCount; s++)
        {
            if (s > 0 && !AwaitStage(s - 1)) return;
            int first = stageFirst[s], n = stageItems[s];
            for (int j = lane % lanes; j < n; j += lanes)
                if (!TryItem(first + j)) return;
            for (int j = 0; j < n; j++)
                if (j % lanes != lane % lanes && !TryItem(first + j)) return;
        }
        while (TryKeep()) { }
    }

    /// <summary>Claims and works item <paramref name="i"/> unless another thread has; false when an item failed.</summary>
    bool TryItem(int i)
    {
        if (solverFailed) return false;
        if (Volatile.Read(ref itemTaken[i]) != 0 || Interlocked.Exchange(ref itemTaken[i], 1) != 0) return true;
        ref readonly var item = ref solverItems[i];
        if (!Work(i, in item)) return false;
        Interlocked.Increment(ref stageDone[item.stage * StagePad]);
        return true;
    }

    /// <summary>Works one of the items keeping impulses, if any is left and the velocity rounds are done.</summary>
    bool TryKeep()
    {
        if (Volatile.Read(ref keepNext) >= keepCount || solverFailed) return false;
        if (Volatile.Read(ref stageDone[keepAfter * StagePad]) != stageItems[keepAfter]) return false;
        int k = Interlocked.Increment(ref keepNext) - 1;
        if (k >= keepCount) return false;
        return Work(keepFirst + k, in solverItems[keepFirst + k]);
    }

    bool Work(int i, in SolverItem item)
    {
        try { RunItem(i, in item); }
        catch (Exception ex)
        {
            Interlocked.CompareExchange(ref solverFailure, ex, null);
            solverFailed = true;
            return false;
        }
        return true;
    }

    /// <summary>Waits for every item of stage <paramref name="s"/> to be done; false when another item failed.</summary>
    bool AwaitStage(int s)
    {
        int wanted = stageItems[s];
        ref int done = ref stageDone[s * StagePad];
        // A stage's last items are normally done within moments: the processor is kept that long, since giving
        // it up on a busy machine may lose it for a whole time slice. Past that the last item is on a thread that
        // lost its processor, and this one, holding nothing, yields to it.
        long until = System.Diagnostics.Stopwatch.GetTimestamp() + KeepProcessorTicks;
        while (Volatile.Read(ref done) != wanted)
        {
            if (solverFailed) return false;
            // Keeping is work nothing waits for: it fills a wait.
            if (TryKeep()) { until = System.Diagnostics.Stopwatch.GetTimestamp() + KeepProcessorTicks; continue; }
            if (System.Diagnostics.Stopwatch.GetTimestamp() < until) Thread.SpinWait(20);
            else Thread.Yield();
        }
        return !solverFailed;
    }

    void RunItem(int i, in SolverItem item)
    {
        switch (item.work)
        {
            case SolverWork.Gather: Gather(item.from, item.to); break;
            case SolverWork.GatherBodies: GatherBodies(item.from, item.to); break;
            case SolverWork.Motion: Motion(item.from, item.to); break;
            case SolverWork.Scatter: Scatter(item.from, item.to); break;
            case SolverWork.Warm: WarmStart(item.from, item.to); break;
            case SolverWork.Velocity:
                if (item.firstRound || roundMoved[item.round - 1])
                    itemUpdates[i] = VelocityRound(item.from, item.to, item.firstRound, item.serial, item.stamp, item.round);
                break;
            case SolverWork.Advance: AdvanceBodies(item.from, item.to); break;
            case SolverWork.Keep: KeepImpulses(item.from, item.to); break;
            case SolverWork.Position:
                if (item.firstRound || roundMoved[item.round - 1])
                    PositionRound(item.from, item.to, item.firstRound, item.serial, item.stamp, item.round);
                break;
        }
    }

    /// <summary>
    /// Copies contacts from .. to into their places in colour order. A side that cannot move becomes the static
    /// slot; a kinematic side's drive along the normal, fixed for the step, goes into the contact's bias.
    /// </summary>
    void Gather(int from, int to)
    {
        float inverseDt = 1f / solverDt;
        var v = bodyVelocity;
        var local = bodyLocal;
        int st = staticSlot;
        for (int k = from; k < to; k++)
        {
            int place = colourStart[contactColour[k]] + contactRank[k];
            contactPlace[k] = place;
            ref readonly var s = ref contacts[k];
            ref var d = ref ordered[place];
            int a = s.bodyA, b = s.bodyB;
            var n = s.normal;
            float bias = s.gap * inverseDt;
            // Only moving bodies were numbered.
            if (local[a] == 0 && a != st) bias -= Along(v[a].X, v[a].Y, v[a].Z, n);
            if (local[b] == 0 && b != st) bias += Along(v[b].X, v[b].Y, v[b].Z, n);
            d.bodyA = local[a];
            d.bodyB = local[b];
            d.normal = n;
            d.bias = bias;
            d.depth = s.depth;
            d.impulse = s.impulse;
            d.inverseDenominator = s.inverseDenominator;
        }
    }

    /// <summary>Copies the state of the rounds' bodies numbered from .. to out of the world's arrays.</summary>
    void GatherBodies(int from, int to)
    {
        for (int j = from; j < to; j++)
        {
            int b = localBody[j];
            localVelocity[j] = bodyVelocity[b];
            localWeight[j] = inverseMass[b];
            localMotion[j] = Vector3.Zero;
            localCorrection[j] = Vector3.Zero;
            localChanged[j] = 0;
        }
    }

    /// <summary>The motion in the step of bodies from .. to by their velocity before the rounds.</summary>
    void Motion(int from, int to)
    {
        float dt = solverDt;
        for (int i = from; i < to; i++) predicted[i] = inverseMass[i] == Vector3.Zero ? Vector3.Zero : bodyVelocity[i] * dt;
    }

    /// <summary>Hands the rounds' bodies numbered from .. to their solved velocity, motion and push back.</summary>
    void Scatter(int from, int to)
    {
        for (int j = from; j < to; j++)
        {
            int b = localBody[j];
            bodyVelocity[b] = localVelocity[j];
            predicted[b] = localMotion[j];
            correction[b] = localCorrection[j];
        }
    }

    /// <summary>Starts each contact of a batch from the impulse its pair needed in the last step.</summary>
    void WarmStart(int from, int to)
    {
        var v = localVelocity;
        var w = localWeight;
        for (int k = from; k < to; k++)
        {
            ref readonly var c = ref ordered[k];
            if (c.impulse <= 0f) continue;
            var p = c.normal * c.impulse;
            // Number 0, the side that cannot move, is shared by every batch: it is read, never written.
            if (c.bodyA != 0) v[c.bodyA] -= w[c.bodyA] * p;
            if (c.bodyB != 0) v[c.bodyB] += w[c.bodyB] * p;
        }
    }

    /// <summary>
    /// Keeps the impulses of the contacts whose keeping collider is in slots from .. to, in contact order. Items
    /// over different slots touch different parts of the table, so they may run in parallel.
    /// </summary>
    void KeepImpulses(int from, int to)
    {
        warm.Clear(from, to);   // a pair that is no longer in reach starts cold when it meets again
        for (int k = 0; k < contactCount; k++)
        {
            float impulse = ordered[contactPlace[k]].impulse;
            if (impulse <= 0f) continue;
            KeeperOf(contactColliderA[k], contactColliderB[k], out int keeper, out int other);
            if (keeper < from || keeper >= to) continue;
            warm.Add(keeper, slotSerials[other], impulse);
        }
    }

    /// <summary>
    /// Takes away the velocity with which touching solids would close more than their gap within the step, shared
    /// by inverse mass. The impulse a pair has given may be taken back in a later round, never turned into a pull.
    /// Penetration is left to the position rounds, so no speed is ever added to part bodies. Returns how many
    /// contacts changed their impulse.
    /// </summary>
    int VelocityRound(int from, int to, bool first, bool serial, int stamp, int round)
    {
        var v = localVelocity;
        var w = localWeight;
        var changed = localChanged;
        var seen = orderedSeen;
        var cs = ordered;
        float resting = restingSpeed;
        int updates = 0;
        for (int k = from; k < to; k++)
        {
            ref var c = ref cs[k];
            int bi = c.bodyA, bj = c.bodyB;
            // Neither side's speed changed since this pair was last solved: solving it again would change nothing.
            if (!first && changed[bi] <= seen[k] && changed[bj] <= seen[k]) continue;
            // Written out by axis: the same operations in the same order as the vector forms, with less waiting
            // between them.
            ref var vi = ref v[bi];
            ref var vj = ref v[bj];
            var n = c.normal;
            float closing = Along(vj.X - vi.X, vj.Y - vi.Y, vj.Z - vi.Z, n) + c.bias;
            float old = c.impulse;
            // At rest (see restingSpeed), or nothing to change.
            float total = MathF.Abs(closing) <= resting ? old : MathF.Max(0f, old - closing * c.inverseDenominator);
            if (total == old) { seen[k] = stamp; continue; }
            // In a batch of contacts that share bodies every change gets a stamp of its own; in a colour, whose
            // contacts share none, the stage's stamp tells every change apart from the stages before.
            if (serial) stamp++;
            seen[k] = stamp;
            updates++;
            c.impulse = total;
            float change = total - old;
            float px = n.X * change, py = n.Y * change, pz = n.Z * change;
            if (bi != 0)
            {
                ref readonly var wi = ref w[bi];
                vi.X -= wi.X * px; vi.Y -= wi.Y * py; vi.Z -= wi.Z * pz;
                changed[bi] = stamp;
            }
            if (bj != 0)
            {
                ref readonly var wj = ref w[bj];
                vj.X += wj.X * px; vj.Y += wj.Y * py; vj.Z += wj.Z * pz;
                changed[bj] = stamp;
            }
        }
        if (updates > 0) roundMoved[round] = true;
        return updates;
    }

    /// <summary>Overlap, in units, that the position rounds leave standing: below what shows, above rounding.</summary>
    const float PositionTolerance = 1e-5f;

    /// <summary>
    /// The dot product of (x, y, z) with a normal, summed the way the vector form sums it: the first two products,
    /// then the third with the empty fourth lane, then the two halves.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static float Along(float x, float y, float z, Vector3 n) => (x * n.X + y * n.Y) + (z * n.Z + 0f);

    /// <summary>The motion in the step of the rounds' bodies numbered from .. to, by their solved velocity.</summary>
    void AdvanceBodies(int from, int to)
    {
        float dt = solverDt;
        for (int j = from; j < to; j++) localMotion[j] = localVelocity[j] * dt;
    }

    /// <summary>
    /// Projects overlapping solids apart, each pair by its full depth shared by inverse mass per free axis, a few
    /// rounds in a row so a push passes through a crowd. The depth is followed from the start of the step along the
    /// pair's normal as the bodies move (for round shapes that never reads shallower than the true depth, so a push
    /// is never too small). Velocities are not derived from these pushes, so a pressed crowd gains no speed from
    /// them, upward or otherwise.
    /// </summary>
    void PositionRound(int from, int to, bool first, bool serial, int stamp, int round)
    {
        // A pair found apart whose sides have not been pushed since would be found apart again: it is passed over.
        // A pair that pushed is looked at again in the next round, just as if every pair were.
        var changed = localChanged;
        var seen = orderedSeen;
        var cs = ordered;
        var predictedAt = localMotion;
        var correctionAt = localCorrection;
        var w = localWeight;
        bool any = false;
        for (int k = from; k < to; k++)
        {
            ref readonly var c = ref cs[k];
            int bi = c.bodyA, bj = c.bodyB;
            if (!first && changed[bi] <= seen[k] && changed[bj] <= seen[k]) continue;
            // By axis, as in the velocity rounds.
            ref readonly var pi = ref predictedAt[bi];
            ref readonly var pj = ref predictedAt[bj];
            ref var ci = ref correctionAt[bi];
            ref var cj = ref correctionAt[bj];
            var n = c.normal;
            float depth = c.depth - Along((pj.X + cj.X) - (pi.X + ci.X), (pj.Y + cj.Y) - (pi.Y + ci.Y), (pj.Z + cj.Z) - (pi.Z + ci.Z), n);
            if (depth <= PositionTolerance) { seen[k] = stamp; continue; }
            float s = depth * c.inverseDenominator;
            float qx = n.X * s, qy = n.Y * s, qz = n.Z * s;
            // The push is newer than the contact's last look, so the pair is looked at again next round.
            int pushed = serial ? stamp + 1 : stamp;
            if (bi != 0)
            {
                ref readonly var wi = ref w[bi];
                ci.X -= wi.X * qx; ci.Y -= wi.Y * qy; ci.Z -= wi.Z * qz;
                changed[bi] = pushed;
            }
            if (bj != 0)
            {
                ref readonly var wj = ref w[bj];
                cj.X += wj.X * qx; cj.Y += wj.Y * qy; cj.Z += wj.Z * qz;
                changed[bj] = pushed;
            }
            seen[k] = pushed - 1;
            stamp = serial ? pushed : stamp;
            any = true;
        }
        if (any) roundMoved[round] = true;
    }
}
