using System.Numerics;
using static Warline.Render.Input.X11Native;

namespace Warline.Render.Input;

/// <summary>
/// Every press and release of the mouse buttons, from a connection of its own to the X server. The window's own
/// connection hands the game only each button's state when it is read, once a frame; raw button events on the root
/// window are sent to every client that asks (unlike button presses on a window, which only one client may take),
/// so asking for them leaves the window's input untouched. A thread waits for them and notes the pointer the moment
/// each arrives, so a click keeps the place it was made even when the frame that reads it comes much later.
/// </summary>
internal sealed unsafe class X11RawButtons : IDisposable
{
    /// <summary>Events kept for a frame that is slow to read them; older ones go first.</summary>
    const int MaxQueued = 64;

    readonly nint display;
    readonly nuint root;
    readonly int opcode;
    readonly Thread thread;
    readonly object gate = new();
    readonly List<RawButtonEvent> queued = new();
    volatile bool stopping;

    X11RawButtons(nint display, nuint root, int opcode)
    {
        this.display = display;
        this.root = root;
        this.opcode = opcode;
        thread = new Thread(Watch) { IsBackground = true, Name = "X button watcher" };
        thread.Start();
    }

    /// <summary>
    /// Starts watching the display the window is on, or returns null where that cannot be done (not X, no XInput2,
    /// the libraries missing): the window's own reads are then all there is.
    /// </summary>
    public static X11RawButtons? TryOpen()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !Available) return null;
        nint display = 0;
        try
        {
            display = XOpenDisplay(0);
            if (display == 0) return null;
            if (XQueryExtension(display, "XInputExtension", out int opcode, out _, out _) == 0) return Fail(display);
            // Raw events reach every client on the root window whatever grabs are active only from version 2.1 on;
            // before that the window's own press would hide the release from us.
            int major = 2, minor = 2;
            if (XIQueryVersion(display, ref major, ref minor) != 0 || major < 2 || (major == 2 && minor < 1)) return Fail(display);
            var root = XDefaultRootWindow(display);
            byte* bits = stackalloc byte[4];
            new Span<byte>(bits, 4).Clear();
            bits[XIRawButtonPress >> 3] |= (byte)(1 << (XIRawButtonPress & 7));
            bits[XIRawButtonRelease >> 3] |= (byte)(1 << (XIRawButtonRelease & 7));
            var mask = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLength = 4, Mask = bits };
            if (XISelectEvents(display, root, &mask, 1) != 0) return Fail(display);
            XSync(display, 0);
            return new X11RawButtons(display, root, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return display == 0 ? null : Fail(display);
        }
    }

    static X11RawButtons? Fail(nint display)
    {
        XCloseDisplay(display);
        return null;
    }

    /// <summary>Moves the events that arrived since the last call into <paramref name="into"/>, oldest first.</summary>
    public void Drain(List<RawButtonEvent> into)
    {
        lock (gate)
        {
            into.AddRange(queued);
            queued.Clear();
        }
    }

    void Watch()
    {
        var wait = new PollFd { Fd = XConnectionNumber(display), Events = PollIn };
        XEvent e;
        while (!stopping)
        {
            while (XPending(display) > 0)
            {
                XNextEvent(display, &e);
                if (e.Type == GenericEvent && e.Extension == opcode && XGetEventData(display, &e) != 0)
                {
                    Take(e.Data);
                    XFreeEventData(display, &e);
                }
            }
            // Wakes for the next event, and now and then to see whether it is time to stop.
            poll(&wait, 1, 50);
        }
    }

    void Take(XIRawEvent* raw)
    {
        bool pressed = raw->EventType == XIRawButtonPress;
        if (!pressed && raw->EventType != XIRawButtonRelease) return;
        // X numbers the buttons left, middle, right; 4 and up are the wheel and side buttons.
        int button = raw->Detail switch { 1 => 0, 2 => 2, 3 => 1, _ => -1 };
        if (button < 0) return;
        // Raw events carry no position: the pointer now is the nearest to where the button moved.
        if (XQueryPointer(display, root, out _, out _, out int x, out int y, out _, out _, out _) == 0) return;
        lock (gate)
        {
            if (queued.Count == MaxQueued) queued.RemoveAt(0);
            queued.Add(new RawButtonEvent(button, pressed, new Vector2(x, y)));
        }
    }

    public void Dispose()
    {
        if (stopping) return;
        stopping = true;
        thread.Join();
        XCloseDisplay(display);
    }
}
