using System.Numerics;
using Warline.Platform.Core;
using Warline.Platform.Diagnostics;

namespace Warline.Platform.Animation;

/// <summary>
/// Plays an <see cref="AnimatorStateMachine"/> on this object: holds the parameter values, runs the state machine
/// and poses the child objects the current clip names. The engine steps it once per frame after Update, with the
/// scaled frame time times <see cref="speed"/>, so the posed children (and the trigger colliders on them) are where
/// the next physics step will find them. Parameters keep their values while the animator is switched off.
/// </summary>
public sealed class Animator : Behaviour
{
    /// <summary>
    /// The last share of a cycle that a looping state always shows: a step that would jump from before it past the
    /// end of the cycle stops inside it and owes the rest to the next frame. So a game that acts when the cycle
    /// passes 95 % sees that exactly once per cycle even at low frame rates or high speeds.
    /// </summary>
    const double CycleEndShare = 0.05;

    /// <summary>
    /// The state machine to play. Set before the object comes alive (as templates do), its first pose is in place
    /// before the first physics step; set later, it takes over at the next animation step.
    /// </summary>
    public AnimatorStateMachine? controller;

    /// <summary>Playback speed: 1 is normal, 0 freezes the animation. Negative or invalid values count as 0.</summary>
    public float speed = 1f;

    AnimatorStateMachine? bound;
    bool usable;
    // The parameter values: inside the animator for the few a controller usually has, so setting one each frame
    // and testing the transitions read no other object; in an array of their own when there are more.
    const int InlineValueCount = 8;
    InlineValues inlineValues;
    float[]? moreValues;

    [System.Runtime.CompilerServices.InlineArray(InlineValueCount)]
    struct InlineValues
    {
        float first;
    }

    ref float Value(int i)
    {
        if (moreValues is not null) return ref moreValues[i];
        return ref inlineValues[i];
    }
    int current;
    double normalized;
    double owed;
    float fadeElapsed, fadeDuration;
    Transform?[][] targets = Array.Empty<Transform?[]>();
    Vector3[] fadeFromVector = Array.Empty<Vector3>();
    Quaternion[] fadeFromRotation = Array.Empty<Quaternion>();
    HashSet<string>? warned;
    internal bool registered;

    // Another live animator poses one of the objects this one poses: then the two must go one after the other.
    bool posesShared;

    // ---- Parameters -----------------------------------------------------------------------------

    public void SetBool(string name, bool value) => SetValue(name, value ? 1f : 0f, flag: true);
    public bool GetBool(string name) => GetValue(name, flag: true) != 0f;
    public void SetTrigger(string name) => SetValue(name, 1f, flag: true);
    public void ResetTrigger(string name) => SetValue(name, 0f, flag: true);
    public void SetFloat(string name, float value) => SetValue(name, value, flag: false);
    public float GetFloat(string name) => GetValue(name, flag: false);
    public void SetInteger(string name, int value) => SetValue(name, value, flag: false);
    public int GetInteger(string name) => (int)GetValue(name, flag: false);

    /// <summary>Sets a boolean parameter found once (see <see cref="AnimatorParameterId"/>); only a different value is written.</summary>
    public void SetBool(ref AnimatorParameterId id, bool value)
    {
        int i = Find(ref id);
        if (i < 0) return;
        float v = value ? 1f : 0f;
        ref float held = ref Value(i);
        if (held != v) held = v;
    }

    public bool GetBool(ref AnimatorParameterId id)
    {
        int i = Find(ref id);
        return i >= 0 && Value(i) != 0f;
    }

    int Find(ref AnimatorParameterId id)
    {
        if (ReferenceEquals(id.foundIn, controller) && ReferenceEquals(bound, controller) && usable) return id.index;
        int i = FindParameter(id.Name, flag: true);
        id.foundIn = i >= 0 ? bound : null;
        id.index = i;
        return i;
    }

    /// <summary>True when the controller has a parameter of that name.</summary>
    public bool HasParameter(string name) => EnsureBound() && bound!.ParameterIndex(name) >= 0;

    void SetValue(string name, float value, bool flag)
    {
        int i = FindParameter(name, flag);
        if (i >= 0) Value(i) = flag || bound!.parameters[i].type == AnimatorParameterType.Float ? value : MathF.Truncate(value);
    }

