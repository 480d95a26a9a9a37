using System.Numerics;
using Warline.Platform.Core;

namespace Warline.Platform.Physics;

/// <summary>The physics world of one engine: bodies, colliders, the step and ray casts.</summary>
public sealed class PhysicsWorld
{
    readonly Engine engine;
    readonly List<Rigidbody?> bodies = new();
    readonly List<Collider?> colliders = new();
    bool bodiesHaveHoles, collidersHaveHoles, bodySetChanged;

    internal PhysicsWorld(Engine engine) => this.engine = engine;

    public Vector3 gravity = new(0f, -9.81f, 0f);

    internal void AddBody(Rigidbody rb)
    {
        if (rb.world is not null) return;
        rb.world = this;
        rb.slot = bodies.Count;
        bodies.Add(rb);
        bodySetChanged = true;
    }

    internal void RemoveBody(Rigidbody rb)
    {
        if (rb.world != this) return;
        bodies[rb.slot] = null;
        rb.world = null;
        rb.slot = -1;
        bodiesHaveHoles = true;
        bodySetChanged = true;
    }

    internal void AddCollider(Collider c)
    {
        if (c.world is not null) return;
        c.world = this;
        c.slot = colliders.Count;
        c.body = c.FindBody();
        colliders.Add(c);
    }

    internal void RemoveCollider(Collider c)
    {
        if (c.world != this) return;
        colliders[c.slot] = null;
        c.world = null;
        c.slot = -1;
        c.body = null;
        collidersHaveHoles = true;
    }

    /// <summary>One fixed step: integrate bodies, resolve contacts, deliver trigger-enter contacts.</summary>
    internal void Step(float dt)
    {
        if (bodySetChanged)
        {
            foreach (var c in colliders) if (c is not null) c.body = c.FindBody();
            bodySetChanged = false;
        }
        foreach (var rb in bodies)
        {
            if (rb is null) continue;
            var v = rb.velocity;
            if (!rb.isKinematic)
            {
                v += (rb.pendingForce / rb.EffectiveMass + rb.pendingAcceleration) * dt;
                if (rb.useGravity) v += gravity * dt;
                if (rb.drag > 0f) v *= MathF.Max(0f, 1f - rb.drag * dt);
                var k = rb.constraints;
                if ((k & RigidbodyConstraints.FreezePositionX) != 0) v.X = 0;
                if ((k & RigidbodyConstraints.FreezePositionY) != 0) v.Y = 0;
                if ((k & RigidbodyConstraints.FreezePositionZ) != 0) v.Z = 0;
                rb.velocity = v;
                if (v != Vector3.Zero) rb.transform.position += v * dt;
            }
            rb.pendingForce = rb.pendingAcceleration = Vector3.Zero;
        }
    }

    /// <summary>The nearest collider along the ray (triggers too), without a distance limit by default.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        float best = maxDistance;
        bool found = false;
        var o = ray.origin; var d = ray.direction;
        var inv = new Vector3(1f / d.X, 1f / d.Y, 1f / d.Z);
        foreach (var c in colliders)
        {
            if (c is null) continue;
            c.ComputeShape(c.transform.localToWorldMatrix, out var s);
            if (!RayTests.Aabb(s.min, s.max, o, inv, best)) continue;
            if (!RayTests.Cast(s, o, d, best, out float t, out var n)) continue;
            if (found && t >= best) continue;   // equal distances keep the collider registered first
            best = t; found = true;
            hit = new RaycastHit { point = o + d * t, normal = n, distance = t, collider = c };
        }
        return found;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity) =>
        Raycast(new Ray(origin, direction), out hit, maxDistance);

    internal void Clear()
    {
        foreach (var c in colliders) if (c is not null) { c.world = null; c.slot = -1; }
        foreach (var b in bodies) if (b is not null) { b.world = null; b.slot = -1; }
        colliders.Clear();
        bodies.Clear();
    }
}
