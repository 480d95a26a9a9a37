using System.Numerics;
using Warline.Platform.Core;
using Warline.Platform.Rendering;
using Warline.Platform.UI;

namespace Warline.Platform.Tweening;

/// <summary>
/// The engine's running tweens. The frame steps them once, after the behaviours' updates, on the engine's clock
/// (scaled time, or unscaled for tweens that ask): never the wall, so a fixed step replays them exactly. Making a
/// tween allocates it; stepping a running one allocates nothing (bench figure `tween-step`). Tweens made during
/// the step (a completion callback starting the next) join at its end.
/// </summary>
public sealed class TweenWorld
{
    readonly List<Tween> running = new();
    readonly List<Tween> joining = new();
    bool stepping;
    uint nextSeed = 0x2545F491;

    internal TweenWorld() { }

    /// <summary>Tweens that have not ended yet.</summary>
    public int Count
    {
        get
        {
            int n = 0;
            foreach (var t in running) if (t.IsActive) n++;
            foreach (var t in joining) if (t.IsActive) n++;
            return n;
        }
    }

    internal void Step(float scaledDelta, float unscaledDelta)
    {
        stepping = true;
        int kept = 0;
        try
        {
            for (int i = 0; i < running.Count; i++)
            {
                var t = running[i];
                if (t.Advance(scaledDelta, unscaledDelta)) running[kept++] = t;
            }
        }
        finally
        {
            // A tween that threw is dropped with those already over; the rest keep their places.
            running.RemoveRange(kept, running.Count - kept);
            stepping = false;
        }
        if (joining.Count > 0)
        {
            running.AddRange(joining);
            joining.Clear();
        }
    }

    /// <summary>Ends the tweens of objects that went with the scene, and those tied to no object at all.</summary>
    internal void OnSceneUnloaded()
    {
        foreach (var t in running) if (Orphaned(t)) t.Kill();
        foreach (var t in joining) if (Orphaned(t)) t.Kill();
    }

    static bool Orphaned(Tween t)
    {
        var owner = t.link ?? t.transform?.gameObject ?? t.graphic?.gameObject;
        return owner is null || owner.IsDestroyed;
    }

    /// <summary>Kills every tween on this object's transform, graphics or link; with complete, each jumps to its end.</summary>
    public int Kill(GameObject target, bool complete = false)
    {
        int n = 0;
        n += KillIn(running, target, complete);
        n += KillIn(joining, target, complete);
        return n;
    }

    static int KillIn(List<Tween> list, GameObject target, bool complete)
    {
        int n = 0;
        // By index: a completion callback may add tweens to the list.
        for (int i = 0; i < list.Count; i++)
        {
            var t = list[i];
            if (!t.IsActive) continue;
            if (t.link == target || t.transform?.gameObject == target || t.graphic?.gameObject == target)
            {
                t.Kill(complete);
                n++;
            }
        }
        return n;
    }

