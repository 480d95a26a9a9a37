namespace Warline.Platform.Core;

/// <summary>
/// The engine's clock readings and the part of a fixed step not yet run. A battle recorded late in a long run
/// replays on a fresh engine from these same instants, so every time the game reads and every fixed step falls
/// where it fell, and the physics world's periodic work comes on the same steps.
/// </summary>
public readonly record struct EngineTime(
    long FrameCount, double Time, double UnscaledTime, double Realtime, double FixedTime, double FixedRemainder, float TimeScale, long PhysicsSteps);
