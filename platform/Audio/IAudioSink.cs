namespace Warline.Platform.Audio;

/// <summary>Where the mixed sound goes: the sound device, a file. Samples are mono, at the mixer's rate, -1 to 1.</summary>
public interface IAudioSink
{
    void Write(ReadOnlySpan<float> samples);

    /// <summary>The game is ending: finish what was written.</summary>
    void Close();
}
