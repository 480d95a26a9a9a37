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
        Directory.CreateDirectory(Path.Combine(world.RootDir, "content-sibling"));
        File.WriteAllText(Path.Combine(world.RootDir, "content-sibling", "secret.json"), """{ "name": "Secret" }""");

        var ex = Assert.Throws<UnauthorizedAccessException>(() => Resources.Load(path));
        Assert.Contains(path, ex.Message);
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
        Diagnostics.Log.ClearRecent();
        Assert.Null(Resources.Load("Levels/Level99"));
        Assert.Contains(Diagnostics.Log.Recent, l => l.Contains("Levels/Level99"));
        Assert.Throws<ArgumentException>(() => Resources.Load(""));
    }
}
