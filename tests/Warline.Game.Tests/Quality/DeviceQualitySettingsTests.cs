/*
 * Tests how DeviceQualitySettings picks a quality level from the device's memory, calibrates it by
 * measured frame rate, saves the result and later watches for slow play. A test builds a
 * QualityRig, puts any saved file, preference or chosen level in place, and only then calls Start,
 * which acts on them. It then fixes the frames per half-second period, starts a calibration and
 * runs the host until it is done. Above 34 frames a second a calibration climbs, below 18 it
 * descends, and in between, both limits included, it stays.
 */
using Warline.Game.Quality;
using Warline.Platform.Core;
using Warline.Platform.Diagnostics;

namespace Warline.Game.Tests.Quality;

/// <summary>
/// Levels run from 0, Very Low, to 5, Ultra. Memory gives at most 4 in the cases below, so Ultra
/// comes only from a climb or an explicit choice.
/// </summary>
public class DeviceQualitySettingsTests
{
    /// <summary>
    /// The rows sit in pairs around each limit, and a size equal to the limit takes the higher
    /// level: 1799 gives 0, 1800 gives 1.
    /// </summary>
    [Theory]
    [InlineData(512, 0, "Starting Quality : VeryLow", "Current Quality : Very Low")]
    [InlineData(1799, 0, "Starting Quality : VeryLow", "Current Quality : Very Low")]
    [InlineData(1800, 1, "Starting Quality : Low", "Current Quality : Low")]
    [InlineData(2799, 1, "Starting Quality : Low", "Current Quality : Low")]
    [InlineData(2800, 2, "Starting Quality : Medium", "Current Quality : Medium")]
    [InlineData(3799, 2, "Starting Quality : Medium", "Current Quality : Medium")]
    [InlineData(3800, 3, "Starting Quality : High", "Current Quality : High")]
    [InlineData(5799, 3, "Starting Quality : High", "Current Quality : High")]
    [InlineData(5800, 4, "Starting Quality : VeryHigh", "Current Quality : Very High")]
    [InlineData(65536, 4, "Starting Quality : VeryHigh", "Current Quality : Very High")]
    public void A_fresh_start_applies_the_level_for_its_memory(int memoryMb, int level, string startingText, string nameText)
    {
        using var rig = new QualityRig();
        var dq = rig.Start(memoryMb);

        Assert.Equal(level, dq.qualityValue);
        Assert.Equal(level, rig.Engine.Quality.Level);
        // Labels by index: 0 current rate, 1 starting quality, 2 progress, 3 average rate, 4 last
        // decision, 5 current quality.
        Assert.Equal(startingText, rig.Info(1));
        Assert.Equal(nameText, rig.Info(5));
        Assert.False(dq.areSettingsDone);
        rig.Host.Tick(120);
        Assert.False(dq.fpsCalculating);   // nothing measures until asked
        // The level taken from memory is not saved; the file appears only once a calibration has
        // ended.
        Assert.False(File.Exists(rig.ResultFile));
    }

    [Fact]
    public void A_second_copy_of_the_game_calibrates_but_leaves_the_first_copys_result_alone()
    {
        using var rig = new QualityRig(otherCopyRunning: true);
        var kept = QualityValueWriter.ToBytes(new QualityValue { areSettingsDone = true, qualityValue = 1 });
        File.WriteAllBytes(rig.ResultFile, kept);
        var dq = rig.Start(MemoryFor(2));
        // The saved result marks the device as settled, and a settled device ignores
        // DefineAndSetQualityLevel, so the mark is cleared to let this copy measure.
        dq.areSettingsDone = false;
        // 18 frames per half second are 36 a second, above 34, so the level climbs to 5 and
        // differs clearly from the 1 in the file.
        rig.SetFramesPerPeriod(18);
        rig.Idle(2f);
        dq.DefineAndSetQualityLevel();

        Assert.True(rig.RunUntilDone(), "the calibration never finished");
        Assert.Equal(5, rig.Engine.Quality.Level);   // the run still plays at what it measured
        Assert.Equal(kept, File.ReadAllBytes(rig.ResultFile));
        // No half-written temporary file may stay behind from a save that was held back.
        Assert.Empty(Directory.GetFiles(rig.DataDir, "*.tmp"));
    }

