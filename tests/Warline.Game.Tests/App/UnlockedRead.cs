using System.Runtime.InteropServices;
using System.Text;

namespace Warline.Game.Tests.App;

/// <summary>
/// Reads a file as any outside program does, without the advisory lock .NET takes on every open, so the test sees
/// what a backup tool or the next start would see even while a writer holds the file.
/// </summary>
static class UnlockedRead
{
    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", EntryPoint = "read", SetLastError = true)]
    static extern nint Read(int fd, byte[] buffer, nint count);

    [DllImport("libc", EntryPoint = "close")]
    static extern int Close(int fd);

    /// <summary>The file's text, or null when it cannot be opened (between a rename and the next open).</summary>
    public static string? AllText(string path)
    {
        if (OperatingSystem.IsWindows()) return File.Exists(path) ? File.ReadAllText(path) : null;
        int fd = Open(path, 0);
        if (fd < 0) return null;
        try
        {
            var all = new MemoryStream();
            var buffer = new byte[64 * 1024];
            for (nint n; (n = Read(fd, buffer, buffer.Length)) > 0;) all.Write(buffer, 0, (int)n);
            return Encoding.UTF8.GetString(all.ToArray());
        }
        finally { Close(fd); }
    }
}
