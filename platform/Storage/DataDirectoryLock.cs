namespace Warline.Platform.Storage;

/// <summary>
/// One running copy of the game per data folder: the first holds an exclusive lock on "warline.lock" for as long as
/// it runs, and a second copy finds it held and plays without saving, so two never write the same store. The
/// operating system drops the lock with the process, so a crash leaves nothing to clean up.
/// </summary>
public sealed class DataDirectoryLock : IDisposable
{
    public const string FileName = "warline.lock";

    readonly FileStream stream;

    DataDirectoryLock(FileStream stream) => this.stream = stream;

    /// <summary>The lock, or null with the reason the player is told why this copy does not save.</summary>
    public static DataDirectoryLock? TryAcquire(string dataDirectory, out string refusal)
    {
        refusal = "";
        try
        {
            Directory.CreateDirectory(dataDirectory);
            // FileShare.None is an exclusive flock on Unix and a sharing lock on Windows: held until disposed.
            var fs = new FileStream(Path.Combine(dataDirectory, FileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            return new DataDirectoryLock(fs);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            refusal = SaveStatus.IsInUse(ex) ? "another copy of the game is running" : SaveStatus.Describe(ex);
            return null;
        }
    }

    public void Dispose() => stream.Dispose();
}
