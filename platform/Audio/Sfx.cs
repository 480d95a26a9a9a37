using Warline.Platform.Core;

namespace Warline.Platform.Audio;

/// <summary>
/// Short sound effects by name ("swing", "hit", "arrow", "coin", "click", "victory", "defeat"), played through the
/// running engine's <see cref="AudioMixer"/>. Without an audio device (headless runs, CI) nothing is heard and
/// nothing fails; <c>--audio-out</c> still records them.
/// </summary>
public static class Sfx
{
    public static readonly string[] Names = { "swing", "hit", "arrow", "coin", "click", "victory", "defeat" };

    public static SoundHandle Play(string name, float volume = 1f, float pitch = 1f) =>
        Engine.TryGetCurrent(out var e) ? e.Audio.Play(name, volume, pitch) : SoundHandle.None;
}
