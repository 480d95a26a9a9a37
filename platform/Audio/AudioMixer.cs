using Warline.Platform.Core;
using Warline.Platform.Diagnostics;

namespace Warline.Platform.Audio;

/// <summary>
/// The engine's sound: effects and a music loop mixed into one mono stream on the engine's unscaled clock, so a
/// frame of 1/60 s makes 1/60 s of sound in the window and headless alike, and a run with the same inputs makes
/// the same sound. The mix goes to the sinks (the sound device, a wav file); without any it is not computed, only
/// kept in step. Effects play at their own volume, the music at <see cref="MusicVolume"/>, all of it at the
/// master volume of the quality settings, through a limiter that holds every peak under <see cref="Ceiling"/>.
/// </summary>
public sealed class AudioMixer
{
    public const int SampleRate = SoundSynth.SampleRate;

    /// <summary>The loudest a sample of the mix may be: a little under full scale.</summary>
    public const float Ceiling = 0.89f;

    const int MaxVoices = 32;

    // A battle starts dozens of the same effect in one frame; past a few more copies only add loudness.
    const int MaxVoicesPerEffect = 3;

    const float MusicFadeSeconds = 1f;

    // The same effect started again within this many samples (a frame's worth) would only double the first one's
    // waveform in phase: twice as loud, no richer. The first one stands for both.
    const int SameEffectWindow = SampleRate / 50;

    /// <summary>
    /// Every effect's share of full scale: one alone peaks near half, so the few a battle sounds at once still fit
    /// under the ceiling mostly without the limiter.
    /// </summary>
    public const float EffectsGain = 0.55f;

    // How fast the limiter lets the gain come back after a peak (about a tenth of a second to settle).
    static readonly float LimiterRelease = 1f - MathF.Exp(-1f / (0.08f * SampleRate));

    readonly Engine engine;
    readonly AudioVoice[] voices = new AudioVoice[MaxVoices];
    // No voice sounds in this slot or any after it: the mix of a frame looks at the slots before it only, so a
    // quiet frame (the menu, an empty scene) costs next to nothing (services bench, services-none-frame).
    int inUse;
    readonly List<IAudioSink> sinks = new();
    float[] chunk = new float[4096];
    double due;
    long rendered;
    float limiterGain = 1f;
    float musicVolume = 0.5f, appliedMusicVolume = -1f;
    float[]? music, fadingMusic;
    int musicPosition, fadingPosition;
    float musicFade = 1f;
    string musicTrack = "";

    internal AudioMixer(Engine engine) => this.engine = engine;

    /// <summary>Samples mixed (or kept in step) since start-up.</summary>
    public long SamplesRendered => rendered;

    /// <summary>Raised when an effect starts, with the sample of the mix it starts at.</summary>
    public event Action<string, long>? EffectStarted;

    /// <summary>The music's own volume, 0 to 1, under the master volume.</summary>
    public float MusicVolume
    {
        get => musicVolume;
        set => musicVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : musicVolume;
    }

    /// <summary>The music loop now playing ("menu", "battle"), or empty for none.</summary>
    public string MusicTrack => musicTrack;

    public int SinkCount => sinks.Count;

    public void AddSink(IAudioSink sink) => sinks.Add(sink ?? throw new ArgumentNullException(nameof(sink)));

    public void RemoveSink(IAudioSink sink) => sinks.Remove(sink);

    /// <summary>Starts an effect at a volume (0 to 1) and a pitch (1 as made); unknown names play nothing.</summary>
    public SoundHandle Play(string name, float volume = 1f, float pitch = 1f)
    {
        if (string.IsNullOrEmpty(name) || !SoundBank.IsEffect(name)) return SoundHandle.None;
        int just = JustStarted(name);
        if (just >= 0) return new SoundHandle(just, voices[just].generation);
        int slot = FreeSlot(name);
        ref var v = ref voices[slot];
        if (slot >= inUse) inUse = slot + 1;
        v.samples = SoundBank.Effect(name);
        v.name = name;
        v.position = 0;
        v.volume = Clamp01(volume);
        v.pitch = ClampPitch(pitch);
        v.generation++;
        v.startedAt = rendered;
        EffectStarted?.Invoke(name, rendered);
        return new SoundHandle(slot, v.generation);
    }

    public bool IsPlaying(SoundHandle h) => Live(h);

    public void SetVolume(SoundHandle h, float volume)
    {
        if (Live(h)) voices[h.Slot].volume = Clamp01(volume);
    }

    public void SetPitch(SoundHandle h, float pitch)
    {
        if (Live(h)) voices[h.Slot].pitch = ClampPitch(pitch);
    }

    public void Stop(SoundHandle h)
    {
        if (Live(h)) voices[h.Slot].samples = null;
    }

    /// <summary>Fades over to a music loop ("menu", "battle"), or out to none with an empty name; the same track goes on.</summary>
    public void PlayMusic(string track)
    {
        track ??= "";
        if (track == musicTrack) return;
        if (track.Length > 0 && Array.IndexOf(MusicSynth.Tracks, track) < 0)
        {
            Log.Warn($"There is no music track called '{track}'.");
            return;
        }
        fadingMusic = music;
        fadingPosition = musicPosition;
        music = track.Length > 0 ? SoundBank.Music(track) : null;
        musicPosition = 0;
        musicFade = 0f;
        musicTrack = track;
    }

