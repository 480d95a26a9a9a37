namespace Warline.Platform.Hosting;

/// <summary>What a run was asked for on the command line: how long it lasts, its script, its picture, its dump.</summary>
public sealed class RunOptions
{
    /// <summary>Stops after this many frames (--frames); the end of a script then no longer ends the run.</summary>
    public int? Frames { get; init; }

    /// <summary>How long a run lasts when nothing else ends it; null runs until quit (the window).</summary>
    public int? DefaultFrames { get; init; }

    public IReadOnlyList<ScriptStep>? Script { get; init; }

    /// <summary>Prints the state dump once the run ends (--dump).</summary>
    public bool Dump { get; init; }

    /// <summary>A picture taken once this many seconds of real time have passed, which then ends the run (--screenshot).</summary>
    public string? ScreenshotFile { get; init; }
    public float ScreenshotAfter { get; init; } = 1f;

    /// <summary>
    /// Called each frame after the devices and the script have written the input, just before the step, with the
    /// frame's time; what it returns is the time the frame steps. A replay puts its recorded input and time here.
    /// </summary>
    public Func<float, float>? BeforeStep { get; init; }
}
