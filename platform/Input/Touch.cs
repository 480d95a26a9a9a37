using System.Numerics;

namespace Warline.Platform.Input;

/// <summary>One finger on the screen: position in pixels from the bottom left, movement since the last frame.</summary>
public struct Touch
{
    public int fingerId;
    public Vector2 position;
    public Vector2 deltaPosition;
    public TouchPhase phase;
}
