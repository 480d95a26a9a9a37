/*
 * Tween switches on this to choose what it captures at its start and where it writes.
 */
namespace Warline.Platform.Tweening;

/// <summary>What a tween drives.</summary>
public enum TweenProperty
{
    Position,
    LocalPosition,
    LocalRotation,
    LocalScale,
    Color,
    Alpha,
    Float,
    PunchPosition,
    PunchRotation,
    PunchScale,
    ShakePosition,
    ShakeRotation,
    ShakeScale,
    Path,
}
