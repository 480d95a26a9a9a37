namespace Warline.Platform.Replay;

/// <summary>How the recorded battle ended: after how many frames and fixed steps, with which verdict and state.</summary>
public sealed record ReplayEnd(int Frames, long Steps, string Verdict, string StateHash);
