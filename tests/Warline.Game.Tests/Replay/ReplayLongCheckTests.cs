/*
 * Replays large numbers of bot battles and compares each outcome with its recording. One check
 * starts each layout directly through preferences, the other lets the bot play through all levels
 * in sequence. Every recording goes through its text form before it is played, so the file format
 * is tested along with the simulation. Differences are collected and asserted at the end, which
 * lets one run list all of them.
 */
using Warline.Platform.Replay;
using Xunit.Abstractions;

namespace Warline.Game.Tests.Replay;

public class ReplayLongCheckTests(ITestOutputHelper output)
{
    /// <summary>Every one of the 35 layouts played by the bot with ten seeds, each battle recorded and replayed from its text.</summary>
    [LongCheckFact]
    public void Ten_seeds_on_each_of_the_35_layouts_replay_with_every_hash_equal()
    {
        int battles = 0;
        var differing = new List<string>();
        for (int level = 1; level <= 35; level++)
        {
            for (int seed = 1; seed <= 10; seed++)
            {
                int levelIndex = level - 1;
                // Only the first battle of the run is used, so any retry the bot needed after a
                // loss is left out.
                var recorded = RecordedBattles.Bot(seed, levels: 1, prepare: e =>
                {
                    // The stored level counts from zero: layout 1 is index 0 and layout 35 is
                    // index 34.
                    e.Prefs.SetInt("levelno", levelIndex);
                    e.Prefs.SetInt("isTutorailUpgradeOver", 1);
                    // Coins grow with the level, from 0 on layout 1 to 5100 on layout 35.
                    e.Prefs.SetInt("coins", 150 * levelIndex);
                })[0];
                var played = RecordedBattles.PlayHeadless(ReplayFile.Parse(ReplayFile.ToText(recorded), "memory"));
                battles++;
                string line = $"layout {level} seed {seed} {recorded.End.Verdict} frames {recorded.End.Frames} " +
                    $"recorded {recorded.End.StateHash} replayed {played?.StateHash ?? "none"} {played?.Verdict ?? "-"}";
                output.WriteLine(line);
                // Shows that the preference took effect; otherwise the loop could replay the same
                // layout 350 times and still pass.
                Assert.Equal(levelIndex, recorded.Header.Level);
                // A replay without an end counts as differing, and so does one with the right hash
                // but another verdict.
                if (played is null || played.StateHash != recorded.End.StateHash || played.Verdict != recorded.End.Verdict) differing.Add(line);
            }
        }
        output.WriteLine($"{battles} battles replayed, {differing.Count} differing");
        Assert.Equal(350, battles);
        Assert.Empty(differing);
    }

    /// <summary>Ten seeds of the bot playing 35 levels in a row (retries included), every battle recorded and replayed.</summary>
    [LongCheckFact]
    public void Ten_bot_runs_of_35_levels_replay_with_every_hash_equal()
    {
        int battles = 0;
        var differing = new List<string>();
        for (int seed = 1; seed <= 10; seed++)
        {
            foreach (var recorded in RecordedBattles.Bot(seed, levels: 35))
            {
                var played = RecordedBattles.PlayHeadless(ReplayFile.Parse(ReplayFile.ToText(recorded), "memory"));
                battles++;
                string line = $"seed {seed} level {recorded.Header.Level + 1} {recorded.End.Verdict} frames {recorded.End.Frames} " +
                    $"recorded {recorded.End.StateHash} replayed {played?.StateHash ?? "none"} {played?.Verdict ?? "-"}";
                output.WriteLine(line);
                if (played is null || played.StateHash != recorded.End.StateHash || played.Verdict != recorded.End.Verdict) differing.Add(line);
            }
        }
        output.WriteLine($"{battles} battles replayed, {differing.Count} differing");
        // Ten runs of 35 levels give at least 350 battles; lost levels are played again, so the
        // exact count is not fixed.
        Assert.True(battles >= 350, $"only {battles} battles");
        Assert.Empty(differing);
    }
}
