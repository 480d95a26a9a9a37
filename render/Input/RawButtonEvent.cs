using System.Numerics;

namespace Warline.Render.Input;

/// <summary>
/// A mouse button going down or up as the X server saw it, with where the pointer was just after (root window
/// pixels, y down). <see cref="Button"/> is 0 left, 1 right, 2 middle, as the window counts them.
/// </summary>
internal readonly record struct RawButtonEvent(int Button, bool Pressed, Vector2 Position);
