using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Warline.Bench;

/// <summary>Turns the weapon shapes of the Jitter2 crowd into triggers: their overlaps are counted, never solved.</summary>
public sealed class JitterTriggerFilter : INarrowPhaseFilter
{
    public HashSet<RigidBodyShape> Triggers { get; } = new(ReferenceEqualityComparer.Instance);

    long overlaps;

    /// <summary>Overlaps seen so far; counted safely when Jitter2 runs its narrow phase on several threads.</summary>
    public long Overlaps => Interlocked.Read(ref overlaps);

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        if (!Triggers.Contains(shapeA) && !Triggers.Contains(shapeB)) return true;
        Interlocked.Increment(ref overlaps);
        return false;
    }
}
