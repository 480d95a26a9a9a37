using System.Reflection;
using Warline.Platform.Core;
using Warline.Platform.Hosting;

namespace Warline.TestSupport;

/// <summary>
/// Builds a <see cref="HeadlessWorld"/>: which content, which component assemblies, the frame time and seed, and
/// what the data directory holds before the engine starts.
/// </summary>
public sealed class WorldBuilder
{
    readonly List<(string path, string text)> files = new();
    readonly List<Assembly> assemblies = new();
    string? contentDir;
    Action<string>? prepareData;
    string prefix = "warline-test-";
    float frameTime = 1f / 60f;
    float? fixedStep;
    static readonly EngineOptions EngineDefaults = new() { ContentRoot = "", DataDirectory = "" };
    int seed = 1;
    string? audioOut;

    /// <summary>The game's own content folder (read only) instead of a folder the test writes.</summary>
    public WorldBuilder GameContent() => Content(ContentLocator.Find());

    /// <summary>A content folder of the test's, read as it is.</summary>
    public WorldBuilder Content(string folder)
    {
        contentDir = folder;
        return this;
    }

    /// <summary>Files written into the world's own content folder, by path inside it.</summary>
    public WorldBuilder Files(params (string path, string text)[] contentFiles)
    {
        files.AddRange(contentFiles);
        return this;
    }

    /// <summary>Assemblies whose components the scenes may name.</summary>
    public WorldBuilder Components(params Assembly[] gameAssemblies)
    {
        assemblies.AddRange(gameAssemblies);
        return this;
    }

    WorkerPool? workers;

    public WorldBuilder FrameTime(float seconds)
    {
        frameTime = seconds;
        return this;
    }

    /// <summary>The fixed step's length (the engine's default otherwise).</summary>
    public WorldBuilder FixedStep(float seconds)
    {
        fixedStep = seconds;
        return this;
    }

    public WorldBuilder Seed(int value)
    {
        seed = value;
        return this;
    }

    /// <summary>Fills the data directory before the engine starts (a store or result file left by an earlier run).</summary>
    public WorldBuilder Data(Action<string> prepare)
    {
        prepareData = prepare;
        return this;
    }

    /// <summary>Mixes the world's sound into a wav file of this name in its throw-away folder, as --audio-out does.</summary>
    public WorldBuilder AudioOut(string fileName)
    {
        audioOut = fileName;
        return this;
    }

    /// <summary>The worker pool the engine shares its parallel work on (a pool without workers runs it all on one thread).</summary>
    public WorldBuilder Workers(WorkerPool pool)
    {
        workers = pool;
        return this;
    }

    /// <summary>How the throw-away folder's name starts, to tell worlds apart in the temporary folder.</summary>
    public WorldBuilder Named(string folderPrefix)
    {
        prefix = folderPrefix;
        return this;
    }

    public HeadlessWorld Build()
    {
        var root = Path.Combine(Path.GetTempPath(), prefix + Guid.NewGuid().ToString("N"));
        var content = contentDir ?? Path.Combine(root, "content");
        var data = Path.Combine(root, "data");
        if (contentDir is null) Directory.CreateDirectory(Path.Combine(content, "scenes"));
        foreach (var (path, text) in files) WriteFile(content, path, text);
        if (prepareData is not null)
        {
            Directory.CreateDirectory(data);
            prepareData(data);
        }
        var wav = audioOut is null ? null : Path.Combine(root, audioOut);
        var host = new HeadlessHost(new EngineOptions { ContentRoot = content, DataDirectory = data, Seed = seed, LogToConsole = false, AudioOutFile = wav, Workers = workers, FixedDeltaTime = fixedStep ?? EngineDefaults.FixedDeltaTime }, assemblies.ToArray())
        {
            FrameTime = frameTime,
        };
        return new HeadlessWorld(root, content, data, host);
    }

    public static void WriteFile(string folder, string path, string text)
    {
        var full = Path.Combine(folder, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }
}
