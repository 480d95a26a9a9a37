using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Warline.Bench;

/// <summary>
/// The benchmark crowd built in Jitter2 the way a C# developer would: a static ground box, one dynamic body per
/// unit with a capsule and a weapon box offset in front, rotation locked, no friction; the weapon boxes act as
/// triggers through a narrow-phase filter that records the overlap and drops the contact. Stepped on one thread, or
/// on Jitter2's own threads (as many as it is given), so it is timed on the threads our step uses at that size.
/// </summary>
public sealed class JitterCrowd : IDisposable
{
    readonly World world = new();
    readonly List<RigidBody> walkers = new();
    readonly List<float> directions = new();
    readonly float speed;
    readonly bool multithread;

    public JitterCrowd(int n, float speed, int threads)
    {
        this.speed = speed;
        multithread = threads > 1;
        if (multithread) Jitter2.Parallelization.ThreadPool.Instance.ChangeThreadCount(threads);
        var filter = new JitterTriggerFilter();
        world.NarrowPhaseFilter = filter;
        var ground = world.CreateRigidBody();
        ground.AddShape(new BoxShape(1000, 1, 1000));
        ground.Position = new JVector(0, -0.5f, 0);
        ground.MotionType = MotionType.Static;
        for (int i = 0; i < n; i++)
        {
            var feet = PhysicsSuite.Place(i, n, out bool walks, out float dir);
            var body = world.CreateRigidBody();
            body.AddShape(new CapsuleShape(0.4f, 1.0f));
            var weapon = new TransformedShape(new BoxShape(0.2f, 0.6f, 0.4f), new JVector(0.6f * dir, 0.1f, 0));
            filter.Triggers.Add(weapon);
            body.AddShape(weapon);
            body.Position = new JVector(feet.X, 0.9f, feet.Z);
            body.AllowedMotion = MotionAxes.Linear;
            body.Friction = 0f;
            if (walks) { walkers.Add(body); directions.Add(dir); }
        }
    }

    public int Walkers => walkers.Count;

    public void Step(float dt)
    {
        for (int i = 0; i < walkers.Count; i++)
        {
            var v = walkers[i].Velocity;
            walkers[i].Velocity = new JVector(directions[i] * speed, v.Y, 0);
        }
        world.Step(dt, multithread);
    }

    public void Dispose() => world.Dispose();
}
