/*
 * Turns the battle rows of a balance run into one picture. Draw groups the rows by level, works
 * out two figures for each, and plots both against the level number on a shared bottom axis. The
 * two series keep separate vertical scales, since one is a percentage and the other is in seconds.
 */
using ScottPlot;

namespace Warline.App;

/// <summary>balance.png: the win rate of each level as bars (left axis), the mean battle time as a line (right axis).</summary>
internal static class BalanceChart
{
    public static void Draw(IReadOnlyList<BalanceRow> rows, int seeds, string file)
    {
        var levels = rows.GroupBy(r => r.Level).OrderBy(g => g.Key).ToList();
        double[] xs = levels.Select(g => (double)g.Key).ToArray();
        // Any verdict other than "win" counts against the level, undecided battles included: 3
        // wins in 4 rows give 75. The 100.0 keeps the division out of whole numbers.
        double[] winRate = levels.Select(g => 100.0 * g.Count(r => r.Verdict == "win") / g.Count()).ToArray();
        double[] meanTime = levels.Select(g => g.Average(r => r.Seconds)).ToArray();

        var plot = new Plot();
        var bars = plot.Add.Bars(xs, winRate);
        bars.Color = Color.FromHex("#4C9BE8");
        bars.LegendText = "win rate (%)";
        foreach (var bar in bars.Bars) bar.Size = 0.7;
        var line = plot.Add.Scatter(xs, meanTime);
        line.Color = Color.FromHex("#E8804C");
        line.LineWidth = 2.5f;
        line.MarkerSize = 6;
        line.LegendText = "mean battle time (s)";
        line.Axes.YAxis = plot.Axes.Right;

        plot.Title($"Balance: {levels.Count} levels, {seeds} seed{(seeds == 1 ? "" : "s")} each (the bot's upgrades)");
        plot.XLabel("level");
        plot.Axes.Left.Label.Text = "win rate (%)";
        plot.Axes.Right.Label.Text = "mean battle time (s)";
        // Headroom above the full bars for the legend.
        plot.Axes.SetLimitsY(0, 122, plot.Axes.Left);
        // The scale ends 30% above the longest mean, so 40 s gives 52, but never below 10;
        // DefaultIfEmpty keeps Max from throwing when there are no rows.
        plot.Axes.SetLimitsY(0, Math.Max(10, meanTime.DefaultIfEmpty(0).Max() * 1.3), plot.Axes.Right);
        // Counts on levels numbered from 1 without gaps: 35 levels give 0.3 to 35.7, and the first
        // bar, 0.7 wide, spans 0.65 to 1.35.
        plot.Axes.SetLimitsX(0.3, levels.Count + 0.7);
        plot.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericFixedInterval(1);
        var percent = new ScottPlot.TickGenerators.NumericManual();
        // Labels stop at 100 although the axis runs on to 122, as no win rate can lie above that.
        for (int p = 0; p <= 100; p += 10) percent.AddMajor(p, p.ToString(System.Globalization.CultureInfo.InvariantCulture));
        plot.Axes.Left.TickGenerator = percent;
        plot.ShowLegend(Alignment.UpperRight);
        plot.SavePng(file, 1400, 620);
    }
}
