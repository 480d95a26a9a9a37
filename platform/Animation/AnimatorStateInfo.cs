namespace Warline.Platform.Animation;

/// <summary>
/// What an animator's layer is playing. <see cref="normalizedTime"/> counts play-throughs: it grows past 1 in a
/// looping state (its fractional part is the position in the cycle) and stops at 1 in a one-shot state.
/// </summary>
public readonly struct AnimatorStateInfo
{
    readonly string? stateName;

    internal AnimatorStateInfo(string stateName, float normalizedTime, float length, bool loop, float speed)
    {
        this.stateName = stateName;
        this.normalizedTime = normalizedTime;
        this.length = length;
        this.loop = loop;
        this.speed = speed;
    }

    public float normalizedTime { get; }

    /// <summary>Seconds of one play-through of the state at its own speed.</summary>
    public float length { get; }

    public bool loop { get; }

    /// <summary>The state's own speed (the animator's playback speed multiplies it).</summary>
    public float speed { get; }

    public string name => stateName ?? "";

    /// <summary>True for the state's name, also written with its layer ("Base Layer.Attack").</summary>
    public bool IsName(string name)
    {
        if (stateName is null || name is null) return false;
        if (name == stateName) return true;
        const string prefix = "Base Layer.";
        return name.Length == prefix.Length + stateName.Length && name.StartsWith(prefix, StringComparison.Ordinal) && name.EndsWith(stateName, StringComparison.Ordinal);
    }
}
