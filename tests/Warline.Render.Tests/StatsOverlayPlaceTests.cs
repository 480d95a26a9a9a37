/*
 * Runs a real scene on a headless host at a given screen size, optionally clicking its play
 * button, and asks StatsOverlay.FreePlace where the panel can go. The answer is compared with the
 * screen rectangle of each shown, enabled Selectable on an overlay canvas. Static game state is
 * reset first, because it outlives a single test.
 */
using System.Numerics;
using Warline.Platform.Core;
using Warline.Platform.Hosting;
using Warline.Platform.UI;

namespace Warline.Render.Tests;

/// <summary>The F3 read-out goes where it covers no control of the screen showing, in either mode and window shape.</summary>
public class StatsOverlayPlaceTests
{
    static readonly Vector2 Panel = new(440f, 110f);

    [Theory]
    [InlineData("game", 1280, 720, false)]
    [InlineData("game", 1280, 720, true)]
    [InlineData("game", 720, 1280, true)]
    [InlineData("game", 800, 600, true)]
    [InlineData("castle", 1280, 720, false)]
    [InlineData("castle", 1024, 768, false)]
    public void The_read_out_covers_no_control(string scene, int w, int h, bool play)
    {
        Warline.TestSupport.GameStatics.Reset();
        using var world = new WorldBuilder().GameContent().Components(typeof(Warline.Game.UI.UiManager).Assembly).Named("warline-f3-").Build();
        var host = world.Host;
        world.Engine.ScreenSize = new Vector2(w, h);
        host.LoadScene(scene);
        host.Tick(2);
        if (play) Assert.True(host.Click(scene == "game" ? "Play Button" : "Start Button"));
        host.TickSeconds(1f);

        var topLeft = StatsOverlay.FreePlace(world.Engine, Panel);
        // FreePlace measures Y down from the top, while ScreenRect measures it up from the bottom,
        // so the panel's lower edge is h - top - height. With h 720 and a top of 10, the 110 high
        // panel starts at 600.
        var r = new Rect(topLeft.X, h - topLeft.Y - Panel.Y, Panel.X, Panel.Y);
        var ui = world.Engine.Ui;
        ui.Layout();
        foreach (var canvas in ui.Canvases)
            foreach (var rt in canvas.elements)
                if (ui.IsShown(rt) && rt.gameObject.GetComponent<Selectable>() is { isActiveAndEnabled: true } && canvas.renderMode == RenderMode.ScreenSpaceOverlay)
                    Assert.False(rt.ScreenRect.Overlaps(r), $"the read-out at {r} covers '{rt.name}' at {rt.ScreenRect}");
    }
}
