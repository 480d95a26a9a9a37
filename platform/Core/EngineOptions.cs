namespace Warline.Platform.Core;

public sealed class EngineOptions
{
    /// <summary>The folder holding scenes/, templates/, Levels/ and the other data.</summary>
    public required string ContentRoot { get; init; }

    /// <summary>The per-user data directory: preference store, result files, logs.</summary>
    public required string DataDirectory { get; init; }

    public int Seed { get; init; } = 1;

    public float FixedDeltaTime { get; init; } = 0.02f;

    /// <summary>Caps the catch-up after a long frame, so one slow frame cannot snowball.</summary>
    public int MaxFixedStepsPerFrame { get; init; } = 8;

    public bool LogToConsole { get; init; } = true;

    /// <summary>A wav file the game's sound is mixed into as it plays (<c>--audio-out</c>), or null.</summary>
    public string? AudioOutFile { get; init; }

    /// <summary>The worker pool for the engine's parallel work; the process's shared pool when not given.</summary>
    public WorkerPool? Workers { get; init; }

    /// <summary>The per-user application-data folder plus "Warline".</summary>
    public static string DefaultDataDirectory() =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.Create), "Warline");
}
