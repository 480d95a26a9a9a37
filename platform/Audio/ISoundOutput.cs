namespace Warline.Platform.Audio;

/// <summary>Where <see cref="Sfx"/> sends its sounds; the window host plugs in the real audio device.</summary>
public interface ISoundOutput
{
    /// <summary>Plays a named effect at a volume from 0 to 1; unknown names are ignored.</summary>
    void Play(string name, float volume);
}
