/*
 * Keeps the scene format reference honest by running its own example. The JSON blocks are cut out
 * of the Markdown, written into a temporary content folder and loaded by a headless host, and the
 * resulting objects are compared with fixed values. Changing the example in the document therefore
 * means updating the expectations here.
 */
using System.Text.RegularExpressions;
using Warline.Platform.Core;
using Warline.Platform.Hosting;

namespace Warline.Game.Tests.App;

public class SceneFormatDocTests
{
    [Fact]
    public void The_example_in_the_scene_format_reference_loads_as_documented()
    {
        var content = ContentLocator.Find();
        var doc = File.ReadAllText(Path.Combine(content, "..", "docs", "scene-format.md"));
        // Finds the fenced json block that follows the file's name in backticks. Singleline lets
        // the dot cross line ends, and the lazy match stops at the first closing fence.
        string Block(string file) =>
            Regex.Match(doc, "`content/" + Regex.Escape(file) + "`:\\s*```json\\n(.*?)```", RegexOptions.Singleline).Groups[1].Value;

        var root = Path.Combine(Path.GetTempPath(), "warline-doc-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "content", "scenes"));
            Directory.CreateDirectory(Path.Combine(root, "content", "templates"));
            File.WriteAllText(Path.Combine(root, "content", "templates", "Marker.json"), Block("templates/Marker.json"));
            File.WriteAllText(Path.Combine(root, "content", "scenes", "example.json"), Block("scenes/example.json"));
            Directory.CreateDirectory(Path.Combine(root, "content", "materials"));
            File.Copy(Path.Combine(content, "materials", "Grass.json"), Path.Combine(root, "content", "materials", "Grass.json"));

            // Declared inside the try so that the host is disposed before the finally block
            // deletes its folders.
            using var host = new HeadlessHost(new EngineOptions
            {
                ContentRoot = Path.Combine(root, "content"),
                DataDirectory = Path.Combine(root, "data"),
                LogToConsole = false,
            }, typeof(Warline.Game.UI.RotateSample).Assembly);
            host.LoadScene("example");
            host.Tick(30);

            var flag = GameObject.Find("Left Marker/Flag")!;
            Assert.Equal("Enemy spawn position", flag.tag);
            Assert.Equal(new System.Numerics.Vector3(2), flag.transform.localScale);
            Assert.Equal(new System.Numerics.Vector3(-3, 2, 0), flag.transform.position);
            // A changed rotation after 30 ticks shows that behaviour attached in the scene really
            // ran.
            Assert.NotEqual(System.Numerics.Quaternion.Identity, GameObject.Find("Spinner")!.transform.rotation);
        }
        finally
        {
            try { Directory.Delete(root, recursive: true); } catch (IOException) { }
        }
    }
}
