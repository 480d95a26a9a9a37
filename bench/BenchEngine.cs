using System.Reflection;
using Warline.Platform.Core;
using Warline.Platform.Hosting;

namespace Warline.Bench;

/// <summary>A headless engine over the game's content with a throw-away data directory, for suites to build on.</summary>
public sealed class BenchEngine : IDisposable
{
    readonly string dataDirectory = Path.Combine(Path.GetTempPath(), "warline-bench-" + Guid.NewGuid().ToString("N"));

    public BenchEngine(int seed = 1, params Assembly[] gameAssemblies)
    {
        Host = new HeadlessHost(new EngineOptions
        {
            ContentRoot = ContentLocator.Find(),
            DataDirectory = dataDirectory,
            Seed = seed,
            LogToConsole = false,
        }, gameAssemblies);
    }

    public HeadlessHost Host { get; }

    public Engine Engine => Host.Engine;

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(dataDirectory, recursive: true); } catch (IOException) { }
    }
}
