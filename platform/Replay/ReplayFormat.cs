namespace Warline.Platform.Replay;

public static class ReplayFormat
{
    /// <summary>The one format this build reads and writes; any other is refused.</summary>
    public const int Version = 1;

    public const string Extension = ".replay";

    /// <summary>The first field of every replay file, so another JSON-lines file is told apart at once.</summary>
    public const string Magic = "warline-replay";
}