    static void CompleteSame(List<Tween> list, TweenProperty property, Transform target)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var t = list[i];
            if (t.IsActive && t.transform == target && t.property == property) t.Complete();
        }
    }

    public void KillAll()
    {
        foreach (var t in running) t.Kill();
        foreach (var t in joining) t.Kill();
    }

    // ---- Making tweens -------------------------------------------------------------------------

    public Tween Move(Transform target, Vector3 to, float duration) => Make(TweenProperty.Position, target, new Vector4(to, 0f), duration);

    public Tween MoveLocal(Transform target, Vector3 to, float duration) => Make(TweenProperty.LocalPosition, target, new Vector4(to, 0f), duration);

    /// <summary>Turns to local Euler angles in degrees; the way is the angles' own, so 360 on an axis is a full turn.</summary>
    public Tween Rotate(Transform target, Vector3 eulerDegrees, float duration) => Make(TweenProperty.LocalRotation, target, new Vector4(eulerDegrees, 0f), duration);

    public Tween Scale(Transform target, Vector3 to, float duration) => Make(TweenProperty.LocalScale, target, new Vector4(to, 0f), duration);

    public Tween Color(Graphic target, Core.Color to, float duration)
    {
        var t = Make(TweenProperty.Color, null, new Vector4(to.r, to.g, to.b, to.a), duration);
        t.graphic = target ?? throw new ArgumentNullException(nameof(target));
        return t;
    }

    public Tween Color(Material target, Core.Color to, float duration)
    {
        var t = Make(TweenProperty.Color, null, new Vector4(to.r, to.g, to.b, to.a), duration);
        t.material = target ?? throw new ArgumentNullException(nameof(target));
        return t;
    }

    public Tween Fade(Graphic target, float alpha, float duration)
    {
        var t = Make(TweenProperty.Alpha, null, new Vector4(alpha, 0f, 0f, 0f), duration);
        t.graphic = target ?? throw new ArgumentNullException(nameof(target));
        return t;
    }

    public Tween Fade(Material target, float alpha, float duration)
    {
        var t = Make(TweenProperty.Alpha, null, new Vector4(alpha, 0f, 0f, 0f), duration);
        t.material = target ?? throw new ArgumentNullException(nameof(target));
        return t;
    }

    /// <summary>A number from one value to another, handed to <paramref name="setter"/> every step.</summary>
    public Tween Float(float from, float to, float duration, Action<float> setter)
    {
        var t = Make(TweenProperty.Float, null, new Vector4(to, 0f, 0f, 0f), duration);
        t.setter = setter ?? throw new ArgumentNullException(nameof(setter));
        t.From(from);
        return t;
    }

    /// <summary>
    /// Knocks the value out by <paramref name="punch"/> and lets it swing back to rest: <paramref name="vibrato"/>
    /// half swings, each overshooting to the other side by <paramref name="elasticity"/> (0 to 1) of its size.
    /// </summary>
    public Tween PunchPosition(Transform target, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Punch(TweenProperty.PunchPosition, target, punch, duration, vibrato, elasticity);

    public Tween PunchRotation(Transform target, Vector3 punchDegrees, float duration, int vibrato = 10, float elasticity = 1f) =>
        Punch(TweenProperty.PunchRotation, target, punchDegrees, duration, vibrato, elasticity);

    public Tween PunchScale(Transform target, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Punch(TweenProperty.PunchScale, target, punch, duration, vibrato, elasticity);

    /// <summary>Shakes within <paramref name="strength"/> on each axis, <paramref name="vibrato"/> jumps dying away to rest.</summary>
    public Tween ShakePosition(Transform target, Vector3 strength, float duration, int vibrato = 10) =>
        Punch(TweenProperty.ShakePosition, target, strength, duration, vibrato, 1f);

    public Tween ShakeRotation(Transform target, Vector3 strengthDegrees, float duration, int vibrato = 10) =>
        Punch(TweenProperty.ShakeRotation, target, strengthDegrees, duration, vibrato, 1f);

    public Tween ShakeScale(Transform target, Vector3 strength, float duration, int vibrato = 10) =>
        Punch(TweenProperty.ShakeScale, target, strength, duration, vibrato, 1f);

    /// <summary>Moves through points in the object's local space, from where it stands, at an even speed.</summary>
    public Tween Path(Transform target, IReadOnlyList<Vector3> points, float duration, bool smooth = false)
    {
        var t = Make(TweenProperty.Path, target, default, duration);
        t.path = new TweenPath(points, smooth);
        t.SetEase(Ease.Linear);
        return t;
    }

    Tween Punch(TweenProperty property, Transform target, Vector3 strength, float duration, int vibrato, float elasticity)
    {
        if (vibrato < 1) throw new ArgumentOutOfRangeException(nameof(vibrato), vibrato, "Vibrato is 1 or more.");
        if (!(elasticity >= 0f && elasticity <= 1f)) throw new ArgumentOutOfRangeException(nameof(elasticity), elasticity, "Elasticity is from 0 to 1.");
        // A punch swings about where the value rests; one still swinging would hand the new one a displaced rest
        // to come back to, so it ends first.
        CompleteSame(running, property, target);
        CompleteSame(joining, property, target);
        var t = Make(property, target, default, duration);
        t.strength = strength;
        t.vibrato = vibrato;
        t.elasticity = elasticity;
        t.SetEase(Ease.Linear);
        return t;
    }

    Tween Make(TweenProperty property, Transform? target, Vector4 to, float duration)
    {
        if (target is null && property is not (TweenProperty.Color or TweenProperty.Alpha or TweenProperty.Float))
            throw new ArgumentNullException(nameof(target), "A tween needs the transform it moves.");
        var t = new Tween
        {
            property = property,
            transform = target,
            to = to,
            Duration = Tween.CheckedDuration(duration),
            seed = nextSeed,
        };
        // A fixed sequence of seeds: the same tweens made in the same order shake the same way.
        nextSeed = nextSeed * 747796405u + 2891336453u;
        (stepping ? joining : running).Add(t);
        return t;
    }
}
