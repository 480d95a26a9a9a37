using Warline.Render.Scene;

namespace Warline.Render.Tests;

[Collection(TestCollections.NoEngine)]
public sealed class AntiAliasingChooserTests
{
    /// <summary>
    /// A device's frame prices: seconds a frame takes multisampled and with the larger picture, and the triangles'
    /// size in window pixels, each as a function of the frame's number.
    /// </summary>
    sealed record Device(Func<int, double> Multisampled, Func<int, double> Larger, Func<int, float> PixelsPerTriangle);

    /// <summary>Plays <paramref name="frames"/> frames on a device; returns, frame by frame, whether it drew the larger picture.</summary>
    static List<bool> Play(AntiAliasingChooser chooser, Device device, int frames, int from = 0, int width = 1280)
    {
        var larger = new List<bool>();
        double last = 0;
        for (int f = from; f < from + frames; f++)
        {
            // What the renderer hands over: the time the previous frame took, drawn the way it was chosen then.
            chooser.Frame(last, device.PixelsPerTriangle(f), width, 720, 4, 1f);
            larger.Add(chooser.Supersample);
            last = chooser.Supersample ? device.Larger(f) : device.Multisampled(f);
        }
        return larger;
    }

    static int Switches(List<bool> drawn) => drawn.Zip(drawn.Skip(1)).Count(p => p.First != p.Second);

    [Fact]
    public void A_device_that_draws_tiny_triangles_faster_in_the_larger_picture_settles_on_it()
    {
        // A software rasteriser and a battle of thousands: 250 ms a frame multisampled, 180 larger.
        var chooser = new AntiAliasingChooser();
        var drawn = Play(chooser, new Device(_ => 0.25, _ => 0.18, _ => 1.6f), 40);
        int firstLarger = drawn.IndexOf(true);
        Assert.InRange(firstLarger, AntiAliasingChooser.TimedFrames, AntiAliasingChooser.TimedFrames + 2);
        Assert.True(chooser.Settled);
        Assert.All(drawn.Skip(firstLarger), Assert.True);
        // Every 20 s of play it looks again, finds multisampling still dearer and goes back for good.
        drawn = Play(chooser, new Device(_ => 0.25, _ => 0.18, _ => 1.6f), 400, from: 40);
        Assert.InRange(drawn.Count(d => !d), 1, 400 / 10);
        Assert.True(drawn[^1]);
    }

    [Theory]
    // Fast frames (a graphics card, or a small battle), and slow frames of large triangles: never tried.
    [InlineData(0.02, 1.6f)]
    [InlineData(0.25, 10f)]
    public void Multisampling_is_never_left_where_frames_are_fast_or_triangles_large(double frame, float pixelsPerTriangle)
    {
        var chooser = new AntiAliasingChooser();
        // Even a larger picture that would measure faster is not tried.
        var drawn = Play(chooser, new Device(_ => frame, _ => frame / 2, _ => pixelsPerTriangle), 2000);
        Assert.All(drawn, Assert.False);
    }

    [Fact]
    public void A_larger_picture_that_is_not_clearly_faster_is_dropped_and_tried_again_ever_more_rarely()
    {
        // 10 % cheaper is within what a frame's time wanders by: not enough to give up multisampling.
        var chooser = new AntiAliasingChooser();
        var device = new Device(_ => 0.1, _ => 0.09, _ => 1.6f);
        var drawn = Play(chooser, device, 3000);   // 300 s of play
        var trials = new List<int>();
        for (int f = 0; f < drawn.Count; f++)
            if (drawn[f] && (f == 0 || !drawn[f - 1])) trials.Add(f);
        Assert.False(drawn[^1]);
        // At once, then after 20, 40, 80 and 160 s (and again 160 s on), each trial a handful of frames long.
        Assert.InRange(trials.Count, 4, 5);
        Assert.All(trials.Zip(trials.Skip(1)), p => Assert.True(p.Second - p.First >= 200, $"trials at frames {p.First} and {p.Second}"));
        Assert.True(drawn.Count(d => d) <= trials.Count * (AntiAliasingChooser.TimedFrames + AntiAliasingChooser.SettlingFrames + 1));
    }

    [Fact]
    public void The_larger_picture_gives_way_once_the_triangles_grow_and_multisampling_measures_cheaper()
    {
        // Most of the army has fallen: from frame 100 on, triangles are large and multisampling cheaper.
        var chooser = new AntiAliasingChooser();
        var device = new Device(f => f < 100 ? 0.25 : 0.05, f => f < 100 ? 0.18 : 0.08, f => f < 100 ? 1.6f : 12f);
        var drawn = Play(chooser, device, 140);
        Assert.True(drawn[90]);
        Assert.All(drawn.Skip(100 + AntiAliasingChooser.TimedFrames * 2 + AntiAliasingChooser.SettlingFrames + 2), Assert.False);
        Assert.Equal(2, Switches(drawn));
    }

    [Fact]
    public void A_new_picture_size_starts_over_with_multisampling()
    {
        var chooser = new AntiAliasingChooser();
        var device = new Device(_ => 0.25, _ => 0.18, _ => 1.6f);
        Assert.True(Play(chooser, device, 30)[^1]);
        var drawn = Play(chooser, device, 3, width: 1920);
        Assert.All(drawn, Assert.False);
    }
}
