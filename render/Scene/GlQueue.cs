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
    static readonly delegate* unmanaged<uint, uint, nint> fenceSync = (delegate* unmanaged<uint, uint, nint>)Find("glFenceSync");
    static readonly delegate* unmanaged<nint, uint, ulong, uint> clientWaitSync = (delegate* unmanaged<nint, uint, ulong, uint>)Find("glClientWaitSync");
    static readonly delegate* unmanaged<nint, void> deleteSync = (delegate* unmanaged<nint, void>)Find("glDeleteSync");

    const uint SyncGpuCommandsComplete = 0x9117, SyncFlushCommandsBit = 0x1, TimeoutExpired = 0x911B;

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

    /// <summary>
    /// Waits until the device has finished every command so far, calling <paramref name="meanwhile"/> every
    /// <paramref name="sliceMilliseconds"/> until it has. Without fences it waits in one go.
    /// </summary>
    public static void FinishWhile(Action meanwhile, int sliceMilliseconds)
    {
        if (fenceSync == null || clientWaitSync == null || deleteSync == null)
        {
            Finish();
            return;
        }
        var fence = fenceSync(SyncGpuCommandsComplete, 0);
        if (fence == 0)
        {
            Finish();
            return;
        }
        ulong slice = (ulong)sliceMilliseconds * 1_000_000;
        while (clientWaitSync(fence, SyncFlushCommandsBit, slice) == TimeoutExpired) meanwhile();
        deleteSync(fence);
    }

    /// <summary>An entry of the system's OpenGL library, or null where it has none.</summary>
    internal static delegate* unmanaged<void> Find(string name)
    {
        string library = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : "libGL.so.1";
        if (!NativeLibrary.TryLoad(library, out var handle) || !NativeLibrary.TryGetExport(handle, name, out var entry)) return null;
        return (delegate* unmanaged<void>)entry;
    }
}
