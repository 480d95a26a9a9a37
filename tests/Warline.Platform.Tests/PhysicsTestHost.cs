using System.Numerics;
using Warline.Platform.Core;
using Warline.Platform.Hosting;
using Warline.Platform.Physics;

namespace Warline.Platform.Tests;

/// <summary>A headless engine whose every tick is exactly one physics step, with helpers to build small scenes.</summary>
public sealed class PhysicsTestHost : IDisposable
{
    readonly HeadlessWorld world;

    public PhysicsTestHost(int seed = 1, WorkerPool? workers = null)
    {
        var builder = new WorldBuilder().GameContent().Seed(seed).FixedStep(Step).FrameTime(Step).Named("warline-physics-");
        if (workers is not null) builder.Workers(workers);
        world = builder.Build();
    }

    public const float Step = 0.02f;

    public HeadlessHost Host => world.Host;

    public Engine Engine => Host.Engine;

    public PhysicsWorld World => Engine.Physics;

    public void Tick(int steps = 1) => Host.Tick(steps);

    /// <summary>A wide static ground whose top face is at y = 0.</summary>
    public GameObject Ground(float size = 200f)
    {
        var go = new GameObject("Ground");
        go.transform.position = new Vector3(0, -0.5f, 0);
        var box = go.AddComponent<BoxCollider>();
        box.size = new Vector3(size, 1f, size);
        return go;
    }

    /// <summary>An upright unit: a capsule of radius 0.5 and height 2 standing on y = 0, on a body with rotation locked.</summary>
    public (GameObject go, Rigidbody body) Unit(Vector3 feet, string name = "Unit")
    {
        var go = new GameObject(name);
        go.transform.position = feet + new Vector3(0, 1f, 0);
        var rb = go.AddComponent<Rigidbody>();
        rb.constraints = RigidbodyConstraints.FreezeRotation;
        go.AddComponent<CapsuleCollider>();
        return (go, rb);
    }

    public void Dispose()
    {
        world.Dispose();
    }
}
