/*
 * Checks the synthesised sound effects and the path that plays them. One theory takes each name in
 * Sfx.Names, builds its samples with SoundSynth.Make and measures length, peak and last sample,
 * while two facts cover repeatability and unknown names. The playback test swaps the static
 * Sfx.Output for a recorder, so it has to put the previous output back.
 */
using Warline.Platform.Audio;
using Warline.Render.Audio;

namespace Warline.Render.Tests;

public sealed class SoundSynthTests
{
    public static TheoryData<string> Names() => new(Sfx.Names);

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_effect_is_short_audible_within_range_and_ends_in_silence(string name)
    {
        var s = SoundSynth.Make(name);
        // Samples divided by samples per second gives the length in seconds, which must lie
        // between 0.03 and 2.5.
        float seconds = s.Length / (float)SoundSynth.SampleRate;
        Assert.InRange(seconds, 0.03f, 2.5f);
        float peak = s.Max(MathF.Abs);
        Assert.InRange(peak, 0.3f, 1f);
        Assert.All(s, v => Assert.True(float.IsFinite(v)));
        // Ending on a non-zero sample clicks in the speaker.
        Assert.True(MathF.Abs(s[^1]) < 1e-3f, $"{name} ends at {s[^1]}");
    }

    [Fact]
    public void Effects_differ_from_each_other_and_repeat_exactly_between_starts()
    {
        // Both arrays are synthesised separately, so equality means the same samples and not the
        // same run. Starting j at i + 1 compares each pair once.
        var first = Sfx.Names.Select(SoundSynth.Make).ToArray();
        var again = Sfx.Names.Select(SoundSynth.Make).ToArray();
        for (int i = 0; i < first.Length; i++)
        {
            Assert.Equal(first[i], again[i]);
            for (int j = i + 1; j < first.Length; j++) Assert.NotEqual(first[i], first[j]);
        }
    }

    [Fact]
    public void An_unknown_effect_name_is_refused_by_name()
    {
        var ex = Assert.Throws<ArgumentException>(() => SoundSynth.Make("explosion"));
        Assert.Contains("explosion", ex.Message);
    }

    [Fact]
    public void Playing_without_an_audio_device_or_at_zero_volume_is_silent_and_safe()
    {
        var previous = Sfx.Output;
        var recorder = new RecordingOutput();
        try
        {
            Sfx.Output = null;
            Sfx.Play("hit");   // no device: nothing happens, nothing throws
            Sfx.Output = recorder;
            using var t = new TempEngine();
            t.Engine.Quality.MasterVolume = 0.5f;
            Sfx.Play("coin");
            t.Engine.Quality.MasterVolume = 0f;
            Sfx.Play("coin");
            // The single entry carries the engine's master volume of 0.5; the play at volume 0
            // must not reach the output at all.
            Assert.Equal(new[] { ("coin", 0.5f) }, recorder.Played);
        }
        finally
        {
            Sfx.Output = previous;
        }
    }

    sealed class RecordingOutput : ISoundOutput
    {
        public readonly List<(string, float)> Played = new();
        public void Play(string name, float volume) => Played.Add((name, volume));
    }
}
