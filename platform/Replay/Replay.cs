namespace Warline.Platform.Replay;

/// <summary>One recorded battle: where it starts, every frame of input, how it ended.</summary>
public sealed record Replay(ReplayHeader Header, IReadOnlyList<ReplayFrame> Frames, ReplayEnd End);
