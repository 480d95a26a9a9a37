using System.Numerics;
using Warline.Game.Flow;
using Warline.Game.Tests.Run;
using Warline.Platform.Core;
using Warline.Platform.Rendering;

namespace Warline.Game.Tests.Draw;

/// <summary>
/// A drag drawn at a low frame rate lays the same line of troops as at a high one: the physics steps of a frame
/// see the pointer along its path through the frame, not all at the frame's last position.
/// </summary>
public class DragFrameRateTests
{
    const float DragSeconds = 2f;

    // Across the drawing ground, in front of the camera: 22 units in the 2 seconds.
    static readonly Vector3 From = new(-11f, 0.03f, -5f), To = new(11f, 0.03f, -5f);

    [Theory]
    [InlineData(60)]
    [InlineData(10)]
    [InlineData(8)]
    [InlineData(5)]
    public void A_two_second_drag_lays_troops_just_over_one_unit_apart_at_any_frame_rate(int framesPerSecond)
    {
        var atSixty = Drag(60);
        var line = Drag(framesPerSecond);

        var gaps = line.Zip(line.Skip(1), (a, b) => Vector3.Distance(a, b)).ToList();
        Assert.True(gaps.Count >= 15, $"only {line.Count} troops laid at {framesPerSecond} frames a second");
        // Each physics step moves the pointer about 0.22 units: a gap is the first step past 1 unit.
        Assert.All(gaps, g => Assert.InRange(g, 1f, 1.3f));
        Assert.InRange(line.Count, atSixty.Count - 1, atSixty.Count + 1);
    }

    /// <summary>The troops laid by one drag from <see cref="From"/> to <see cref="To"/>, in the order along it.</summary>
    static List<Vector3> Drag(int framesPerSecond)
    {
        using var world = new GameWorld(("totalElixir", 200));
        world.Click("Play Button");
        Assert.True(world.Host.TickUntil(() => GameStatic.isCameraLocated, 120), "the camera never reached its play framing");
        world.Host.FrameTime = 1f / framesPerSecond;
        int frames = (int)(DragSeconds * framesPerSecond);
        world.Host.PointerDown(Screen(From));
        world.Tick();
        for (int f = 1; f <= frames; f++)
        {
            world.Host.PointerMove(Screen(Vector3.Lerp(From, To, f / (float)frames)));
            world.Tick();
        }
        world.Host.PointerUp();
        world.Tick();
        return GameObject.FindGameObjectsWithTag("Knight").Select(k => k.transform.position).OrderBy(p => p.X).ToList();
    }

    static Vector2 Screen(Vector3 ground)
    {
        var p = Camera.main!.WorldToScreenPoint(ground);
        return new Vector2(p.X, p.Y);
    }
}
