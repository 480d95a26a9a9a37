using System.Numerics;

namespace Warline.Render.Input;

/// <summary>A click the window missed: which button, and where it went down and up (window pixels, y down).</summary>
internal readonly record struct ShortClick(int Button, Vector2 PressedAt, Vector2 ReleasedAt);
