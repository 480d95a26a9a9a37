namespace Warline.Platform.Audio;

/// <summary>A slot of the mixer: one effect sounding, where it has got to, and how loud and how high.</summary>
internal struct AudioVoice
{
    public float[]? samples;
    public string name;
    public double position;
    public float volume;
    public float pitch;
    public int generation;
    public long startedAt;
}
