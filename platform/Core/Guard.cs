/*
 * Turns a bad float or vector into an ArgumentException whose text holds the field, the owner's
 * name ("object" without an owner) and the value; a good value passes with no effect.
 */
using System.Numerics;

namespace Warline.Platform.Core;

/// <summary>Checks at the boundary, so a bad value fails where it enters and names the field.</summary>
public static class Guard
{
    public static void Finite(Vector3 v, string field, EngineObject? owner = null)
    {
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z))
            throw new ArgumentException($"{field} of {owner?.name ?? "object"} must be finite, got {v}.", field);
    }

    public static void Finite(float v, string field, EngineObject? owner = null)
    {
        if (!float.IsFinite(v))
            throw new ArgumentException($"{field} of {owner?.name ?? "object"} must be finite, got {v}.", field);
    }

    public static void NonNegative(float v, string field, EngineObject? owner = null)
    {
        // Negated rather than v < 0, because NaN fails every comparison: NaN throws here too,
        // while positive infinity passes.
        if (!(v >= 0f))
            throw new ArgumentException($"{field} of {owner?.name ?? "object"} must be zero or more, got {v}.", field);
    }
}
