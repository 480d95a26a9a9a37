using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Warline.Platform.Core;

namespace Warline.Platform.Physics;

/// <summary>Ray casts and overlap tests against every collider, on the shapes of the last step brought up to date.</summary>
public sealed partial class PhysicsWorld
{
    // The transform stamp and the registration count at which every collider's query box was last brought up to
    // date: while neither moved, the queries skip looking at the transforms again.
    long queryStamp = -1;
    int querySerial = -1;

    /// <summary>
    /// Brings the box and shape of every collider whose transform moved since it was last taken up to date, so the
    /// queries read them as plain values. Shape values edited since the last step count from the next.
    /// </summary>
    void RefreshQueryBoxes()
    {
        long stamp = Transform.LastStamp;
        if (stamp == queryStamp && nextSerial == querySerial) return;
        var all = CollectionsMarshal.AsSpan(colliders);
        for (int i = 0; i < all.Length; i++)
        {
            var c = all[i];
            if (c is null) continue;
            var t = slotTransforms[i];
            int version = t.version;
            if (shapeVersions[i] == version) continue;
            ref var s = ref shapes[i];
            c.ComputeShape(t.localToWorldMatrix, out s);
            queryBoxes[i].min = s.min;
            queryBoxes[i].max = s.max;
            shapeVersions[i] = version;
        }
        queryStamp = stamp;
        querySerial = nextSerial;
    }

    /// <summary>The nearest collider along the ray (triggers too), without a distance limit by default.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        var nearest = new NearestHit(maxDistance);
        Cast(ray, ref nearest);
        hit = nearest.found ? Hit(ray, nearest.distance, nearest.normal, colliders[nearest.slot]!) : default;
        return nearest.found;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity) =>
        Raycast(new Ray(origin, direction), out hit, maxDistance);

    /// <summary>Every collider along the ray into a caller's buffer, nearest first; returns how many were written.</summary>
    public int RaycastNonAlloc(Ray ray, RaycastHit[] results, float maxDistance = float.PositiveInfinity)
    {
        var sorted = new SortedHits(ray, results, maxDistance, colliders);
        Cast(ray, ref sorted);
        return sorted.count;
    }

    /// <summary>
    /// The one ray cast under every ray query: each collider's box, then its shape, within the reach the hits
    /// gathered so far leave. The hits go to a struct, so each query's own rule is compiled into the loop (the
    /// physics bench's raycast figure runs it once per collider per cast).
    /// </summary>
    void Cast<THits>(in Ray ray, ref THits hits) where THits : struct, IRayHits
    {
        RefreshQueryBoxes();
        var o = ray.origin;
        var d = ray.direction;
        var inverse = new Vector3(1f / d.X, 1f / d.Y, 1f / d.Z);
        var all = CollectionsMarshal.AsSpan(colliders);
        var boxes = queryBoxes.AsSpan(0, all.Length);
        var shapesHere = shapes.AsSpan(0, all.Length);
        for (int i = 0; i < all.Length; i++)
        {
            if (all[i] is null) continue;
            ref readonly var box = ref boxes[i];
            float reach = hits.Reach;
            if (!RayShapeIntersection.Aabb(box.min, box.max, o, inverse, reach)) continue;
            if (RayShapeIntersection.Cast(shapesHere[i], o, d, reach, out float t, out var n)) hits.Add(i, t, n);
        }
    }

    static RaycastHit Hit(in Ray ray, float t, Vector3 normal, Collider c) =>
        new() { point = ray.origin + ray.direction * t, normal = normal, distance = t, collider = c };

    /// <summary>What a ray query keeps of the shapes the ray meets, in slot order.</summary>
    interface IRayHits
    {
        /// <summary>How far along the ray a shape may still be met and count.</summary>
        float Reach { get; }

        void Add(int slot, float distance, Vector3 normal);
    }

    /// <summary>The nearest hit; of equal distances, the collider registered first.</summary>
    struct NearestHit : IRayHits
    {
        public bool found;
        public int slot;
        public float distance;
        public Vector3 normal;

        public NearestHit(float maxDistance) => distance = maxDistance;

        public readonly float Reach
        {
            [MethodImpl(MethodImplOptions.AggressiveInlining)]
            get => distance;
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public void Add(int slot, float t, Vector3 n)
        {
            if (found && t >= distance) return;
            found = true;
            this.slot = slot;
            distance = t;
            normal = n;
        }
    }

    /// <summary>Every hit, sorted by distance into a caller's buffer; when it is full the farthest falls off.</summary>
    struct SortedHits : IRayHits
    {
        readonly Ray ray;
        readonly RaycastHit[] results;
        readonly List<Collider?> colliders;
        readonly float maxDistance;
        public int count;

        public SortedHits(in Ray ray, RaycastHit[] results, float maxDistance, List<Collider?> colliders)
        {
            this.ray = ray;
            this.results = results;
            this.maxDistance = maxDistance;
            this.colliders = colliders;
        }

        public readonly float Reach
        {
            [MethodImpl(MethodImplOptions.AggressiveInlining)]
            get => maxDistance;
        }

        public void Add(int slot, float t, Vector3 n)
        {
            // Insertion into the sorted buffer; of equal distances the one met first stays in front.
            int at = count;
            while (at > 0 && results[at - 1].distance > t) at--;
            if (at >= results.Length) return;
            int last = Math.Min(count, results.Length - 1);
            for (int m = last; m > at; m--) results[m] = results[m - 1];
            results[at] = Hit(ray, t, n, colliders[slot]!);
            if (count < results.Length) count++;
        }
    }

    /// <summary>Colliders whose shapes reach into the sphere, in registration order, into a caller's buffer.</summary>
    public int OverlapSphereNonAlloc(Vector3 center, float radius, Collider[] results)
    {
        RefreshQueryBoxes();
        var probe = new WorldShape { kind = ShapeKind.Sphere, a = center, b = center, radius = radius, upright = true };
        int count = 0;
        for (int i = 0; i < colliders.Count && count < results.Length; i++)
        {
            var c = colliders[i];
            if (c is null) continue;
            ref readonly var s = ref queryBoxes[i];
            if (s.min.X > center.X + radius || s.max.X < center.X - radius || s.min.Y > center.Y + radius ||
                s.max.Y < center.Y - radius || s.min.Z > center.Z + radius || s.max.Z < center.Z - radius) continue;
            if (Narrowphase.Penetration(probe, Vector3.Zero, shapes[i], Vector3.Zero, out _, out _)) results[count++] = c;
        }
        return count;
    }
}
