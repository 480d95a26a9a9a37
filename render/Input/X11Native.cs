using System.Runtime.InteropServices;

namespace Warline.Render.Input;

/// <summary>
/// The few Xlib and XInput2 calls the button watcher makes, bound when first called. Callers check
/// <see cref="Available"/> first: where the libraries are missing the watcher is simply not started.
/// </summary>
internal static unsafe class X11Native
{
    const string X11 = "libX11.so.6", Xi = "libXi.so.6";

    public const int GenericEvent = 35;
    public const int XIAllMasterDevices = 1;
    public const int XIRawButtonPress = 15, XIRawButtonRelease = 16;
    public const short PollIn = 1;

    /// <summary>True where both libraries load (Linux with an X client installed).</summary>
    public static bool Available =>
        OperatingSystem.IsLinux() && NativeLibrary.TryLoad(X11, out _) && NativeLibrary.TryLoad(Xi, out _);

    [StructLayout(LayoutKind.Sequential)]
    public struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    /// <summary>Xlib's event union: 24 longs, the generic-event cookie overlaid at the front.</summary>
    [StructLayout(LayoutKind.Explicit, Size = 24 * 8)]
    public struct XEvent
    {
        [FieldOffset(0)] public int Type;
        [FieldOffset(32)] public int Extension;
        [FieldOffset(36)] public int EventType;
        [FieldOffset(48)] public XIRawEvent* Data;
    }

    /// <summary>The head of an XInput2 raw event, up to the button number.</summary>
    [StructLayout(LayoutKind.Explicit)]
    public struct XIRawEvent
    {
        [FieldOffset(36)] public int EventType;
        [FieldOffset(40)] public nuint Time;
        [FieldOffset(48)] public int DeviceId;
        [FieldOffset(52)] public int SourceId;
        [FieldOffset(56)] public int Detail;
    }

    [StructLayout(LayoutKind.Sequential)]
    public struct PollFd
    {
        public int Fd;
        public short Events;
        public short ReturnedEvents;
    }

    [DllImport(X11)] public static extern nint XOpenDisplay(nint name);
    [DllImport(X11)] public static extern int XCloseDisplay(nint display);
    [DllImport(X11)] public static extern nuint XDefaultRootWindow(nint display);
    [DllImport(X11)] public static extern int XConnectionNumber(nint display);
    [DllImport(X11)] public static extern int XFlush(nint display);
    [DllImport(X11)] public static extern int XSync(nint display, int discard);
    [DllImport(X11)] public static extern int XPending(nint display);
    [DllImport(X11)] public static extern int XNextEvent(nint display, XEvent* e);
    [DllImport(X11)] public static extern int XGetEventData(nint display, XEvent* cookie);
    [DllImport(X11)] public static extern void XFreeEventData(nint display, XEvent* cookie);
    [DllImport(X11)] public static extern int XQueryExtension(nint display, string name, out int opcode, out int firstEvent, out int firstError);
    [DllImport(X11)]
    public static extern int XQueryPointer(nint display, nuint window, out nuint root, out nuint child,
        out int rootX, out int rootY, out int windowX, out int windowY, out uint mask);

    [DllImport(Xi)] public static extern int XIQueryVersion(nint display, ref int major, ref int minor);
    [DllImport(Xi)] public static extern int XISelectEvents(nint display, nuint window, XIEventMask* masks, int count);

    [DllImport("libc", SetLastError = true)] public static extern int poll(PollFd* fds, nuint count, int timeoutMs);
}
