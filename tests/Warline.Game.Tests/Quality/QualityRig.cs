using Warline.Game.Quality;
using Warline.Platform.Core;
using Warline.Platform.Hosting;
using Warline.Platform.Storage;
using Warline.Platform.UI;

namespace Warline.Game.Tests.Quality;

/// <summary>
/// A headless engine over a small scene holding the calibration with its six read-outs and its two panels, in a
/// temporary content folder and data directory. The frame rate is set as the frames counted per half second.
/// </summary>
sealed class QualityRig : IDisposable
{
    readonly string root = Path.Combine(Path.GetTempPath(), "warline-quality-" + Guid.NewGuid().ToString("N"));

    readonly DataDirectoryLock? otherCopy;

    /// <param name="otherCopyRunning">another copy of the game holds the data directory while this one runs</param>
    /// <param name="windowed">the engine runs as in the window (the headless host's engine otherwise says it has none)</param>
    public QualityRig(bool testingPanelActive = true, bool autoStart = false, bool otherCopyRunning = false, bool windowed = false)
    {
        DeviceQualitySettings.deviceQuality = null;
        Directory.CreateDirectory(Path.Combine(ContentDir, "scenes"));
        Directory.CreateDirectory(DataDir);
        if (otherCopyRunning) otherCopy = DataDirectoryLock.TryAcquire(DataDir, out _) ?? throw new InvalidOperationException("the data directory is already locked");
        var infos = string.Join(", ", Enumerable.Range(0, 6).Select(i => $"{{\"ref\": \"Info{i}\"}}"));
        var labels = string.Join(", ", Enumerable.Range(0, 6).Select(i => $"{{\"name\": \"Info{i}\", \"components\": [{{\"type\": \"Text\"}}]}}"));
        File.WriteAllText(Path.Combine(ContentDir, "scenes", "quality.json"), $$"""
            { "objects": [
              { "name": "Quality", "components": [ { "type": "Canvas" },
                  { "type": "DeviceQualitySettings", "infos": [{{infos}}],
                    "testingP": {"ref": "Testing"}, "doneP": {"ref": "Done"}, "doneTextCurrent": {"ref": "DoneText"} } ],
                "children": [
                  { "name": "Testing", "active": {{(testingPanelActive ? "true" : "false")}}, "children": [{{labels}}] },
                  { "name": "Done", "active": false, "children": [ { "name": "DoneText", "components": [ { "type": "Text" } ] } ] }
                ] },
              { "name": "Scenery"{{(autoStart ? ", \"components\": [ { \"type\": \"QualityAutoStart\" } ]" : "")}} }
            ] }
            """);
        Host = new HeadlessHost(new EngineOptions { ContentRoot = ContentDir, DataDirectory = DataDir, LogToConsole = false },
            typeof(DeviceQualitySettings).Assembly);
        if (windowed) Application.isHeadless = false;
        SetFramesPerPeriod(30);
    }

    public string ContentDir => Path.Combine(root, "content");
    public string DataDir => Path.Combine(root, "data");
    public string ResultFile => Path.Combine(DataDir, "qualityInfo.dat");

    public HeadlessHost Host { get; }
    public Engine Engine => Host.Engine;
    public DeviceQualitySettings Calibration => DeviceQualitySettings.deviceQuality ?? throw new InvalidOperationException("no working calibration");

    /// <summary>Loads the scene and runs its first frame, with this much memory reported.</summary>
    public DeviceQualitySettings Start(int memoryMb = 4000)
    {
        Engine.Quality.SystemMemorySize = memoryMb;
        Host.LoadScene("quality");
        Host.Tick();
        return Calibration;
    }

    /// <summary>
    /// Frames just over 1/(2n) s long, so every half-second period counts exactly n frames and reads 2n frames per
    /// second (a hair longer keeps each period's closing frame clear of the period mark).
    /// </summary>
    public void SetFramesPerPeriod(double n) => Host.FrameTime = (float)(0.5 / n * 1.0001);

    /// <summary>Frames with no measurement running, so the period mark falls behind the clock.</summary>
    public void Idle(float seconds)
    {
        float keep = Host.FrameTime;
        Host.FrameTime = 0.1f;
        Host.TickSeconds(seconds);
        Host.FrameTime = keep;
    }

    /// <summary>Ticks until the calibration has a result; a measurement of 17 samples is about 14 s of frames.</summary>
    public bool RunUntilDone(float maxSeconds = 120f) =>
        Host.TickUntil(() => Calibration.areSettingsDone && !Calibration.fpsCalculating, (int)(maxSeconds / Host.FrameTime));

    public bool RunUntil(Func<bool> condition, float maxSeconds = 60f) => Host.TickUntil(condition, (int)(maxSeconds / Host.FrameTime));

    public string Info(int index) => Label($"Info{index}").text;

    public Text Label(string name) => (Engine.FindAnyByName(name) ?? throw new InvalidOperationException($"no object '{name}'")).GetComponent<Text>()!;

    public bool IsActive(string name) => Engine.FindAnyByName(name)?.activeSelf ?? false;

    public void Dispose()
    {
        Host.Dispose();
        otherCopy?.Dispose();
        DeviceQualitySettings.deviceQuality = null;
        try { Directory.Delete(root, recursive: true); } catch (IOException) { }
    }
}
