using System.Numerics;

namespace Warline.Platform.Input;

/// <summary>
/// What one frame's snapshot hands the next: the keys then held and where the mouse was, where the primary pointer
/// was and whether it was held (the fixed steps' pointer path starts there), whether the pad holds the mouse button.
/// A frame's presses and releases, the mouse's movement and the path are measured from these.
/// </summary>
public sealed record InputCarry(IReadOnlyList<KeyCode> Held, Vector2 Mouse, bool MouseSeen)
{
    public Vector2 PathPointer { get; init; }
    public bool PathHeld { get; init; }
    public bool PadHoldsMouse { get; init; }
}
