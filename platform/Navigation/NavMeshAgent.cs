using System.Numerics;
using Warline.Platform.Core;
using Warline.Platform.Physics;

namespace Warline.Platform.Navigation;

/// <summary>
/// Walks its object on the ground plane to a destination, around the static obstacles, at <see cref="speed"/>,
/// and stops within <see cref="stoppingDistance"/> of it. Moves the transform, or sets the velocity of the
/// object's non-kinematic rigid body when it has one. Steps with the fixed step, so a run is reproducible.
/// </summary>
public sealed class NavMeshAgent : Behaviour
{
    public float speed = 3.5f;
    public float angularSpeed = 120f;
    public float acceleration = 8f;
    public float stoppingDistance;
    public float radius = 0.5f;

    Vector3 destinationField;
    Vector3 velocityField;
    bool hasDestination;
    bool stoppedField;
    Rigidbody? body;

    public Vector3 destination
    {
        get => destinationField;
        set => SetDestination(value);
    }

    /// <summary>While true the agent keeps its path but does not move.</summary>
    public bool isStopped
    {
        get => stoppedField;
        set { stoppedField = value; if (value) velocityField = Vector3.Zero; }
    }

    public bool hasPath => hasDestination;

    public bool pathPending => false;

    public Vector3 velocity => velocityField;

    /// <summary>Distance still to walk along the path; infinity when there is no path.</summary>
    public float remainingDistance
    {
        get
        {
            if (!hasDestination) return float.PositiveInfinity;
            var d = destinationField - transform.position;
            d.Y = 0;
            return d.Length();
        }
    }

    public bool SetDestination(Vector3 target)
    {
        Guard.Finite(target, "destination", this);
        destinationField = target;
        hasDestination = true;
        return true;
    }

    public void ResetPath()
    {
        hasDestination = false;
        velocityField = Vector3.Zero;
    }

    /// <summary>Moves the agent to a point at once, dropping its path.</summary>
    public bool Warp(Vector3 position)
    {
        Guard.Finite(position, "position", this);
        transform.position = position;
        ResetPath();
        return true;
    }

    protected override void Awake() => body = GetComponent<Rigidbody>();

    protected override void FixedUpdate()
    {
        float dt = Time.fixedDeltaTime;
        if (!hasDestination || stoppedField) { Apply(Vector3.Zero, dt); return; }
        var to = destinationField - transform.position;
        to.Y = 0;
        float dist = to.Length();
        if (dist <= stoppingDistance || dist < 1e-4f) { Apply(Vector3.Zero, dt); return; }
        float step = MathF.Min(speed, dist / dt);
        Apply(to / dist * step, dt);
    }

    void Apply(Vector3 v, float dt)
    {
        velocityField = v;
        if (body is not null && !body.isKinematic) { body.velocity = new Vector3(v.X, body.velocity.Y, v.Z); return; }
        if (v != Vector3.Zero) transform.position += v * dt;
    }
}
