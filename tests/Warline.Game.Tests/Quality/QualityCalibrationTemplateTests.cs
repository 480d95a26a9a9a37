/*
 * Drives the shipped calibration template in a headless engine and checks what a player would see.
 * The constructor clears two static instances and builds a host over the real content and a
 * private data folder; Spawn then instantiates the template and runs its first frame. One test
 * toggles the secret panel and watches the read-outs follow it, the other lets a measurement
 * finish and restarts it through the button. Both call SecretPanel before Spawn, so the panel
 * already exists on the template's first frame.
 */
using System.Numerics;
using Warline.Game.Quality;
using Warline.Game.UI;
using Warline.Platform.Core;
using Warline.Platform.Hosting;
using Warline.Platform.UI;

namespace Warline.Game.Tests.Quality;

/// <summary>The calibration as the game ships it: the content template with its read-outs, panels and button.</summary>
public sealed class QualityCalibrationTemplateTests : IDisposable
{
    readonly string dataDir = Path.Combine(Path.GetTempPath(), "warline-quality-template-" + Guid.NewGuid().ToString("N"));
    readonly HeadlessHost host;

    public QualityCalibrationTemplateTests()
    {
        // These statics outlive a single test, so an instance left by an earlier one must go
        // before the host starts; Dispose clears them again.
        DeviceQualitySettings.deviceQuality = null;
        UiManager.instance = null!;
        Directory.CreateDirectory(dataDir);
        host = new HeadlessHost(new EngineOptions { ContentRoot = ContentLocator.Find(), DataDirectory = dataDir, LogToConsole = false },
            typeof(DeviceQualitySettings).Assembly);
        host.Engine.ScreenSize = new Vector2(1280, 720);
    }

    public void Dispose()
    {
        host.Dispose();
        DeviceQualitySettings.deviceQuality = null;
        UiManager.instance = null!;
        try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
    }

    GameObject Spawn()
    {
        // The reported memory is set before the copy exists, so it is in place on the first frame;
        // both tests then expect Medium.
        host.Engine.Quality.SystemMemorySize = 3000;
        var copy = EngineObject.Instantiate(host.Engine.Content.LoadTemplate("templates/quality/QualityCalibration"));
        host.Tick();
        return copy;
    }

    string Text(string name) => host.Engine.FindAnyByName(name)!.GetComponent<Text>()!.text;

    /// <summary>A stand-in for the scene's interface manager: only its hidden panel matters here.</summary>
    GameObject SecretPanel()
    {
        var ui = new GameObject("UI Manager").AddComponent<UiManager>();
        ui.enabled = false;
        ui.ui_SecretPanel = new GameObject("Secret Panel");
        ui.ui_SecretPanel.SetActive(false);
        return ui.ui_SecretPanel;
    }

    [Fact]
    public void The_read_outs_show_beside_the_open_hidden_panel_only()
    {
        var panel = SecretPanel();
        Spawn();
        // The lookup finds inactive objects too, so the hidden view can be fetched once and its
        // flag read through all three steps.
        var view = host.Engine.FindAnyByName("Quality View")!;
        Assert.False(view.activeSelf);

        panel.SetActive(true);
        host.Tick();
        Assert.True(view.activeSelf);
        Assert.Equal("Starting Quality : Medium", Text("Quality Info 1"));
        Assert.Equal("Current Quality : Medium", Text("Quality Info 5"));

        panel.SetActive(false);
        host.Tick();
        Assert.False(view.activeSelf);
    }

    [Fact]
    public void The_done_panel_follows_a_finished_calibration_and_its_button_tests_again()
    {
        var panel = SecretPanel();
        panel.SetActive(true);
        // 17 frames fill half a second; the factor 1.0001 makes each a hair longer, so rounding
        // does not push the last one off the period mark.
        host.FrameTime = 0.5f / 17f * 1.0001f;   // 34 frames a second: stays where it starts
        DeviceQualitySettings dq;
        Application.isHeadless = false;          // as in the window, where a fresh device measures by itself
        try { dq = Spawn().GetComponent<DeviceQualitySettings>()!; }
        finally { Application.isHeadless = true; }
        Assert.True(dq.testingMode);
        Assert.True(dq.fpsCalculating);
        // 3000 ticks of about 0.0294 s allow some 88 s of engine time before the wait gives up.
        Assert.True(host.TickUntil(() => dq.areSettingsDone, 3000));

        Assert.False(host.Engine.FindAnyByName("Quality Testing")!.activeSelf);
        Assert.True(host.Engine.FindAnyByName("Quality Done")!.activeSelf);
        Assert.Equal("Current Quality : Medium", Text("Quality Done Level"));
        Assert.True(File.Exists(Path.Combine(dataDir, "qualityInfo.dat")));

        Assert.True(host.Click("Test Again Button"), "the button is not on screen");
        Assert.True(dq.fpsCalculating);
        Assert.True(host.Engine.FindAnyByName("Quality Testing")!.activeSelf);
        Assert.Equal("Testing . . .", Text("Quality Info 2"));
    }
}
