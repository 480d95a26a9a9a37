/*
 * Plays effects and music through the engine's mixer and checks the samples that reach a recording
 * sink. Calls such as Play and SetVolume act on voices at once, while sound is produced only when
 * the world ticks, so tests give their orders first, tick, and then look at the samples. A tick
 * yields SampleRate / 50 mono samples, which lets the tests turn frame counts into sample
 * positions. The world and the sink are new for each test case, since xUnit creates an instance
 * per case.
 */
using System.Buffers.Binary;
using Warline.Platform.Audio;

namespace Warline.Platform.Tests;

/// <summary>The mixer stepped by the headless host's frames of 0.02 s, heard through a sink that keeps every sample.</summary>
public sealed class AudioMixerTests : IDisposable
{
    readonly TestWorld world = new();
    readonly RecordingSink sink = new();

    /// <summary>
    /// The sink is attached before anything ticks, so index 0 of its samples is the start of the
    /// mix.
    /// </summary>
    public AudioMixerTests() => Mixer.AddSink(sink);

    AudioMixer Mixer => world.Engine.Audio;

    public void Dispose() => world.Dispose();

    static float Peak(ReadOnlySpan<float> s)
    {
        float m = 0f;
        foreach (var v in s) m = MathF.Max(m, MathF.Abs(v));
        return m;
    }

    /// <summary>
    /// Summed in double so that long stretches lose little precision; an empty span gives 0 instead
    /// of dividing by zero.
    /// </summary>
    static float Rms(ReadOnlySpan<float> s)
    {
        double sum = 0;
        foreach (var v in s) sum += v * v;
        return s.Length == 0 ? 0f : (float)Math.Sqrt(sum / s.Length);
    }

    [Fact]
    public void A_frame_makes_its_length_of_sound_and_an_effect_plays_as_made_at_the_master_volume()
    {
        world.Engine.Quality.MasterVolume = 0.5f;
        Mixer.Play("coin");
        world.Tick(50);   // one second
        Assert.Equal(AudioMixer.SampleRate, sink.Samples.Count);
        var coin = SoundSynth.Make("coin");
        // Every 97th sample is compared, which is enough to catch a shift or a wrong gain. The
        // effect has to be shorter than the second that was mixed, or the index would run past the
        // recorded samples.
        for (int i = 0; i < coin.Length; i += 97) Assert.Equal(coin[i] * AudioMixer.EffectsGain * 0.5f, sink.Samples[i], 4);
        Assert.All(sink.Samples.Skip(coin.Length), v => Assert.Equal(0f, v));
    }

    [Fact]
    public void Master_volume_zero_is_silence_for_effects_and_music()
    {
        world.Engine.Quality.MasterVolume = 0f;
        Mixer.MusicVolume = 1f;
        Mixer.PlayMusic("battle");
        foreach (var name in Sfx.Names) Mixer.Play(name);
        world.Tick(100);
        Assert.All(sink.Samples, v => Assert.Equal(0f, v));
    }

    [Fact]
    public void A_crowd_of_effects_at_once_never_clips()
    {
        Mixer.MusicVolume = 1f;
        Mixer.PlayMusic("battle");
        for (int frame = 0; frame < 100; frame++)
        {
            // Repeats of an effect within one frame share a voice, so each frame starts one hit
            // and one swing; the crowd builds up from voices of earlier frames that are still
            // sounding.
            for (int i = 0; i < 12; i++) Mixer.Play(i % 2 == 0 ? "hit" : "swing");
            world.Tick();
        }
        float peak = Peak(sink.Samples.ToArray());
        Assert.True(peak <= AudioMixer.Ceiling + 1e-6f, $"peak {peak}");
        // The lower bound keeps the test from passing on a mix that is merely quiet.
        Assert.True(peak > 0.6f, "and it is loud");
    }

    [Fact]
    public void Music_plays_at_its_own_volume_under_the_master_volume_and_fades_between_tracks()
    {
        world.Engine.Quality.MasterVolume = 0.8f;
        Mixer.MusicVolume = 0.5f;
        Mixer.PlayMusic("menu");
        world.Tick(250);   // five seconds: well past the fade in
        var loop = MusicSynth.Make("menu");
        // Compares seconds 2 to 4, after the fade in. The track starts with the mix, so the same
        // offsets apply to the loop and to the recording.
        int from = AudioMixer.SampleRate * 2, length = AudioMixer.SampleRate * 2;
        var heard = sink.Samples.Skip(from).Take(length).ToArray();
        var expected = loop.Skip(from).Take(length).Select(v => v * 0.5f * 0.8f).ToArray();
        Assert.Equal(Rms(expected), Rms(heard), 4);
        Assert.Equal("menu", Mixer.MusicTrack);

        Mixer.PlayMusic("");
        world.Tick(100);   // a one-second fade, then nothing
        // Of the two seconds ticked, only the last half second is checked, well after the fade has
        // ended.
        Assert.Equal(0f, Peak(sink.Samples.Skip(sink.Samples.Count - AudioMixer.SampleRate / 2).ToArray()));
    }

