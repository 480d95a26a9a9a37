using System.Numerics;

namespace Warline.Platform.Physics;

/// <summary>
/// One solid pair within reach in this step, with what the solver rounds need ready at hand. Kept small (the
/// bodies' inverse masses are looked up by body) so a big crowd's contacts stay in the nearer caches between rounds.
/// </summary>
internal struct SolverContact
{
    public int bodyA, bodyB;          // -1 for a static shape
    public Vector3 normal;            // from A to B
    public float gap;                 // distance between the shapes at the start of the step, zero if they overlap
    public float depth;               // overlap at the start of the step, negative for a gap
    public float impulse;             // total pushed apart so far, never negative
    public float inverseDenominator;  // 1 ÷ the pair's inverse mass along the normal
}
