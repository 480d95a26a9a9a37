using Warline.Platform.Replay;
using Xunit.Abstractions;

namespace Warline.Game.Tests.Replay;

public class ReplayLongCheckTests(ITestOutputHelper output)
{
    /// <summary>Ten seeds of the bot through all 35 layouts, every battle recorded and replayed from its text.</summary>
    [LongCheckFact]
    public void Ten_seeds_through_the_35_layouts_replay_with_every_hash_equal()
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
        Assert.True(battles >= 350, $"only {battles} battles");
        Assert.Empty(differing);
    }
}
