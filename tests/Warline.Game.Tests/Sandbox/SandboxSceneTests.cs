/*
 * Runs the sandbox scene without a window to check that it repeats exactly for a given seed and
 * that its pieces do their work. SandboxRun owns a host and a temporary data folder for one run
 * and removes both on disposal. The first test compares the final positions of the bodies between
 * runs, the second watches the agent and the walkers at every step and reads the counters at the
 * end.
 */
using System.Numerics;
using Warline.Game.Sandbox;
using Warline.Platform.Core;
using Warline.Platform.Hosting;
using Warline.Platform.Physics;

namespace Warline.Game.Tests.Sandbox;

public sealed class SandboxSceneTests
{
    /// <summary>The sandbox scene run headless, one physics step per frame.</summary>
    sealed class SandboxRun : IDisposable
    {
        /// <summary>
        /// A fresh folder name for each run keeps runs from reading each other's saved data.
        /// </summary>
        readonly string dataDir = Path.Combine(Path.GetTempPath(), "warline-sandbox-" + Guid.NewGuid().ToString("N"));

        public SandboxRun(int seed)
        {
            Host = new HeadlessHost(new EngineOptions
            {
                ContentRoot = ContentLocator.Find(),
                DataDirectory = dataDir,
                Seed = seed,
                LogToConsole = false,
            }, typeof(SandboxWalker).Assembly);
            // With the frame as long as a physics step, Tick(1000) advances the physics by 1000
            // steps.
            Host.FrameTime = Host.Engine.Clock.FixedDeltaTime;
            Host.LoadScene("sandbox");
        }

        public HeadlessHost Host { get; }

        /// <summary>
        /// Left in the order the engine lists the bodies, so the comparison also fails if that
        /// order changes.
        /// </summary>
        public Vector3[] BodyPositions() =>
            Host.Engine.FindObjectsOfType<Rigidbody>().Select(b => b.transform.position).ToArray();

        public void Dispose()
        {
            // The host goes first, so that it no longer uses the folder being deleted. A folder
            // that is missing or still locked raises an IOException, which must not fail the test.
            Host.Dispose();
            try { Directory.Delete(dataDir, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void Two_runs_with_the_same_seed_end_with_the_same_bodies_in_the_same_places()
    {
        Vector3[] Run(int seed)
        {
            // Disposed on return, so one run has ended before the next begins.
            using var run = new SandboxRun(seed);
            run.Host.Tick(1000);
            return run.BodyPositions();
        }
        var first = Run(7);
        var second = Run(7);
        // Guards against two empty or nearly empty scenes passing as equal.
        Assert.True(first.Length > 50, $"only {first.Length} bodies");
        Assert.Equal(first, second);
        // A different seed places the crowd differently, so the comparison above is not trivially true.
        Assert.NotEqual(first, Run(8));
    }

    [Fact]
    public void The_sandbox_shows_each_of_its_pieces_at_work()
    {
        using var run = new SandboxRun(1);
        var engine = run.Host.Engine;
        var agent = engine.FindAnyByName("Agent")!.transform;
        var wall = engine.FindAnyByName("Wall")!.GetComponent<BoxCollider>()!.bounds;
        run.Host.Tick();   // the crowds are laid out before the first frame
        var walkers = engine.FindObjectsOfType<SandboxWalker>();
        Assert.Equal(56, walkers.Count);
        // Keeps the peak over all walkers and steps, so a short climb is caught even if the walker
        // comes down again.
        float highest = 0f;
        for (int i = 0; i < 1000; i++)
        {
            run.Host.Tick();
            var p = agent.position;
            // Only X and Z count, whatever the height. Checked at each step, because the final
            // position would not show a passage through the wall.
            Assert.False(MathF.Abs(p.X - wall.center.X) < wall.extents.X && MathF.Abs(p.Z - wall.center.Z) < wall.extents.Z,
                $"the agent is inside the wall at {p} on step {i}");
            foreach (var w in walkers) highest = MathF.Max(highest, w.transform.position.Y);
        }
        Assert.True(engine.FindAnyByName("Blade")!.GetComponent<SwingContactCounter>()!.contacts > 0, "the swinging trigger touched nobody");
        Assert.True(engine.FindObjectsOfType<ArrowTarget>().Sum(t => t.hits) > 0, "no arrow stuck in a target");
        Assert.True(engine.FindAnyByName("Agent")!.GetComponent<WaypointPatrol>()!.laps > 0, "the agent never finished a lap");
        // Pressed together, the walkers stay on the ground rather than climbing over each other.
        Assert.InRange(highest, 0.9f, 1.3f);
    }
}
