/*
 * Checks that WindowSettingsFile saves a window size to a folder and loads it back, with null
 * standing for "use the default". The tests either go through Save or write the file by hand to
 * feed Load odd content. Each test instance works in its own temporary folder, deleted afterwards.
 */
namespace Warline.Render.Tests;

[Collection(TestCollections.NoEngine)]
public sealed class WindowSettingsFileTests : IDisposable
{
    /// <summary>
    /// Only a path at this point: the first test needs the folder to be absent for Load and leaves
    /// it to Save to create it.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "warline-window-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Fact]
    public void A_saved_size_comes_back_and_no_file_means_the_default()
    {
        Assert.Null(WindowSettingsFile.Load(dir));
        WindowSettingsFile.Save(dir, 1600, 900);
        Assert.Equal((1600, 900), WindowSettingsFile.Load(dir));
        WindowSettingsFile.Save(dir, 720, 1280);
        Assert.Equal((720, 1280), WindowSettingsFile.Load(dir));
    }

    /// <summary>
    /// Among the numbers, 1e400 is too large for a double and 1600.5 is not whole. In the row with
    /// two heights the later null replaces 900, so no usable height is left.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("{\"width\": \"wide\", \"height\": 900}")]
    [InlineData("{\"width\": 0, \"height\": 900}")]
    [InlineData("{\"width\": 100000, \"height\": 900}")]
    [InlineData("[1, 2]")]
    [InlineData("")]
    [InlineData("{\"width\": 1e400, \"height\": 900}")]
    [InlineData("{\"width\": 1600.5, \"height\": 900}")]
    [InlineData("{\"width\": 1600, \"height\": 900, \"height\": null}")]
    public void A_damaged_or_absurd_file_falls_back_to_the_default_size(string content)
    {
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, WindowSettingsFile.FileName), content);
        Assert.Null(WindowSettingsFile.Load(dir));
    }

    [Fact]
    public void A_repeated_key_takes_its_last_value()
    {
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, WindowSettingsFile.FileName), "{\"width\": 1600, \"height\": 900, \"width\": 1024}");
        Assert.Equal((1024, 900), WindowSettingsFile.Load(dir));
    }

    [Fact]
    public void A_save_that_fails_leaves_no_temporary_file_behind()
    {
        Directory.CreateDirectory(dir);
        // A folder where the file should go: the rename fails after the temporary file is written.
        Directory.CreateDirectory(Path.Combine(dir, WindowSettingsFile.FileName));
        WindowSettingsFile.Save(dir, 1600, 900);
        // GetFiles does not list folders, so the blocking folder is not counted. Save must also
        // return without throwing for the test to get here.
        Assert.Empty(Directory.GetFiles(dir));
    }
}
