using System.Numerics;
using Warline.Platform.Core;

namespace Warline.Platform.Physics;

/// <summary>
/// Base of the collider shapes. A solid collider pushes bodies; a trigger pushes nothing and reports the contacts it
/// begins. A collider belongs to the body on its own object or on its nearest parent (and then moves with it);
/// without one it is static.
/// </summary>
public abstract class Collider : Component
{
    public bool isTrigger;
    bool enabledField = true;

    internal PhysicsWorld? world;
    internal int slot = -1;
    internal Rigidbody? body;
    internal int bodySlot = -1;   // the body's slot in the world, kept with it so the step need not visit the body

    // Registration number: orders contacts and events, and is new at every registration so an old contact
    // never carries over a disable/enable.
    internal int serial;

    // The shape as of the last step or query, valid while the transform's version matches.
    internal WorldShape shape;
    internal int shapeVersion = -1;

    public bool enabled
    {
        get => enabledField;
        set
        {
            if (enabledField == value) return;
            enabledField = value;
            if (gameObject?.engine is null || !gameObject.activeInHierarchy || IsDestroyed) return;
            if (value) OnActivated(); else OnDeactivated();
        }
    }

    /// <summary>The body on this object or its nearest parent, or null for a static collider.</summary>
    public Rigidbody? attachedRigidbody => world is not null ? body : FindBody();

    /// <summary>The world-space box around the shape, as of the last physics step or query.</summary>
    public Bounds bounds
    {
        get
        {
            ref readonly var s = ref CurrentShape();
            return new Bounds((s.min + s.max) * 0.5f, s.max - s.min);
        }
    }

    internal Rigidbody? FindBody()
    {
        for (var t = transform; t is not null; t = t.parent)
        {
            var rb = t.gameObject.GetComponent<Rigidbody>();
            if (rb is not null && rb.world is not null) return rb;
        }
        return null;
    }

    /// <summary>The world shape, recomputed when the transform or the shape's own values changed since it was last taken.</summary>
    internal ref readonly WorldShape CurrentShape()
    {
        var t = transform;
        if (shapeVersion != t.version || !InputsUnchanged())
        {
            ComputeShape(t.localToWorldMatrix, out shape);
            shapeVersion = t.version;
        }
        return ref shape;
    }

    /// <summary>True while the designer values the shape was last computed from are still the same.</summary>
    internal abstract bool InputsUnchanged();

    /// <summary>The shape in world space for this object's world matrix.</summary>
    internal abstract void ComputeShape(in Matrix4x4 world, out WorldShape shape);

    internal override void OnActivated()
    {
        if (enabledField) gameObject.engine?.Physics.AddCollider(this);
    }

    internal override void OnDeactivated() => world?.RemoveCollider(this);


    internal override void OnRemoved() => world?.RemoveCollider(this);

    /// <summary>Length of a matrix row: the scale the world matrix applies along one local axis.</summary>
    internal static Vector3 Axis(in Matrix4x4 m, int i) => i switch
    {
        0 => new Vector3(m.M11, m.M12, m.M13),
        1 => new Vector3(m.M21, m.M22, m.M23),
        _ => new Vector3(m.M31, m.M32, m.M33),
    };
}
