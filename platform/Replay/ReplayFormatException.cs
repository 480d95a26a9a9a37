namespace Warline.Platform.Replay;

/// <summary>A replay file that cannot be played: another format version, a damaged or truncated file, a bad field.</summary>
public sealed class ReplayFormatException : Exception
{
    public ReplayFormatException(string file, string problem) : base($"replay '{file}': {problem}")
    {
        File = file;
    }

    public string File { get; }
}
