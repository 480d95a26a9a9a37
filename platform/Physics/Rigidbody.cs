using System.Numerics;
using Warline.Platform.Core;

namespace Warline.Platform.Physics;

/// <summary>
/// A body the physics world moves: its velocity is integrated into the transform at each step, gravity and forces
/// change that velocity, and solid contacts push it. The transform stays the truth between steps: game code may set
/// the position or rotation at any time and the next step starts from there. A kinematic body moves only when its
/// transform is set; it still pushes others and reports trigger contacts.
/// </summary>
public sealed class Rigidbody : Component
{
    public float mass = 1f;
    public float drag;
    public float angularDrag = 0.05f;
    public bool useGravity = true;
    public bool isKinematic;
    public RigidbodyConstraints constraints;

    Vector3 velocityField;
    Vector3 angularVelocityField;

    // Forces wait for the next step; they are summed here as accelerations (force ÷ mass is taken at the step).
    internal Vector3 pendingForce;
    internal Vector3 pendingAcceleration;
    internal PhysicsWorld? world;
    internal int slot = -1;

    /// <summary>World units per second. Frozen position axes are dropped at the next step.</summary>
    public Vector3 velocity
    {
        get => velocityField;
        set { Guard.Finite(value, "velocity", this); velocityField = value; }
    }

    /// <summary>Radians per second about each world axis. Frozen rotation axes are dropped at the next step.</summary>
    public Vector3 angularVelocity
    {
        get => angularVelocityField;
        set { Guard.Finite(value, "angularVelocity", this); angularVelocityField = value; }
    }

    // The step writes back values it computed from checked ones.
    internal void SetVelocityRaw(Vector3 v) => velocityField = v;
    internal void SetAngularVelocityRaw(Vector3 w) => angularVelocityField = w;

    public Vector3 position
    {
        get => transform.position;
        set => transform.position = value;
    }

    public Quaternion rotation
    {
        get => transform.rotation;
        set => transform.rotation = value;
    }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        Guard.Finite(force, "force", this);
        switch (mode)
        {
            case ForceMode.Force: pendingForce += force; break;
            case ForceMode.Acceleration: pendingAcceleration += force; break;
            case ForceMode.Impulse: velocityField += force / EffectiveMass; break;
            case ForceMode.VelocityChange: velocityField += force; break;
        }
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    /// <summary>Moves the body to a point (a kinematic body's way of moving); same as setting the transform.</summary>
    public void MovePosition(Vector3 point) => transform.position = point;

    public void MoveRotation(Quaternion rot) => transform.rotation = rot;

    /// <summary>A mass that is not a positive number would turn every force into an infinite velocity.</summary>
    internal float EffectiveMass => mass > 0f && float.IsFinite(mass) ? mass : 1f;

    internal override void OnActivated() => (gameObject.engine?.Physics)?.AddBody(this);

    internal override void OnDeactivated() => world?.RemoveBody(this);

    internal override void OnRemoved() => world?.RemoveBody(this);
}
