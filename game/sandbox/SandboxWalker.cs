using System.Numerics;
using Warline.Platform.Core;
using Warline.Platform.Physics;

namespace Warline.Game.Sandbox;

/// <summary>Paces between where it was put and <see cref="goal"/> by setting its body's velocity every physics step, as a unit does.</summary>
public sealed class SandboxWalker : Behaviour
{
    public Vector3 goal;
    public float speed = 2f;
    /// <summary>How close to a turning point counts as there.</summary>
    public float arriveDistance = 0.6f;

    Vector3 home;
    bool outbound = true;
    Rigidbody? body;

    protected override void Start()
    {
        home = transform.position;
        body = GetComponent<Rigidbody>();
    }

    protected override void FixedUpdate()
    {
        if (body is null) return;
        var target = outbound ? goal : home;
        var to = target - transform.position;
        to.Y = 0f;
        float distance = to.Length();
        if (distance < arriveDistance)
        {
            outbound = !outbound;
            return;
        }
        var direction = to / distance;
        // The body keeps its own vertical speed, so it stays on the ground under gravity.
        body.velocity = new Vector3(direction.X * speed, body.velocity.Y, direction.Z * speed);
        transform.rotation = MathUtil.LookRotation(direction);
    }
}
