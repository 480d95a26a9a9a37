using System.Diagnostics;
using System.Numerics;
using Warline.Platform.Core;

namespace Warline.Platform.Physics;

/// <summary>The solver rounds: velocities, then positions, and the impulses kept for the next step.</summary>
public sealed partial class PhysicsWorld
{
    void KeepImpulses() => KeepImpulses(0, colliders.Count);

    /// <summary>
    /// Keeps the impulses of the contacts whose keeping collider is in slots from .. to, in contact order. Parts
    /// over different slots touch different parts of the table, so they may run in parallel.
    /// </summary>
    void KeepImpulses(int from, int to)
    {
        warm.Clear(from, to);   // a pair that is no longer in reach starts cold when it meets again
        for (int k = 0; k < contactCount; k++)
        {
            ref readonly var c = ref contacts[k];
            if (c.impulse <= 0f) continue;
            KeeperOf(contactColliderA[k], contactColliderB[k], out int keeper, out int other);
            if (keeper < from || keeper >= to) continue;
            warm.Add(keeper, slotSerials[other], c.impulse);
        }
    }

    void KeepPart(int p)
    {
        int n = colliders.Count, parts = workers.Threads;
        KeepImpulses((int)((long)n * p / parts), (int)((long)n * (p + 1) / parts));
    }

    /// <summary>
    /// Takes away the velocity with which touching solids would close more than their gap within the step, shared
    /// by inverse mass. The impulse a pair has given may be taken back in a later round, never turned into a pull.
    /// Penetration is left to the position pass, so no speed is ever added to part bodies.
    /// </summary>
    void SolveVelocities(float dt)
    {
        float inverseDt = 1f / dt;
        var v = bodyVelocity;
        var w = inverseMass;
        var changed = bodyChanged;
        if (contactSeen.Length < contactCount) contactSeen = new int[Math.Max(contactCount, contactSeen.Length * 2)];
        var seen = contactSeen;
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
                // Each pair waits on the one before (they share a body), so the sums are written out by axis:
                // the same operations in the same order as the vector forms, with less waiting between them.
                ref var vi = ref v[bi];
                ref var vj = ref v[bj];
                var n = c.normal;
                float closing = Along(vj.X - vi.X, vj.Y - vi.Y, vj.Z - vi.Z, n) + c.gap * inverseDt;
                float old = c.impulse;
                float total = MathF.Max(0f, old - closing * c.inverseDenominator);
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

    /// <summary>
    /// The dot product of (x, y, z) with a normal, summed the way the vector form sums it: the first two products,
    /// then the third with the empty fourth lane, then the two halves.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    static float Along(float x, float y, float z, Vector3 n) => (x * n.X + y * n.Y) + (z * n.Z + 0f);

    /// <summary>Moves every free body's shapes on by its solved velocity.</summary>
    void Advance(int nb, int nc, float dt)
    {
        for (int i = 0; i < nb; i++) predicted[i] = inverseMass[i] == Vector3.Zero ? Vector3.Zero : bodyVelocity[i] * dt;
        for (int i = 0; i < nc; i++)
        {
            int b = colliderBody[i];
            if (b >= 0 && predicted[b] != Vector3.Zero) shapes[i].Translate(predicted[b]);
        }
    }

    /// <summary>
    /// Projects overlapping solids apart, each pair by its full depth shared by inverse mass per free axis, a few
    /// rounds in a row so a push passes through a crowd. The depth is followed from the start of the step along the
    /// pair's normal as the bodies move (for round shapes that never reads shallower than the true depth, so a push
    /// is never too small). Velocities are not derived from these pushes, so a pressed crowd gains no speed from
    /// them, upward or otherwise.
    /// </summary>
    void SolvePositions()
    {
        // A pair found apart whose sides have not been pushed since would be found apart again: it is passed over.
        // A pair that pushed is looked at again in the next round, just as if every pair were.
        var changed = bodyChanged;
        var seen = contactSeen;
        Array.Clear(changed, 0, staticSlot + 1);
        int stamp = 0;
        for (int it = 0; it < positionIterations; it++)
        {
            bool any = false;
            for (int k = 0; k < contactCount; k++)
            {
                ref readonly var c = ref contacts[k];
                int bi = c.bodyA, bj = c.bodyB;
                if (it > 0 && changed[bi] <= seen[k] && changed[bj] <= seen[k]) continue;
                // By axis, as in the velocity rounds.
                ref readonly var pi = ref predicted[bi];
                ref readonly var pj = ref predicted[bj];
                ref var ci = ref correction[bi];
                ref var cj = ref correction[bj];
                var n = c.normal;
                float depth = c.depth - Along((pj.X + cj.X) - (pi.X + ci.X), (pj.Y + cj.Y) - (pi.Y + ci.Y), (pj.Z + cj.Z) - (pi.Z + ci.Z), n);
                if (depth <= 1e-5f) { seen[k] = stamp; continue; }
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
            }
            if (!any) break;
        }
    }
}