    // Frames counted per half second give the rate: 17 -> 34, 9 -> 18, 18 -> 36, 8 -> 16.
    [Theory]
    [InlineData(17, 2, 2, "Last Status : Null")]     // exactly 34 stays
    [InlineData(9, 2, 2, "Last Status : Null")]      // exactly 18 stays
    [InlineData(18, 2, 5, "Last Status : Up")]       // above 34 climbs to the top and ends there
    [InlineData(8, 2, 0, "Last Status : Down")]      // below 18 descends to the bottom and ends there
    [InlineData(18, 4, 5, "Last Status : Up")]
    [InlineData(8, 0, 0, "")]                        // at the bottom already: done at once, no decision shown
    public void A_steady_frame_rate_settles_the_level(int framesPerPeriod, int startLevel, int endLevel, string lastStatus)
    {
        using var rig = new QualityRig();
        var dq = rig.Start(MemoryFor(startLevel));
        rig.SetFramesPerPeriod(framesPerPeriod);
        rig.Idle(2f);
        dq.DefineAndSetQualityLevel();

        // Each measurement moves one level. With 18 frames from level 2 it reads 36 each time and
        // goes to 3, 4 and 5, where no higher level is left; with 8 frames it reads 16 and goes to
        // 1 and 0.
        Assert.True(rig.RunUntilDone(), "the calibration never finished");
        Assert.Equal(2f * framesPerPeriod, dq.avarageFps);
        Assert.Equal(endLevel, dq.qualityValue);
        Assert.Equal(endLevel, rig.Engine.Quality.Level);
        Assert.Equal("Done", rig.Info(2));
        Assert.Equal(lastStatus, rig.Info(4));
        Assert.Equal("Avarage FPS : " + 2 * framesPerPeriod, rig.Info(3));
        // The saved level is the one the calibration ended on, not the one it started from.
        Assert.Equal(QualityValueWriter.ToBytes(new QualityValue { areSettingsDone = true, qualityValue = endLevel }), File.ReadAllBytes(rig.ResultFile));
    }

    /// <summary>
    /// Level 3 reads 40 and climbs to 4, level 4 reads about 15, so the run returns to 3 and stops
    /// there. Without that stop it would swing between the two levels for ever.
    /// </summary>
    [Fact]
    public void A_fall_below_18_after_a_climb_takes_the_step_back_and_ends()
    {
        using var rig = new QualityRig();
        var dq = rig.Start(MemoryFor(3));
        rig.SetFramesPerPeriod(20);   // 40 at level 3
        rig.Idle(2f);
        dq.DefineAndSetQualityLevel();
        Assert.True(rig.RunUntil(() => dq.qualityValue == 4));
        rig.SetFramesPerPeriod(7.5);  // about 15 at level 4

        Assert.True(rig.RunUntilDone());
        Assert.Equal(3, dq.qualityValue);
        Assert.Equal(3, rig.Engine.Quality.Level);
        // Taking the climb back is not shown as a new decision, so the label still says Up
        // although the last move was downwards.
        Assert.Equal("Last Status : Up", rig.Info(4));
        Assert.Equal("Current Quality : High", rig.Label("DoneText").text);
        var file = File.ReadAllBytes(rig.ResultFile);
        // Other tests compare the file with the writer's own output; literal bytes here also catch
        // a change of format, which both sides of such a comparison would share.
        Assert.Equal(Convert.FromHexString("01030000000B"), file[^6..]);
    }

