/*
 * Changes settings through the game's own menu and checks that each takes effect at once and is
 * read back after a restart. A restart is played out by disposing one HeadlessHost and calling
 * Start again on the same data directory, so only stored preferences connect the two runs. The
 * castle scene is opened on the same store to show that both modes share the volume. The last test
 * covers how a quality level chosen by the player overrides the automatic calibration.
 */
using Warline.Game.Quality;
using Warline.Game.UI;
using Warline.Platform.Core;
using Warline.Platform.Hosting;
using Warline.Platform.Rendering;
using Warline.Platform.UI;
using Warline.TestSupport;

namespace Warline.Game.Tests.Run;

/// <summary>The main game's settings: each applies at once, is kept in the store, and is in force after a restart.</summary>
public class GameSettingsTests : IDisposable
{
    /// <summary>
    /// Shared by all hosts within one test and unique to that test, so settings survive a restart
    /// but do not leak into other tests.
    /// </summary>
    readonly string dataDir = Path.Combine(Path.GetTempPath(), "warline-settings-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
    }

    /// <summary>A fresh process on the same data directory.</summary>
    HeadlessHost Start(string scene = "game")
    {
        // Statics would otherwise survive in the test process and could hide a setting that was
        // never stored.
        GameStatics.Reset();
        var host = new HeadlessHost(new EngineOptions { ContentRoot = ContentLocator.Find(), DataDirectory = dataDir, LogToConsole = false }, typeof(GameSettingsMenu).Assembly);
        host.LoadScene(scene);
        // Gives the scene's objects two frames to start up and apply the stored settings before a
        // test looks at them.
        host.Tick(2);
        return host;
    }

    /// <summary>
    /// Fails the test when the control cannot be clicked, so a missing button is reported by name
    /// and not as a wrong value later.
    /// </summary>
    static void Click(HeadlessHost host, string name) => Assert.True(host.Click(name), $"'{name}' is not on screen to click");

    [Fact]
    public void Volume_quality_sync_fullscreen_size_and_read_out_apply_at_once_and_survive_a_restart()
    {
        using (var host = Start())
        {
            Click(host, "Settings Button");
            var menu = host.Engine.FindObjectOfType<GameSettingsMenu>()!;
            menu.volumeSlider.value = 0.4f;
            Assert.Equal(0.4f, host.Engine.Quality.MasterVolume, 3);
            int level = host.Engine.Quality.Level;
            // Steps down when possible and otherwise up from 0 to 1, so the pick differs from the
            // starting level whatever that is.
            Click(host, level > 0 ? "Quality Down Button" : "Quality Up Button");
            int picked = level > 0 ? level - 1 : 1;
            Assert.Equal(picked, host.Engine.Quality.Level);
            bool vsync = host.Engine.Quality.VSyncCount > 0;
            Click(host, "VSync Button");
            // Compared with the state before the click, because the starting value is not assumed.
            Assert.Equal(!vsync, host.Engine.Quality.VSyncCount > 0);
            Click(host, "Fullscreen Button");
            Click(host, "Window Size Button");
            Click(host, "Stats Button");
            Assert.Equal(0, host.Engine.Prefs.GetInt(DisplayPrefKeys.Fullscreen));   // a picked size leaves fullscreen
            // Fullscreen is turned on again last, so the restart has a stored 1 to bring back
            // along with the window size picked before it.
            Click(host, "Fullscreen Button");
            Assert.Equal("On", host.Engine.FindAnyByName("Fullscreen Text")!.GetComponent<Warline.Platform.UI.Text>()!.text);
            host.Engine.Shutdown();
        }
        using (var host = Start())
        {
            var prefs = host.Engine.Prefs;
            Assert.Equal(0.4f, host.Engine.Quality.MasterVolume, 3);
            Assert.Equal(0.4f, prefs.GetFloat("volume"), 3);
            // The first run's values depended on where it started, so here the engine is compared
            // with the store instead of with fixed numbers.
            Assert.Equal(prefs.GetInt("QualityLevel"), host.Engine.Quality.Level);
            Assert.Equal(prefs.GetInt("Vsync"), host.Engine.Quality.VSyncCount);
            Assert.Equal(1, prefs.GetInt(DisplayPrefKeys.Fullscreen));
            // 1600 × 900 is what the single click on the size button picked, and it stays stored
            // although fullscreen was turned on afterwards.
            Assert.Equal(1600, prefs.GetInt(DisplayPrefKeys.WindowWidth));
            Assert.Equal(900, prefs.GetInt(DisplayPrefKeys.WindowHeight));
            Assert.Equal(1, prefs.GetInt(DisplayPrefKeys.ShowStats));
        }
        // The castle's settings read the same keys.
        using (var host = Start("castle"))
        {
            Assert.Equal(0.4f, host.Engine.Quality.MasterVolume, 3);
        }
    }

