/*
 * Runs the app headless through AppRun with the --audio-out flag, then judges the run by its exit
 * code, its error text and the file it leaves. A good path gives code 0 and a wav of exact length,
 * a name that is not a wav gives 2, and a path that cannot be written gives 1.
 */
using Warline.Game.Tests.App;
using Warline.Platform.Audio;

namespace Warline.Game.Tests.Feel;

public sealed class AudioOutFlagTests
{
    [Fact]
    public void Audio_out_writes_the_runs_sound_to_a_wav_file_headless()
    {
        using var app = new AppRun();
        var wav = Path.Combine(app.DataDir, "out", "run.wav");
        var (code, _, errors) = app.Run("--headless", "--data-dir", app.DataDir, "--frames", "120", "--audio-out", wav);
        Assert.True(code == 0, errors);
        var bytes = File.ReadAllBytes(wav);
        // 120 frames at 60 a second: two seconds of 16-bit mono after the 44-byte header.
        Assert.Equal(44 + 2 * 2 * AudioMixer.SampleRate, bytes.Length);
        Assert.Contains(bytes.Skip(44), b => b != 0);   // the menu music
    }

    [Theory]
    [InlineData("sound.mp3")]
    [InlineData("")]
    public void Audio_out_takes_only_a_wav_file(string name)
    {
        using var app = new AppRun();
        var (code, _, errors) = app.Run("--headless", "--audio-out", name);
        Assert.Equal(2, code);
        Assert.Contains("--audio-out", errors);
    }

    [Fact]
    public void A_wav_file_that_cannot_be_written_stops_the_run_with_a_clear_error()
    {
        using var app = new AppRun();
        Directory.CreateDirectory(app.DataDir);
        var blocker = Path.Combine(app.DataDir, "not-a-folder");
        // An ordinary file stands where the wav's folder would have to be, so writing x.wav
        // beneath it fails whatever the user's permissions are.
        File.WriteAllText(blocker, "");
        var (code, _, errors) = app.Run("--headless", "--data-dir", app.DataDir, "--frames", "5", "--audio-out", Path.Combine(blocker, "x.wav"));
        Assert.Equal(1, code);
        Assert.Contains("error:", errors);
        Assert.Contains("x.wav", errors);
    }
}
