namespace Warline.Render.Tests;

public sealed class WindowSettingsFileTests : IDisposable
{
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

    [Theory]
    [InlineData("not json at all")]
    [InlineData("{\"width\": \"wide\", \"height\": 900}")]
    [InlineData("{\"width\": 0, \"height\": 900}")]
    [InlineData("{\"width\": 100000, \"height\": 900}")]
    [InlineData("[1, 2]")]
    [InlineData("")]
    public void A_damaged_or_absurd_file_falls_back_to_the_default_size(string content)
    {
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, WindowSettingsFile.FileName), content);
        Assert.Null(WindowSettingsFile.Load(dir));
    }
}
