namespace Warline.Platform.Animation;

/// <summary>
/// A way out of a state: taken when every condition holds and, with <see cref="hasExitTime"/>, once the state's
/// normalized time reaches <see cref="exitTime"/> (a looping state offers an exit time below 1 once per cycle).
/// </summary>
[Serializable]
public sealed class AnimatorTransition
{
    public string to = "";
    public AnimatorCondition[] conditions = Array.Empty<AnimatorCondition>();
    public bool hasExitTime;
    public float exitTime = 1f;
    /// <summary>Seconds of cross-fade from the pose the old state left to the new state's pose; 0 switches at once.</summary>
    public float duration;
    /// <summary>Any-state transitions only: may re-enter the state the animator is already in.</summary>
    public bool canTransitionToSelf;

    internal int targetIndex = -1;
}
