using System.Numerics;

namespace Warline.Render.Input;

/// <summary>
/// Compares what the X server says the mouse buttons did with what the window showed, read by read, and hands back
/// the clicks the window never showed: pressed and released between two of its reads. A press the window showed
/// itself is never given twice, whichever of the two sources hears of it first.
/// </summary>
internal sealed class ShortClickCatcher
{
    public const int Buttons = 3;

    struct Track
    {
        public bool WindowDown;        // the window's state at the last read
        public Vector2? Pending;       // a press the window has not shown, not yet released
        public bool WindowAhead;       // the window showed a press the server's events have not brought yet
    }

    readonly Track[] tracks = new Track[Buttons];

    /// <summary>
    /// One read: <paramref name="events"/> since the last one (window pixels, y down, oldest first),
    /// <paramref name="windowDown"/> the window's button states now. Clicks are kept only while the window has focus
    /// and only those pressed inside it; at most one per button per read, since a frame shows one press.
    /// </summary>
    public void Read(IReadOnlyList<RawButtonEvent> events, ReadOnlySpan<bool> windowDown, Vector2 windowSize, bool focused, List<ShortClick> clicks)
    {
        for (int b = 0; b < Buttons; b++)
        {
            ref var t = ref tracks[b];
            ShortClick? done = null;
            foreach (var e in events)
            {
                if (e.Button != b) continue;
                // A press the window already showed is its; so is the release of any press not pending.
                if (e.Pressed)
                {
                    if (t.WindowAhead) t.WindowAhead = false;
                    else t.Pending = e.Position;
                }
                else if (t.Pending is { } at)
                {
                    done ??= new ShortClick(b, at, e.Position);
                    t.Pending = null;
                }
            }

            bool now = windowDown[b];
            if (now && !t.WindowDown)
            {
                // The window shows a press of its own: the last one the events brought (its release, if it came,
                // is still to reach the window), or one whose event is still on its way. A click before it in the
                // same read is lost: a frame that shows the button held cannot also show it clicked.
                if (t.Pending is not null) t.Pending = null;
                else if (done is null) t.WindowAhead = true;
                done = null;
            }
            t.WindowDown = now;

            if (done is { } click && !now && focused && Inside(click.PressedAt, windowSize)) clicks.Add(click);
        }
    }

    static bool Inside(Vector2 p, Vector2 size) => p.X >= 0 && p.Y >= 0 && p.X < size.X && p.Y < size.Y;
}
