using System.Numerics;
using Warline.Platform.Core;

namespace Warline.Platform.Physics;

/// <summary>
/// The solver rounds of a small step: every contact in contact order, one after another on this thread, each
/// seeing what the one before it did. A push then runs through a whole row within a round, and nothing is copied
/// out or coloured first. Large steps use the coloured batches instead (see the solver's file), which the workers
/// can share; which of the two a step uses depends only on its size (<see cref="colouredFrom"/>), never on the
/// number of threads.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// From this many colliders on, the solver works in coloured batches. Below it one thread in contact order is
    /// cheaper than colouring and copying; the `physics` bench's one-thread sizes show where the line lies.
    /// </summary>
    internal int colouredFrom = 4_096;

    /// <summary>
    /// Contacts per body beyond which a large step still solves in contact order. A dense fight, where each body
    /// touches several others, needs as many colours as a body has contacts: many small batches, each a stage that
    /// makes every thread wait for the last, which costs more than one thread going straight through (the
    /// `battle-physics` bench at 4,000 units against the `physics` crowd of the same size, whose units touch the
    /// ground and a neighbour or two). Like the size, it depends on the step alone, never on the threads.
    /// </summary>
    internal float colouredContactsPerBody = 3f;

    /// <summary>Whether a step of <paramref name="nc"/> colliders and <paramref name="nb"/> bodies solves in coloured batches.</summary>
    bool SolvesColoured(int nc, int nb) => nc >= colouredFrom && contactCount <= colouredContactsPerBody * nb;

    int[] bodyChanged = Array.Empty<int>();   // stamp of the last change to each body's velocity in the rounds
    int[] contactSeen = Array.Empty<int>();   // stamp at which each contact was last solved

    void SolveInOrder(float dt, int nb, ref long mark)
    {
        Ensure(ref bodyChanged, nb + 1);
        if (contactSeen.Length < contactCount) contactSeen = LongLivedArrays.New<int>(Math.Max(contactCount, contactSeen.Length * 2));
        WarmStartInOrder();
        Mark(ref mark, 3);
        SolveVelocitiesInOrder(dt);
        // Keeping the impulses needs only the final impulses and nothing after it reads what it keeps: in a large
        // step the workers keep them while this thread works the later position rounds (the first takes longest),
        // and so are awake for the write-back after instead of parked through the whole of the rounds.
        keepHanded = kept = false;
        try
        {
            for (int i = 0; i < nb; i++) predicted[i] = inverseMass[i] == Vector3.Zero ? Vector3.Zero : bodyVelocity[i] * dt;
            SolvePositionsInOrder();
            if (!kept) HandOutKeeping();
        }
        finally
        {
            if (keepHanded) workers.EndFor();
        }
        Mark(ref mark, 4);
    }

    bool keepHanded, kept;

    /// <summary>Keeps the impulses for the next step: on the workers in a large step (finished by the caller's EndFor), else at once.</summary>
    void HandOutKeeping()
    {
        kept = true;
        keepInOrderPart ??= KeepPartInOrder;
        keepHanded = parallel && workers.BeginFor(KeepParts, keepInOrderPart);
        if (!keepHanded) KeepImpulsesInOrder(0, colliders.Count);
    }

    /// <summary>Parts of the impulses kept in a large step: each reads every contact, so only a few.</summary>
    const int KeepParts = 4;

    Action<int>? keepInOrderPart;

    void KeepPartInOrder(int p)
    {
        WorkerPool.Range(p, KeepParts, colliders.Count, out int from, out int to);
        KeepImpulsesInOrder(from, to);
    }

    void WarmStartInOrder()
    {
        var v = bodyVelocity;
        for (int k = 0; k < contactCount; k++)
        {
            ref readonly var c = ref contacts[k];
            if (c.impulse <= 0f) continue;
            var p = c.normal * c.impulse;
            v[c.bodyA] -= inverseMass[c.bodyA] * p;
            v[c.bodyB] += inverseMass[c.bodyB] * p;
        }
    }

    /// <summary>
    /// Keeps the impulses of the contacts whose keeping collider is in slots from .. to, in contact order. Parts
    /// over different slots touch different parts of the table, so they may run in parallel.
    /// </summary>
    void KeepImpulsesInOrder(int from, int to)
    {
        warm.Clear(from, to);
        for (int k = 0; k < contactCount; k++)
        {
            ref readonly var c = ref contacts[k];
            if (c.impulse <= 0f) continue;
            KeeperOf(contactColliderA[k], contactColliderB[k], out int keeper, out int other);
            if (keeper < from || keeper >= to) continue;
            warm.Add(keeper, slotSerials[other], c.impulse);
        }
    }

    /// <summary>
    /// The velocity rounds in contact order; the same rule as the coloured rounds, but for pairs closing in (see
    /// below).
    /// </summary>
    void SolveVelocitiesInOrder(float dt)
    {
        float inverseDt = 1f / dt;
        var v = bodyVelocity;
        var w = inverseMass;
        var changed = bodyChanged;
        var seen = contactSeen;
        float resting = restingSpeed;
        // A pair closing in rests only below a tenth of that speed. Row by row a push runs through the whole jam
        // within a round, so a jam whose pairs all kept closing in at the resting speed would have overlapped again
        // by more than the position rounds let stand (PositionTolerance) at every step, and they would push every
        // pair of it apart again in every round. Closing in at a tenth, what a step adds stays under that.
        float restingApproach = -resting * 0.1f;
        Array.Clear(changed, 0, staticSlot + 1);
        int updates = 0, stamp = 0;
        for (int it = 0; it < velocityIterations; it++)
        {
            for (int k = 0; k < contactCount; k++)
            {
                ref var c = ref contacts[k];
                int bi = c.bodyA, bj = c.bodyB;
                // Neither side's speed changed since this pair was last solved: solving it again would change nothing.
                if (it > 0 && changed[bi] <= seen[k] && changed[bj] <= seen[k]) continue;
                ref var vi = ref v[bi];
                ref var vj = ref v[bj];
                var n = c.normal;
                float closing = Along(vj.X - vi.X, vj.Y - vi.Y, vj.Z - vi.Z, n) + c.gap * inverseDt;
                float old = c.impulse;
                float total = closing <= resting && closing >= restingApproach ? old : MathF.Max(0f, old - closing * c.inverseDenominator);
                if (total != old)
                {
                    updates++;
                    c.impulse = total;
                    float change = total - old;
                    float px = n.X * change, py = n.Y * change, pz = n.Z * change;
                    ref readonly var wi = ref w[bi];
                    ref readonly var wj = ref w[bj];
                    vi.X -= wi.X * px; vi.Y -= wi.Y * py; vi.Z -= wi.Z * pz;
                    vj.X += wj.X * px; vj.Y += wj.Y * py; vj.Z += wj.Z * pz;
                    stamp++;
                    changed[bi] = changed[bj] = stamp;
                    changed[staticSlot] = 0;   // the static side never moves
                }
                seen[k] = stamp;
            }
        }
        velocityUpdates = updates;
    }

    /// <summary>The position rounds in contact order; the same rule as the coloured rounds.</summary>
    void SolvePositionsInOrder()
    {
        var changed = bodyChanged;
        var seen = contactSeen;
        Array.Clear(changed, 0, staticSlot + 1);
        int stamp = 0, pushes = 0;
        for (int it = 0; it < positionIterations; it++)
        {
            bool any = false;
            for (int k = 0; k < contactCount; k++)
            {
                ref readonly var c = ref contacts[k];
                int bi = c.bodyA, bj = c.bodyB;
                if (it > 0 && changed[bi] <= seen[k] && changed[bj] <= seen[k]) continue;
                ref readonly var pi = ref predicted[bi];
                ref readonly var pj = ref predicted[bj];
                ref var ci = ref correction[bi];
                ref var cj = ref correction[bj];
                var n = c.normal;
                float depth = c.depth - Along((pj.X + cj.X) - (pi.X + ci.X), (pj.Y + cj.Y) - (pi.Y + ci.Y), (pj.Z + cj.Z) - (pi.Z + ci.Z), n);
                if (depth <= PositionTolerance) { seen[k] = stamp; continue; }
                float s = depth * c.inverseDenominator;
                float qx = n.X * s, qy = n.Y * s, qz = n.Z * s;
                ref readonly var wi = ref inverseMass[bi];
                ref readonly var wj = ref inverseMass[bj];
                ci.X -= wi.X * qx; ci.Y -= wi.Y * qy; ci.Z -= wi.Z * qz;
                cj.X += wj.X * qx; cj.Y += wj.Y * qy; cj.Z += wj.Z * qz;
                seen[k] = stamp;
                stamp++;
                changed[bi] = changed[bj] = stamp;
                changed[staticSlot] = 0;   // the static side never moves
                any = true;
                pushes++;
            }
            if (it == 0 && !kept) HandOutKeeping();
            if (!any) break;
        }
        positionPushes = pushes;
    }
}
