using System.Reflection;
using Warline.Platform.Core;
using Warline.Platform.Hosting;
using Warline.TestSupport;

namespace Warline.Bench;

/// <summary>A headless engine over the game's content with a throw-away data directory, for suites to build on.</summary>
public sealed class BenchEngine : IDisposable
{
    readonly HeadlessWorld world;

    public BenchEngine(int seed = 1, params Assembly[] gameAssemblies) =>
        world = new WorldBuilder().GameContent().Seed(seed).Components(gameAssemblies).Named("warline-bench-").Build();

    public HeadlessHost Host => world.Host;

    public Engine Engine => world.Engine;

    public void Dispose() => world.Dispose();
}
