using System.Numerics;

namespace Warline.Platform.Input;

/// <summary>
/// What the devices had written into the input by the start of a frame, before the frame's snapshot is built from
/// it: the mouse, the keys and buttons held, those pressed since the last frame (even if already let go), the wheel,
/// typed text, the gamepad's stick. Recording this, and writing it back in place of the devices, gives the game
/// exactly the same frame.
/// </summary>
public sealed record RawInput(Vector2 Mouse, IReadOnlyList<KeyCode> Held, IReadOnlyList<KeyCode> PressedSinceFrame, float Scroll, string Typed)
{
    /// <summary>The gamepad's left stick, which moves the pointer as the frame's snapshot is built.</summary>
    public Vector2 Stick { get; init; }
}
