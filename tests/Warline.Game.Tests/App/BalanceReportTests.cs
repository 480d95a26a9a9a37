/*
 * Checks the balance report on hand-made rows, with no battle played: the summary text, the CSV
 * round trip and the PNG chart. The tests of the first class share Rows, so changing a row there
 * shifts the expected win rate and level lists. The second class checks that CommandLine.Parse
 * rejects bad balance and replay options by throwing.
 */
using Warline.App;

namespace Warline.Game.Tests.App;

public class BalanceReportTests
{
    static List<BalanceRow> Rows() => new()
    {
        // Level 1: every seed wins at once; level 2: nobody wins; level 3: a fair fight.
        new(1, 1, "win", 3.2, 120, 10, 8), new(1, 2, "win", 4.9, 120, 10, 9),
        new(2, 1, "fail", 20.0, 40, 12, 0), new(2, 2, "undecided", 180.0, 0, 12, 3),
        new(3, 1, "win", 14.0, 200, 14, 2), new(3, 2, "fail", 16.5, 90, 14, 0),
    };

    [Fact]
    public void The_summary_names_the_levels_nobody_wins_and_those_everyone_wins_too_quickly()
    {
        string line = BalanceRun.Summary(Rows(), 2, 1, "b.csv", "b.png");
        Assert.Contains("3 levels x 2 seeds", line);
        // Three of the six rows are wins; "fail" and "undecided" both count against the rate.
        Assert.Contains("win rate 50%", line);
        Assert.Contains("no seed wins: 2;", line);
        // Level 1 qualifies with 3.2 s and 4.9 s. Level 3 has one win and one fail, so it belongs
        // to neither list.
        Assert.Contains("every seed wins in under 5 s: 1;", line);
    }

    [Fact]
    public void Rows_read_back_as_written_and_a_bad_line_is_not_a_row()
    {
        foreach (var row in Rows())
        {
            Assert.True(BalanceRow.TryParse(row.ToCsv(), out var back));
            // Record equality compares all the fields at once, with seconds taken at two decimals.
            Assert.Equal(row with { Seconds = Math.Round(row.Seconds, 2) }, back);
        }
        Assert.False(BalanceRow.TryParse("[info] Scene 'game' loaded", out _));
        Assert.False(BalanceRow.TryParse(BalanceRow.Header, out _));
    }

    [Fact]
    public void The_chart_is_drawn_without_a_window()
    {
        var file = Path.Combine(Path.GetTempPath(), "warline-balance-" + Guid.NewGuid().ToString("N") + ".png");
        try
        {
            BalanceChart.Draw(Rows(), 2, file);
            var bytes = File.ReadAllBytes(file);
            Assert.True(bytes.Length > 1000);
            Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, bytes[..4]);
            // Width and height from the header: big enough to read 35 levels.
            int width = (bytes[16] << 24) | (bytes[17] << 16) | (bytes[18] << 8) | bytes[19];
            // A PNG holds its width big-endian in bytes 16 to 19, after the 8-byte signature and
            // the first chunk's length and type.
            Assert.Equal(1400, width);
        }
        finally
        {
            File.Delete(file);
        }
    }
}

public class ReplayAndBalanceOptionTests
{
    [Theory]
    [InlineData("--balance", "0")]
    [InlineData("--balance", "many")]
    [InlineData("--balance-workers", "0")]
    [InlineData("--replay", "x.replay", "--script", "quit")]
    [InlineData("--replay", "x.replay", "--pref", "coins=9")]
    [InlineData("--replay")]
    public void Bad_replay_and_balance_options_are_usage_errors(params string[] args) =>
        Assert.Throws<UsageException>(() => CommandLine.Parse(args));
}
