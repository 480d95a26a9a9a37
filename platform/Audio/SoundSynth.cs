namespace Warline.Platform.Audio;

/// <summary>
/// Synthesises the game's short sound effects as mono samples from -1 to 1. Built from tones, noise and envelopes,
/// the same on every start (the noise is a fixed sequence).
/// </summary>
public static class SoundSynth
{
    public const int SampleRate = 22050;

    public static float[] Make(string name) => name switch
    {
        "swing" => Swing(),
        "hit" => Hit(),
        "arrow" => Arrow(),
        "coin" => Coin(),
        "click" => Click(),
        "victory" => Fanfare(new[] { 523.25f, 659.25f, 783.99f, 1046.5f }, new[] { 0.12f, 0.12f, 0.12f, 0.45f }),
        "defeat" => Fanfare(new[] { 392.0f, 369.99f, 349.23f, 261.63f }, new[] { 0.22f, 0.22f, 0.22f, 0.6f }),
        _ => throw new ArgumentException($"There is no sound effect called '{name}'.", nameof(name)),
    };

    static float[] Buffer(float seconds) => new float[(int)(seconds * SampleRate)];

    /// <summary>A fixed pseudo-random sequence, so the sounds never change between runs.</summary>
    sealed class Noise
    {
        uint state = 0x9E3779B9;

        public float Next()
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            return (state & 0xFFFFFF) / (float)0x800000 - 1f;
        }
    }

    /// <summary>A blade through the air: band-limited noise sweeping up then down in pitch, swelling and fading.</summary>
    static float[] Swing()
    {
        var s = Buffer(0.28f);
        var noise = new Noise();
        float low = 0, band = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / s.Length;
            float cutoff = 0.04f + 0.22f * MathF.Sin(MathF.PI * t);
            // A two-pole state-variable filter picks the moving band out of the noise.
            float n = noise.Next();
            low += cutoff * band;
            float high = n - low - 0.6f * band;
            band += cutoff * high;
            s[i] = band * MathF.Sin(MathF.PI * t) * 0.9f;
        }
        return Normalise(s, 0.7f);
    }

    /// <summary>A thump with a crack: a falling low tone under a burst of noise.</summary>
    static float[] Hit()
    {
        var s = Buffer(0.18f);
        var noise = new Noise();
        float phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float freq = 160f * MathF.Exp(-t * 18f) + 55f;
            phase += freq / SampleRate;
            float body = MathF.Sin(phase * MathF.Tau) * MathF.Exp(-t * 22f);
            float crack = noise.Next() * MathF.Exp(-t * 70f);
            s[i] = 0.8f * body + 0.5f * crack;
        }
        return Normalise(s, 0.85f);
    }

    /// <summary>An arrow leaving the bow: a plucked string with a short whoosh after it.</summary>
    static float[] Arrow()
    {
        var s = Buffer(0.3f);
        var noise = new Noise();
        float lp = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float twang = MathF.Sin(t * 220f * MathF.Tau + 2f * MathF.Sin(t * 440f * MathF.Tau) * MathF.Exp(-t * 30f)) * MathF.Exp(-t * 25f);
            lp += 0.15f * (noise.Next() - lp);
            float whoosh = lp * MathF.Exp(-MathF.Pow((t - 0.12f) / 0.07f, 2));
            s[i] = 0.6f * twang + 1.6f * whoosh;
        }
        return Normalise(s, 0.7f);
    }

    /// <summary>Two bright bell-like tones, the second higher.</summary>
    static float[] Coin()
    {
        var s = Buffer(0.35f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float f = t < 0.07f ? 987.77f : 1318.5f;
            float start = t < 0.07f ? 0f : 0.07f;
            float env = MathF.Exp(-(t - start) * 12f);
            s[i] = (MathF.Sin(t * f * MathF.Tau) + 0.3f * MathF.Sin(t * f * 2f * MathF.Tau)) * env;
        }
        return Normalise(s, 0.6f);
    }

    static float[] Click()
    {
        var s = Buffer(0.05f);
        var noise = new Noise();
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            s[i] = (MathF.Sin(t * 1800f * MathF.Tau) * 0.7f + noise.Next() * 0.3f) * MathF.Exp(-t * 120f);
        }
        return Normalise(s, 0.6f);
    }

    /// <summary>A short run of notes, each a soft square-ish tone with its own decay.</summary>
    static float[] Fanfare(float[] notes, float[] lengths)
    {
        float total = 0;
        foreach (var l in lengths) total += l;
        var s = Buffer(total + 0.3f);
        int at = 0;
        for (int n = 0; n < notes.Length; n++)
        {
            int len = (int)((lengths[n] + (n == notes.Length - 1 ? 0.3f : 0.05f)) * SampleRate);
            for (int i = 0; i < len && at + i < s.Length; i++)
            {
                float t = i / (float)SampleRate;
                float attack = MathF.Min(1f, t / 0.01f);
                float env = attack * MathF.Exp(-t * (n == notes.Length - 1 ? 3f : 6f));
                float ph = t * notes[n] * MathF.Tau;
                s[at + i] += (MathF.Sin(ph) + 0.33f * MathF.Sin(3 * ph) + 0.2f * MathF.Sin(5 * ph)) * env;
            }
            at += (int)(lengths[n] * SampleRate);
        }
        return Normalise(s, 0.7f);
    }

    /// <summary>Scales to a peak level and ramps the last few milliseconds to silence, so no sound ends in a click.</summary>
    static float[] Normalise(float[] s, float peak)
    {
        float max = 0;
        foreach (var v in s) max = MathF.Max(max, MathF.Abs(v));
        float k = max > 0 ? peak / max : 0;
        int fade = Math.Min(s.Length, SampleRate / 200);
        for (int i = 0; i < s.Length; i++)
        {
            float tail = s.Length - i <= fade ? (s.Length - i - 1) / (float)fade : 1f;
            s[i] *= k * tail;
        }
        return s;
    }
}
