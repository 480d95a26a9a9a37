using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Warline.Bench;

/// <summary>Turns the weapon shapes of the Jitter2 crowd into triggers: their overlaps are counted, never solved.</summary>
public sealed class JitterTriggerFilter : INarrowPhaseFilter
{
    public HashSet<RigidBodyShape> Triggers { get; } = new(ReferenceEqualityComparer.Instance);

    public long Overlaps { get; private set; }

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        if (!Triggers.Contains(shapeA) && !Triggers.Contains(shapeB)) return true;
        Overlaps++;
        return false;
    }
}
