/*
 * Checks which paths the content folder will serve and how loading reports the ones it won't. Each
 * test builds a throwaway TestWorld with a few files on disk, then asks for a path through the
 * static Resources.Load, through the engine's Content, or through a ContentRoot made by hand.
 * Refusals must name the path, and the target files are really written outside the folder so that
 * refusal and absence can be told apart. The remaining tests cover symbolic links, a missing file,
 * an empty path and a null reference inside a template.
 */
using Warline.Platform.Scenes;

namespace Warline.Platform.Tests;

public class ContentRootTests
{
    [Theory]
    [InlineData("../secret")]
    [InlineData("Levels/../../secret")]
    [InlineData("..\\secret")]
    [InlineData("../content-sibling/secret")]   // shares the content folder's name as a prefix
    [InlineData("/tmp/secret")]
    [InlineData("C:/secret")]
    public void A_path_that_leaves_the_content_root_is_refused(string path)
    {
        using var world = new TestWorld(("Levels/Level7.json", """{ "name": "Level7" }"""));
        // The files exist, so a refusal is not just "not found".
        File.WriteAllText(Path.Combine(world.RootDir, "secret.json"), """{ "name": "Secret" }""");
        // The full path of this folder starts with the same characters as the content folder's
        // path, so a bare string prefix test would let it through; only a comparison that respects
        // the folder boundary refuses it.
        Directory.CreateDirectory(Path.Combine(world.RootDir, "content-sibling"));
        File.WriteAllText(Path.Combine(world.RootDir, "content-sibling", "secret.json"), """{ "name": "Secret" }""");

        var ex = Assert.Throws<UnauthorizedAccessException>(() => Resources.Load(path));
        Assert.Contains(path, ex.Message);
        // The same path is tried directly on the engine's content: reading throws, while Exists
        // answers false instead of throwing.
        Assert.Throws<UnauthorizedAccessException>(() => world.Engine.Content.ReadText(path));
        Assert.False(world.Engine.Content.Exists(path));
    }

    [Theory]
    [InlineData("Levels/Level7")]
    [InlineData("Levels/Level7.json")]
    [InlineData("Levels/./Level7")]
    [InlineData("Levels/sub/../Level7")]
    [InlineData("Levels\\Level7")]
    public void A_path_inside_the_content_root_loads(string path)
    {
        using var world = new TestWorld(("Levels/Level7.json", """{ "name": "Level7" }"""));
        Assert.Equal("Level7", Resources.Load(path)!.name);
    }

    [Fact]
    public void A_missing_resource_is_null_with_a_log_line_and_an_empty_path_is_an_error()
    {
        using var world = new TestWorld();
        // The recent log lines are static, so they are emptied first and the match below can only
        // come from this load.
        Diagnostics.Log.ClearRecent();
        Assert.Null(Resources.Load("Levels/Level99"));
        Assert.Contains(Diagnostics.Log.Recent, l => l.Contains("Levels/Level99"));
        Assert.Throws<ArgumentException>(() => Resources.Load(""));
    }

    [Theory]
    [InlineData("Linked/secret", true)]                 // a linked folder inside that points outside
    [InlineData("Levels/secret", true)]                 // a linked file inside that points outside
    [InlineData("Chain/secret", true)]                  // a link to a link that ends outside
    [InlineData("Inside/Level7", false)]                // a link that stays inside is fine
    public void Links_are_followed_before_the_path_is_judged(string path, bool refused)
    {
        using var world = new TestWorld(("Levels/Level7.json", """{ "name": "Level7" }"""));
        var outside = Path.Combine(world.RootDir, "outside");
        Directory.CreateDirectory(outside);
        File.WriteAllText(Path.Combine(outside, "secret.json"), """{ "name": "Secret" }""");
        var content = world.ContentDir;
        // An absolute target outside the content folder, so the text of "Linked/secret" looks
        // harmless and only the resolved path shows where it leads.
        Directory.CreateSymbolicLink(Path.Combine(content, "Linked"), outside);
        File.CreateSymbolicLink(Path.Combine(content, "Levels", "secret.json"), Path.Combine(outside, "secret.json"));
        Directory.CreateSymbolicLink(Path.Combine(world.RootDir, "hop"), outside);
        // Resolving "Chain/secret" takes two hops: content/Chain to hop, then hop to outside.
        Directory.CreateSymbolicLink(Path.Combine(content, "Chain"), Path.Combine(world.RootDir, "hop"));
        Directory.CreateSymbolicLink(Path.Combine(content, "Inside"), "Levels");   // relative, within the folder

        if (refused)
        {
            var ex = Assert.Throws<UnauthorizedAccessException>(() => Resources.Load(path));
            Assert.Contains(path, ex.Message);
            Assert.False(world.Engine.Content.Exists(path));
        }
        else
        {
            Assert.Equal("Level7", Resources.Load(path)!.name);
        }
    }

    [Fact]
    public void A_content_folder_reached_through_a_link_still_loads()
    {
        using var world = new TestWorld(("Levels/Level7.json", """{ "name": "Level7" }"""));
        var link = Path.Combine(world.RootDir, "content-link");
        Directory.CreateSymbolicLink(link, world.ContentDir);
        // Here the root itself is a link. If files were resolved through links but the root were
        // not, each file would appear to lie outside its own root and be refused.
        var root = new ContentRoot(link);
        Assert.True(root.Exists("Levels/Level7"));
        Assert.Equal("Level7", root.LoadTemplate("Levels/Level7").name);
    }

    [Fact]
    public void A_reference_given_as_null_is_an_error_naming_the_file_and_field()
    {
        using var world = new TestWorld(
            ("templates/Holder.json", """{ "name": "Holder", "children": [ { "name": "Lost", "template": null } ] }"""));
        // The field is present with the value null, which must fail the load rather than pass as a
        // child without a template.
        var ex = Assert.Throws<SceneFormatException>(() => Resources.Load("templates/Holder"));
        Assert.Contains("templates/Holder.json", ex.Message);
        Assert.Contains("template", ex.Message);
        Assert.Contains("null", ex.Message);
    }
}
