using System.Text.Json.Nodes;
using Warline.Platform.Storage;

namespace Warline.Platform.Tests;

public sealed class PreferenceStoreTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "warline-prefs-" + Guid.NewGuid().ToString("N"));

    string StorePath => Path.Combine(dir, "prefs.json");

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void Values_are_on_disk_the_moment_they_change()
    {
        var store = new PreferenceStore(StorePath);
        store.SetInt("coins", 300);
        store.SetFloat("volume", 0.25f);
        store.SetString("name", "Ada");
        store.SetInt("levelno", 4);
        store.DeleteKey("levelno");

        var reread = new PreferenceStore(StorePath);   // no flush, no dispose: what a crash right now would leave
        Assert.Equal(300, reread.GetInt("coins"));
        Assert.Equal(0.25f, reread.GetFloat("volume"));
        Assert.Equal("Ada", reread.GetString("name"));
        Assert.False(reread.HasKey("levelno"));
        Assert.Equal(5, reread.GetInt("levelno", 5));
        Assert.Equal(1.5f, reread.GetFloat("missing", 1.5f));
        Assert.Equal("none", reread.GetString("missing", "none"));
        // A key read as another kind than it was written answers the default.
        Assert.Equal(-1, reread.GetInt("volume", -1));
        Assert.True(reread.HasKey("volume"));

        reread.DeleteAll();
        Assert.Empty(new PreferenceStore(StorePath).Values);
    }

    [Fact]
    public void A_crash_between_the_temporary_write_and_the_rename_leaves_the_old_store()
    {
        var store = new PreferenceStore(StorePath);
        store.SetInt("coins", 100);
        store.SetInt("levelno", 3);
        var before = File.ReadAllText(StorePath);

        store.BeforeRename = () => throw new SimulatedCrash();
        Assert.Throws<SimulatedCrash>(() => store.SetInt("coins", 200));

        Assert.Equal(before, File.ReadAllText(StorePath));
        var reread = new PreferenceStore(StorePath);
        Assert.Equal(100, reread.GetInt("coins"));
        Assert.Equal(3, reread.GetInt("levelno"));
        // The next save from a fresh start goes through over the leftover temporary file.
        reread.SetInt("coins", 250);
        Assert.Equal(250, new PreferenceStore(StorePath).GetInt("coins"));
    }

    [Fact]
    public void A_save_that_fails_is_logged_and_the_game_goes_on()
    {
        var store = new PreferenceStore(StorePath);
        store.SetInt("coins", 100);
        store.BeforeRename = () => throw new IOException("disk full");
        Diagnostics.Log.ClearRecent();

        store.SetInt("coins", 200);

        Assert.Equal(200, store.GetInt("coins"));
        Assert.Equal(100, new PreferenceStore(StorePath).GetInt("coins"));
        Assert.Contains(Diagnostics.Log.Recent, l => l.Contains("could not be saved") && l.Contains("disk full"));
    }

    [Theory]
    [InlineData("not json at all")]
    [InlineData("{\"ints\": {\"coins\": 30")]                       // cut short
    [InlineData("{\"ints\": {\"coins\": \"thirty\"}}")]
    [InlineData("{\"ints\": {\"coins\": 2.5}}")]
    [InlineData("{\"ints\": {\"coins\": null}}")]
    [InlineData("{\"ints\": [1, 2]}")]
    [InlineData("{\"secrets\": {}}")]
    [InlineData("[1, 2, 3]")]
    [InlineData("")]
    [InlineData("\0\0\0\0")]
    public void An_unreadable_store_is_moved_aside_never_deleted_and_defaults_are_served(string content)
    {
        Directory.CreateDirectory(dir);
        File.WriteAllText(StorePath, content);
        Diagnostics.Log.ClearRecent();

        var store = new PreferenceStore(StorePath);

        Assert.Empty(store.Values);
        Assert.Equal(7, store.GetInt("coins", 7));
        var aside = Assert.Single(Directory.GetFiles(dir, "prefs.json.corrupt-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.False(File.Exists(StorePath));
        Assert.Contains(Diagnostics.Log.Recent, l => l.Contains("could not be read") && l.Contains(aside));

        store.SetInt("coins", 9);
        Assert.Equal(9, new PreferenceStore(StorePath).GetInt("coins"));
        Assert.Equal(content, File.ReadAllText(aside));
    }

    [Fact]
    public void Corruptions_one_after_another_each_keep_their_file()
    {
        Directory.CreateDirectory(dir);
        for (int i = 0; i < 3; i++)
        {
            File.WriteAllText(StorePath, "broken " + i);
            _ = new PreferenceStore(StorePath);
        }
        var kept = Directory.GetFiles(dir, "prefs.json.corrupt-*").Select(File.ReadAllText).Order().ToArray();
        Assert.Equal(new[] { "broken 0", "broken 1", "broken 2" }, kept);
    }

    [Fact]
    public void An_engine_started_on_a_corrupted_store_says_so_in_its_log_file()
    {
        using var world = new TestWorld(data => File.WriteAllText(Path.Combine(data, "prefs.json"), "{ broken"));
        Assert.Equal(0, PlayerPrefs.GetInt("coins"));
        var log = File.ReadAllText(Path.Combine(world.DataDir, "warline.log"));
        Assert.Contains("could not be read", log);
        Assert.Contains("prefs.json.corrupt-", log);
    }

    [Fact]
    public void The_file_is_plain_json_by_kind()
    {
        var store = new PreferenceStore(StorePath);
        store.SetInt("coins", 1);
        store.SetFloat("speed", 2.5f);
        store.SetString("who", "x");
        var root = JsonNode.Parse(File.ReadAllText(StorePath))!;
        Assert.Equal(1, (int)root["ints"]!["coins"]!);
        Assert.Equal(2.5f, (float)root["floats"]!["speed"]!);
        Assert.Equal("x", (string)root["strings"]!["who"]!);
    }
}