    static float Clamp01(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;

    static float ClampPitch(float p) => float.IsFinite(p) ? Math.Clamp(p, 0.25f, 4f) : 1f;

    bool Live(SoundHandle h) => h.Slot >= 0 && h.Slot < MaxVoices && voices[h.Slot].generation == h.Generation && voices[h.Slot].samples is not null;

    int JustStarted(string name)
    {
        for (int i = 0; i < MaxVoices; i++)
        {
            ref var v = ref voices[i];
            if (v.samples is not null && v.name == name && rendered - v.startedAt < SameEffectWindow) return i;
        }
        return -1;
    }

    int FreeSlot(string name)
    {
        int free = -1, sameCount = 0, oldestSame = -1, oldest = 0;
        for (int i = 0; i < MaxVoices; i++)
        {
            ref var v = ref voices[i];
            if (v.samples is null) { if (free < 0) free = i; continue; }
            if (v.startedAt < voices[oldest].startedAt || voices[oldest].samples is null) oldest = i;
            if (v.name == name)
            {
                sameCount++;
                if (oldestSame < 0 || v.startedAt < voices[oldestSame].startedAt) oldestSame = i;
            }
        }
        if (sameCount >= MaxVoicesPerEffect) return oldestSame;
        return free >= 0 ? free : oldest;
    }

    /// <summary>Makes the sound of <paramref name="seconds"/> of unscaled time and hands it to the sinks.</summary>
    internal void Advance(float seconds)
    {
        if (!(seconds > 0f) || float.IsInfinity(seconds)) return;
        due += seconds * SampleRate;
        int count = (int)due;
        due -= count;
        while (count > 0)
        {
            int n = Math.Min(count, chunk.Length);
            if (sinks.Count > 0) Mix(chunk.AsSpan(0, n));
            else Skip(n);
            rendered += n;
            count -= n;
            if (sinks.Count == 0) continue;
            var span = new ReadOnlySpan<float>(chunk, 0, n);
            for (int i = 0; i < sinks.Count; i++)
            {
                try { sinks[i].Write(span); }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    Log.Warn($"Sound output stopped: {ex.Message}");
                    sinks.RemoveAt(i--);
                }
            }
        }
    }

    void Skip(int n)
    {
        int sounding = 0;
        for (int i = 0; i < inUse; i++)
        {
            ref var v = ref voices[i];
            if (v.samples is null) continue;
            v.position += n * (double)v.pitch;
            if (v.position >= v.samples.Length) v.samples = null;
            else sounding = i + 1;
        }
        inUse = sounding;
        if (music is not null) musicPosition = (int)((musicPosition + (long)n) % music.Length);
        if (fadingMusic is not null) fadingPosition = (int)((fadingPosition + (long)n) % fadingMusic.Length);
        musicFade = MathF.Min(1f, musicFade + n / (MusicFadeSeconds * SampleRate));
        if (musicFade >= 1f) fadingMusic = null;
    }

    void Mix(Span<float> output)
    {
        output.Clear();
        int n = output.Length;
        int sounding = 0;
        for (int i = 0; i < inUse; i++)
        {
            ref var v = ref voices[i];
            if (v.samples is null) continue;
            MixVoice(ref v, output, EffectsGain);
            if (v.samples is not null) sounding = i + 1;
        }
        inUse = sounding;
        MixMusic(output);
        float master = engine.Quality.MasterVolume;
        float gain = limiterGain;
        for (int i = 0; i < n; i++)
        {
            float x = output[i] * master;
            float a = MathF.Abs(x);
            if (a * gain > Ceiling) gain = Ceiling / a;
            output[i] = x * gain;
            gain += (1f - gain) * LimiterRelease;
        }
        limiterGain = gain;
    }

    static void MixVoice(ref AudioVoice v, Span<float> output, float gain)
    {
        var s = v.samples!;
        double pos = v.position;
        float vol = v.volume * gain;
        if (v.pitch == 1f)
        {
            int start = (int)pos;
            int len = Math.Min(output.Length, s.Length - start);
            for (int i = 0; i < len; i++) output[i] += s[start + i] * vol;
            pos += output.Length;
        }
        else
        {
            for (int i = 0; i < output.Length; i++)
            {
                int k = (int)pos;
                if (k + 1 >= s.Length) { pos = s.Length; break; }
                float f = (float)(pos - k);
                output[i] += (s[k] + (s[k + 1] - s[k]) * f) * vol;
                pos += v.pitch;
            }
        }
        v.position = pos;
        if (pos >= s.Length) v.samples = null;
    }

    void MixMusic(Span<float> output)
    {
        int n = output.Length;
        // A change of the music volume is spread over the chunk, so a slider drag does not crackle.
        float from = appliedMusicVolume < 0f ? musicVolume : appliedMusicVolume;
        float to = musicVolume;
        appliedMusicVolume = to;
        float fadeStep = 1f / (MusicFadeSeconds * SampleRate);
        float fade = musicFade;
        for (int i = 0; i < n; i++)
        {
            float vol = from + (to - from) * (i + 1) / n;
            float m = 0f;
            if (music is not null)
            {
                m += music[musicPosition] * fade;
                if (++musicPosition == music.Length) musicPosition = 0;
            }
            if (fadingMusic is not null)
            {
                m += fadingMusic[fadingPosition] * (1f - fade);
                if (++fadingPosition == fadingMusic.Length) fadingPosition = 0;
            }
            if (fade < 1f) fade = MathF.Min(1f, fade + fadeStep);
            output[i] += m * vol;
        }
        musicFade = fade;
        if (fade >= 1f) fadingMusic = null;
    }

    /// <summary>Finishes every sink (the engine is shutting down).</summary>
    internal void Close()
    {
        foreach (var s in sinks)
        {
            try { s.Close(); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { Log.Warn($"Sound output could not be finished: {ex.Message}"); }
        }
        sinks.Clear();
    }
}