    /// <summary>
    /// Both frame times are longer than the half-second period. In the climbing rows the level goes
    /// 2, 3 and back to 2; in the last row it goes 2, 1, 0.
    /// </summary>
    [Theory]
    [InlineData(1.2f, 3, 2, "Last Status : Up")]      // the climb is taken back
    [InlineData(0.6f, 3, 2, "Last Status : Up")]
    [InlineData(1.2f, 2, 0, "Last Status : Down")]    // with no climb before, it steps down to the bottom
    public void A_level_whose_every_frame_is_longer_than_a_period_is_measured_as_slow(float frameSeconds, int climbTo, int endLevel, string lastStatus)
    {
        using var rig = new QualityRig();
        var dq = rig.Start(MemoryFor(2));
        // climbTo only picks the direction of the first decision: 3 asks for a climb, 2 for a
        // descent.
        rig.SetFramesPerPeriod(climbTo > 2 ? 20 : 5);   // 40 climbs, 10 descends
        rig.Idle(2f);
        dq.DefineAndSetQualityLevel();
        Assert.True(rig.RunUntil(() => dq.qualityValue != 2), "the first measurement never decided");
        // Every frame now outlasts a period, so no period closes on time: each one is measured from the time
        // that really passed, not left at the last level's rate.
        rig.Host.FrameTime = frameSeconds;

        Assert.True(rig.RunUntilDone(300f), "the calibration never finished");
        Assert.Equal(endLevel, dq.qualityValue);
        Assert.Equal(endLevel, rig.Engine.Quality.Level);
        // Frames of 0.6 s are fewer than 2 a second and frames of 1.2 s fewer than 1, so a reading
        // of 18 or more would mean an old rate was kept.
        Assert.True(dq.avarageFps < 18f, $"measured {dq.avarageFps}");
        Assert.Equal(lastStatus, rig.Info(4));
    }

    /// <summary>
    /// Level 2 reads 12 and drops to 1, where 50 would normally ask for a climb. After a descent it
    /// ends the run instead, because level 2 has already proved too slow.
    /// </summary>
    [Fact]
    public void A_rise_above_34_after_a_descent_ends_without_stepping_up()
    {
        using var rig = new QualityRig();
        var dq = rig.Start(MemoryFor(2));
        rig.SetFramesPerPeriod(6);    // 12 at level 2
        rig.Idle(2f);
        dq.DefineAndSetQualityLevel();
        Assert.True(rig.RunUntil(() => dq.qualityValue == 1));
        rig.SetFramesPerPeriod(25);   // 50 at level 1

        Assert.True(rig.RunUntilDone());
        Assert.Equal(1, dq.qualityValue);
        Assert.Equal("Last Status : Down", rig.Info(4));
        // Ending this way leaves the direction flags as the descent set them, which is what also
        // blocks a climb in a later calibration.
        Assert.True(dq.isLastStatuDown);
        Assert.False(dq.isLastStatuUp);
    }

    [Fact]
    public void Test_again_starts_over_from_the_memory_level_and_keeps_the_earlier_direction()
    {
        using var rig = new QualityRig();
        var dq = rig.Start(MemoryFor(2));
        rig.SetFramesPerPeriod(6);    // 12: down to 0
        rig.Idle(2f);
        dq.DefineAndSetQualityLevel();
        Assert.True(rig.RunUntilDone());
        Assert.Equal(0, dq.qualityValue);
        Assert.True(rig.IsActive("Done"));

        rig.SetFramesPerPeriod(25);   // now 50
        // The new run starts from memory's level 2, not from the 0 where the first one ended, and
        // is already measuring when the call returns. If the Down flag were cleared here, a rate
        // of 50 would climb on to 5.
        dq.TestAgain();
        Assert.Equal(2, rig.Engine.Quality.Level);
        Assert.True(dq.fpsCalculating);
        Assert.False(dq.areSettingsDone);
        Assert.True(rig.IsActive("Testing"));
        Assert.False(rig.IsActive("Done"));

        Assert.True(rig.RunUntilDone());
        // The descent of the first calibration still forbids a climb: it ends at the starting level.
        Assert.Equal(2, dq.qualityValue);
        Assert.Equal("Done", rig.Info(2));
        Assert.True(rig.IsActive("Done"));
        Assert.Equal("Current Quality : Medium", rig.Label("DoneText").text);
    }

