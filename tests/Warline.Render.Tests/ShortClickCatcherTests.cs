using System.Globalization;
using System.Numerics;
using Warline.Render.Input;

namespace Warline.Render.Tests;

/// <summary>
/// The server's button events against the window's button states, read by read: a click comes out only where the
/// window never showed it, once, and only for a focused window it was made inside. Each read is written as the
/// server's events since the last read ("p0@10,20" presses button 0 there, "r0" releases it) and "D0" where the
/// window shows button 0 held; reads are separated by ';'. Expected clicks are "read:button@pressed>released".
/// </summary>
public class ShortClickCatcherTests
{
    static readonly Vector2 Window = new(320, 240);

    [Theory]
    // Pressed and released between two reads, never shown by the window.
    [InlineData("; p0@10,20 r0@30,40", "1:0@10,20>30,40")]
    // The press came before one read, the release before the next, and the window missed both.
    [InlineData("p0@10,20; r0@12,22", "1:0@10,20>12,22")]
    // The window showed the press and will show the release itself.
    [InlineData("p0 D0; r0", "")]
    // The window read the press before the watch heard of it.
    [InlineData("D0; p0 r0", "")]
    [InlineData("D0; p0 D0; r0", "")]
    // The watch heard of the press first, the window showed it a read later.
    [InlineData("p0; D0; r0", "")]
    // The release reached the watch before the window, which still shows the press.
    [InlineData("p0 r0 D0; ", "")]
    // The window missed a click and shows the next press, whose release it will show too.
    [InlineData("p0 r0 p0 D0; r0; p0 r0", "2:0@0,0>0,0")]
    // A second quick click after one the window showed.
    [InlineData("p0 D0; r0 p0@5,5 r0@6,6", "1:0@5,5>6,6")]
    // Right and middle buttons are tracked apart from the left, which is held meanwhile.
    [InlineData("p0 D0; p1@1,2 r1@3,4 D0; p2@7,8 r2@9,9 D0; r0", "1:1@1,2>3,4 2:2@7,8>9,9")]
    // Pressed outside the window: someone else's click, wherever it was let go.
    [InlineData("p0@-5,20 r0@10,20", "")]
    [InlineData("p0@10,240 r0@10,20", "")]
    [InlineData("p0@320,20 r0@10,20", "")]
    // A press dragged out of the window and let go there is still a click made in it.
    [InlineData("p0@10,20 r0@400,20", "0:0@10,20>400,20")]
    // Two clicks between reads: a frame shows one press, so one click.
    [InlineData("p0@1,1 r0@1,1 p0@2,2 r0@2,2", "0:0@1,1>1,1")]
    public void Missed_clicks_come_out_once(string reads, string expected)
    {
        Assert.Equal(expected, Run(reads, focused: true));
    }

    [Fact]
    public void A_window_without_focus_gets_no_clicks_and_the_ones_it_missed_do_not_come_back_later()
    {
        var catcher = new ShortClickCatcher();
        var clicks = new List<ShortClick>();
        Span<bool> up = stackalloc bool[ShortClickCatcher.Buttons];
        catcher.Read([new(0, true, new Vector2(5, 5)), new(0, false, new Vector2(5, 5))], up, Window, focused: false, clicks);
        catcher.Read([], up, Window, focused: true, clicks);
        Assert.Empty(clicks);
        catcher.Read([new(0, true, new Vector2(5, 5)), new(0, false, new Vector2(5, 5))], up, Window, focused: true, clicks);
        Assert.Single(clicks);
    }

    static string Run(string reads, bool focused)
    {
        var catcher = new ShortClickCatcher();
        var clicks = new List<string>();
        var found = new List<ShortClick>();
        var parts = reads.Split(';');
        for (int i = 0; i < parts.Length; i++)
        {
            var events = new List<RawButtonEvent>();
            var down = new bool[ShortClickCatcher.Buttons];
            foreach (var token in parts[i].Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                int button = token[1] - '0';
                if (token[0] == 'D') { down[button] = true; continue; }
                var at = token.Contains('@') ? Point(token[(token.IndexOf('@') + 1)..]) : Vector2.Zero;
                events.Add(new RawButtonEvent(button, token[0] == 'p', at));
            }
            found.Clear();
            catcher.Read(events, down, Window, focused, found);
            foreach (var c in found) clicks.Add($"{i}:{c.Button}@{c.PressedAt.X},{c.PressedAt.Y}>{c.ReleasedAt.X},{c.ReleasedAt.Y}");
        }
        return string.Join(' ', clicks);
    }

    static Vector2 Point(string s)
    {
        var xy = s.Split(',');
        return new Vector2(float.Parse(xy[0], CultureInfo.InvariantCulture), float.Parse(xy[1], CultureInfo.InvariantCulture));
    }
}
