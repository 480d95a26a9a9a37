using System.Globalization;
using Warline.Platform.Core;
using Warline.Platform.Diagnostics;
using Warline.Platform.Storage;
using Warline.Platform.UI;

namespace Warline.Game.Quality;

/// <summary>
/// Chooses the graphics quality level this machine sustains: a starting level from its memory, then measurements of
/// the frame rate that step the level up or down one at a time until the rate sits between 18 and 34 frames per
/// second or a step has to be taken back. The result lives in "qualityInfo.dat" in the data directory. Only the first
/// instance of the process works; it survives scene loads and later copies remove themselves.
/// </summary>
public class DeviceQualitySettings : Behaviour
{
    public static DeviceQualitySettings? deviceQuality;

    public int qualityValue;
    public int avarageCounter;
    public int AvarageFpsCount;
    public bool fpsCalculating;
    public bool areSettingsDone;
    public bool isLastStatuUp;
    public bool isLastStatuDown;
    public bool testingMode;
    public float avarageFps;
    public float timer;
    public float avarageFpsTotal;
    public Text[] infos = new Text[6];

    const float fpsMeasurePeriod = 0.5f;
    int m_FpsAccumulator;
    float m_FpsNextPeriod;
    int m_CurrentFps;
    // Where the current period began, and whether every frame since then was counted (no gap between measurements).
    float m_FpsPeriodStart;
    int m_LastCountedFrame = -2;
    bool m_PeriodCounted;
    const string display = "Current FPS : {0}";

    public GameObject testingP;
    public GameObject doneP;
    public Text doneTextCurrent;

    const string FileName = "qualityInfo.dat";
    const int SamplesPerMeasurement = 17;
    const float SampleLength = 0.8f;
    const float UpperFps = 34f, LowerFps = 18f;

    static readonly string[] LevelNames =
    {
        "Current Quality : Very Low", "Current Quality : Low", "Current Quality : Medium",
        "Current Quality : High", "Current Quality : Very High", "Current Quality : Ultra",
    };

    /// <summary>Memory thresholds in megabytes: below the first the start is level 0, from the last on level 4.</summary>
    static readonly int[] MemoryThresholds = { 1800, 2800, 3800, 5800 };

    static readonly string[] StartingTexts =
    {
        "Starting Quality : VeryLow", "Starting Quality : Low", "Starting Quality : Medium",
        "Starting Quality : High", "Starting Quality : VeryHigh",
    };

    bool isCopy;

    static string FilePath => Path.Combine(Application.persistentDataPath, FileName);

    protected override void Awake()
    {
        if (deviceQuality is null)
        {
            DontDestroyOnLoad(gameObject);
            deviceQuality = this;
        }
        else
        {
            // A reloaded scene brings its own copy; switched off, it never reaches its first frame (where it would
            // apply a level) nor shows its panel for the frame before it goes.
            isCopy = true;
            gameObject.SetActive(false);
            Destroy(gameObject);
            return;
        }
        Load();
        // The settings screens keep the level the player picked; a saved result that is that pick is not watched.
        pickedByPlayer = PlayerPrefs.HasKey(UI.GameSettingsMenu.QualityKey) && PlayerPrefs.GetInt(UI.GameSettingsMenu.QualityKey) == qualityValue;
        if (testingP.IsAlive() && testingP.activeInHierarchy) testingMode = true;
    }

    protected override void Start() => StartValues();

    protected override void OnDestroy()
    {
        if (!isCopy && deviceQuality == this) deviceQuality = null;
    }

    protected override void Update()
    {
        if (!fpsCalculating)
        {
            if (Watching) Watch();
            return;
        }
        timer += Time.deltaTime;
        CountFrame();
        if (timer > SampleLength)
        {
            avarageCounter++;
            AvarageFpsCount++;
            avarageFpsTotal += m_CurrentFps;
            timer = 0f;
        }
        if (avarageCounter < SamplesPerMeasurement) return;

        fpsCalculating = false;
        avarageFps = avarageFpsTotal / AvarageFpsCount;
        Show(2, "Test Over");
        Show(3, "Avarage FPS : " + avarageFps.ToString("G7", CultureInfo.InvariantCulture));
        Decide();
    }

