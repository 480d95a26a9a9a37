/*
 * Writes a scene whose second object holds the same JSON key twice into a temporary content
 * folder, then checks that a HeadlessHost refuses to load it with a SceneFormatException.
 */
using Warline.Platform.Core;
using Warline.Platform.Hosting;
using Warline.Platform.Scenes;

namespace Warline.Platform.Tests;

public class SceneFormatDuplicateKeyTests
{
    [Fact]
    public void A_key_given_twice_fails_naming_the_file_and_the_object()
    {
        var root = Path.Combine(Path.GetTempPath(), "warline-dup-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "content", "scenes"));
        // The first object is sound, so an error path of objects[1] shows that the faulty object
        // itself is located.
        File.WriteAllText(Path.Combine(root, "content", "scenes", "dup.json"), """{ "objects": [ { "name": "A" }, { "name": "B", "tag": "x", "name": "C" } ] }""");
        using var host = new HeadlessHost(new EngineOptions { ContentRoot = Path.Combine(root, "content"), DataDirectory = Path.Combine(root, "data"), LogToConsole = false });
        var ex = Assert.Throws<SceneFormatException>(() => host.LoadScene("dup"));
        Assert.Equal("scenes/dup.json", ex.File);
        Assert.Contains("objects[1]", ex.Field);
    }
}
