using Warline.Platform.Core;
using Warline.Platform.Hosting;

namespace Warline.TestSupport;

/// <summary>
/// A headless engine in a throw-away folder: a data directory of its own, and either the game's content or a
/// content folder the test writes. Disposing it shuts the engine down and removes the folder. Made by
/// <see cref="WorldBuilder"/>.
/// </summary>
public sealed class HeadlessWorld : IDisposable
{
    internal HeadlessWorld(string root, string contentDir, string dataDir, HeadlessHost host)
    {
        RootDir = root;
        ContentDir = contentDir;
        DataDir = dataDir;
        Host = host;
    }

    /// <summary>The throw-away folder; the game's content, when used, lies elsewhere and is never written.</summary>
    public string RootDir { get; }
    public string ContentDir { get; }
    public string DataDir { get; }
    public HeadlessHost Host { get; }
    public Engine Engine => Host.Engine;

    public void Tick(int frames = 1) => Host.Tick(frames);

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(RootDir, recursive: true); } catch (IOException) { }
    }
}
