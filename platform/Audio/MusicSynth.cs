namespace Warline.Platform.Audio;

/// <summary>
/// The two music loops, synthesised: a slow, soft chord pad for the menu and a low drum-and-bass pulse for battle.
/// Both are quiet on purpose (they sit under the effects), loop without a seam (whole bars, every note ending
/// inside the loop) and are the same on every start.
/// </summary>
public static class MusicSynth
{
    public const int SampleRate = SoundSynth.SampleRate;

    /// <summary>The loudest sample of either loop before the music volume.</summary>
    public const float Peak = 0.3f;

    public static readonly string[] Tracks = { "menu", "battle" };

    public static float[] Make(string track) => track switch
    {
        "menu" => Menu(),
        "battle" => Battle(),
        _ => throw new ArgumentException($"There is no music track called '{track}'.", nameof(track)),
    };

    static float Hz(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    // Four bars of slow chords (I - vi - IV - V in C), each a held pad of soft triangle tones with a gentle swell.
    static float[] Menu()
    {
        const float bar = 2.4f;
        int[][] chords = { new[] { 48, 60, 64, 67 }, new[] { 45, 57, 60, 64 }, new[] { 41, 57, 60, 65 }, new[] { 43, 55, 59, 62 } };
        var s = new float[(int)(bar * chords.Length * SampleRate)];
        int barSamples = (int)(bar * SampleRate);
        for (int c = 0; c < chords.Length; c++)
            foreach (var note in chords[c])
            {
                float f = Hz(note);
                float level = note < 50 ? 0.5f : 0.3f;
                for (int i = 0; i < barSamples; i++)
                {
                    float t = i / (float)SampleRate;
                    float env = MathF.Sin(MathF.PI * t / bar);   // swells in and out within its bar: no seam
                    s[c * barSamples + i] += Triangle(f * t) * env * env * level;
                }
            }
        AddMelody(s, barSamples);
        return Normalise(s);
    }

    // A few bell notes over the pad, one every half bar, so the loop is not a bare drone.
    static void AddMelody(float[] s, int barSamples)
    {
        int[] notes = { 76, 79, 72, 76, 77, 72, 74, 71 };
        int step = barSamples / 2;
        for (int n = 0; n < notes.Length; n++)
        {
            float f = Hz(notes[n]);
            for (int i = 0; i < step; i++)
            {
                float t = i / (float)SampleRate;
                float env = MathF.Min(1f, t / 0.02f) * MathF.Exp(-t * 2.5f) * (1f - i / (float)step);
                s[n * step + i] += MathF.Sin(f * t * MathF.Tau) * env * 0.18f;
            }
        }
    }

    // Two bars at 112 beats a minute: a kick on every beat, a low bass line on the off-beats, a soft tom fill.
    static float[] Battle()
    {
        const float bpm = 112f;
        float beat = 60f / bpm;
        int beats = 8;
        int beatSamples = (int)(beat * SampleRate);
        var s = new float[beatSamples * beats];
        int[] bass = { 40, 40, 43, 40, 38, 38, 43, 45 };
        for (int b = 0; b < beats; b++)
        {
            int at = b * beatSamples;
            float phase = 0f;
            for (int i = 0; i < beatSamples; i++)
            {
                float t = i / (float)SampleRate;
                // Kick: a sine falling from 110 Hz, dying fast.
                phase += (45f + 65f * MathF.Exp(-t * 30f)) / SampleRate;
                s[at + i] += MathF.Sin(phase * MathF.Tau) * MathF.Exp(-t * 9f) * 0.9f;
            }
            float fb = Hz(bass[b]);
            int half = beatSamples / 2;
            for (int i = 0; i < beatSamples - half; i++)
            {
                float t = i / (float)SampleRate;
                float env = MathF.Min(1f, t / 0.01f) * MathF.Exp(-t * 5f) * (1f - i / (float)(beatSamples - half));
                s[at + half + i] += (Triangle(fb * t) + 0.3f * MathF.Sin(2f * fb * t * MathF.Tau)) * env * 0.45f;
            }
        }
        return Normalise(s);
    }

    static float Triangle(float cycles)
    {
        float x = cycles - MathF.Floor(cycles);
        return 4f * MathF.Abs(x - 0.5f) - 1f;
    }

    static float[] Normalise(float[] s)
    {
        float max = 0;
        foreach (var v in s) max = MathF.Max(max, MathF.Abs(v));
        float k = max > 0 ? Peak / max : 0;
        for (int i = 0; i < s.Length; i++) s[i] *= k;
        return s;
    }
}