    /// <summary>
    /// Either a saved result or a headless run is enough to stop the automatic measurement.
    /// </summary>
    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    public void The_auto_start_measures_a_fresh_device_in_a_window_only(bool savedResult, bool headless, bool measures)
    {
        using var rig = new QualityRig(autoStart: true);
        if (savedResult) File.WriteAllBytes(rig.ResultFile, QualityValueWriter.ToBytes(new QualityValue { areSettingsDone = true, qualityValue = 1 }));
        // The flag is static and outlives the rig, so the finally block puts it back for the tests
        // that follow.
        bool wasHeadless = Application.isHeadless;
        Application.isHeadless = headless;
        try
        {
            var dq = rig.Start(MemoryFor(3));
            rig.Host.Tick(30);

            Assert.Equal(measures, dq.fpsCalculating);
            // A fresh headless run neither measures nor counts as done, so its progress label
            // stays empty.
            Assert.Equal(savedResult ? "Done" : measures ? "Testing . . ." : "", rig.Info(2));
            // The saved 1 and memory's 3 differ, so the level shows which source was used.
            Assert.Equal(savedResult ? 1 : 3, rig.Engine.Quality.Level);
        }
        finally { Application.isHeadless = wasHeadless; }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_level_chosen_for_the_run_stands_and_the_saved_result_is_kept(bool savedResult)
    {
        using var rig = new QualityRig(autoStart: true);
        byte[] saved = QualityValueWriter.ToBytes(new QualityValue { areSettingsDone = true, qualityValue = 1 });
        if (savedResult) File.WriteAllBytes(rig.ResultFile, saved);
        // Set before Start, so the component finds the choice already made. 5 matches neither the
        // saved 1 nor memory's 2, so an override by either would show.
        rig.Engine.Quality.Level = 5;
        rig.Engine.Quality.LevelChosenForRun = true;
        bool wasHeadless = Application.isHeadless;
        Application.isHeadless = false;
        try
        {
            var dq = rig.Start(MemoryFor(2));
            rig.Host.Tick(30);

            Assert.Equal(5, rig.Engine.Quality.Level);
            Assert.False(dq.fpsCalculating);
            // Nothing is measured, so the panel shows the level in use, not the testing one.
            Assert.False(rig.IsActive("Testing"));
            Assert.True(rig.IsActive("Done"));
            Assert.Equal("Current Quality : Ultra", rig.Label("DoneText").text);
            // The choice holds for this run only: an existing file keeps its bytes, and a missing
            // one is not created.
            if (savedResult) Assert.Equal(saved, File.ReadAllBytes(rig.ResultFile));
            else Assert.False(File.Exists(rig.ResultFile));
        }
        finally { Application.isHeadless = wasHeadless; }
    }

    [Fact]
    public void A_period_of_29_frames_reads_58()
    {
        using var rig = new QualityRig();
        var dq = rig.Start();
        rig.SetFramesPerPeriod(29);
        dq.DefineAndSetQualityLevel();
        // Three seconds are enough for a reading but well short of a full measurement of 17
        // samples of 0.8 s, so the progress label still says it is testing.
        rig.Host.TickSeconds(3f);

        Assert.Equal("Current FPS : 58", rig.Info(0));
        Assert.Equal("Testing . . .", rig.Info(2));
    }

    [Fact]
    public void A_measurement_started_long_after_the_last_period_never_counts_the_catching_up_periods()
    {
        using var rig = new QualityRig();
        var dq = rig.Start(MemoryFor(2));
        // A long gap before the start leaves many periods overdue. If each were closed on a single
        // frame, it would read 1 x 2 = 2 frames a second and drag the average down.
        rig.Idle(300f);
        rig.SetFramesPerPeriod(30);
        var shown = new HashSet<string>();
        dq.DefineAndSetQualityLevel();

        // The condition runs again and again while the host advances, so it also collects the
        // rates the label shows on the way to the first decision.
        Assert.True(rig.RunUntil(() => { shown.Add(rig.Info(0)); return dq.qualityValue != 2 || dq.areSettingsDone; }));
        Assert.DoesNotContain("Current FPS : 2", shown);
        // 30 frames per half second give exactly 60 only if no overdue period was counted; 60 is
        // above 34, so the level rises from 2 to 3.
        Assert.Equal("Avarage FPS : 60", rig.Info(3));
        Assert.Equal(3, dq.qualityValue);
    }

    [Fact]
    public void A_saved_result_is_applied_shown_and_rewritten_and_nothing_is_measured()
    {
        using var rig = new QualityRig();
        // Written with its own third argument, while the comparison below uses the writer's
        // default, so it checks that the start wrote the file anew.
        File.WriteAllBytes(rig.ResultFile, QualityValueWriter.ToBytes(new QualityValue { areSettingsDone = true, qualityValue = 4 }, "Older.Build"));
        var dq = rig.Start(MemoryFor(1));

        Assert.True(dq.areSettingsDone);
        Assert.Equal(4, dq.qualityValue);
        Assert.Equal(4, rig.Engine.Quality.Level);
        Assert.Equal("Done", rig.Info(2));
        Assert.Equal("Current Quality : Very High", rig.Label("DoneText").text);
        Assert.False(rig.IsActive("Testing"));
        Assert.True(rig.IsActive("Done"));
        Assert.Equal(QualityValueWriter.ToBytes(new QualityValue { areSettingsDone = true, qualityValue = 4 }), File.ReadAllBytes(rig.ResultFile));

        // On a settled device the call does nothing; only TestAgain, or clearing areSettingsDone,
        // opens a new calibration.
        dq.DefineAndSetQualityLevel();
        rig.Host.Tick(60);
        Assert.False(dq.fpsCalculating);
        Assert.Equal(4, rig.Engine.Quality.Level);
    }

    /// <summary>
    /// Covers broken bytes as well as well-formed payloads with the wrong content: the last two can
    /// be parsed, but one names another class and the other stores the level as a long.
    /// </summary>
    public static TheoryData<string, byte[]> UnreadableFiles()
    {
        var good = QualityValueWriter.ToBytes(new QualityValue { areSettingsDone = true, qualityValue = 4 });
        return new()
        {
            { "empty", [] },
            { "truncated", good[..60] },
            { "not NRBF", "level=4"u8.ToArray() },
            { "another class", new NrbfPayload().Header().Library(2, "Warline.Game")
                .Class(1, "Other", 2, ("areSettingsDone", NrbfPayload.BoolCode, NrbfPayload.Value(true)), ("qualityValue", NrbfPayload.IntCode, NrbfPayload.Value(4))).End().ToArray() },
            { "a level of another type", new NrbfPayload().Header().Library(2, "Warline.Game")
                .Class(1, "QualityValue", 2, ("areSettingsDone", NrbfPayload.BoolCode, NrbfPayload.Value(true)), ("qualityValue", NrbfPayload.LongCode, NrbfPayload.Value(4L))).End().ToArray() },
        };
    }

    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public void An_unreadable_result_starts_as_a_fresh_device_with_one_log_line(string what, byte[] contents)
    {
        using var rig = new QualityRig();
        File.WriteAllBytes(rig.ResultFile, contents);
        // Cleared right before the start, so the single line found below must come from this
        // reading of the file.
        Log.ClearRecent();
        var dq = rig.Start(MemoryFor(2));

        Assert.False(dq.areSettingsDone, what);
        Assert.Equal(2, dq.qualityValue);
        Assert.Equal(2, rig.Engine.Quality.Level);
        Assert.Equal("Starting Quality : Medium", rig.Info(1));
        // The line is recognised by the file's path, so its wording may change but the path must
        // stay in it.
        Assert.Single(Log.Recent, line => line.Contains(rig.ResultFile));
    }

    [Fact]
    public void Only_the_first_instance_works_and_it_outlives_a_scene_reload()
    {
        using var rig = new QualityRig();
        var first = rig.Start(MemoryFor(2));
        // 34 a second keeps level 2, so the first instance is settled before the scene is loaded
        // again.
        rig.SetFramesPerPeriod(17);
        first.DefineAndSetQualityLevel();
        Assert.True(rig.RunUntilDone());
        // Set by hand as a marker: this calibration made no climb, so finding it still true after
        // the reload shows that the state was kept.
        first.isLastStatuUp = true;

        rig.Engine.Quality.SystemMemorySize = MemoryFor(4);   // a copy that started would apply level 4
        rig.Host.LoadScene("quality");
        rig.Host.Tick(5);

        Assert.Same(first, DeviceQualitySettings.deviceQuality);
        // Inactive objects are searched too, so a second copy that was merely switched off would
        // still fail the test.
        Assert.Single(rig.Engine.FindObjectsOfType<DeviceQualitySettings>(includeInactive: true));
        Assert.Equal(2, rig.Engine.Quality.Level);
        Assert.True(first.isLastStatuUp);
        Assert.Equal("Done", first.infos[2].text);
        Assert.NotNull(rig.Engine.FindAnyByName("Scenery"));
    }

    /// <summary>
    /// With the testing panel hidden at creation testingMode stays false and the Done panel is not
    /// switched on, though its text is still kept up to date.
    /// </summary>
    [Fact]
    public void Without_the_testing_panel_shown_at_creation_the_panels_are_left_alone()
    {
        using var rig = new QualityRig(testingPanelActive: false);
        var dq = rig.Start(MemoryFor(2));
        rig.SetFramesPerPeriod(17);
        dq.DefineAndSetQualityLevel();
        Assert.True(rig.RunUntilDone());

        Assert.False(dq.testingMode);
        Assert.False(rig.IsActive("Done"));
        Assert.Equal("Current Quality : Medium", rig.Label("DoneText").text);
    }

    /// <summary>
    /// The engine limits the level to 0 through 5, while qualityValue keeps the number as given. No
    /// name exists for it, so the label still shows Medium from the start.
    /// </summary>
    [Theory]
    [InlineData(-1, 0)]
    [InlineData(6, 5)]
    public void A_level_outside_the_six_reaches_the_engine_but_shows_no_name(int level, int engineLevel)
    {
        using var rig = new QualityRig();
        var dq = rig.Start(MemoryFor(2));
        dq.ChangeQualitySettings(level);

        Assert.Equal(level, dq.qualityValue);
        Assert.Equal(engineLevel, rig.Engine.Quality.Level);
        Assert.Equal("Current Quality : Medium", rig.Info(5));
    }

    // After the calibration the same measurement watches the load the player meets (a battle costs more than the
    // menu the calibration ran over): frames counted per half second, as above.
    [Theory]
    [InlineData(8, 3, 2)]     // 16 a second: one step down per measurement below 18...
    [InlineData(4, 3, 2)]
    [InlineData(9, 3, 3)]     // ...and exactly 18 holds
    [InlineData(25, 3, 3)]    // a fast load never climbs: the menu's calibration alone steps up
    [InlineData(8, 0, 0)]     // nothing below the bottom
    public void A_settled_level_steps_down_when_what_the_player_plays_runs_below_18(int framesPerPeriod, int settled, int expected)
    {
        using var rig = new QualityRig(windowed: true);
        File.WriteAllBytes(rig.ResultFile, QualityValueWriter.ToBytes(new QualityValue { areSettingsDone = true, qualityValue = settled }));
        var dq = rig.Start();
        Assert.Equal(settled, rig.Engine.Quality.Level);
        // Watching can only step down, so at level 0 there is nothing left to watch for.
        Assert.Equal(settled > 0, dq.Watching);
        rig.SetFramesPerPeriod(framesPerPeriod);

        // One measurement is 17 samples of 0.8 s: stop before a second one ends.
        rig.Host.TickSeconds(17 * 0.8f + 3f);
        // The step does not grow with the shortfall: 8 frames a second cost one level per
        // measurement, just as 16 do.
        Assert.Equal(expected, rig.Engine.Quality.Level);
        Assert.Equal(expected, dq.qualityValue);
        // A step down while watching is saved as well, so the next start begins at the lower
        // level.
        Assert.Equal(QualityValueWriter.ToBytes(new QualityValue { areSettingsDone = true, qualityValue = expected }), File.ReadAllBytes(rig.ResultFile));
        if (expected < settled) Assert.Equal("Last Status : Down", rig.Info(4));
    }

    [Fact]
    public void A_slow_load_keeps_stepping_down_one_measurement_at_a_time_until_the_bottom()
    {
        using var rig = new QualityRig(windowed: true);
        File.WriteAllBytes(rig.ResultFile, QualityValueWriter.ToBytes(new QualityValue { areSettingsDone = true, qualityValue = 4 }));
        var dq = rig.Start();
        rig.SetFramesPerPeriod(6);
        rig.Host.TickSeconds(17 * 0.8f + 3f);
        Assert.Equal(3, dq.qualityValue);
        // Three more steps of about 13.6 s each take some 41 s, well within the limit of 120.
        Assert.True(rig.RunUntil(() => dq.qualityValue == 0, 120f), $"stuck at level {dq.qualityValue}");
        Assert.False(dq.Watching);
    }

    /// <summary>
    /// The saved level is 3 in all four cases; what differs is the reason for not watching it.
    /// </summary>
    [Theory]
    [InlineData("picked in the settings")]
    [InlineData("picked earlier, saved")]
    [InlineData("chosen for the run")]
    [InlineData("headless")]
    public void A_level_the_player_chose_or_a_headless_run_is_not_stepped_down_by_a_slow_load(string how)
    {
        using var rig = new QualityRig(windowed: true);
        File.WriteAllBytes(rig.ResultFile, QualityValueWriter.ToBytes(new QualityValue { areSettingsDone = true, qualityValue = 3 }));
        // The stored pick must be there before Start, whereas SettleAt and the headless flag below
        // take effect on a component that is already running.
        if (how == "picked earlier, saved") rig.Engine.Prefs.SetInt(Game.UI.GameSettingsMenu.QualityKey, 3);
        if (how == "chosen for the run")
        {
            rig.Engine.Quality.Level = 3;
            rig.Engine.Quality.LevelChosenForRun = true;
        }
        var dq = rig.Start();
        if (how == "picked in the settings") dq.SettleAt(3);
        if (how == "headless") Application.isHeadless = true;
        Assert.False(dq.Watching);
        rig.SetFramesPerPeriod(4);
        // Two full measurements, 27.2 s at 8 frames a second, would have taken a watched level
        // from 3 down to 1.
        rig.Host.TickSeconds(2 * 17 * 0.8f);
        Assert.Equal(3, rig.Engine.Quality.Level);
    }

    [Fact]
    public void A_fresh_calibration_is_watched_again_after_a_pick()
    {
        using var rig = new QualityRig(windowed: true);
        var dq = rig.Start(MemoryFor(3));
        dq.SettleAt(3);
        Assert.False(dq.Watching);
        rig.SetFramesPerPeriod(10);   // 20: the calibration keeps level 3
        // SettleAt ended the watching as a player's pick does; asking for a new test hands the
        // level back to measurement.
        dq.TestAgain();
        Assert.True(rig.RunUntilDone(), "the calibration never finished");
        Assert.Equal(3, dq.qualityValue);
        Assert.True(dq.Watching);
        rig.SetFramesPerPeriod(7);    // then a heavier load at 14
        rig.Host.TickSeconds(17 * 0.8f + 3f);
        Assert.Equal(2, dq.qualityValue);
    }

    /// <summary>
    /// Gives a memory size inside the band of each level, such as 3000 between 2800 and 3799 for
    /// level 2. Anything beyond 3 gets 8000, which means level 4, so a start at 5 cannot be asked
    /// for.
    /// </summary>
    static int MemoryFor(int level) => level switch { 0 => 1000, 1 => 2000, 2 => 3000, 3 => 4000, _ => 8000 };
}
