using System.Numerics;
using Warline.Platform.Core;
using Warline.Platform.Diagnostics;
using Warline.Platform.Rendering;
using Warline.Platform.UI;

namespace Warline.Platform.Tweening;

/// <summary>
/// One running change of a value over time, made by <see cref="TweenWorld"/> and stepped by the engine's frame.
/// Settings chain (<c>SetEase(..).SetDelay(..)</c>) and apply from the next step. A tween captures its start value
/// when its delay has passed, so one made now and delayed starts from wherever the value is then. It ends on its
/// end value at its duration (for a punch or a shake: at rest where it started), or when its object is destroyed,
/// or when killed.
/// </summary>
public sealed class Tween
{
    internal TweenProperty property;
    internal Transform? transform;
    internal Graphic? graphic;
    internal Material? material;
    internal Action<float>? setter;
    internal GameObject? link;
    internal Vector4 from, to, start;
    internal bool fromGiven, relative, factors;
    internal Vector3 strength;
    internal int vibrato = 10;
    internal float elasticity = 1f;
    internal uint seed;
    internal TweenPath? path;
    Action? onComplete;
    double elapsed;
    bool started;

    // Frame times are floats summed in a double: 25 frames of 0.02f fall a hair short of 0.5 s. A tolerance far
    // below any frame lets a tween end on the frame its duration is due, as the engine's waits do.
    const double DueTolerance = 1e-5;

    internal Tween() { }

    public TweenProperty Property => property;
    public float Duration { get; internal set; }
    public float Delay { get; private set; }
    public Ease Ease { get; private set; } = Ease.OutQuad;

    /// <summary>How many times it plays; -1 for ever.</summary>
    public int Loops { get; private set; } = 1;

    public LoopType LoopType { get; private set; }

    /// <summary>Runs on unscaled time: on through a time scale of 0 (a paused battle, a slowed one).</summary>
    public bool Unscaled { get; private set; }

    /// <summary>True until it completes or is killed.</summary>
    public bool IsActive { get; private set; } = true;

    /// <summary>True once it reached its end (run out or <see cref="Complete"/>), not when killed before.</summary>
    public bool IsComplete { get; private set; }

    public Tween SetEase(Ease ease) { Ease = ease; return this; }

