using System.Numerics;
using Warline.Platform.Core;
using Warline.Platform.Physics;

namespace Warline.Platform.Navigation;

/// <summary>
/// Walks its object on the ground plane to a destination, around the obstacles, at <see cref="speed"/>, and stops
/// within <see cref="stoppingDistance"/> of it. Moves the transform, or sets the velocity of the object's
/// non-kinematic rigid body when it has one (so bodies still push each other). Steps with the fixed step, so a run
/// is reproducible. The destination may be set every frame: the path is searched again only when the destination
/// has moved by more than <see cref="repathDistance"/>, or the obstacles changed.
/// </summary>
public sealed class NavMeshAgent : Behaviour
{
    public float speed = 3.5f;
    /// <summary>Degrees per second the agent turns toward where it walks.</summary>
    public float angularSpeed = 120f;
    public float acceleration = 8f;
    public float stoppingDistance;
    public float radius = 0.5f;
    public bool updateRotation = true;
    public float repathDistance = 0.5f;

    readonly List<Vector3> corners = new();
    int cornerIndex;
    Vector3 destinationField;
    Vector3 plannedFor;
    int plannedAtBake = -1;
    Vector3 velocityField;
    bool hasDestination;
    bool needsPath;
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
        set { stoppedField = value; if (value) Halt(); }
    }

    public bool hasPath => hasDestination;

    /// <summary>True between a new destination and the search for its path (at the next fixed step).</summary>
    public bool pathPending => hasDestination && needsPath;

    public Vector3 velocity => velocityField;

    /// <summary>The corners still ahead, the last one being where the agent will end.</summary>
    public IReadOnlyList<Vector3> pathCorners => corners;

    /// <summary>Ground distance still to walk along the path; infinity when there is no path.</summary>
    public float remainingDistance
    {
        get
        {
            if (!hasDestination) return float.PositiveInfinity;
            var pos = transform.position;
            if (needsPath || corners.Count == 0) return Flat(destinationField - pos).Length();
            float sum = Flat(corners[cornerIndex] - pos).Length();
            for (int i = cornerIndex + 1; i < corners.Count; i++) sum += Flat(corners[i] - corners[i - 1]).Length();
            return sum;
        }
    }

    public bool SetDestination(Vector3 target)
    {
        Guard.Finite(target, "destination", this);
        destinationField = target;
        if (!hasDestination || Flat(target - plannedFor).Length() > repathDistance) needsPath = true;
        hasDestination = true;
        return true;
    }

    public void ResetPath()
    {
        hasDestination = false;
        needsPath = false;
        corners.Clear();
        cornerIndex = 0;
        Halt();
    }

    /// <summary>Moves the agent to a point at once; a destination it had is searched for again from there.</summary>
    public bool Warp(Vector3 position)
    {
        Guard.Finite(position, "position", this);
        transform.position = position;
        velocityField = Vector3.Zero;
        if (hasDestination) needsPath = true;
        return true;
    }

    protected override void Awake() => body = GetComponent<Rigidbody>();

    protected override void OnDisable() => Halt();

    protected override void FixedUpdate()
    {
        float dt = Time.fixedDeltaTime;
        if (!hasDestination || dt <= 0f) { Apply(Vector3.Zero, dt); return; }
        var world = NavigationWorld.Of(gameObject.engine);
        var pos = transform.position;
        if (world is not null && (needsPath || plannedAtBake != world.BakeCount || world.Stale)) Plan(world, pos);
        if (stoppedField || corners.Count == 0) { Apply(Vector3.Zero, dt); return; }

        float remaining = remainingDistance;
        if (remaining <= stoppingDistance + 1e-4f) { Apply(Vector3.Zero, dt); return; }
        // A corner counts as passed once the agent is within a step of it.
        float reach = MathF.Max(0.05f, speed * dt);
        while (cornerIndex < corners.Count - 1 && Flat(corners[cornerIndex] - pos).Length() <= reach) cornerIndex++;
        var to = Flat(corners[cornerIndex] - pos);
        float dist = to.Length();
        if (dist < 1e-5f) { Apply(Vector3.Zero, dt); return; }
        // Never step past the point where the remaining walk equals the stopping distance. Speed builds up with the
        // acceleration but drops at once, and the direction follows the path at once, so corners are not cut into walls.
        float top = MathF.Min(speed, (remaining - stoppingDistance) / dt);
        float now = MathF.Min(top, velocityField.Length() + acceleration * dt);
        var v = to / dist * MathF.Max(0f, now);
        Apply(v, dt);
        Turn(v, dt);
    }

    void Plan(NavigationWorld world, Vector3 pos)
    {
        needsPath = false;
        plannedFor = destinationField;
        cornerIndex = 0;
        if (!world.FindPath(pos, destinationField, radius, corners)) corners.Clear();
        plannedAtBake = world.BakeCount;
    }

    void Apply(Vector3 v, float dt)
    {
        velocityField = v;
        if (body is not null && !body.isKinematic)
        {
            // The body keeps its own vertical speed: gravity and the ground still act on it.
            body.velocity = new Vector3(v.X, body.velocity.Y, v.Z);
            return;
        }
        if (v != Vector3.Zero) transform.position += v * dt;
    }

    void Halt()
    {
        velocityField = Vector3.Zero;
        if (body is not null && !body.isKinematic && body.world is not null) body.velocity = new Vector3(0, body.velocity.Y, 0);
    }

    void Turn(Vector3 v, float dt)
    {
        if (!updateRotation || v.LengthSquared() < 1e-8f) return;
        var want = MathUtil.LookRotation(Vector3.Normalize(v), Vector3.UnitY);
        var have = transform.rotation;
        float angle = MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(have, want)), 0f, 1f)) * 2f * MathUtil.Rad2Deg;
        float step = angularSpeed * dt;
        transform.rotation = angle <= step || angle < 1e-3f ? want : Quaternion.Slerp(have, want, step / angle);
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
