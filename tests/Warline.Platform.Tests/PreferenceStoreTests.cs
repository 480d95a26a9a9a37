/*
 * Exercises PreferenceStore against real files: the tests point a store at prefs.json in a
 * temporary folder, change it, then judge the result by opening a second store on the same path or
 * by reading the file's text. Saving happens inside the Set and Delete calls, so the second store
 * sees what a restart would. Failures come from the BeforeRename hook, which runs between writing
 * the temporary file and renaming it over the store, or from content planted before the store is
 * built. Diagnostics.Log is static, so tests that inspect its recent lines clear them first.
 */
using System.Text.Json.Nodes;
using Warline.Platform.Storage;

namespace Warline.Platform.Tests;

public sealed class PreferenceStoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the GUID gives every InlineData row its
    /// own folder. This is only a path: a test that plants a file must create the folder first,
    /// while the others leave that to the store.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "warline-prefs-" + Guid.NewGuid().ToString("N"));

    string StorePath => Path.Combine(dir, "prefs.json");

    public void Dispose()
    {
        // A test that never touched the folder ends here too; the DirectoryNotFoundException that
        // Delete then throws is an IOException, so it is swallowed.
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
        // The deletion was written as well: with the key gone, the caller's default of 5 comes
        // back below, not the 4 stored earlier.
        Assert.False(reread.HasKey("levelno"));
        Assert.Equal(5, reread.GetInt("levelno", 5));
        Assert.Equal(1.5f, reread.GetFloat("missing", 1.5f));
        Assert.Equal("none", reread.GetString("missing", "none"));
        // A key read as another kind than it was written answers the default.
        Assert.Equal(-1, reread.GetInt("volume", -1));
        Assert.True(reread.HasKey("volume"));

        reread.DeleteAll();
        // A third store is needed because an empty reread would only prove that memory was
        // cleared, not the file.
        Assert.Empty(new PreferenceStore(StorePath).Values);
    }

    [Theory]
    [InlineData(0, 0f)]
    [InlineData(1, 1f)]
    [InlineData(-3, -3f)]
    [InlineData(16_777_217, 16_777_216f)]   // past a float's whole numbers: the nearest it holds
    [InlineData(int.MaxValue, 2_147_483_648f)]
    public void A_whole_number_read_as_a_float_is_that_number_now_and_after_a_restart(int stored, float read)
    {
        var store = new PreferenceStore(StorePath);
        store.SetInt("volume", stored);
        // The default of 0.75 matches none of the rows, so a store that treated the whole number
        // as the wrong kind would be caught.
        Assert.Equal(read, store.GetFloat("volume", 0.75f));
        var reread = new PreferenceStore(StorePath);
        Assert.Equal(read, reread.GetFloat("volume", 0.75f));
        // It stays a whole number for those who read it so.
        Assert.Equal(stored, reread.GetInt("volume", -1));
        // Looks past the store at the raw JSON: reading the number as a float must not have moved
        // it out of the ints section.
        Assert.Equal(stored, (int)JsonNode.Parse(File.ReadAllText(StorePath))!["ints"]!["volume"]!);
    }

    [Fact]
    public void A_text_read_as_a_number_and_a_fraction_read_as_a_whole_number_answer_the_default()
    {
        var store = new PreferenceStore(StorePath);
        store.SetString("volume", "0");
        store.SetFloat("levelno", 2.5f);
        // The text "0" is not parsed, which would give 0, and 2.5 is not cut down to 2; both reads
        // fall back to the caller's default.
        Assert.Equal(0.75f, store.GetFloat("volume", 0.75f));
        Assert.Equal(-1, store.GetInt("levelno", -1));
        Assert.Equal(7, store.GetIntAtLeast("levelno", 7, 0));
    }

    [Fact]
    public void A_crash_between_the_temporary_write_and_the_rename_leaves_the_old_store()
    {
        var store = new PreferenceStore(StorePath);
        store.SetInt("coins", 100);
        store.SetInt("levelno", 3);
        var before = File.ReadAllText(StorePath);

        // Thrown once the temporary file is written but before it replaces the store. Unlike the
        // IOException in the next test, this exception escapes SetInt, so nothing after that point
        // in the save completes.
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

        // Memory and disk now differ on purpose: the running game keeps its 200, while a restart
        // would go back to the last value that was saved, 100.
        Assert.Equal(200, store.GetInt("coins"));
        Assert.Equal(100, new PreferenceStore(StorePath).GetInt("coins"));
        Assert.Contains(Diagnostics.Log.Recent, l => l.Contains("could not be saved") && l.Contains("disk full"));
    }

    /// <summary>
    /// The rows cover broken syntax, values of the wrong kind, a section of the wrong shape, an
    /// unknown section and a root that is not an object. One bad entry is enough to make the whole
    /// file count as unreadable.
    /// </summary>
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
        // Single checks that exactly one copy was set aside and returns its path, which the
        // content and log checks below rely on.
        var aside = Assert.Single(Directory.GetFiles(dir, "prefs.json.corrupt-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.False(File.Exists(StorePath));
        Assert.Contains(Diagnostics.Log.Recent, l => l.Contains("could not be read") && l.Contains(aside));

        // The first save afterwards creates a new prefs.json and must leave the copy set aside
        // untouched.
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
            // Building the store moves the broken file away, so each turn starts without a
            // prefs.json. The turns follow within moments of each other, so the names given to the
            // copies must differ even then, or one would replace another.
            _ = new PreferenceStore(StorePath);
        }
        // The contents are sorted because GetFiles promises no order.
        var kept = Directory.GetFiles(dir, "prefs.json.corrupt-*").Select(File.ReadAllText).Order().ToArray();
        Assert.Equal(new[] { "broken 0", "broken 1", "broken 2" }, kept);
    }

    [Fact]
    public void An_engine_started_on_a_corrupted_store_says_so_in_its_log_file()
    {
        // The callback plants the damaged file in the world's data folder, so the engine meets it
        // when it opens its preferences.
        using var world = new TestWorld(data => File.WriteAllText(Path.Combine(data, "prefs.json"), "{ broken"));
        Assert.Equal(0, PlayerPrefs.GetInt("coins"));
        // The world is still running here, so the message must already be in the file and not wait
        // for shutdown.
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
        // The section names are part of the saved format. An unknown section makes a file
        // unreadable, as the "secrets" row above shows, so renaming one without still accepting
        // the old name would set existing saves aside.
        var root = JsonNode.Parse(File.ReadAllText(StorePath))!;
        Assert.Equal(1, (int)root["ints"]!["coins"]!);
        Assert.Equal(2.5f, (float)root["floats"]!["speed"]!);
        Assert.Equal("x", (string)root["strings"]!["who"]!);
    }

    /// <summary>
    /// 1e400 is past even a double, 1e39 is past float.MaxValue (about 3.4e38), NaN is not valid
    /// JSON, and 99999999999 is past int.MaxValue (2147483647).
    /// </summary>
    [Theory]
    [InlineData("{\"floats\": {\"volume\": 1e400}}")]
    [InlineData("{\"floats\": {\"volume\": -1e400}}")]
    [InlineData("{\"floats\": {\"volume\": 1e39}}")]            // a double, but past every float
    [InlineData("{\"floats\": {\"volume\": NaN}}")]
    [InlineData("{\"ints\": {\"coins\": 99999999999}}")]
    public void A_number_the_store_cannot_hold_is_unreadable_data_and_the_next_saves_work(string content)
    {
        Directory.CreateDirectory(dir);
        File.WriteAllText(StorePath, content);

        var store = new PreferenceStore(StorePath);

        Assert.Empty(store.Values);
        Assert.Single(Directory.GetFiles(dir, "prefs.json.corrupt-*"));
        store.SetFloat("volume", 0.5f);
        store.SetInt("coins", 3);
        Assert.Equal(0.5f, new PreferenceStore(StorePath).GetFloat("volume"));
        // Failing is about saves: a file set aside while loading does not leave it raised once
        // saving works.
        Assert.False(store.Status.Failing);
    }

    [Fact]
    public void A_repeated_key_takes_its_last_value_and_keeps_the_rest()
    {
        Directory.CreateDirectory(dir);
        // The key levelno sits between the two coins entries, so its 9 shows that handling the
        // repeat does not drop neighbours.
        File.WriteAllText(StorePath, """{"ints":{"coins":5,"levelno":9,"coins":7},"floats":{"volume":0.5,"volume":0.25}}""");
        Diagnostics.Log.ClearRecent();

        var store = new PreferenceStore(StorePath);

        Assert.Equal(7, store.GetInt("coins"));
        Assert.Equal(9, store.GetInt("levelno"));
        Assert.Equal(0.25f, store.GetFloat("volume"));
        Assert.Contains(Diagnostics.Log.Recent, l => l.Contains("'coins' appears more than once"));
        // A repeated key is logged but is not damage, so the file stays in place.
        Assert.Empty(Directory.GetFiles(dir, "prefs.json.corrupt-*"));
        store.SetInt("coins", 8);
        Assert.Equal(8, new PreferenceStore(StorePath).GetInt("coins"));
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void A_non_finite_float_is_refused_and_saving_goes_on(float bad)
    {
        var store = new PreferenceStore(StorePath);
        store.SetFloat("volume", 0.5f);
        // The call neither throws nor replaces the 0.5. JSON has no number for NaN or infinity, so
        // such a value kept in memory could spoil every later save, including that of unrelated
        // keys.
        store.SetFloat("volume", bad);
        store.SetInt("coins", 4);   // a save after the refusal still works

        Assert.Equal(0.5f, store.GetFloat("volume"));
        var reread = new PreferenceStore(StorePath);
        Assert.Equal(0.5f, reread.GetFloat("volume"));
        Assert.Equal(4, reread.GetInt("coins"));
        Assert.False(store.Status.Failing);
    }

    [Fact]
    public void A_store_another_program_holds_is_left_as_it_is_and_this_run_does_not_save()
    {
        Directory.CreateDirectory(dir);
        const string progress = """{"ints":{"levelno":9,"coins":777}}""";
        File.WriteAllText(StorePath, progress);
        // The delays are static and so outlive this test; they are put back in the finally block.
        // Two waits of 1 ms keep the retries short.
        var delays = PreferenceStore.ReadRetryDelaysMs;
        PreferenceStore.ReadRetryDelaysMs = [1, 1];
        try
        {
            PreferenceStore store;
            // FileShare.None is an exclusive flock on Unix, a sharing lock on Windows.
            using (new FileStream(StorePath, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
            {
                // The retries run out while the lock is held, so this store never learns what the
                // file contains.
                store = new PreferenceStore(StorePath);
                store.SetInt("coins", 5);
            }
            // The lock is gone by now, yet neither this change nor the Flush may write: the store
            // would replace levelno 9 and coins 777 with the little it holds itself.
            store.SetInt("levelno", 0);
            store.Flush();

            Assert.False(store.CanSave);
            Assert.True(store.Status.Failing);
            Assert.Contains("could not be read", store.Status.Notice);
            Assert.Equal(progress, File.ReadAllText(StorePath));
            Assert.Empty(Directory.GetFiles(dir, "prefs.json.corrupt-*"));
            Assert.Equal(777, new PreferenceStore(StorePath).GetInt("coins"));
        }
        finally { PreferenceStore.ReadRetryDelaysMs = delays; }
    }

    [Fact]
    public void A_store_refused_at_start_reads_the_progress_but_never_writes()
    {
        Directory.CreateDirectory(dir);
        File.WriteAllText(StorePath, """{"ints":{"coins":777}}""");
        var status = new SaveStatus();

        // The third argument is the reason saving is refused; it ends up in the notice after
        // "Progress can't be saved: ".
        var store = new PreferenceStore(StorePath, status, "another copy of the game is running");
        store.SetInt("coins", 1);
        store.DeleteAll();

        Assert.Equal("Progress can't be saved: another copy of the game is running", status.Notice);
        // Two changes were attempted, but the refusal counts as a single run of failures.
        Assert.Equal(1, status.FailureRuns);
        Assert.Equal(777, new PreferenceStore(StorePath).GetInt("coins"));
    }

    [Fact]
    public void A_copy_that_may_not_save_leaves_even_a_damaged_store_where_it_is()
    {
        Directory.CreateDirectory(dir);
        File.WriteAllText(StorePath, "{ broken");

        // Setting a damaged file aside also changes the folder, so a store that may not save
        // serves defaults and skips that step.
        var store = new PreferenceStore(StorePath, new SaveStatus(), "another copy of the game is running");

        Assert.Empty(store.Values);
        Assert.Equal("{ broken", File.ReadAllText(StorePath));
        Assert.Empty(Directory.GetFiles(dir, "prefs.json.corrupt-*"));
    }

    [Fact]
    public void Temporary_files_are_this_process_s_own_and_leftovers_are_cleared_at_start()
    {
        Directory.CreateDirectory(dir);
        File.WriteAllText(StorePath + ".tmp", "");            // the shared name older builds used
        File.WriteAllText(StorePath + ".4242.tmp", "{");      // a copy that crashed mid-save
        var store = new PreferenceStore(StorePath);
        Assert.Empty(Directory.GetFiles(dir, "*.tmp"));

        string? during = null;
        // The temporary file exists only during a save, so the hook is the moment to catch its
        // name, which carries the process id to keep two running copies apart.
        store.BeforeRename = () => during = Assert.Single(Directory.GetFiles(dir, "*.tmp"));
        store.SetInt("coins", 1);
        Assert.Equal($"{StorePath}.{Environment.ProcessId}.tmp", during);
        Assert.Empty(Directory.GetFiles(dir, "*.tmp"));
    }

    [Fact]
    public void A_failed_save_removes_its_temporary_file_and_is_reported_once_per_run_of_failures()
    {
        var store = new PreferenceStore(StorePath);
        store.SetInt("coins", 1);
        // The second argument becomes HResult, where .NET on Unix puts the raw errno; 28 is "no
        // space left". Windows uses other codes, so the notice's wording is checked only
        // elsewhere.
        store.BeforeRename = () => throw new IOException("No space left on device", 28);

        store.SetInt("coins", 2);
        store.SetInt("coins", 3);
        Assert.True(store.Status.Failing);
        // Two failed saves in a row make one run; only a successful save ends it, so the failure
        // after the recovery below brings the count to 2.
        Assert.Equal(1, store.Status.FailureRuns);
        Assert.Equal(2, store.Status.FailedSaves);
        if (!OperatingSystem.IsWindows()) Assert.Equal("Progress can't be saved: the disk is full", store.Status.Notice);
        Assert.Empty(Directory.GetFiles(dir, "*.tmp"));

        store.BeforeRename = null;
        store.SetInt("coins", 4);   // works again: everything held in memory reaches the disk
        Assert.False(store.Status.Failing);
        Assert.Equal(4, new PreferenceStore(StorePath).GetInt("coins"));

        store.BeforeRename = () => throw new IOException("No space left on device", 28);
        store.SetInt("coins", 5);
        Assert.Equal(2, store.Status.FailureRuns);
    }

    [Theory]
    [InlineData(-5, 0)]
    [InlineData(-1, 0)]
    [InlineData(0, 0)]
    [InlineData(12, 12)]
    public void A_value_below_what_the_game_needs_is_read_as_the_minimum_and_logged_once(int stored, int read)
    {
        var store = new PreferenceStore(StorePath);
        store.SetInt("levelno", stored);
        Diagnostics.Log.ClearRecent();

        // For a stored -5 both reads answer 0, but only the first logs. A stored 0 equals the
        // minimum and logs nothing.
        Assert.Equal(read, store.GetIntAtLeast("levelno", 0, 0));
        Assert.Equal(read, store.GetIntAtLeast("levelno", 0, 0));

        Assert.Equal(stored < 0 ? 1 : 0, Diagnostics.Log.Recent.Count(l => l.Contains("'levelno'")));
        Assert.Equal(stored, store.GetInt("levelno"));   // the stored value itself is left for the game to overwrite
    }

    [Fact]
    public void The_data_folder_is_flushed_after_the_rename()
    {
        Directory.CreateDirectory(dir);
        // NTFS journals renames, so Windows has no folder to flush.
        Assert.Equal(!OperatingSystem.IsWindows(), DirectorySync.Flush(dir));
        // A folder that is not there gives false, not an exception.
        Assert.False(DirectorySync.Flush(Path.Combine(dir, "missing")));
    }
}