    // ---- The watch on the player's own load ----------------------------------------------------

    // The calibration measures in the background of the menu, but a battle costs more to draw than the menu, and
    // more the more units fight. So once the level is settled the same measurement goes on over whatever the
    // player plays; a measurement (the same samples as the calibration's) that averages below the band's floor
    // takes the level one step down and saves it. It never steps up: the menu alone would climb back. A level the
    // player picked, or one chosen for the run, is left as it is, and a headless run (a balance report's battles
    // go as fast as they can, not at a player's pace) never touches it.
    bool pickedByPlayer;
    float watchTimer;
    int watchSamples;
    float watchTotal;

    /// <summary>True while the settled level is being watched against the frame rate the player gets.</summary>
    public bool Watching => areSettingsDone && !fpsCalculating && !pickedByPlayer && !Engine.Current.Quality.LevelChosenForRun && qualityValue > 0
        && !Application.isHeadless;

    void Watch()
    {
        watchTimer += Time.deltaTime;
        CountFrame();
        if (watchTimer <= SampleLength) return;
        watchTimer = 0f;
        watchSamples++;
        watchTotal += m_CurrentFps;
        if (watchSamples < SamplesPerMeasurement) return;
        float average = watchTotal / watchSamples;
        ResetWatch();
        if (average >= LowerFps) return;
        Show(3, "Avarage FPS : " + average.ToString("G7", CultureInfo.InvariantCulture));
        Show(4, "Last Status : Down");
        ChangeQualitySettings(qualityValue - 1);
        Save();
        ShowLevelInUse(qualityValue);
    }

    void ResetWatch()
    {
        watchTimer = 0f;
        watchSamples = 0;
        watchTotal = 0f;
    }

    // Counts this frame into the half-second period and closes the period when it is over.
    void CountFrame()
    {
        m_FpsAccumulator++;
        int frame = Time.frameCount;
        if (frame != m_LastCountedFrame + 1) m_PeriodCounted = false;
        m_LastCountedFrame = frame;
        float now = Time.realtimeSinceStartup;
        if (now > m_FpsNextPeriod)
        {
            if (now > m_FpsNextPeriod + fpsMeasurePeriod)
            {
                // The mark has fallen more than a period behind: counting from it would report 2 frames per second
                // on every frame until it caught up. Start a fresh period from now instead. If every frame since
                // the last period began was counted, the period still reads the rate of the time that really
                // passed: a level whose every frame outlasts a period is slow, not as fast as the one before it.
                if (m_PeriodCounted && now > m_FpsPeriodStart)
                {
                    m_CurrentFps = (int)MathF.Round(m_FpsAccumulator / (now - m_FpsPeriodStart));
                    Show(0, string.Format(CultureInfo.InvariantCulture, display, m_CurrentFps));
                }
                m_FpsAccumulator = 0;
                m_FpsNextPeriod = now + fpsMeasurePeriod;
            }
            else
            {
                m_CurrentFps = (int)(m_FpsAccumulator / fpsMeasurePeriod);
                m_FpsAccumulator = 0;
                m_FpsNextPeriod += fpsMeasurePeriod;
                Show(0, string.Format(CultureInfo.InvariantCulture, display, m_CurrentFps));
            }
            m_FpsPeriodStart = now;
            m_PeriodCounted = true;
        }
    }

    void Decide()
    {
        pickedByPlayer = false;
        ResetWatch();
        int q = qualityValue;
        if (avarageFps > UpperFps)
        {
            if (!isLastStatuDown && q <= 4)
            {
                ChangeQualitySettings(q + 1);
                Show(4, "Last Status : Up");
                isLastStatuUp = true;
                DefineAndSetQualityLevel();
                return;
            }
            QualitySettingsFound();
        }
        else if (avarageFps < LowerFps)
        {
            if (isLastStatuUp)
            {
                // The step up was too much: take it back and stop there.
                ChangeQualitySettings(q - 1);
                QualitySettingsFound();
            }
            else if (q >= 1)
            {
                ChangeQualitySettings(q - 1);
                Show(4, "Last Status : Down");
                isLastStatuDown = true;
                DefineAndSetQualityLevel();
            }
            else QualitySettingsFound();
        }
        else
        {
            Show(4, "Last Status : Null");
            QualitySettingsFound();
        }
    }

