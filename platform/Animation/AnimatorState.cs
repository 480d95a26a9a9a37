namespace Warline.Platform.Animation;

/// <summary>A state of an animator controller: the clip it plays, whether it loops, its speed and its ways out.</summary>
[Serializable]
public sealed class AnimatorState
{
    public string name = "";
    public AnimationClip? clip;
    /// <summary>Overrides the clip's own loop flag when set.</summary>
    public bool? loop;
    public float speed = 1f;
    public AnimatorTransition[] transitions = Array.Empty<AnimatorTransition>();

    public bool Loops => loop ?? clip?.loop ?? false;

    /// <summary>Seconds of one play-through at speed 1; a state without a clip lasts one second.</summary>
    public float ClipLength => clip is { length: > 0f } c ? c.length : 1f;
}
