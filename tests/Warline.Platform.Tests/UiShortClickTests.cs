using System.Numerics;

namespace Warline.Platform.Tests;

/// <summary>A click the window missed, handed to the input afterwards, presses the button it was made on.</summary>
public sealed class UiShortClickTests : IDisposable
{
    readonly UiTestHost t = new();

    public void Dispose() => t.Dispose();

    [Theory]
    [InlineData(0f, 0f, 1)]      // made on the button, the pointer gone elsewhere since
    [InlineData(10f, 5f, 1)]     // let go a little further on, still over the button
    [InlineData(300f, 0f, 0)]    // let go off the button: no click, as with any press dragged off
    public void A_short_click_lands_on_the_button_it_was_made_on(float releaseDx, float releaseDy, int expected)
    {
        int clicks = 0;
        var canvas = t.Canvas();
        t.Button(canvas, "Play", Vector2.Zero, new Vector2(200, 80), () => clicks++);
        var input = t.Engine.Input;
        var away = UiTestHost.Screen(500, 300);
        input.SetMousePosition(away);
        t.Tick();

        input.AddShortClick(0, UiTestHost.Screen(0, 0), UiTestHost.Screen(releaseDx, releaseDy));
        input.SetMousePosition(away);
        t.Tick();
        input.SetMousePosition(away);
        t.Tick(2);
        Assert.Equal(expected, clicks);
    }
}
