namespace Warline.Game.Feel;

/// <summary>The one tween a <see cref="TweenPreset"/> plays.</summary>
public enum TweenPresetKind
{
    /// <summary>Scales the target to <c>to</c> (from <c>from</c> when given).</summary>
    Scale,

    /// <summary>Moves the target's local position to <c>to</c>, or by it when <c>relative</c>.</summary>
    Move,

    /// <summary>Turns the target to the local Euler angles <c>to</c>, or by them when <c>relative</c>.</summary>
    Rotate,

    /// <summary>Knocks the <c>channel</c> out by <c>strength</c> and lets it swing back to rest.</summary>
    Punch,

    /// <summary>Shakes the <c>channel</c> within <c>strength</c>, dying away to rest.</summary>
    Shake,

    /// <summary>Plays the effect <c>sound</c> and fades its volume to <c>volumeTo</c> and its pitch to <c>pitchTo</c>.</summary>
    Audio,

    /// <summary>Moves through <c>points</c> (local positions), straight or <c>smooth</c>.</summary>
    Path,

    /// <summary>Fades the target's picture or text to <c>alpha</c> (from <c>fromAlpha</c> when given).</summary>
    Fade,
}
