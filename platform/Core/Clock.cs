namespace Warline.Platform.Core;

/// <summary>The engine's time: advanced only by <see cref="Engine.Step"/>, never read from the wall.</summary>
public sealed class Clock
{
    float timeScale = 1f;

    // Frame times arrive as floats and are summed in doubles, while a wait's length is a float of its own: 0.3 s as
    // six frames of 0.05 sums to a hair under 0.3f. A tolerance far below any frame keeps such a wait on time.
    const double DueTolerance = 1e-5;

    /// <summary>True once the clock value <paramref name="now"/> has reached <paramref name="due"/>.</summary>
    internal static bool Reached(double now, double due) => now + DueTolerance >= due;

    public long FrameCount { get; internal set; }
    public double TimeDouble { get; internal set; }
    public double UnscaledTimeDouble { get; internal set; }
    public double RealtimeDouble { get; internal set; }
    public double FixedTimeDouble { get; internal set; }
    public float DeltaTime { get; internal set; }
    public float UnscaledDeltaTime { get; internal set; }
    public float FixedDeltaTime { get; set; } = 0.02f;
    public bool InFixedStep { get; internal set; }

    /// <summary>0 holds scaled time, fixed steps and scaled waits; real-time waits go on.</summary>
    public float TimeScale
    {
        get => timeScale;
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "Time scale must be zero or more.");
            timeScale = value;
        }
    }

    /// <summary>Set by hosts while a full-screen overlay holds the game (an advertisement).</summary>
    public bool Paused { get; set; }

    /// <summary>Whether <see cref="Paused"/> held this frame's scaled time (read once the frame's services have run).</summary>
    public bool PausedThisFrame { get; internal set; }
}
