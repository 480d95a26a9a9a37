using Warline.Platform.Core;

namespace Warline.Platform.Audio;

/// <summary>
/// Short sound effects by name ("swing", "hit", "arrow", "coin", "click", "victory", "defeat"), played at the
/// master volume. Without an audio device (headless runs, CI) nothing is heard and nothing fails.
/// </summary>
public static class Sfx
{
    public static readonly string[] Names = { "swing", "hit", "arrow", "coin", "click", "victory", "defeat" };

    /// <summary>The device the sounds go to; null while no window host runs.</summary>
    public static ISoundOutput? Output { get; set; }

    public static void Play(string name)
    {
        var output = Output;
        if (output is null || string.IsNullOrEmpty(name)) return;
        float volume = Engine.TryGetCurrent(out var e) ? e.Quality.MasterVolume : 1f;
        if (volume <= 0f) return;
        output.Play(name, volume);
    }
}
