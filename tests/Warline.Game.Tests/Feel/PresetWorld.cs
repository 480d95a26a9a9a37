using Warline.Game.Flow;
using Warline.Platform.Core;
using Warline.Platform.Hosting;

namespace Warline.Game.Tests.Feel;

/// <summary>A headless engine over a content folder holding one scene the test writes, at frames of 0.02 s.</summary>
public sealed class PresetWorld : IDisposable
{
    readonly HeadlessWorld world = new WorldBuilder().Components(typeof(GameManager).Assembly).FrameTime(0.02f).Named("warline-feel-").Build();

    public HeadlessHost Host => world.Host;

    public Engine Engine => Host.Engine;

    /// <summary>Writes scenes/test.json with these objects (JSON text of the array's items) and loads it.</summary>
    public void Load(params string[] objects)
    {
        WorldBuilder.WriteFile(world.ContentDir, "scenes/test.json", "{ \"name\": \"test\", \"objects\": [" + string.Join(",", objects) + "] }");
        Host.LoadScene("test");
    }

    public GameObject Object(string name) => Engine.FindAnyByName(name) ?? throw new Xunit.Sdk.XunitException($"no object '{name}'");

    public void Dispose() => world.Dispose();
}
