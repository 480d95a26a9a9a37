/*
 * Checks the generated sounds as arrays of samples, without playing them. Effects are made by name
 * and judged on length, loudness and ending, on being distinct, and on coming out the same each
 * time. The two music tracks are also judged on how their end meets their start.
 */
using Warline.Platform.Audio;

namespace Warline.Platform.Tests;

public sealed class SoundSynthTests
{
    /// <summary>
    /// Feeds the theory from the game's own list of names, so a new effect is tested as soon as it
    /// is listed.
    /// </summary>
    public static TheoryData<string> Names() => new(Sfx.Names);

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_effect_is_short_audible_within_range_and_ends_in_silence(string name)
    {
        var s = SoundSynth.Make(name);
        float seconds = s.Length / (float)SoundSynth.SampleRate;
        Assert.InRange(seconds, 0.03f, 2.5f);
        float peak = s.Max(MathF.Abs);
        Assert.InRange(peak, 0.3f, 1f);
        // Max passes over NaN when other samples are present, so the peak check alone would not
        // reveal one.
        Assert.All(s, v => Assert.True(float.IsFinite(v)));
        // Ending on a non-zero sample clicks in the speaker.
        Assert.True(MathF.Abs(s[^1]) < 1e-3f, $"{name} ends at {s[^1]}");
    }

    [Fact]
    public void Effects_differ_from_each_other_and_repeat_exactly_between_starts()
    {
        var first = Sfx.Names.Select(SoundSynth.Make).ToArray();
        var again = Sfx.Names.Select(SoundSynth.Make).ToArray();
        // Arrays are compared sample by sample. Starting j at i + 1 compares each pair once and no
        // effect with itself.
        for (int i = 0; i < first.Length; i++)
        {
            Assert.Equal(first[i], again[i]);
            for (int j = i + 1; j < first.Length; j++) Assert.NotEqual(first[i], first[j]);
        }
    }

    [Theory]
    [InlineData("menu")]
    [InlineData("battle")]
    public void Music_loops_are_quiet_long_enough_and_join_without_a_jump(string track)
    {
        var s = MusicSynth.Make(track);
        Assert.InRange(s.Length / (float)MusicSynth.SampleRate, 3f, 20f);
        // The peak must match the declared one to three decimals, so a track that is too quiet
        // fails as well as one that is too loud.
        Assert.Equal(MusicSynth.Peak, s.Max(MathF.Abs), 3);
        // The last sample runs into the first one when the loop comes round.
        Assert.True(MathF.Abs(s[^1] - s[0]) < 0.02f, $"{track} jumps by {s[^1] - s[0]} where it loops");
        Assert.Equal(s, MusicSynth.Make(track));
    }

    [Fact]
    public void An_unknown_effect_name_is_refused_by_name()
    {
        // The message must carry the rejected name, so a misspelt effect can be found from the
        // exception.
        var ex = Assert.Throws<ArgumentException>(() => SoundSynth.Make("explosion"));
        Assert.Contains("explosion", ex.Message);
    }
}
