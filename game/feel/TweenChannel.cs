namespace Warline.Game.Feel;

/// <summary>Which part of the placement a punch or a shake moves.</summary>
public enum TweenChannel
{
    Position,
    Rotation,
    Scale,
}
