namespace Warline.Platform.Core;

/// <summary>Static view of the running engine's clock, in the names game code expects.</summary>
public static class Time
{
    static Clock C => Engine.Current.Clock;

    /// <summary>Scaled frame time; during a fixed step, the fixed step length.</summary>
    public static float deltaTime => C.InFixedStep ? C.FixedDeltaTime : C.DeltaTime;
    public static float unscaledDeltaTime => C.UnscaledDeltaTime;
    public static float fixedDeltaTime { get => C.FixedDeltaTime; set => C.FixedDeltaTime = value; }
    public static float time => (float)(C.InFixedStep ? C.FixedTimeDouble : C.TimeDouble);
    public static float fixedTime => (float)C.FixedTimeDouble;
    public static float unscaledTime => (float)C.UnscaledTimeDouble;
    public static float realtimeSinceStartup => (float)C.RealtimeDouble;
    public static int frameCount => (int)C.FrameCount;
    public static float timeScale { get => C.TimeScale; set => C.TimeScale = value; }
}
