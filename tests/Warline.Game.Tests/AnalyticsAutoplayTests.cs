/*
 * Plays three bot levels headless in this process, then checks the analytics file against the
 * console report. Each printed "level" line is turned into the events it should have caused, and
 * that list must match the beginning of analytics.jsonl in the same order.
 */
using System.Text.Json;

namespace Warline.Game.Tests;

public class AnalyticsAutoplayTests
{
    [Fact]
    public void The_bot_leaves_one_start_per_attempt_and_its_verdict_under_the_level_it_played()
    {
        var data = Path.Combine(Path.GetTempPath(), "warline-test-" + Guid.NewGuid().ToString("N"));
        var output = new StringWriter();
        var console = Console.Out;
        Console.SetOut(output);
        int code;
        try
        {
            code = Warline.App.Program.Main(new[] { "--headless", "--autoplay", "3", "--seed", "1", "--data-dir", data });
        }
        finally
        {
            // Console output and the ad object are process-wide, so the first is restored and the
            // second cleared even when the run throws; otherwise later tests would inherit them.
            Console.SetOut(console);
            Warline.Game.Services.AdmobAds.admob = null;
        }
        try
        {
            Assert.Equal(0, code);
            var expected = new List<string>();
            foreach (var line in output.ToString().Split('\n').Where(l => l.StartsWith("level ")))
            {
                var words = line.Split(' ');
                expected.Add("start " + words[1]);
                // A line beginning "level 2 win" gives "start 2" and then "complete 2"; an
                // undecided attempt gives its start alone.
                if (words[2] != "undecided") expected.Add((words[2] == "win" ? "complete " : "fail ") + words[1]);
            }
            Assert.Equal(3, expected.Count(e => e.StartsWith("start")));
            var events = File.ReadAllLines(Path.Combine(data, "analytics.jsonl"))
                .Select(l => JsonDocument.Parse(l).RootElement)
                .Select(e => e.GetProperty("status").GetString() + " " + e.GetProperty("name").GetString())
                .ToList();
            // The scene after the last verdict has started the next attempt as well.
            Assert.Equal(expected, events.Take(expected.Count));
            Assert.InRange(events.Count - expected.Count, 0, 1);
            Assert.All(events.Skip(expected.Count), e => Assert.StartsWith("start ", e));
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }
}
