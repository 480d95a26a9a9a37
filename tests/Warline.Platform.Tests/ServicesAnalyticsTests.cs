using System.Globalization;
using System.Text.Json;
using Warline.Platform.Diagnostics;
using Warline.Platform.Services;

namespace Warline.Platform.Tests;

public class ServicesAnalyticsTests
{
    /// <summary>
    /// German swaps the decimal and group separators, while the Saudi and Iranian cultures bring
    /// their own calendars, so a date formatted with the current culture would give a different
    /// year. The expected text is the same for all four cases.
    /// </summary>
    [Theory]
    [InlineData("de-DE")]
    [InlineData("ar-SA")]
    [InlineData("fa-IR")]
    [InlineData("en-US")]
    public void A_progression_line_is_plain_json_in_every_culture(string culture)
    {
        using var scope = new CultureScope(culture);
        // The 89 milliseconds must come out as .089, padded to three digits; a value of 100 or
        // more would not show a lost zero.
        var line = AnalyticsStandIn.Line(new DateTime(2026, 3, 4, 5, 6, 7, 89, DateTimeKind.Utc), ProgressionEventStatus.Complete, "1000");
        Assert.Equal("""{"time":"2026-03-04T05:06:07.089Z","status":"complete","name":"1000"}""", line);
    }

    [Fact]
    public void Events_are_appended_one_line_each_after_a_second_initialise()
    {
        using var world = new TestWorld();
        var analytics = SdkServices.Install(world.Engine, ServicesTestConfig.With()).Analytics;
        analytics.Initialize();
        analytics.AddProgressionEvent(ProgressionEventStatus.Start, "3");
        analytics.AddProgressionEvent(ProgressionEventStatus.Fail, "3");
        analytics.Initialize();   // the scene reloaded
        analytics.AddProgressionEvent(ProgressionEventStatus.Start, "3");

        var lines = File.ReadAllLines(Path.Combine(world.DataDir, "analytics.jsonl"));
        var events = lines.Select(l => JsonDocument.Parse(l).RootElement).Select(e => (e.GetProperty("status").GetString()!, e.GetProperty("name").GetString()!)).ToArray();
        // Three events in file order show that the second Initialize neither emptied the file nor
        // wrote a line of its own.
        Assert.Equal(new[] { ("start", "3"), ("fail", "3"), ("start", "3") }, events);
        Assert.All(lines, l => Assert.True(DateTime.TryParse(JsonDocument.Parse(l).RootElement.GetProperty("time").GetString(), CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out _)));
    }

    [Fact]
    public void An_event_before_initialise_is_dropped_with_a_warning()
    {
        using var world = new TestWorld();
        var analytics = SdkServices.Install(world.Engine, ServicesTestConfig.With()).Analytics;
        // Emptied after installation, so the warning found below can only come from the early
        // event.
        Log.ClearRecent();
        analytics.AddProgressionEvent(ProgressionEventStatus.Start, "1");
        Assert.False(File.Exists(Path.Combine(world.DataDir, "analytics.jsonl")));
        Assert.Contains(Log.Recent, l => l.StartsWith("[warn]") && l.Contains("before the analytics service was initialised"));
    }

    [Fact]
    public void A_file_that_cannot_be_written_costs_the_event_not_the_game()
    {
        using var world = new TestWorld();
        Directory.CreateDirectory(Path.Combine(world.DataDir, "analytics.jsonl"));   // a folder where the file should be
        var analytics = SdkServices.Install(world.Engine, ServicesTestConfig.With()).Analytics;
        analytics.Initialize();
        analytics.AddProgressionEvent(ProgressionEventStatus.Start, "1");
        analytics.AddProgressionEvent(ProgressionEventStatus.Complete, "1");
        world.Tick();
        // Two events fail to reach the file, yet the message is logged once, and neither call
        // throws into the test.
        Assert.Single(Log.Recent, l => l.Contains("Analytics events cannot be written"));
    }

    [Fact]
    public void The_social_service_completes_its_initialisation_on_its_own_thread_each_time_it_is_started()
    {
        using var world = new TestWorld();
        var services = SdkServices.Install(world.Engine, ServicesTestConfig.With());
        var threads = new List<int>();
        // The callback runs on the service's worker thread, so the list is locked while it is
        // added to.
        services.Social.Init(() => { lock (threads) threads.Add(Environment.CurrentManagedThreadId); }, _ => { });
        world.Tick();
        services.Social.Init(() => { lock (threads) threads.Add(Environment.CurrentManagedThreadId); }, _ => { });
        world.Tick();
        // Two equal ids show both that the second Init completed as well and that it ran on the
        // same worker as the first.
        Assert.Equal(new[] { services.WorkerThreadId, services.WorkerThreadId }, threads);
    }
}
