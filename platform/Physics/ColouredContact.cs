using System.Numerics;

namespace Warline.Platform.Physics;

/// <summary>
/// A solid contact as the solver rounds see it, copied out in colour order so that each batch is read straight
/// through. A side that cannot move (static, kinematic or locked on every axis) stands as the static slot, which no
/// round ever writes: a kinematic side's speed is fixed for the step and is taken into <see cref="bias"/> instead.
/// </summary>
internal struct ColouredContact
{
    public int bodyA, bodyB;
    public Vector3 normal;            // from A to B
    public float bias;                // closing speed the pair may keep: its gap over the step, less a fixed side's drive
    public float depth;               // overlap at the start of the step, negative for a gap
    public float impulse;             // total pushed apart so far, never negative
    public float inverseDenominator;  // 1 ÷ the pair's inverse mass along the normal
}
