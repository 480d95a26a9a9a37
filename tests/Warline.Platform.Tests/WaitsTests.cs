/*
 * Checks both ends of a wait counted in frames: the failure message when it runs out, and a quiet
 * return when the condition holds in time.
 */
using Xunit.Sdk;

namespace Warline.Platform.Tests;

public class WaitsTests
{
    [Fact]
    public void A_wait_that_runs_out_names_what_it_waited_for_and_how_long()
    {
        using var world = new TestWorld();
        int frames = 0;
        var ex = Assert.Throws<XunitException>(() => Waits.Until(world.Host, () => ++frames > 100, 10));
        Assert.Equal("Waited 10 frames (0.2 s) for () => ++frames > 100, in vain.", ex.Message);
        // The counter carries on from the failed wait, so it passes 15 within these frames.
        Waits.Until(world.Host, () => ++frames > 15, 10);   // comes true within the frames: no failure
    }
}
