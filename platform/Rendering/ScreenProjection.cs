using System.Numerics;
using Warline.Platform.Core;

namespace Warline.Platform.Rendering;

/// <summary>
/// Where a camera stands and how it projects, taken once: projecting the corners of every health bar of a battle
/// through it saves looking the camera's pose up again for each point, with the very same sums.
/// </summary>
public readonly struct ScreenProjection
{
    readonly Vector3 position;
    readonly Quaternion inverseRotation;
    readonly float tanHalfFov, aspect;
    readonly Vector2 screen;

    public ScreenProjection(Vector3 position, Quaternion rotation, float fieldOfView, float aspect, Vector2 screen)
    {
        this.position = position;
        inverseRotation = Quaternion.Inverse(rotation);
        tanHalfFov = MathF.Tan(fieldOfView * 0.5f * MathUtil.Deg2Rad);
        this.aspect = aspect;
        this.screen = screen;
    }

    /// <summary>The screen point (pixels, bottom left origin) of a world point; z is the distance along the view axis.</summary>
    public Vector3 Apply(Vector3 world)
    {
        var local = Vector3.Transform(world - position, inverseRotation);
        if (MathF.Abs(local.Z) < 1e-6f) return new Vector3(float.NaN, float.NaN, 0);
        float nx = local.X / (local.Z * tanHalfFov * aspect);
        float ny = local.Y / (local.Z * tanHalfFov);
        return new Vector3((nx + 1f) * 0.5f * screen.X, (ny + 1f) * 0.5f * screen.Y, local.Z);
    }
}