    float GetValue(string name, bool flag)
    {
        int i = FindParameter(name, flag);
        return i >= 0 ? Value(i) : 0f;
    }

    int FindParameter(string name, bool flag)
    {
        if (!EnsureBound()) { WarnOnce("", $"Animator on '{gameObject?.name}' has no usable controller; parameter '{name}' is ignored."); return -1; }
        // Game code asks for the same few parameters with the same string every frame; the last ones found are kept
        // by that string, for this controller, inside the animator itself, so a lookup reads no other object.
        if (ReferenceEquals(recentFor, bound))
            for (int k = 0; k < RecentCount; k++)
            {
                ref readonly var r = ref recent[k];
                if (ReferenceEquals(r.name, name) && r.flag == flag) return r.index;
            }
        int i = bound!.ParameterIndex(name);
        if (i < 0) { WarnOnce(name, $"Animator on '{gameObject?.name}': controller '{bound.name}' has no parameter '{name}'."); return -1; }
        var type = bound.parameters[i].type;
        bool isFlag = type is AnimatorParameterType.Bool or AnimatorParameterType.Trigger;
        if (isFlag != flag) { WarnOnce(name, $"Animator on '{gameObject?.name}': parameter '{name}' is a {type}."); return -1; }
        if (!ReferenceEquals(recentFor, bound))
        {
            recent = default;
            recentFor = bound;
        }
        recent[nextRecent] = new RecentParameter(name, flag, i);
        nextRecent = (nextRecent + 1) % RecentCount;
        return i;
    }

    const int RecentCount = 4;
    RecentParameters recent;
    AnimatorStateMachine? recentFor;
    int nextRecent;

    readonly record struct RecentParameter(string? name, bool flag, int index);

    [System.Runtime.CompilerServices.InlineArray(RecentCount)]
    struct RecentParameters
    {
        RecentParameter first;
    }

    // Game code sets parameters every frame; one line per mistake is enough.
    void WarnOnce(string key, string message)
    {
        warned ??= new HashSet<string>(StringComparer.Ordinal);
        if (warned.Add(key)) Log.Warn(message);
    }

