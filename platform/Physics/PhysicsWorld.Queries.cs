using System.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;
using Warline.Platform.Core;

namespace Warline.Platform.Physics;

/// <summary>Ray casts and overlap tests against every collider, on the shapes of the last step brought up to date.</summary>
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// The box of the collider in a slot for a query, brought up to date if its transform moved since; the full
    /// shape then waits in <see cref="shapes"/>. Shape values edited since the last step count from the next.
    /// </summary>
    ref readonly Aabb QueryBox(int i, Collider c)
    {
        var t = slotTransforms[i];
        if (shapeVersions[i] != t.version)
        {
            ref var s = ref shapes[i];
            c.ComputeShape(t.localToWorldMatrix, out s);
            queryBoxes[i].min = s.min;
            queryBoxes[i].max = s.max;
            shapeVersions[i] = t.version;
        }
        return ref queryBoxes[i];
    }

    /// <summary>The nearest collider along the ray (triggers too), without a distance limit by default.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        float best = maxDistance;
        bool found = false;
        var inverse = Inverse(ray.direction);
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c is null || !CastAt(i, c, ray.origin, ray.direction, inverse, best, out float t, out var n)) continue;
            if (found && t >= best) continue;   // equal distances keep the collider registered first
            best = t;
            found = true;
            hit = Hit(ray, t, n, c);
        }
        return found;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity) =>
        Raycast(new Ray(origin, direction), out hit, maxDistance);

    /// <summary>Every collider along the ray into a caller's buffer, nearest first; returns how many were written.</summary>
    public int RaycastNonAlloc(Ray ray, RaycastHit[] results, float maxDistance = float.PositiveInfinity)
    {
        int count = 0;
        var inverse = Inverse(ray.direction);
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c is null || !CastAt(i, c, ray.origin, ray.direction, inverse, maxDistance, out float t, out var n)) continue;
            var h = Hit(ray, t, n, c);
            // Insertion into the sorted buffer; when it is full the farthest hit falls off.
            int at = count;
            while (at > 0 && results[at - 1].distance > h.distance) at--;
            if (at >= results.Length) continue;
            int last = Math.Min(count, results.Length - 1);
            for (int m = last; m > at; m--) results[m] = results[m - 1];
            results[at] = h;
            if (count < results.Length) count++;
        }
        return count;
    }

    static Vector3 Inverse(Vector3 d) => new(1f / d.X, 1f / d.Y, 1f / d.Z);

    /// <summary>
    /// The ray against the collider in slot i, within <paramref name="reach"/>: its box first, then its shape. The
    /// one test under every ray query; inlined because it runs once per collider per cast (the physics bench's
    /// raycast figure), and a call with a hit record to fill costs more than the box test it guards.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    bool CastAt(int i, Collider c, Vector3 o, Vector3 d, Vector3 inverseDirection, float reach, out float t, out Vector3 normal)
    {
        ref readonly var box = ref QueryBox(i, c);
        if (!RayShapeIntersection.Aabb(box.min, box.max, o, inverseDirection, reach))
        {
            t = 0f;
            normal = default;
            return false;
        }
        return RayShapeIntersection.Cast(shapes[i], o, d, reach, out t, out normal);
    }

    static RaycastHit Hit(in Ray ray, float t, Vector3 normal, Collider c) =>
        new() { point = ray.origin + ray.direction * t, normal = normal, distance = t, collider = c };

    /// <summary>Colliders whose shapes reach into the sphere, in registration order, into a caller's buffer.</summary>
    public int OverlapSphereNonAlloc(Vector3 center, float radius, Collider[] results)
    {
        var probe = new WorldShape { kind = ShapeKind.Sphere, a = center, b = center, radius = radius, upright = true };
        int count = 0;
        for (int i = 0; i < colliders.Count && count < results.Length; i++)
        {
            var c = colliders[i];
            if (c is null) continue;
            ref readonly var s = ref QueryBox(i, c);
            if (s.min.X > center.X + radius || s.max.X < center.X - radius || s.min.Y > center.Y + radius ||
                s.max.Y < center.Y - radius || s.min.Z > center.Z + radius || s.max.Z < center.Z - radius) continue;
            if (Narrowphase.Penetration(probe, Vector3.Zero, shapes[i], Vector3.Zero, out _, out _)) results[count++] = c;
        }
        return count;
    }
}
