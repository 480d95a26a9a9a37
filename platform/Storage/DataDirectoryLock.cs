using System.Runtime.InteropServices;

namespace Warline.Platform.Storage;

/// <summary>
/// One running copy of the game per data folder: the first holds an exclusive lock on "warline.lock" for as long as
/// it runs, and a second copy finds it held and plays without saving, so two never write the same store. The
/// operating system drops the lock with the process, so a crash leaves nothing to clean up.
/// </summary>
public sealed class DataDirectoryLock : IDisposable
{
    public const string FileName = "warline.lock";

    const int LockExclusive = 2, LockNonBlocking = 4;

    readonly FileStream stream;

    [DllImport("libc", EntryPoint = "flock", SetLastError = true)]
    static extern int Flock(int fd, int operation);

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
            // .NET's own flock can be switched off (DOTNET_SYSTEM_IO_DISABLEFILELOCKING); this one cannot.
            if (!OperatingSystem.IsWindows() && Flock((int)fs.SafeFileHandle.DangerousGetHandle(), LockExclusive | LockNonBlocking) != 0)
            {
                fs.Dispose();
                refusal = "another copy of the game is running";
                return null;
            }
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
