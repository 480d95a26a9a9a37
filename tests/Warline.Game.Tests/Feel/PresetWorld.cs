using Warline.Game.Flow;
using Warline.Platform.Core;
using Warline.Platform.Hosting;

namespace Warline.Game.Tests.Feel;

/// <summary>A headless engine over a content folder holding one scene the test writes.</summary>
public sealed class PresetWorld : IDisposable
{
    readonly string root = Path.Combine(Path.GetTempPath(), "warline-feel-" + Guid.NewGuid().ToString("N"));

    public PresetWorld()
    {
        Directory.CreateDirectory(Path.Combine(root, "content", "scenes"));
        Host = new HeadlessHost(new EngineOptions
        {
            ContentRoot = Path.Combine(root, "content"),
            DataDirectory = Path.Combine(root, "data"),
            LogToConsole = false,
        }, typeof(GameManager).Assembly)
        { FrameTime = 0.02f };
    }

    public HeadlessHost Host { get; }

    public Engine Engine => Host.Engine;

    /// <summary>Writes scenes/test.json with these objects (JSON text of the array's items) and loads it.</summary>
    public void Load(params string[] objects)
    {
        File.WriteAllText(Path.Combine(root, "content", "scenes", "test.json"), "{ \"name\": \"test\", \"objects\": [" + string.Join(",", objects) + "] }");
        Host.LoadScene("test");
    }

    public GameObject Object(string name) => Engine.FindAnyByName(name) ?? throw new Xunit.Sdk.XunitException($"no object '{name}'");

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(root, recursive: true); } catch (IOException) { }
    }
}