    // ---- State ----------------------------------------------------------------------------------

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer)
    {
        if (layer != 0) throw new ArgumentOutOfRangeException(nameof(layer), layer, "An animator has one layer, layer 0.");
        if (!EnsureBound()) return default;
        var s = bound!.states[current];
        float stateSpeed = s.speed;
        return new AnimatorStateInfo(s.name, (float)normalized, stateSpeed > 0f ? s.ClipLength / stateSpeed : float.PositiveInfinity, s.Loops, stateSpeed);
    }

    /// <summary>True while a cross-fade into the current state runs.</summary>
    public bool IsInTransition(int layer) => layer == 0 && fadeDuration > 0f;

    /// <summary>Jumps to a state by name at a normalized time, without a transition.</summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = 0f) => Enter(stateName, 0f, normalizedTime);

    /// <summary>Fades into a state by name over the given seconds.</summary>
    public void CrossFade(string stateName, float durationSeconds) => Enter(stateName, durationSeconds, 0f);

    void Enter(string stateName, float fade, float at)
    {
        if (!EnsureBound()) return;
        int i = bound!.StateIndex(stateName);
        if (i < 0) { WarnOnce("state:" + stateName, $"Animator on '{gameObject?.name}': controller '{bound.name}' has no state '{stateName}'."); return; }
        EnterState(i, fade);
        normalized = float.IsFinite(at) && at > 0f ? at : 0f;
        Pose();
    }

    /// <summary>Finds the posed children again, after the object's hierarchy changed.</summary>
    public void Rebind()
    {
        if (bound is null || !usable) return;
        BindTargets();
    }

    // ---- Engine side ------------------------------------------------------------------------------

    internal override void OnActivated()
    {
        gameObject.engine?.Animation.Add(this);
        // Pose at once, so a spawned unit's weapon is in place before the first physics step.
        if (EnsureBound()) Pose();
    }

    internal override void OnDeactivated() => gameObject.engine?.Animation.Remove(this);

    internal override void OnRemoved() => gameObject.engine?.Animation.Remove(this);

    /// <summary>Advances time, takes at most one transition and poses the children.</summary>
    internal void Step(float dt) => Step(dt, null);

    /// <summary>The same, with the memo of the clip values the animators stepped just before this one found.</summary>
    internal void Step(float dt, PoseMemo? memo)
    {
        if (!EnsureBound()) return;
        float playback = float.IsFinite(speed) && speed > 0f ? speed : 0f;
        float scaledDt = float.IsFinite(dt) && dt > 0f ? dt * playback : 0f;
        var state = bound!.states[current];
        double previous = normalized;
        Advance(scaledDt * state.speed / state.ClipLength, state.Loops);
        if (fadeDuration > 0f)
        {
            fadeElapsed += scaledDt;
            if (fadeElapsed >= fadeDuration) fadeDuration = 0f;
        }
        TryTransition(previous, state.Loops);
        Pose(memo);
    }

    void Advance(double step, bool loops)
    {
        if (step <= 0.0) return;   // frozen: time and what it owes both wait
        double target = normalized + step + owed;
        owed = 0.0;
        if (!loops) { normalized = Math.Min(1.0, target); return; }
        double end = Math.Floor(normalized) + 1.0;
        if (target >= end && normalized < end - CycleEndShare)
        {
            double hold = end - CycleEndShare * 0.5;
            owed = target - hold;
            target = hold;
        }
        normalized = target;
    }

    void TryTransition(double previous, bool loops)
    {
        var c = bound!;
        foreach (var t in c.anyStateTransitions)
        {
            if (t.targetIndex == current && !t.canTransitionToSelf) continue;
            if (CanTake(t, previous, loops)) { Take(t); return; }
        }
        foreach (var t in c.states[current].transitions)
            if (CanTake(t, previous, loops)) { Take(t); return; }
    }

    bool CanTake(AnimatorTransition t, double previous, bool loops)
    {
        if (t.hasExitTime && !ExitTimeReached(t.exitTime, previous, loops)) return false;
        foreach (var cond in t.conditions)
            if (!Holds(cond)) return false;
        return true;
    }

    bool ExitTimeReached(double exit, double previous, bool loops)
    {
        // A one-shot state, and a loop with an exit time past its first cycle, stay ready once they got there;
        // a loop with an exit time inside the cycle offers it once per cycle, as the time passes it.
        if (!loops || exit >= 1.0) return normalized >= exit;
        return normalized > previous && Math.Floor(normalized - exit) > Math.Floor(previous - exit);
    }

    bool Holds(AnimatorCondition c)
    {
        float v = Value(c.parameterIndex);
        return c.mode switch
        {
            AnimatorConditionMode.If => v != 0f,
            AnimatorConditionMode.IfNot => v == 0f,
            AnimatorConditionMode.Greater => v > c.threshold,
            AnimatorConditionMode.Less => v < c.threshold,
            AnimatorConditionMode.Equals => v == c.threshold,
            AnimatorConditionMode.NotEqual => v != c.threshold,
            _ => false,
        };
    }

    void Take(AnimatorTransition t)
    {
        // The transition uses up the triggers it tested, so one SetTrigger moves the machine once.
        foreach (var cond in t.conditions)
            if (bound!.parameters[cond.parameterIndex].type == AnimatorParameterType.Trigger) Value(cond.parameterIndex) = 0f;
        EnterState(t.targetIndex, t.duration);
    }

    void EnterState(int index, float fade)
    {
        current = index;
        normalized = 0.0;
        owed = 0.0;
        fadeElapsed = 0f;
        fadeDuration = float.IsFinite(fade) && fade > 0f ? fade : 0f;
        if (fadeDuration <= 0f) return;
        // Fade from the pose the children have now, whatever left it there.
        var s = bound!.states[index];
        if (s.clip is null) return;
        var curves = s.clip.curves;
        var tg = targets[index];
        for (int i = 0; i < curves.Length; i++)
        {
            var tr = tg[i];
            if (tr is null) continue;
            switch (curves[i].property)
            {
                case ClipProperty.Rotation: fadeFromRotation[i] = tr.localRotation; break;
                case ClipProperty.Position: fadeFromVector[i] = tr.localPosition; break;
                case ClipProperty.Scale: fadeFromVector[i] = tr.localScale; break;
            }
        }
    }

    // Poses asked for by game code (Play, CrossFade, coming alive) use a memo of their own thread's.
    [ThreadStatic] static PoseMemo? directMemo;

    void Pose() => Pose(null);

    void Pose(PoseMemo? memo)
    {
        var s = bound!.states[current];
        var clip = s.clip;
        if (clip is null) return;
        if (memo is null)
        {
            memo = directMemo ??= new PoseMemo();
            memo.Forget();
        }
        double cycle = s.Loops ? normalized - Math.Floor(normalized) : Math.Min(normalized, 1.0);
        float time = (float)(cycle * clip.length);
        float w = fadeDuration > 0f ? fadeElapsed / fadeDuration : 1f;
        memo.Take(clip, time);
        var curves = clip.curves;
        var tg = targets[current];
        for (int i = 0; i < curves.Length; i++)
        {
            var tr = tg[i];
            if (tr is null) continue;
            switch (curves[i].property)
            {
                case ClipProperty.Rotation:
                    if (w < 1f) tr.localRotation = Quaternion.Slerp(fadeFromRotation[i], memo.Rotation(i), w);
                    else tr.SetNormalizedLocalRotation(memo.NormalizedRotation(i));
                    break;
                case ClipProperty.Position:
                    tr.localPosition = w < 1f ? Vector3.Lerp(fadeFromVector[i], memo.Value(i), w) : memo.Value(i);
                    break;
                case ClipProperty.Scale:
                    tr.localScale = w < 1f ? Vector3.Lerp(fadeFromVector[i], memo.Value(i), w) : memo.Value(i);
                    break;
            }
        }
    }

    /// <summary>Takes up a new controller: defaults, the default state, the posed children. False without one.</summary>
    bool EnsureBound()
    {
        if (ReferenceEquals(controller, bound)) return usable;
        bound = controller;
        usable = false;
        if (controller is null) return false;
        try { controller.Compile(); }
        catch (InvalidDataException ex)
        {
            Log.Error($"Animator on '{gameObject?.name}': {ex.Message}");
            return false;
        }
        var pars = controller.parameters;
        inlineValues = default;
        moreValues = pars.Length > InlineValueCount ? new float[pars.Length] : null;
        for (int i = 0; i < pars.Length; i++)
            Value(i) = pars[i].type switch
            {
                AnimatorParameterType.Float => pars[i].defaultFloat,
                AnimatorParameterType.Int => pars[i].defaultInt,
                AnimatorParameterType.Bool => pars[i].defaultBool ? 1f : 0f,
                _ => 0f,
            };
        BindTargets();
        usable = true;
        EnterState(controller.DefaultStateIndex, 0f);
        return true;
    }

    void Claim(Transform posed)
    {
        if (posed.poser is Animator other && other != this && other.registered && !other.IsDestroyed)
        {
            posesShared = true;
            other.posesShared = true;
        }
        posed.poser = this;
    }

    /// <summary>
    /// True when its controller is taken up already and usable: then setting and reading parameters by id touches
    /// nothing but this animator, so game code may do it for many animators at once, each on one thread.
    /// </summary>
    public bool IsBound => ReferenceEquals(controller, bound) && usable;

    /// <summary>True when its controller is taken up already and it poses nothing another animator poses; only reads.</summary>
    internal bool BoundAndAlone => ReferenceEquals(controller, bound) && !posesShared;

    /// <summary>
    /// Takes up its controller now, on the calling thread, so that its step only reads what is shared; false when
    /// its step must not run beside the others because another animator poses the same objects.
    /// </summary>
    internal bool ReadyToShare()
    {
        EnsureBound();
        return !posesShared;
    }

    void BindTargets()
    {
        var states = bound!.states;
        targets = new Transform?[states.Length][];
        int most = 0;
        for (int s = 0; s < states.Length; s++)
        {
            var curves = states[s].clip?.curves ?? Array.Empty<ClipCurve>();
            most = Math.Max(most, curves.Length);
            var tg = new Transform?[curves.Length];
            for (int i = 0; i < curves.Length; i++)
            {
                var path = curves[i].path;
                tg[i] = string.IsNullOrEmpty(path) ? transform : transform.Find(path);
                if (tg[i] is null)
                    WarnOnce("path:" + path, $"Animator on '{gameObject?.name}': clip '{states[s].clip!.name}' poses '{path}', which is not below this object.");
                else Claim(tg[i]!);
            }
            targets[s] = tg;
        }
        if (fadeFromVector.Length < most)
        {
            fadeFromVector = new Vector3[most];
            fadeFromRotation = new Quaternion[most];
        }
    }
}
