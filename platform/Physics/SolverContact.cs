using System.Numerics;

namespace Warline.Platform.Physics;

/// <summary>One solid pair within reach in this step, with what the solver rounds need ready at hand.</summary>
internal struct SolverContact
{
    public int colliderA, colliderB;
    public int bodyA, bodyB;          // -1 for a static shape
    public Vector3 normal;            // from A to B
    public float gap;                 // distance between the shapes at the start of the step, zero if they overlap
    public float depth;               // overlap at the start of the step, negative for a gap
    public float impulse;             // total pushed apart so far, never negative
    public Vector3 weightA, weightB;  // inverse mass per axis, zero on frozen axes
    public float inverseDenominator;  // 1 ÷ the pair's inverse mass along the normal
}