    /// <summary>"--pref volume=0" stores a whole number; both modes' settings read it as the volume it says.</summary>
    [Theory]
    [InlineData("game", 0)]
    [InlineData("game", 1)]
    [InlineData("castle", 0)]
    [InlineData("castle", 1)]
    public void A_volume_stored_as_a_whole_number_is_the_volume_in_both_modes(string scene, int volume)
    {
        GameStatics.Reset();
        using var host = new HeadlessHost(new EngineOptions { ContentRoot = ContentLocator.Find(), DataDirectory = dataDir, LogToConsole = false }, typeof(GameSettingsMenu).Assembly);
        // The other way round from what each mode starts with, so a read that misses the value shows.
        host.Engine.Quality.MasterVolume = 0.5f;
        // Stored as an integer on purpose, although the volume is otherwise read as a float. It is
        // set before the scene loads, because the settings are picked up from there.
        host.Engine.Prefs.SetInt("volume", volume);
        // The castle's camera speed gets the same treatment; 31 is checked as 31f in the castle
        // branch below.
        host.Engine.Prefs.SetInt("camMoveSpeed", 31);
        host.LoadScene(scene);
        host.Tick(2);
        Assert.Equal(volume, host.Engine.Quality.MasterVolume);
        Slider slider;
        if (scene == "game")
        {
            // In the main game the menu is opened first to reach its slider, while the castle's
            // settings are reached through their static instance.
            Click(host, "Settings Button");
            slider = host.Engine.FindObjectOfType<GameSettingsMenu>()!.volumeSlider;
        }
        else
        {
            slider = Game.Castle.Settings.instance.volumeSlider;
            Assert.Equal(31f, Game.Castle.CamController.movespeed);
        }
        // The slider has to agree with the engine, or the menu would show a volume other than the
        // one in force.
        Assert.Equal(volume, slider.value);
        GameStatics.Reset();
    }

    [Fact]
    public void A_level_picked_stops_the_calibration_and_stands_until_Test_again()
    {
        using (var host = Start())
        {
            var calibration = DeviceQualitySettings.deviceQuality!;
            // Starts a measurement, so that the pick below has something running to interrupt.
            calibration.DefineAndSetQualityLevel();
            Assert.True(calibration.fpsCalculating);
            Click(host, "Settings Button");
            host.Engine.FindObjectOfType<GameSettingsMenu>()!.PickQuality(4);
            Assert.False(calibration.fpsCalculating);
            // Marking the settings as done is what keeps a later calibration call from measuring
            // again, as the second run shows.
            Assert.True(calibration.areSettingsDone);
            Assert.Equal(4, host.Engine.Quality.Level);
            // The debug panel's read-out shows the pick as the result, not a measurement still running.
            Assert.False(calibration.testingP.activeSelf);
            Assert.True(calibration.doneP.activeSelf);
            Assert.Equal("Current Quality : Very High", calibration.doneTextCurrent.text);
            host.Engine.Shutdown();
        }
        using (var host = Start())
        {
            var calibration = DeviceQualitySettings.deviceQuality!;
            Assert.Equal(4, host.Engine.Quality.Level);
            // The same call that began measuring in the first run does nothing here, because the
            // finished state was stored along with level 4.
            calibration.DefineAndSetQualityLevel();
            Assert.False(calibration.fpsCalculating);   // done: nothing measures over the player's pick
            Click(host, "Settings Button");
            // Asking for a new test is the player's own choice, so it may start measuring again in
            // spite of the stored pick.
            Click(host, "Test Again Button");
            Assert.True(calibration.fpsCalculating);
            Assert.EndsWith("(testing)", host.Engine.FindAnyByName("Quality Value")!.GetComponent<Warline.Platform.UI.Text>()!.text);
        }
    }
}
