using System.Globalization;
using System.Numerics;
using Warline.Platform.Audio;
using Warline.Platform.Core;
using Warline.Platform.Scenes;
using Warline.Platform.Tweening;
using Warline.Platform.UI;

namespace Warline.Game.Feel;

/// <summary>
/// One tween set up in scene data: a button's punch, a panel's scale-in, a label's rise and fade, a sound's fade.
/// It plays when its object is switched on or when the button on its object is pressed (<see cref="play"/>);
/// switching the object off completes a motion, so a panel closed half way opens from its start again next time. Its
/// arguments are named fields; the ones a kind needs and their ranges are checked when the scene loads, and a
/// wrong one fails the load naming the file and the field.
/// </summary>
public class TweenPreset : Behaviour, ICheckedData
{
    public TweenPresetKind kind = TweenPresetKind.Punch;
    public TweenPresetTrigger play = TweenPresetTrigger.OnEnable;

    /// <summary>What moves; this object when not given.</summary>
    public Transform? target;

    public float duration = 0.3f;
    public float delay;

    /// <summary>The curve; a value tween eases out by default, a punch, shake or path runs linear.</summary>
    public Ease? ease;

    /// <summary>How many times it plays; -1 for ever.</summary>
    public int loops = 1;

    public LoopType loopType = LoopType.Restart;

    /// <summary>Interface feel runs on unscaled time, so it plays on through a paused or slowed battle.</summary>
    public bool unscaled = true;

    /// <summary>Scale, move, rotate: the end value (Euler degrees for rotate).</summary>
    public Vector3? to;

    /// <summary>Scale, move, rotate: the start value; where the target is when not given.</summary>
    public Vector3? from;

    /// <summary>
    /// Move and rotate: <see cref="to"/> is added to the start instead of being the end. Scale: <see cref="from"/>
    /// and <see cref="to"/> are factors of the scale the target rests at (a layout may rest it at other than 1).
    /// </summary>
    public bool relative;

    /// <summary>Punch and shake: how far (degrees for rotation), per axis.</summary>
    public Vector3 strength;

    public TweenChannel channel = TweenChannel.Scale;
    public int vibrato = 10;

    /// <summary>Punch: how far each swing overshoots to the other side, 0 to 1.</summary>
    public float elasticity = 1f;

    /// <summary>Path: the points to pass through, in the target's local space.</summary>
    public Vector3[] points = Array.Empty<Vector3>();

    public bool smooth;

    /// <summary>Audio: the effect to play ("click", "coin", ...), at <see cref="volume"/> and <see cref="pitch"/> first.</summary>
    public string sound = "";

    public float volume = 1f;
    public float pitch = 1f;
    public float? volumeTo;
    public float? pitchTo;

    /// <summary>Fade: the end alpha of the target's picture or text, 0 to 1.</summary>
    public float alpha;

    public float? fromAlpha;

    [NonSerialized] Tween? running;
    [NonSerialized] Button? button;

    /// <summary>The tween of the last play, while it runs.</summary>
    public Tween? Current => running is { IsActive: true } ? running : null;

    Transform Target => target ?? transform;

    protected override void OnEnable()
    {
        if (play == TweenPresetTrigger.OnClick)
        {
            button = GetComponent<Button>();
            if (button is not null) button.Pressed += Play;
        }
        else if (play == TweenPresetTrigger.OnEnable) Play();
    }

    protected override void OnDisable()
    {
        if (button is not null) button.Pressed -= Play;
        button = null;
        // A sound plays out its fade (a button that hides itself on the press it answers); motion ends at its end.
        if (kind != TweenPresetKind.Audio) running?.Complete();
        running = null;
    }

    /// <summary>Plays every preset on <paramref name="go"/> that waits for game code (an upgrade card's purchase).</summary>
    public static void PlayManual(GameObject? go)
    {
        if (go is null) return;
        foreach (var c in go.Components)
            if (c is TweenPreset p && p.play == TweenPresetTrigger.Manual && p.isActiveAndEnabled) p.Play();
    }

    /// <summary>Plays the tween from its start; one still running jumps to its end first, so presses never pile up.</summary>
    public void Play()
    {
        running?.Complete();
        running = Make(Engine.Current.Tweens);
        if (running is null) return;
        running.SetDelay(delay).SetUnscaled(unscaled).SetLink(gameObject);
        if (loops != 1) running.SetLoops(loops, loopType);
        if (ease is Ease e) running.SetEase(e);
    }

