using Warline.Platform.Core;
using Warline.Platform.Hosting;

namespace Warline.Platform.Tests;

/// <summary>
/// A headless engine over a content folder the test writes, with a throw-away data directory. Frames are 0.02 s,
/// one fixed step each, unless the test changes <see cref="HeadlessHost.FrameTime"/>.
/// </summary>
public sealed class TestWorld : IDisposable
{
    public TestWorld(params (string path, string text)[] contentFiles) : this(null, contentFiles) { }

    /// <summary>A world whose data directory <paramref name="prepareData"/> fills before the engine starts.</summary>
    public TestWorld(Action<string>? prepareData, params (string path, string text)[] contentFiles)
    {
        var root = Path.Combine(Path.GetTempPath(), "warline-test-" + Guid.NewGuid().ToString("N"));
        ContentDir = Path.Combine(root, "content");
        DataDir = Path.Combine(root, "data");
        RootDir = root;
        Directory.CreateDirectory(Path.Combine(ContentDir, "scenes"));
        foreach (var (path, text) in contentFiles) WriteContent(path, text);
        if (prepareData is not null)
        {
            Directory.CreateDirectory(DataDir);
            prepareData(DataDir);
        }
        HookLog.Clear();
        Host = new HeadlessHost(new EngineOptions { ContentRoot = ContentDir, DataDirectory = DataDir, LogToConsole = false }, typeof(TestWorld).Assembly)
        {
            FrameTime = 0.02f,
        };
    }

    public string RootDir { get; }
    public string ContentDir { get; }
    public string DataDir { get; }
    public HeadlessHost Host { get; }
    public Engine Engine => Host.Engine;

    public void WriteContent(string path, string text)
    {
        var full = Path.Combine(ContentDir, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    public void Tick(int frames = 1) => Host.Tick(frames);

    public void Dispose()
    {
        Host.Dispose();
        HookLog.Clear();
        try { Directory.Delete(RootDir, recursive: true); } catch (IOException) { }
    }
}
