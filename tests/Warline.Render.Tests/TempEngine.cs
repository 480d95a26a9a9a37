using Warline.Platform.Core;
using Warline.Platform.Hosting;

namespace Warline.Render.Tests;

/// <summary>A headless engine over an empty content folder in a temporary directory, removed on dispose.</summary>
public sealed class TempEngine : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "warline-render-" + Guid.NewGuid().ToString("N"));

    public TempEngine()
    {
        Directory.CreateDirectory(Path.Combine(dir, "content"));
        Host = new HeadlessHost(new EngineOptions { ContentRoot = Path.Combine(dir, "content"), DataDirectory = Path.Combine(dir, "data"), LogToConsole = false });
    }

    public HeadlessHost Host { get; }
    public Engine Engine => Host.Engine;
    public string DataDirectory => Path.Combine(dir, "data");

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
