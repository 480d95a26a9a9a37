using System.Numerics;

namespace Warline.Platform.Input;

/// <summary>
/// What one frame's snapshot hands the next: the keys then held and where the mouse was. A frame's presses and
/// releases, and the mouse's movement, are measured from these.
/// </summary>
public sealed record InputCarry(IReadOnlyList<KeyCode> Held, Vector2 Mouse, bool MouseSeen);
