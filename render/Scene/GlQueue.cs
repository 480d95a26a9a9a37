using System.Runtime.InteropServices;

namespace Warline.Render.Scene;

/// <summary>
/// glFlush and glFinish, which Raylib does not expose, looked up in the system's OpenGL library on first use.
/// Where the library or the entry cannot be found both do nothing.
/// </summary>
internal static unsafe class GlQueue
{
    static readonly delegate* unmanaged<void> flush = Find("glFlush");
    static readonly delegate* unmanaged<void> finish = Find("glFinish");

    /// <summary>Hands the commands so far to the device without waiting for them.</summary>
    public static void Flush()
    {
        if (flush != null) flush();
    }

    /// <summary>Waits until the device has finished every command so far.</summary>
    public static void Finish()
    {
        if (finish != null) finish();
    }

    static delegate* unmanaged<void> Find(string name)
    {
        string library = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : "libGL.so.1";
        if (!NativeLibrary.TryLoad(library, out var handle) || !NativeLibrary.TryGetExport(handle, name, out var entry)) return null;
        return (delegate* unmanaged<void>)entry;
    }
}
