/*
 * Record plays a script in a fresh world that writes battle.wav, noting the name and sample
 * position of each effect as it starts. After the engine has shut down, ReadWav checks the file's
 * header and returns its samples. The tests use the noted positions as indexes into those samples
 * and measure loudness around them with Peak and Rms, so sound is judged from the file and not
 * from the mixer's state.
 */
using System.Buffers.Binary;
using Warline.Game.Feel;
using Warline.Game.Flow;
using Warline.Platform.Audio;
using Warline.Platform.Hosting;
using Warline.TestSupport;

namespace Warline.Game.Tests.Feel;

/// <summary>
/// A scripted battle of the game scene recorded through the engine's wav output, then read back from the file:
/// the music sits at its volume, every effect is heard where the game played it, nothing clips, mute is silence.
/// </summary>
public sealed class BattleSoundTests
{
    /// <summary>
    /// The waits come to 17.4 s and the drag brings the run into the 18 to 19 s that the battle
    /// test expects, so a change here moves that range. The first wait must outlast 2.2 s, where
    /// the music-only stretch ends.
    /// </summary>
    const string Battle = "wait 2.5; click Play Button; wait 0.7; drag 0.3 0.55 0.7 0.55 1; wait 0.2; click Start Battle Button; wait 14";

    sealed record Recording(short[] Samples, List<(string name, long at)> Effects, float MusicVolume);

    static Recording Record(string script, params (string key, object value)[] prefs)
    {
        // Static game state outlives a world, so without this a battle would start from what an
        // earlier test left.
        GameStatics.Reset();
        using var world = new WorldBuilder().GameContent().Components(typeof(GameManager).Assembly).Named("warline-sound-").AudioOut("battle.wav").Build();
        var host = world.Host;
        foreach (var (key, value) in prefs)
        {
            // Values arrive boxed: a float is stored as a float, and anything else must be an int
            // or the cast throws.
            if (value is float f) host.Engine.Prefs.SetFloat(key, f);
            else host.Engine.Prefs.SetInt(key, (int)value);
        }
        host.Engine.Prefs.SetInt("isTutorailUpgradeOver", 1);
        var effects = new List<(string, long)>();
        // Subscribed before the scene loads, so that effects started during loading are noted too.
        host.Engine.Audio.EffectStarted += (name, at) => effects.Add((name, at));
        host.LoadScene("game");
        host.RunScript(ScriptParser.ParseArgument(script));
        Assert.True(host.TickUntil(() => host.ScriptFinished, 60 * 60), "the script never finished");
        float musicVolume = host.Engine.Audio.MusicVolume;
        var path = Path.Combine(world.RootDir, "battle.wav");
        // The shutdown must come before ReadWav, which needs a finished file whose header states
        // the full data length.
        host.Engine.Shutdown();
        return new Recording(ReadWav(path), effects, musicVolume);
    }

    static short[] ReadWav(string path)
    {
        var bytes = File.ReadAllBytes(path);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        Assert.Equal((uint)AudioMixer.SampleRate, BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(24)));
        Assert.Equal(16, BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(34)));
        // The data length is in bytes and a sample takes two: a length of 8 gives 4 samples in a
        // file of 52 bytes, header included.
        int count = (int)BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(40)) / 2;
        Assert.Equal(bytes.Length - 44, count * 2);
        var s = new short[count];
        for (int i = 0; i < count; i++) s[i] = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(44 + i * 2));
        return s;
    }

    static float Peak(short[] s, long from, long to)
    {
        int m = 0;
        // The range is clamped to the recording, and an empty one gives 0. Widening to int matters
        // because Math.Abs throws on the short -32768.
        for (long i = Math.Max(0, from); i < Math.Min(s.Length, to); i++) m = Math.Max(m, Math.Abs((int)s[i]));
        return m / 32767f;
    }

    static double Rms(ReadOnlySpan<float> s)
    {
        double sum = 0;
        foreach (var v in s) sum += (double)v * v;
        return Math.Sqrt(sum / s.Length);
    }

    /// <summary>
    /// With no match FirstOrDefault gives a null name and position 0. The name is what tells a
    /// missing effect apart, since 0 is also a valid position.
    /// </summary>
    static long At(Recording r, string name) =>
        r.Effects.FirstOrDefault(e => e.name == name) is var (n, at) && n is not null ? at : throw new Xunit.Sdk.XunitException($"no '{name}' was played");

    [Fact]
    public void A_scripted_battle_sounds_its_music_and_each_effect_where_it_happens_without_clipping()
    {
        var r = Record(Battle);
        int rate = AudioMixer.SampleRate;
        Assert.InRange(r.Samples.Length, rate * 18, rate * 19);

        // No clipping: every sample under the limiter's ceiling, none at full scale.
        Assert.True(Peak(r.Samples, 0, r.Samples.Length) <= AudioMixer.Ceiling + 1e-4f);

        // The menu music alone, past its fade-in: the loop itself at the music volume (the master volume is 1).
        var loop = MusicSynth.Make("menu");
        // From 1.2 s to 2.2 s, before the script's first click at 2.5 s. The loop is read at the
        // same offset as the recording, so the comparison counts on the music starting with the
        // first sample.
        int from = (int)(rate * 1.2), length = rate;
        var heard = r.Samples.AsSpan(from, length).ToArray().Select(v => v / 32767f).ToArray();
        var expected = loop.AsSpan(from, length).ToArray().Select(v => v * r.MusicVolume).ToArray();
        Assert.Equal(MusicCue.DefaultMusicVolume, r.MusicVolume);
        Assert.Equal(Rms(expected), Rms(heard), 3);
        float musicPeak = MusicSynth.Peak * r.MusicVolume;

        // The Start Battle swing, the first blow and the level's coins each stand out of the music where they start.
        long swing = r.Effects.First(e => e.name == "swing").at;
        long click = r.Effects.Last(e => e.name == "click" && e.at <= swing).at;
        Assert.True(swing - click < rate / 10, "the first swing comes with the Start Battle press");
        foreach (var name in new[] { "swing", "hit", "coin" })
        {
            long at = At(r, name);
            // Compares the 50 ms before the effect with the 200 ms from its start. Beating the
            // music's peak alone would not do, as an earlier effect might still be ringing, so it
            // must also beat what came just before.
            float before = Peak(r.Samples, at - rate / 20, at);
            float during = Peak(r.Samples, at, at + rate / 5);
            Assert.True(during > musicPeak * 1.8f && during > before * 1.3f, $"{name} at {at / (float)rate:0.00} s: {during} over {before}");
        }
        Assert.True(At(r, "swing") < At(r, "hit") && At(r, "hit") < At(r, "coin"));
    }

    [Fact]
    public void Mute_is_silence_and_music_volume_zero_leaves_only_the_effects()
    {
        var muted = Record(Battle, ("volume", 0));
        // Effects are still reported while muted, which shows that the silence below is not just a
        // battle where nothing played.
        Assert.NotEmpty(muted.Effects);
        Assert.All(muted.Samples, v => Assert.Equal(0, v));

        var noMusic = Record("wait 2; click Play Button; wait 1", (MusicCue.MusicVolumeKey, 0f));
        int rate = AudioMixer.SampleRate;
        // The click comes at 2 s, so the silent stretch stops 10 samples short of it.
        Assert.Equal(0f, Peak(noMusic.Samples, 0, rate * 2 - 10));
        long play = At(noMusic, "click");
        Assert.True(Peak(noMusic.Samples, play, play + rate / 20) > 0.1f);
    }
}