    public Tween SetDelay(float seconds)
    {
        Delay = Checked(seconds, "delay");
        return this;
    }

    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        if (loops == 0 || loops < -1) throw new ArgumentOutOfRangeException(nameof(loops), loops, "Loops is a count of 1 or more, or -1 for ever.");
        Loops = loops;
        LoopType = type;
        return this;
    }

    public Tween SetUnscaled(bool unscaled = true) { Unscaled = unscaled; return this; }

    /// <summary>The end value is the start value plus the one given (a move by, not to).</summary>
    public Tween SetRelative(bool isRelative = true) { relative = isRelative; return this; }

    /// <summary>
    /// The start (when given) and the end are factors of the value when the tween starts: a scale-in of an element
    /// that rests at 0.9 in a tall window runs from 0.9 x <c>from</c> to 0.9 x <c>to</c>.
    /// </summary>
    public Tween SetFactorsOfRest(bool isFactors = true) { factors = isFactors; return this; }

    /// <summary>Ties the tween to an object besides its target: it ends when that one is destroyed.</summary>
    public Tween SetLink(GameObject owner) { link = owner; return this; }

    /// <summary>Starts from this value instead of the current one (a colour as its four channels, a float as x).</summary>
    public Tween From(Vector4 value) { from = value; fromGiven = true; return this; }

    public Tween From(Vector3 value) => From(new Vector4(value, 0f));

    public Tween From(float value) => From(new Vector4(value, 0f, 0f, 0f));

    public Tween OnComplete(Action callback) { onComplete = callback; return this; }

    /// <summary>Stops it where it is; with <paramref name="complete"/>, jumps to its end first and calls back.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete) { Complete(); return; }
        IsActive = false;
    }

    /// <summary>Jumps to the end value at once and calls the completion callback.</summary>
    public void Complete()
    {
        if (!IsActive) return;
        if (TargetGone()) { IsActive = false; return; }
        if (!started) Begin();
        ApplyEnd();
        Finish();
    }

    static float Checked(float seconds, string what)
    {
        if (!(seconds >= 0f) || float.IsInfinity(seconds)) throw new ArgumentOutOfRangeException(what, seconds, $"A tween's {what} is a finite number of seconds, 0 or more.");
        return seconds;
    }

    internal static float CheckedDuration(float seconds) => Checked(seconds, "duration");

    /// <summary>One frame; false once the tween is over and can be dropped.</summary>
    internal bool Advance(float scaledDelta, float unscaledDelta)
    {
        if (!IsActive) return false;
        if (TargetGone()) { IsActive = false; return false; }
        elapsed += Unscaled ? unscaledDelta : scaledDelta;
        if (elapsed + DueTolerance < Delay) return true;
        if (!started) Begin();
        double e = Math.Max(0.0, elapsed - Delay);
        if (Loops > 0 && (Duration <= 0f || e + DueTolerance >= (double)Duration * Loops))
        {
            ApplyEnd();
            Finish();
            return false;
        }
        if (Duration <= 0f) return true;   // endless and instant: nothing moves
        long loop = (long)(e / Duration);
        float t = (float)((e - loop * (double)Duration) / Duration);
        if (LoopType == LoopType.Yoyo && (loop & 1) == 1) t = 1f - t;
        Apply(t);
        return true;
    }

    bool TargetGone() =>
        (link is not null && link.IsDestroyed)
        || (transform is not null && transform.IsDestroyed)
        || (graphic is not null && graphic.IsDestroyed);

    void Finish()
    {
        IsActive = false;
        IsComplete = true;
        if (onComplete is null) return;
        try { onComplete(); }
        catch (Exception ex) { Log.Exception(ex, $"A tween's completion callback ({property})"); }
    }

    void ApplyEnd()
    {
        bool backAtStart = LoopType == LoopType.Yoyo && Loops > 0 && Loops % 2 == 0;
        Apply(backAtStart ? 0f : 1f);
    }

    void Begin()
    {
        started = true;
        start = Current();
        if (factors)
        {
            var rest = start;
            if (fromGiven) start = from * rest;
            to *= rest;
        }
        else if (fromGiven) start = from;
        if (relative) to += start;
        path?.Begin(new Vector3(start.X, start.Y, start.Z));
        if (fromGiven) Apply(0f);
    }

    Vector4 Current() => property switch
    {
        TweenProperty.Position => new Vector4(transform!.position, 0f),
        TweenProperty.LocalPosition or TweenProperty.PunchPosition or TweenProperty.ShakePosition or TweenProperty.Path => new Vector4(transform!.localPosition, 0f),
        TweenProperty.LocalRotation or TweenProperty.PunchRotation or TweenProperty.ShakeRotation => new Vector4(SignedEuler(transform!.localEulerAngles), 0f),
        TweenProperty.LocalScale or TweenProperty.PunchScale or TweenProperty.ShakeScale => new Vector4(transform!.localScale, 0f),
        TweenProperty.Color => AsVector(ColorNow()),
        TweenProperty.Alpha => new Vector4(ColorNow().a, 0f, 0f, 0f),
        _ => from,
    };

    // Angles from -180 to 180, so a turn to a small negative angle does not swing round the long way.
    static Vector3 SignedEuler(Vector3 e) => new(Signed(e.X), Signed(e.Y), Signed(e.Z));

    static float Signed(float a) => a > 180f ? a - 360f : a;

    Core.Color ColorNow() => graphic is not null ? graphic.color : material!.color;

    void SetColor(Core.Color c)
    {
        if (graphic is not null) graphic.color = c;
        else material!.color = c;
    }

    static Vector4 AsVector(Core.Color c) => new(c.r, c.g, c.b, c.a);

    void Apply(float t)
    {
        switch (property)
        {
            case TweenProperty.PunchPosition: transform!.localPosition = Xyz(start) + strength * PunchWave(t); return;
            case TweenProperty.PunchRotation: transform!.localRotation = MathUtil.Euler(Xyz(start) + strength * PunchWave(t)); return;
            case TweenProperty.PunchScale: transform!.localScale = Xyz(start) + strength * PunchWave(t); return;
            case TweenProperty.ShakePosition: transform!.localPosition = Xyz(start) + ShakeOffset(t); return;
            case TweenProperty.ShakeRotation: transform!.localRotation = MathUtil.Euler(Xyz(start) + ShakeOffset(t)); return;
            case TweenProperty.ShakeScale: transform!.localScale = Xyz(start) + ShakeOffset(t); return;
            case TweenProperty.Path: transform!.localPosition = path!.At(Easing.Evaluate(Ease, t)); return;
        }
        float k = Easing.Evaluate(Ease, t);
        var v = start + (to - start) * k;
        switch (property)
        {
            case TweenProperty.Position: transform!.position = Xyz(v); break;
            case TweenProperty.LocalPosition: transform!.localPosition = Xyz(v); break;
            case TweenProperty.LocalRotation: transform!.localRotation = MathUtil.Euler(Xyz(v)); break;
            case TweenProperty.LocalScale: transform!.localScale = Xyz(v); break;
            case TweenProperty.Color: SetColor(new Core.Color(v.X, v.Y, v.Z, v.W)); break;
            case TweenProperty.Alpha:
                var c = ColorNow();
                c.a = v.X;
                SetColor(c);
                break;
            case TweenProperty.Float: setter!(v.X); break;
        }
    }

    static Vector3 Xyz(Vector4 v) => new(v.X, v.Y, v.Z);

    /// <summary>
    /// A punch: out along the punch, back through rest to the other side (as far as the elasticity says, 0 to 1)
    /// and so on, <see cref="vibrato"/> half swings in all, dying away to rest at the end.
    /// </summary>
    float PunchWave(float t)
    {
        float k = Easing.Evaluate(Ease, t);
        if (k >= 1f) return 0f;
        float s = MathF.Sin(MathF.PI * Math.Max(1, vibrato) * k);
        if (s < 0f) s *= elasticity;
        return s * (1f - k);
    }

    /// <summary>
    /// A shake: <see cref="vibrato"/> jumps between points drawn inside the strength, each smaller than the last,
    /// from rest and back to rest. The points come from the tween's own seed, never the game's random source.
    /// </summary>
    Vector3 ShakeOffset(float t)
    {
        int n = Math.Max(1, vibrato);
        float x = Math.Clamp(t, 0f, 1f) * n;
        int i = Math.Min((int)x, n - 1);
        float u = x - i;
        return Vector3.Lerp(ShakePoint(i, n), ShakePoint(i + 1, n), u);
    }

    Vector3 ShakePoint(int i, int n)
    {
        if (i <= 0 || i >= n) return Vector3.Zero;
        float fade = 1f - i / (float)n;
        return new Vector3(Hash01(i * 3) * 2f - 1f, Hash01(i * 3 + 1) * 2f - 1f, Hash01(i * 3 + 2) * 2f - 1f) * strength * fade;
    }

    float Hash01(int i)
    {
        uint h = seed ^ (uint)i * 0x9E3779B9u;
        h ^= h >> 16; h *= 0x85EBCA6Bu; h ^= h >> 13; h *= 0xC2B2AE35u; h ^= h >> 16;
        return (h & 0xFFFFFF) / (float)0xFFFFFF;
    }
}