    [Fact]
    public void A_sound_handle_changes_its_own_voice_and_goes_stale_when_it_ends()
    {
        var h = Mixer.Play("victory", 1f);
        Assert.True(Mixer.IsPlaying(h));
        world.Tick(5);
        Mixer.SetVolume(h, 0f);
        int quietFrom = sink.Samples.Count;
        world.Tick(5);
        Assert.All(sink.Samples.Skip(quietFrom), v => Assert.Equal(0f, v));
        Mixer.Stop(h);
        // Stop takes effect without a tick.
        Assert.False(Mixer.IsPlaying(h));
        var next = Mixer.Play("click");
        Mixer.SetVolume(h, 1f);   // stale: leaves the new voice alone even in the same slot
        Assert.True(Mixer.IsPlaying(next));
        // An unknown name yields the empty handle rather than an exception.
        Assert.True(Mixer.Play("no such sound").IsNone);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Effects_started_one_after_another_each_play_to_their_end_and_the_next_one_after_silence_too(bool heard)
    {
        // Heard through a sink the mix is made; without one it is only kept in step: both must end every voice.
        if (!heard) Mixer.RemoveSink(sink);
        var handles = new List<(SoundHandle handle, int samples)>();
        foreach (var name in Sfx.Names)
        {
            handles.Add((Mixer.Play(name), SoundBank.Effect(name).Length));
            world.Tick();
        }
        // The first effect has been sounding for as many frames as there are names. Only effects
        // longer than twice that are required to be still playing; with 10 names that would mean
        // more than 20 frames.
        Assert.All(handles.Where(h => h.samples > 2 * AudioMixer.SampleRate / 50 * Sfx.Names.Length), h => Assert.True(Mixer.IsPlaying(h.handle)));
        int longest = handles.Max(h => h.samples);
        // The division rounds down, so one extra frame covers the remainder and another is spare.
        world.Tick(longest / (AudioMixer.SampleRate / 50) + 2);
        Assert.All(handles, h => Assert.False(Mixer.IsPlaying(h.handle)));

        var again = Mixer.Play("victory");
        Assert.True(Mixer.IsPlaying(again));
        world.Tick(SoundBank.Effect("victory").Length / (AudioMixer.SampleRate / 50) + 2);
        Assert.False(Mixer.IsPlaying(again));
    }

    [Fact]
    public void The_same_effect_twice_in_one_frame_sounds_once_and_a_frame_later_sounds_again()
    {
        var starts = new List<string>();
        Mixer.EffectStarted += (n, _) => starts.Add(n);
        var first = Mixer.Play("hit");
        Assert.Equal(first, Mixer.Play("hit"));
        Mixer.Play("swing");
        world.Tick(2);
        Assert.NotEqual(first, Mixer.Play("hit"));
        // The folded repeat reports no start. The last hit is listed though no tick follows it,
        // because the event is raised inside Play.
        Assert.Equal(new[] { "hit", "swing", "hit" }, starts);
    }

    [Fact]
    public void A_higher_pitch_plays_the_effect_faster()
    {
        Mixer.Play("coin", 1f, 2f);
        world.Tick(50);
        int coinLength = SoundSynth.Make("coin").Length;
        int lastSound = sink.Samples.FindLastIndex(v => v != 0f);
        // Double pitch halves the duration; 50 samples either way allow for where the last
        // non-zero sample falls.
        Assert.InRange(lastSound, coinLength / 2 - 50, coinLength / 2 + 50);
    }

    [Fact]
    public void Effect_starts_are_reported_with_their_place_in_the_mix()
    {
        var starts = new List<(string, long)>();
        Mixer.EffectStarted += (n, at) => starts.Add((n, at));
        world.Tick(10);
        Mixer.Play("hit");
        // The place is the number of samples mixed before the call: ten frames of SampleRate / 50
        // each.
        Assert.Equal(new[] { ("hit", 10L * AudioMixer.SampleRate / 50) }, starts);
    }

    [Fact]
    public void The_wav_file_holds_the_mix_and_a_header_that_says_how_much()
    {
        // The file lies in the outer world's folder, so it outlives the inner world that writes
        // it. That world is shut down before the file is read, so the sizes in the header are
        // final.
        var path = Path.Combine(world.RootDir, "out", "sound.wav");
        using (var other = new TestWorld())
        {
            var wav = new WavFileSink(path);
            other.Engine.Audio.AddSink(wav);
            other.Engine.Audio.Play("hit");
            other.Tick(75);   // 1.5 s
            other.Engine.Shutdown();
        }
        var bytes = File.ReadAllBytes(path);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(bytes, 8, 4));
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(22)));
        Assert.Equal((uint)AudioMixer.SampleRate, BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(24)));
        uint data = BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(40));
        // The header takes 44 bytes and the rest is 16-bit mono data, two bytes a sample: 1.5 s
        // make SampleRate * 3 / 2 samples.
        Assert.Equal(bytes.Length - 44, (int)data);
        Assert.Equal(AudioMixer.SampleRate * 3 / 2, (int)data / 2);
        var hit = SoundSynth.Make("hit");
        // The loudest sample is the most telling one to compare; a difference of one step is
        // allowed for rounding to 16 bits.
        int peakAt = Array.IndexOf(hit, hit.MaxBy(MathF.Abs));
        short stored = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(44 + peakAt * 2));
        float expected = hit[peakAt] * AudioMixer.EffectsGain * short.MaxValue;
        Assert.True(Math.Abs(expected - stored) <= 1, $"stored {stored} for {expected}");
    }

    sealed class RecordingSink : IAudioSink
    {
        public readonly List<float> Samples = new();
        /// <summary>
        /// Samples are copied out because a span cannot be kept beyond the call.
        /// </summary>
        public void Write(ReadOnlySpan<float> samples) { foreach (var s in samples) Samples.Add(s); }
        public void Close() { }
    }
}
