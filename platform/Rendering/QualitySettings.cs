namespace Warline.Platform.Rendering;

/// <summary>
/// Graphics quality levels 0 ("Very Low") to 5 ("Ultra") and the detail settings of the current one. The drawing
/// code reads these every frame, so a change shows at once.
/// </summary>
public sealed class QualitySettings
{
    public static readonly string[] Names = { "Very Low", "Low", "Medium", "High", "Very High", "Ultra" };

    int level = 3;

    public int Level
    {
        get => level;
        set { level = Math.Clamp(value, 0, Names.Length - 1); LevelChanged?.Invoke(level); }
    }

    public event Action<int>? LevelChanged;

    public string LevelName => Names[level];

    public float AmbientLight { get; set; } = 0.35f;
    public float MasterVolume { get; set; } = 1f;

    /// <summary>System memory in megabytes, as the device reports it.</summary>
    public int SystemMemorySize { get; set; } = (int)Math.Min(int.MaxValue, GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));
}
