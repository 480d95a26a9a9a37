using Warline.Game.Flow;
using Warline.Game.Tests.Castle;
using Warline.Platform.Hosting;

namespace Warline.Game.Tests.Run;

/// <summary>
/// A click pressed and released between two frames, as a short click at a low frame rate is, still counts as a
/// click on the element under it: the frame sees it pressed, the next frame released.
/// </summary>
public class SubFrameClickTests
{
    /// <summary>Eight frames a second: a 120 ms click fits inside one frame.</summary>
    const float SlowFrame = 0.125f;

    [Fact]
    public void A_click_inside_one_slow_frame_presses_Play()
    {
        using var world = new GameWorld();
        world.Host.FrameTime = SlowFrame;
        world.Tick(2);
        Assert.True(world.Shown("Main Menu"));

        ClickBetweenFrames(world.Host, "Play Button");

        Assert.False(world.Shown("Main Menu"), "the click was lost: the main menu is still up");
    }

    [Fact]
    public void A_click_inside_one_slow_frame_opens_the_castle_mission()
    {
        using var w = new CastleWorld().BeginBattle();
        w.Host.FrameTime = SlowFrame;
        Assert.False(w.Shown("Mission Panel"));

        ClickBetweenFrames(w.Host, "Mission Button");

        Assert.True(w.Shown("Mission Panel"), "the click was lost: no mission panel");
    }

    /// <summary>Press and release over the element's centre with no frame between them, then two frames.</summary>
    static void ClickBetweenFrames(HeadlessHost host, string element)
    {
        var centre = host.Engine.Ui.ScreenCentreOf(host.Engine.FindAnyByName(element)!)
            ?? throw new Xunit.Sdk.XunitException($"'{element}' is not on screen");
        host.PointerDown(centre);
        host.PointerUp();
        host.Tick(2);
    }
}