    /// <summary>Starts a measurement, unless one runs or the calibration is done.</summary>
    public void DefineAndSetQualityLevel()
    {
        if (areSettingsDone || fpsCalculating) return;
        Show(2, "Testing . . .");
        avarageCounter = 0;
        AvarageFpsCount = 0;
        avarageFps = 0f;
        timer = 0f;
        avarageFpsTotal = 0f;
        fpsCalculating = true;
    }

    /// <summary>Starts a fresh calibration from the memory-based level. The earlier direction flags still steer it.</summary>
    public void TestAgain()
    {
        areSettingsDone = false;
        StartValues();
        DefineAndSetQualityLevel();
        if (testingP.IsAlive()) testingP.SetActive(true);
        if (doneP.IsAlive()) doneP.SetActive(false);
    }

    /// <summary>Ends the calibration at a level the player picked: saved as its result and shown as done.</summary>
    public void SettleAt(int level)
    {
        pickedByPlayer = true;
        fpsCalculating = false;
        ChangeQualitySettings(level);
        QualitySettingsFound();
    }

    public void ChangeQualitySettings(int quNum)
    {
        Engine.Current.Quality.Level = quNum;
        qualityValue = quNum;
        if (quNum >= 0 && quNum < LevelNames.Length) Show(5, LevelNames[quNum]);
    }

    void StartValues()
    {
        // A level chosen for this run stands; the saved result stays as it is for the runs after it. Nothing is
        // measured, so the panel shows the level in use rather than a measurement that never comes.
        if (Engine.Current.Quality.LevelChosenForRun)
        {
            ShowLevelInUse(Engine.Current.Quality.Level);
            return;
        }
        if (areSettingsDone)
        {
            // The engine keeps no level between runs of the game, so the saved one is put back here.
            Engine.Current.Quality.Level = qualityValue;
            QualitySettingsFound();
            return;
        }
        int memory = Engine.Current.Quality.SystemMemorySize;
        int level = 0;
        while (level < MemoryThresholds.Length && memory >= MemoryThresholds[level]) level++;
        qualityValue = level;
        Show(1, StartingTexts[level]);
        ChangeQualitySettings(level);
    }

    void QualitySettingsFound()
    {
        Show(2, "Done");
        areSettingsDone = true;
        Save();
        ShowLevelInUse(qualityValue);
    }

    void ShowLevelInUse(int level)
    {
        if (testingMode)
        {
            if (testingP.IsAlive()) testingP.SetActive(false);
            if (doneP.IsAlive()) doneP.SetActive(true);
        }
        if (level >= 0 && level < LevelNames.Length && doneTextCurrent.IsAlive())
            doneTextCurrent.text = LevelNames[level];
    }

    public void Save()
    {
        // A second copy of the game on the same data directory reads what the first one keeps but never writes it.
        if (Engine.Current.DataLock is null)
        {
            Log.Info("Quality result not written: another copy of the game owns the data directory.");
            return;
        }
        var path = FilePath;
        var temporary = $"{path}.{Environment.ProcessId}.tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            // Written beside and then moved over the old file, so a crash mid-write cannot leave half a result.
            using (var file = new FileStream(temporary, FileMode.Create, FileAccess.Write))
            {
                QualityValueWriter.Write(file, new QualityValue { areSettingsDone = areSettingsDone, qualityValue = qualityValue },
                    QualityValueWriter.DefaultLibraryName);
                file.Flush(flushToDisk: true);
            }
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"Quality result {path} could not be written: {ex.Message}");
        }
    }

    public void Load()
    {
        var path = FilePath;
        if (!File.Exists(path)) return;
        QualityValue saved;
        string problem;
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (!QualityValueReader.TryRead(file, out saved, out problem))
            {
                Log.Warn($"Quality result {path} is ignored, calibrating afresh: {problem}.");
                return;
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"Quality result {path} could not be read, calibrating afresh: {ex.Message}");
            return;
        }
        qualityValue = saved.qualityValue;
        areSettingsDone = saved.areSettingsDone;
    }

    void Show(int index, string message)
    {
        if (infos is not null && index < infos.Length && infos[index].IsAlive()) infos[index].text = message;
    }
}
