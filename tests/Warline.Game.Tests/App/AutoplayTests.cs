using System.Text.Json;
using Warline.Game.Flow;
using Warline.Game.Services;
using Warline.Platform.Storage;

namespace Warline.Game.Tests.App;

public class AutoplayTests
{
    [Fact]
    public void The_same_seed_on_fresh_data_plays_the_same_levels_and_the_stored_level_counts_the_wins()
    {
        var first = Play();
        var second = Play();

        Assert.Equal(3, first.levels.Count);
        Assert.Equal(first.levels, second.levels);
        int wins = first.levels.Count(l => l.Split(' ')[2] == "win");
        Assert.Equal(wins, first.summary.GetProperty("wins").GetInt32());
        Assert.Equal(wins, first.storedLevel);
        Assert.Equal(wins, first.summary.GetProperty("levelno").GetInt32());
    }

    [Fact]
    public void Another_seed_plays_the_levels_differently()
    {
        // The bot's lines and purchases come from the seed; the battle itself draws nothing, so equal lines would
        // mean the bot ignored its seed.
        Assert.NotEqual(Play(seed: 1).levels, Play(seed: 2).levels);
    }

    /// <summary>One bot run of three levels as a fresh process would start it: the process-wide record at its defaults.</summary>
    static (List<string> levels, JsonElement summary, int storedLevel) Play(int seed = 1)
    {
        GameStatics.Reset();
        using var run = new AppRun();
        try
        {
            var (code, output, errors) = run.Run("--headless", "--autoplay", "3", "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", run.DataDir);
            Assert.True(code == 0, errors);
            var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            var levels = lines.Where(l => l.StartsWith("level ", StringComparison.Ordinal)).ToList();
            var summary = JsonDocument.Parse(lines.Last(l => l.StartsWith('{'))).RootElement.Clone();
            int stored = new PreferenceStore(Path.Combine(run.DataDir, "prefs.json")).GetInt("levelno", -1);
            return (levels, summary, stored);
        }
        finally
        {
            AdmobAds.admob = null;
        }
    }
}
