/*
 * Runs two headless hosts on one data folder and checks that only the holder of the folder's lock
 * writes the preference store. Each test instance gets its own temp folder, made in the
 * constructor and removed in Dispose, and Start builds every host on the same paths inside it.
 * What really reached the disk is judged by opening a fresh PreferenceStore on prefs.json.
 */
using Warline.Platform.Core;
using Warline.Platform.Hosting;
using Warline.Platform.Storage;

namespace Warline.Platform.Tests;

public sealed class DataDirectoryLockTests : IDisposable
{
    readonly string root = Path.Combine(Path.GetTempPath(), "warline-lock-" + Guid.NewGuid().ToString("N"));

    public DataDirectoryLockTests() => Directory.CreateDirectory(Path.Combine(root, "content", "scenes"));

    public void Dispose()
    {
        try { Directory.Delete(root, recursive: true); } catch (IOException) { }
    }

    HeadlessHost Start() => new(new EngineOptions { ContentRoot = Path.Combine(root, "content"), DataDirectory = Path.Combine(root, "data"), LogToConsole = false }, typeof(TestWorld).Assembly);

    [Fact]
    public void A_second_copy_on_the_same_data_folder_is_told_and_never_writes_the_store()
    {
        using var first = Start();
        first.Engine.Prefs.SetInt("coins", 777);
        Assert.NotNull(first.Engine.DataLock);

        // Disposed by hand rather than with using, so the checks below also cover anything written
        // during its shutdown.
        var second = Start();
        Assert.Equal(777, second.Engine.Prefs.GetInt("coins"));   // it plays with the player's progress
        second.Engine.Prefs.SetInt("coins", 1);
        second.Engine.Prefs.DeleteAll();
        second.Dispose();

        Assert.Null(second.Engine.DataLock);
        Assert.False(second.Engine.Prefs.CanSave);
        Assert.Equal("Progress can't be saved: another copy of the game is running", second.Engine.Saving.Notice);
        // Still 777, so neither the 1 nor the DeleteAll reached the file.
        Assert.Equal(777, new PreferenceStore(Path.Combine(root, "data", "prefs.json")).GetInt("coins"));

        first.Engine.MakeCurrent();
        // No save is called in between, so the new value must be on disk as soon as SetInt has
        // returned.
        first.Engine.Prefs.SetInt("coins", 778);
        Assert.Equal(778, new PreferenceStore(Path.Combine(root, "data", "prefs.json")).GetInt("coins"));
    }

    [Fact]
    public void The_folder_is_free_again_once_the_first_copy_ends()
    {
        Start().Dispose();
        using var next = Start();
        Assert.NotNull(next.Engine.DataLock);
        Assert.True(next.Engine.Prefs.CanSave);
        Assert.False(next.Engine.Saving.Failing);
    }
}
