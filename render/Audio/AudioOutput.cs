using Raylib_cs;
using Warline.Platform.Audio;
using Warline.Platform.Diagnostics;

namespace Warline.Render.Audio;

/// <summary>
/// The sound device and the synthesised effects on it. Where there is no device (Xvfb, CI) it says so once and
/// every effect plays as silence.
/// </summary>
internal sealed unsafe class AudioOutput : ISoundOutput, IDisposable
{
    readonly Dictionary<string, Sound> sounds = new(StringComparer.Ordinal);
    readonly bool ready;

    public AudioOutput()
    {
        if (AudioDeviceProbe.WorthTrying())
        {
            // Raylib's own warning would make a second line about the same thing.
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            Raylib.InitAudioDevice();
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            ready = Raylib.IsAudioDeviceReady();
        }
        if (!ready)
        {
            Log.Info("No audio device; the game runs silently.");
            return;
        }
        foreach (var name in Sfx.Names) sounds[name] = Load(SoundSynth.Make(name));
    }

    public bool Ready => ready;

    static Sound Load(float[] samples)
    {
        var data = (short*)Raylib.MemAlloc((uint)(samples.Length * sizeof(short)));
        for (int i = 0; i < samples.Length; i++) data[i] = (short)(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue);
        var wave = new Wave { SampleCount = (uint)samples.Length, SampleRate = SoundSynth.SampleRate, SampleSize = 16, Channels = 1, Data = data };
        var sound = Raylib.LoadSoundFromWave(wave);   // copies the samples into the device's format
        Raylib.UnloadWave(wave);
        return sound;
    }

    public void Play(string name, float volume)
    {
        if (!ready || !sounds.TryGetValue(name, out var s)) return;
        Raylib.SetSoundVolume(s, volume);
        Raylib.PlaySound(s);
    }

    public void Dispose()
    {
        if (!ready) return;
        foreach (var s in sounds.Values) Raylib.UnloadSound(s);
        sounds.Clear();
        Raylib.CloseAudioDevice();
    }
}
