using Warline.Platform.Input;

namespace Warline.Platform.Replay;

/// <summary>
/// One frame of a battle as the game consumed it: its time, whether the clock was held (an advertisement over the
/// game), whether the advertising banner showed, the input the frame's snapshot was built from, and the fixed steps
/// run before it.
/// </summary>
/// <param name="Click">The interface element a press of the pointer landed on, for a reader of the file.</param>
public sealed record ReplayFrame(int Frame, long Step, float FrameTime, bool Held, bool Banner, RawInput Input, string? Click);
