namespace Warline.Platform.Audio;

/// <summary>
/// The synthesised effects and music loops, made the first time each is asked for and then kept: they never change,
/// so one copy serves every engine of the process.
/// </summary>
internal static class SoundBank
{
    static readonly Dictionary<string, float[]> effects = new(StringComparer.Ordinal);
    static readonly Dictionary<string, float[]> music = new(StringComparer.Ordinal);
    static readonly object gate = new();

    public static bool IsEffect(string name) => Array.IndexOf(Sfx.Names, name) >= 0;

    public static float[] Effect(string name) => Get(effects, name, SoundSynth.Make);

    public static float[] Music(string track) => Get(music, track, MusicSynth.Make);

    static float[] Get(Dictionary<string, float[]> cache, string name, Func<string, float[]> make)
    {
        lock (gate)
        {
            if (!cache.TryGetValue(name, out var s)) cache[name] = s = make(name);
            return s;
        }
    }
}
