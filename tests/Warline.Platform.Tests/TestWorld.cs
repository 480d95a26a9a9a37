using Warline.Platform.Core;
using Warline.Platform.Hosting;

namespace Warline.Platform.Tests;

/// <summary>
/// A headless engine over a content folder the test writes, with a throw-away data directory. Frames are 0.02 s,
/// one fixed step each, unless the test changes <see cref="HeadlessHost.FrameTime"/>.
/// </summary>
public sealed class TestWorld : IDisposable
{
    readonly HeadlessWorld world;

    public TestWorld(params (string path, string text)[] contentFiles) : this(null, contentFiles) { }

    /// <summary>A world whose data directory <paramref name="prepareData"/> fills before the engine starts.</summary>
    public TestWorld(Action<string>? prepareData, params (string path, string text)[] contentFiles)
    {
        HookLog.Clear();
        var builder = new WorldBuilder().Files(contentFiles).Components(typeof(TestWorld).Assembly).FrameTime(0.02f);
        if (prepareData is not null) builder.Data(prepareData);
        world = builder.Build();
    }

    public string RootDir => world.RootDir;
    public string ContentDir => world.ContentDir;
    public string DataDir => world.DataDir;
    public HeadlessHost Host => world.Host;
    public Engine Engine => world.Engine;

    public void WriteContent(string path, string text) => WorldBuilder.WriteFile(ContentDir, path, text);

    public void Tick(int frames = 1) => Host.Tick(frames);

    public void Dispose()
    {
        world.Dispose();
        HookLog.Clear();
    }
}
