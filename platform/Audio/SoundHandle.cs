namespace Warline.Platform.Audio;

/// <summary>One playing sound of an <see cref="AudioMixer"/>; stale once the sound ends (changes to it are ignored).</summary>
public readonly record struct SoundHandle(int Slot, int Generation)
{
    public static SoundHandle None => new(-1, 0);

    public bool IsNone => Slot < 0;
}
