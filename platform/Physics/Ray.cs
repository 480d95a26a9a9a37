/*
 * Normalizes a ray's direction on construction, so the argument of GetPoint is a true distance
 * from the origin.
 */
using System.Numerics;

namespace Warline.Platform.Physics;

public readonly struct Ray
{
    public readonly Vector3 origin;
    public readonly Vector3 direction;

    public Ray(Vector3 origin, Vector3 direction)
    {
        this.origin = origin;
        // A zero direction becomes +Z, since normalizing it would divide by zero and give NaN.
        this.direction = direction.LengthSquared() > 0 ? Vector3.Normalize(direction) : Vector3.UnitZ;
    }

    public Vector3 GetPoint(float distance) => origin + direction * distance;
}
