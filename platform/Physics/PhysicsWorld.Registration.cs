using System.Diagnostics;
using System.Numerics;
using Warline.Platform.Core;

namespace Warline.Platform.Physics;

/// <summary>Bodies and colliders joining and leaving the world, and the packing of their slots.</summary>
public sealed partial class PhysicsWorld
{
    internal void AddBody(Rigidbody rb)
    {
        if (rb.world is not null) return;
        rb.world = this;
        rb.slot = bodies.Count;
        bodies.Add(rb);
        Ensure(ref bodyTransforms, bodies.Count);
        bodyTransforms[rb.slot] = rb.transform;
        // Colliders already registered below it may now belong to it; those registered later find it themselves.
        Reclaim(rb.transform);
    }

    void Reclaim(Transform t)
    {
        var list = t.gameObject.components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is Collider c && c.world == this) FindBodyOf(c);
        var children = t.children;
        for (int i = 0; i < children.Count; i++) Reclaim(children[i]);
    }

    internal void RemoveBody(Rigidbody rb)
    {
        if (rb.world != this) return;
        int slot = rb.slot;
        bodies[slot] = null;
        rb.world = null;
        rb.slot = -1;
        bodiesHaveHoles = true;
        if (slot < firstBodyHole) firstBodyHole = slot;
        // Its colliders fall to the next body up, or become static; they are found by the slots kept apart, not by
        // visiting every collider.
        for (int i = 0; i < colliders.Count; i++)
            if (colliderBodySlots[i] == slot && colliders[i] is { } c && c.body == rb) FindBodyOf(c);
    }

    /// <summary>Gives a registered collider the body it belongs to now, noting the body's slot by the collider's.</summary>
    void FindBodyOf(Collider c)
    {
        c.body = c.FindBody();
        c.bodySlot = c.body?.slot ?? -1;
        colliderBodySlots[c.slot] = c.bodySlot;
    }

    internal void AddCollider(Collider c)
    {
        if (c.world is not null) return;
        c.world = this;
        c.slot = colliders.Count;
        c.serial = nextSerial++;
        c.shapeVersion = -1;
        colliders.Add(c);
        Ensure(ref shapes, colliders.Count); Ensure(ref queryBoxes, colliders.Count);
        Ensure(ref slotTransforms, colliders.Count); Ensure(ref shapeVersions, colliders.Count);
        Ensure(ref slotSerials, colliders.Count); Ensure(ref colliderBodySlots, colliders.Count);
        FindBodyOf(c);
        warm.EnsureSlots(colliders.Count);
        slotTransforms[c.slot] = c.transform;
        shapeVersions[c.slot] = -1;
        slotSerials[c.slot] = c.serial;
        warm.Clear(c.slot);
        // The objects a trigger contact is delivered to get their listeners taken now, while the scene is built:
        // taken at the first contact, thousands of them would be made in the battle's first seconds, each a young
        // object hanging off an old one that every young collection then has to look through.
        Listen(c.gameObject);
        if (c.body is { } body && body.gameObject != c.gameObject) Listen(body.gameObject);
    }

    static void Listen(GameObject go)
    {
        if (go.triggerListeners is null) TriggerListeners.Refresh(go);
    }

    internal void RemoveCollider(Collider c)
    {
        if (c.world != this) return;
        colliders[c.slot] = null;
        if (c.slot < firstColliderHole) firstColliderHole = c.slot;
        c.world = null;
        c.slot = -1;
        c.body = null;
        collidersHaveHoles = true;
    }

    /// <summary>Closes the holes left by removals, keeping registration order.</summary>
    void Compact()
    {
        bool bodySlotsMoved = bodiesHaveHoles;
        int bodiesFrom = firstBodyHole;
        if (bodiesHaveHoles)
        {
            bodies.RemoveAll(static b => b is null);
            // Bodies below the first hole keep their slots.
            for (int i = bodiesFrom; i < bodies.Count; i++)
            {
                bodies[i]!.slot = i;
                bodyTransforms[i] = bodies[i]!.transform;
            }
            Array.Clear(bodyTransforms, bodies.Count, bodyTransforms.Length - bodies.Count);
            bodiesHaveHoles = false;
        }
        if (collidersHaveHoles)
        {
            // Slide the live colliders down together with what is kept by slot; those below the first hole stay.
            int to = Math.Min(firstColliderHole, colliders.Count);
            for (int i = to; i < colliders.Count; i++)
            {
                var c = colliders[i];
                if (c is null) continue;
                if (to != i)
                {
                    colliders[to] = c;
                    shapes[to] = shapes[i];
                    queryBoxes[to] = queryBoxes[i];
                    slotTransforms[to] = slotTransforms[i];
                    shapeVersions[to] = shapeVersions[i];
                    slotSerials[to] = slotSerials[i];
                    colliderBodySlots[to] = colliderBodySlots[i];
                    warm.Move(i, to);
                }
                c.slot = to++;
            }
            colliders.RemoveRange(to, colliders.Count - to);
            collidersHaveHoles = false;
        }
        // Only colliders of bodies past the first hole have a body whose slot moved.
        if (bodySlotsMoved)
            for (int i = 0; i < colliders.Count; i++)
                if (colliderBodySlots[i] >= bodiesFrom)
                {
                    var c = colliders[i]!;
                    c.bodySlot = c.body?.slot ?? -1;
                    colliderBodySlots[i] = c.bodySlot;
                }
        firstBodyHole = firstColliderHole = int.MaxValue;
    }
}
