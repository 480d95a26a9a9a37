using System.Globalization;
using Warline.Game.Quality;
using Warline.Platform.Core;
using Warline.Platform.Rendering;
using Warline.Platform.Storage;
using Warline.Platform.UI;

namespace Warline.Game.UI;

/// <summary>
/// The main game's settings, from the main menu and the pause menu: master volume, graphics quality (a level picked
/// here stands until "Test again" starts the calibration afresh), fullscreen, window size, vertical sync and the F3
/// read-out. Every value lives in the preference store, under the castle settings' keys where they mean the same,
/// and applies at once; the window applies its own values at the next start too.
/// </summary>
public class GameSettingsMenu : Behaviour
{
    public const string VolumeKey = "volume", QualityKey = "QualityLevel", VsyncKey = "Vsync";
    const string FullscreenKey = DisplayPrefKeys.Fullscreen, WindowWidthKey = DisplayPrefKeys.WindowWidth, WindowHeightKey = DisplayPrefKeys.WindowHeight;
    const string StatsKey = DisplayPrefKeys.ShowStats;

    /// <summary>Window sizes offered, landscape first, then a tall one.</summary>
    public static readonly (int width, int height)[] WindowSizes = { (1280, 720), (1600, 900), (1920, 1080), (2560, 1080), (1024, 768), (800, 600), (720, 1280) };

    public GameObject panel;
    public Slider volumeSlider;
    public Text volumeText;
    public Text qualityText;
    public Text fullscreenText;
    public Text windowSizeText;
    public Text vsyncText;
    public Text statsText;

    static QualitySettings Quality => Engine.Current.Quality;

    public bool IsOpen => panel.IsAlive() && panel.activeSelf;

    protected override void Awake()
    {
        Quality.MasterVolume = PlayerPrefs.GetFloat(VolumeKey, 1f);
        ApplyVsync(Quality.Level);
        Quality.LevelChanged += ApplyVsync;
    }

    protected override void OnDestroy() => Quality.LevelChanged -= ApplyVsync;

    // A level brings its own sync count; the player's choice stands over it.
    void ApplyVsync(int level)
    {
        if (PlayerPrefs.HasKey(VsyncKey)) Quality.VSyncCount = PlayerPrefs.GetInt(VsyncKey);
    }

    public void Open()
    {
        panel.SetActive(true);
        if (volumeSlider.IsAlive()) volumeSlider.SetValueWithoutNotify(Quality.MasterVolume);
        Refresh();
    }

    public void Close() => panel.SetActive(false);

    protected override void Update()
    {
        // The calibration and the window keys (F11, F3) change these while the menu is up.
        if (IsOpen) Refresh();
    }

    public void SetVolume(float value)
    {
        Quality.MasterVolume = value;
        PlayerPrefs.SetFloat(VolumeKey, Quality.MasterVolume);
        Refresh();
    }

    public void QualityDown() => PickQuality(Quality.Level - 1);

    public void QualityUp() => PickQuality(Quality.Level + 1);

    /// <summary>A level picked by the player ends any calibration and is saved as its result, so later starts keep it.</summary>
    public void PickQuality(int level)
    {
        level = Math.Clamp(level, 0, QualitySettings.Names.Length - 1);
        var calibration = DeviceQualitySettings.deviceQuality;
        if (calibration.IsAlive()) calibration!.SettleAt(level);
        else Quality.Level = level;
        PlayerPrefs.SetInt(QualityKey, Quality.Level);
        Refresh();
    }

    public void TestAgain()
    {
        var calibration = DeviceQualitySettings.deviceQuality;
        if (calibration.IsAlive()) calibration!.TestAgain();
        Refresh();
    }

    public void ToggleFullscreen()
    {
        PlayerPrefs.SetInt(FullscreenKey, PlayerPrefs.GetInt(FullscreenKey) == 1 ? 0 : 1);
        Refresh();
    }

    /// <summary>The next size in the list after the window's own; a size leaves fullscreen.</summary>
    public void NextWindowSize()
    {
        var screen = Engine.Current.ScreenSize;
        int current = Array.FindIndex(WindowSizes, s => s.width == (int)screen.X && s.height == (int)screen.Y);
        int stored = Array.FindIndex(WindowSizes, s => s.width == PlayerPrefs.GetInt(WindowWidthKey) && s.height == PlayerPrefs.GetInt(WindowHeightKey));
        var next = WindowSizes[((stored >= 0 ? stored : current) + 1 + WindowSizes.Length) % WindowSizes.Length];
        PlayerPrefs.SetInt(WindowWidthKey, next.width);
        PlayerPrefs.SetInt(WindowHeightKey, next.height);
        PlayerPrefs.SetInt(FullscreenKey, 0);
        Refresh();
    }

    public void ToggleVsync()
    {
        int v = Quality.VSyncCount > 0 ? 0 : 1;
        PlayerPrefs.SetInt(VsyncKey, v);
        Quality.VSyncCount = v;
        Refresh();
    }

    public void ToggleStats()
    {
        PlayerPrefs.SetInt(StatsKey, PlayerPrefs.GetInt(StatsKey) == 1 ? 0 : 1);
        Refresh();
    }

    void Refresh()
    {
        Set(volumeText, Percent(Quality.MasterVolume));
        var calibration = DeviceQualitySettings.deviceQuality;
        bool testing = calibration.IsAlive() && calibration!.fpsCalculating;
        Set(qualityText, Quality.LevelName + (testing ? " (testing)" : ""));
        Set(fullscreenText, OnOff(PlayerPrefs.GetInt(FullscreenKey) == 1));
        int w = PlayerPrefs.GetInt(WindowWidthKey), h = PlayerPrefs.GetInt(WindowHeightKey);
        if (w <= 0 || h <= 0) (w, h) = ((int)Engine.Current.ScreenSize.X, (int)Engine.Current.ScreenSize.Y);
        Set(windowSizeText, w.ToString(CultureInfo.InvariantCulture) + " x " + h.ToString(CultureInfo.InvariantCulture));
        Set(vsyncText, OnOff(Quality.VSyncCount > 0));
        Set(statsText, OnOff(PlayerPrefs.GetInt(StatsKey) == 1));
    }

    static string OnOff(bool on) => on ? "On" : "Off";

    static string Percent(float v) => ((int)MathF.Round(v * 100f)).ToString(CultureInfo.InvariantCulture) + " %";

    static void Set(Text? t, string s)
    {
        if (t.IsAlive() && t!.text != s) t.text = s;
    }
}
