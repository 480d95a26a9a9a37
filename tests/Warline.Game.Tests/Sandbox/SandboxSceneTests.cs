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
            Host.FrameTime = Host.Engine.Clock.FixedDeltaTime;
            Host.LoadScene("sandbox");
        }

        public HeadlessHost Host { get; }

        public Vector3[] BodyPositions() =>
            Host.Engine.FindObjectsOfType<Rigidbody>().Select(b => b.transform.position).ToArray();

        public void Dispose()
        {
            Host.Dispose();
            try { Directory.Delete(dataDir, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void Two_runs_with_the_same_seed_end_with_the_same_bodies_in_the_same_places()
    {
        Vector3[] Run(int seed)
        {
            using var run = new SandboxRun(seed);
            run.Host.Tick(1000);
            return run.BodyPositions();
        }
        var first = Run(7);
        var second = Run(7);
        Assert.True(first.Length > 50, $"only {first.Length} bodies");
        Assert.Equal(first, second);
        // A different seed places the crowd differently, so the comparison above is not trivially true.
        Assert.NotEqual(first, Run(8));
    }
}
