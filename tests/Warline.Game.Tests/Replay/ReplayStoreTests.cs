/*
 * Runs the whole game headless through AppRun on a data folder and judges it by exit code, console
 * output and the files left behind. Scripted battles produce the replays, and the tests then look
 * at how playback, pruning and saving treat the replays folder. GameStatics is reset before each
 * run that plays or replays a battle, so nothing static carries over from one run to the next.
 */
using Warline.Game.Tests.App;

namespace Warline.Game.Tests.Replay;

public class ReplayStoreTests
{
    [Fact]
    public void Playing_a_replay_leaves_the_players_data_folder_as_it_was()
    {
        using var run = new AppRun();
        GameStatics.Reset();
        var (code, _, errors) = run.Run("--headless", "--data-dir", run.DataDir, "--script",
            "click Play Button; wait 0.7; drag 0.3 0.55 0.7 0.55 1; wait 0.2; click Start Battle Button; wait 30; quit");
        Assert.True(code == 0, errors);
        // Taken after the battle has ended, so the files that run wrote belong to the baseline and
        // only playback can cause a difference.
        var before = Snapshot(run.DataDir);
        // Single throws unless the battle left exactly one replay, so this line also checks that
        // recording happened.
        var file = Directory.GetFiles(Path.Combine(run.DataDir, "replays"), "*.replay").Single();

        GameStatics.Reset();
        var (played, output, playErrors) = run.Run("--headless", "--replay", file, "--data-dir", run.DataDir);
        Assert.True(played == 0, output + playErrors);
        Assert.Equal(before, Snapshot(run.DataDir));
        GameStatics.Reset();
    }

    [Fact]
    public void The_newest_twenty_are_kept_and_save_replay_keeps_one_for_good()
    {
        using var run = new AppRun();
        var folder = Path.Combine(run.DataDir, "replays");
        Directory.CreateDirectory(Path.Combine(folder, "saved"));
        // The names begin with a date in 2000, so in ordinal order all 25 come before the replay
        // this run is about to record.
        for (int i = 0; i < 25; i++) File.WriteAllText(Path.Combine(folder, $"20000101-000000-{i:000}-level1-win.replay"), "old");
        File.WriteAllText(Path.Combine(folder, "saved", "19990101-000000-000-level1-win.replay"), "kept");
        GameStatics.Reset();
        var (code, output, errors) = run.Run("--headless", "--data-dir", run.DataDir, "--script",
            "click Play Button; wait 0.7; drag 0.3 0.55 0.7 0.55 1; wait 0.2; click Start Battle Button; wait 25; click Save Replay Button; dump; quit");
        Assert.True(code == 0, errors);
        GameStatics.Reset();

        var kept = Directory.GetFiles(folder, "*.replay").Select(Path.GetFileName).Order(StringComparer.Ordinal).ToList();
        Assert.Equal(20, kept.Count);
        var newest = kept[^1]!;
        Assert.StartsWith(DateTime.UtcNow.Year.ToString(System.Globalization.CultureInfo.InvariantCulture), newest);
        // 25 old files plus the new one make 26, so six go: 000 to 005. This name is the last of
        // those six.
        Assert.DoesNotContain("20000101-000000-005-level1-win.replay", kept);
        Assert.Contains("\"Save Replay Text\":\"REPLAY SAVED\"", output);
        // The 1999 file is older than everything pruned above and still stays, so the limit of
        // twenty does not reach into the saved folder.
        Assert.Equal(new[] { "19990101-000000-000-level1-win.replay", newest }, Directory.GetFiles(Path.Combine(folder, "saved")).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void A_missing_or_foreign_file_is_an_error_naming_it()
    {
        using var run = new AppRun();
        Directory.CreateDirectory(run.DataDir);
        var foreign = Path.Combine(run.DataDir, "notes.replay");
        File.WriteAllText(foreign, "{\"replay\":\"warline-replay\",\"format\":7}\n");
        foreach (var (file, says) in new[] { (foreign, "format version 7"), (Path.Combine(run.DataDir, "gone.replay"), "cannot be read") })
        {
            var (code, _, errors) = run.Run("--headless", "--replay", file);
            Assert.Equal(1, code);
            Assert.Contains(file, errors);
            Assert.Contains(says, errors);
        }
    }

    /// <summary>
    /// Pairs each path with a hash of its contents, so added, removed and altered files all show
    /// up. Log files are skipped because a run may write to them, and the sort makes two snapshots
    /// comparable item by item.
    /// </summary>
    static List<(string, string)> Snapshot(string folder) =>
        Directory.GetFiles(folder, "*", SearchOption.AllDirectories)
            .Where(f => !f.EndsWith(".log", StringComparison.Ordinal))
            .Order(StringComparer.Ordinal)
            .Select(f => (f, Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(f)))))
            .ToList();
}