    Tween? Make(TweenWorld tweens)
    {
        var t = Target;
        switch (kind)
        {
            case TweenPresetKind.Scale: return Between(tweens.Scale(t, to!.Value, duration));
            case TweenPresetKind.Move: return Between(tweens.MoveLocal(t, to!.Value, duration));
            case TweenPresetKind.Rotate: return Between(tweens.Rotate(t, to!.Value, duration));
            case TweenPresetKind.Punch:
                return channel switch
                {
                    TweenChannel.Position => tweens.PunchPosition(t, strength, duration, vibrato, elasticity),
                    TweenChannel.Rotation => tweens.PunchRotation(t, strength, duration, vibrato, elasticity),
                    _ => tweens.PunchScale(t, strength, duration, vibrato, elasticity),
                };
            case TweenPresetKind.Shake:
                return channel switch
                {
                    TweenChannel.Position => tweens.ShakePosition(t, strength, duration, vibrato),
                    TweenChannel.Rotation => tweens.ShakeRotation(t, strength, duration, vibrato),
                    _ => tweens.ShakeScale(t, strength, duration, vibrato),
                };
            case TweenPresetKind.Path: return tweens.Path(t, points, duration, smooth);
            case TweenPresetKind.Fade:
                var graphic = t.GetComponent<Graphic>()!;
                var fade = tweens.Fade(graphic, alpha, duration);
                if (fromAlpha is float a) fade.From(a);
                return fade;
            case TweenPresetKind.Audio: return PlaySound(tweens);
        }
        return null;
    }

    Tween Between(Tween tween)
    {
        if (from is Vector3 f) tween.From(f);
        if (!relative) return tween;
        return kind == TweenPresetKind.Scale ? tween.SetFactorsOfRest() : tween.SetRelative();
    }

    Tween PlaySound(TweenWorld tweens)
    {
        var mixer = Engine.Current.Audio;
        var h = mixer.Play(sound, volume, pitch);
        float v0 = volume, v1 = volumeTo ?? volume, p0 = pitch, p1 = pitchTo ?? pitch;
        return tweens.Float(0f, 1f, duration, k =>
        {
            mixer.SetVolume(h, v0 + (v1 - v0) * k);
            mixer.SetPitch(h, p0 + (p1 - p0) * k);
        });
    }

    IEnumerable<(string field, string problem)> ICheckedData.CheckData()
    {
        if (!(duration >= 0f) || float.IsInfinity(duration)) yield return ("duration", $"must be a number of seconds, 0 or more, got {Show(duration)}");
        if (!(delay >= 0f) || float.IsInfinity(delay)) yield return ("delay", $"must be a number of seconds, 0 or more, got {Show(delay)}");
        if (loops == 0 || loops < -1) yield return ("loops", $"must be 1 or more, or -1 for ever, got {loops}");
        switch (kind)
        {
            case TweenPresetKind.Scale or TweenPresetKind.Move or TweenPresetKind.Rotate:
                if (to is null) yield return ("to", $"{kind} needs the value to go to");
                else if (!Finite(to.Value)) yield return ("to", "must be finite numbers");
                if (from is Vector3 f && !Finite(f)) yield return ("from", "must be finite numbers");
                break;
            case TweenPresetKind.Punch or TweenPresetKind.Shake:
                if (!Finite(strength) || strength == Vector3.Zero) yield return ("strength", $"{kind} needs a strength other than [0, 0, 0]");
                if (vibrato < 1) yield return ("vibrato", $"must be 1 or more, got {vibrato}");
                if (!(elasticity >= 0f && elasticity <= 1f)) yield return ("elasticity", $"must be from 0 to 1, got {Show(elasticity)}");
                break;
            case TweenPresetKind.Path:
                if (points is null || points.Length == 0) yield return ("points", "a path needs at least one point");
                else
                    for (int i = 0; i < points.Length; i++)
                        if (!Finite(points[i])) yield return ($"points[{i}]", "must be finite numbers");
                break;
            case TweenPresetKind.Audio:
                if (Array.IndexOf(Sfx.Names, sound) < 0) yield return ("sound", $"there is no sound effect '{sound}' ({string.Join(", ", Sfx.Names)})");
                foreach (var (name, v) in new[] { ("volume", (float?)volume), ("volumeTo", volumeTo) })
                    if (v is float x && !(x >= 0f && x <= 1f)) yield return (name, $"must be from 0 to 1, got {Show(x)}");
                foreach (var (name, v) in new[] { ("pitch", (float?)pitch), ("pitchTo", pitchTo) })
                    if (v is float x && !(x >= 0.25f && x <= 4f)) yield return (name, $"must be from 0.25 to 4, got {Show(x)}");
                break;
            case TweenPresetKind.Fade:
                if (Target.GetComponent<Graphic>() is null) yield return ("target", $"'{Target.name}' has no picture or text to fade");
                if (!(alpha >= 0f && alpha <= 1f)) yield return ("alpha", $"must be from 0 to 1, got {Show(alpha)}");
                if (fromAlpha is float fa && !(fa >= 0f && fa <= 1f)) yield return ("fromAlpha", $"must be from 0 to 1, got {Show(fa)}");
                break;
        }
        if (play == TweenPresetTrigger.OnClick && GetComponent<Button>() is null) yield return ("play", $"OnClick needs a button on '{name}'");
    }

    static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    static string Show(float v) => v.ToString(CultureInfo.InvariantCulture);
}
