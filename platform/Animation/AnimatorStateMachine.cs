/*
 * Checks a controller's data and turns the names in it into array indexes, so that transitions and
 * conditions carry integers instead of strings. Lookups by name and the default state all go
 * through Compile, which runs FirstProblem until it has succeeded once. FirstProblem indexes
 * parameters and states first, then checks transitions against those tables, and publishes the
 * tables only when nothing failed. After that the result is kept for good, so later edits to the
 * public arrays are neither checked nor indexed.
 */
using Warline.Platform.Scenes;

namespace Warline.Platform.Animation;

/// <summary>
/// A state machine of animation states, shared by every animator that uses it (content/animations/*.json).
/// Parameters with their defaults; states with a clip, loop flag, speed and transitions; the state entered first;
/// transitions from any state, which are tried before the current state's own.
/// </summary>
[Serializable]
public sealed class AnimatorStateMachine : Core.IAsset, ICheckedAsset
{
    public string name = "";
    public AnimatorParameter[] parameters = Array.Empty<AnimatorParameter>();
    public AnimatorState[] states = Array.Empty<AnimatorState>();
    public string defaultState = "";
    public AnimatorTransition[] anyStateTransitions = Array.Empty<AnimatorTransition>();

    /// <summary>
    /// Both tables stay null until a check succeeds; a non-null stateIndex is the mark that
    /// compiling is done.
    /// </summary>
    Dictionary<string, int>? parameterIndex;
    Dictionary<string, int>? stateIndex;
    int defaultStateIndex;

    internal int DefaultStateIndex { get { Compile(); return defaultStateIndex; } }

    /// <summary>The index of a parameter by name, or -1.</summary>
    internal int ParameterIndex(string parameterName)
    {
        Compile();
        return parameterIndex!.TryGetValue(parameterName, out var i) ? i : -1;
    }

    /// <summary>The index of a state by name, or -1.</summary>
    public int StateIndex(string stateName)
    {
        Compile();
        return stateIndex!.TryGetValue(stateName, out var i) ? i : -1;
    }

    /// <summary>Resolves names to indexes once; throws <see cref="InvalidDataException"/> naming the field at fault.</summary>
    internal void Compile()
    {
        if (stateIndex is not null) return;
        // A failed check is not remembered, so the next lookup checks again and throws again until
        // the data is corrected. A message reads like: Animator controller 'Unit':
        // states[2].speed: must be zero or more.
        if (FirstProblem() is { } p) throw new InvalidDataException($"Animator controller '{name}': {p.field}: {p.message}");
    }

    /// <summary>
    /// Returns the first fault as a field path and a message, or null. Not a pure query: success
    /// also stores the indexes that the lookups use.
    /// </summary>
    public (string field, string message)? FirstProblem()
    {
        if (stateIndex is not null) return null;
        var pars = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < parameters.Length; i++)
        {
            var p = parameters[i];
            if (p is null || string.IsNullOrEmpty(p.name)) return ($"parameters[{i}].name", "a parameter needs a name");
            if (!pars.TryAdd(p.name, i)) return ($"parameters[{i}].name", $"the parameter '{p.name}' is defined twice");
        }
        if (states.Length == 0) return ("states", "a controller needs at least one state");
        var sts = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < states.Length; i++)
        {
            var s = states[i];
            if (s is null || string.IsNullOrEmpty(s.name)) return ($"states[{i}].name", "a state needs a name");
            if (!sts.TryAdd(s.name, i)) return ($"states[{i}].name", $"the state '{s.name}' is defined twice");
            // NaN would pass the comparison with zero, hence the separate finite test. Zero is
            // allowed.
            if (!float.IsFinite(s.speed) || s.speed < 0f) return ($"states[{i}].speed", "must be zero or more");
            if (s.clip?.FirstProblem() is { } cp) return ($"states[{i}].clip.{cp.field}", cp.message);
        }
        // Needs a second pass because a transition may lead to a state later in the array, which
        // is in the table only once the loop above has ended.
        for (int i = 0; i < states.Length; i++)
            for (int j = 0; j < states[i].transitions.Length; j++)
                if (CheckTransition(states[i].transitions[j], pars, sts, $"states[{i}].transitions[{j}]") is { } tp) return tp;
        for (int j = 0; j < anyStateTransitions.Length; j++)
            if (CheckTransition(anyStateTransitions[j], pars, sts, $"anyStateTransitions[{j}]") is { } tp) return tp;
        // An empty defaultState leaves index 0, the first state, which exists because an empty
        // array was refused above.
        int def = 0;
        if (!string.IsNullOrEmpty(defaultState) && !sts.TryGetValue(defaultState, out def))
            return ("defaultState", $"there is no state '{defaultState}'");
        parameterIndex = pars;
        defaultStateIndex = def;
        // Assigned last, since it tells Compile and this method that the other fields are ready.
        stateIndex = sts;
        return null;
    }

    (string, string)? CheckTransition(AnimatorTransition? t, Dictionary<string, int> pars, Dictionary<string, int> sts, string where)
    {
        if (t is null) return (where, "must be an object");
        if (!sts.TryGetValue(t.to, out var target)) return ($"{where}.to", $"there is no state '{t.to}'");
        // With neither, nothing would hold the transition back.
        if (t.conditions.Length == 0 && !t.hasExitTime) return (where, "a transition needs a condition or an exit time");
        if (!float.IsFinite(t.exitTime) || t.exitTime < 0f) return ($"{where}.exitTime", "must be zero or more");
        if (!float.IsFinite(t.duration) || t.duration < 0f) return ($"{where}.duration", "must be zero or more");
        for (int k = 0; k < t.conditions.Length; k++)
        {
            var c = t.conditions[k];
            if (c is null || !pars.TryGetValue(c.parameter, out var pi)) return ($"{where}.conditions[{k}].parameter", $"there is no parameter '{c?.parameter}'");
            var type = parameters[pi].type;
            bool numeric = type is AnimatorParameterType.Float or AnimatorParameterType.Int;
            bool flagMode = c.mode is AnimatorConditionMode.If or AnimatorConditionMode.IfNot;
            // Equal flags mean a mismatch: Float with If gives true and true, Bool with Greater
            // gives false and false.
            if (numeric == flagMode) return ($"{where}.conditions[{k}].mode", $"{c.mode} cannot test the {type} parameter '{c.parameter}'");
            if (type == AnimatorParameterType.Float && c.mode is AnimatorConditionMode.Equals or AnimatorConditionMode.NotEqual)
                return ($"{where}.conditions[{k}].mode", $"a float parameter is compared with Greater or Less, not {c.mode}");
            // Written into the condition itself and valid only for this machine's parameters
            // array, so a condition object shared between machines would keep the index of
            // whichever compiled last.
            c.parameterIndex = pi;
        }
        t.targetIndex = target;
        return null;
    }
}
