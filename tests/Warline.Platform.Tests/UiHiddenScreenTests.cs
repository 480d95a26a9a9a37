using System.Numerics;
using Warline.Platform.Core;
using Warline.Platform.UI;

namespace Warline.Platform.Tests;

/// <summary>A screen hidden before its first frame takes no pointer input, not even in that first frame.</summary>
public sealed class UiHiddenScreenTests : IDisposable
{
    readonly UiTestHost t = new();

    public void Dispose() => t.Dispose();

    [Theory]
    [InlineData(true)]    // the hider is created after the screen
    [InlineData(false)]   // and before it
    public void A_press_in_the_first_frame_goes_past_a_screen_hidden_before_that_frame(bool hiderLast)
    {
        var canvas = t.Canvas();
        HideOnStart? hider = hiderLast ? null : new GameObject("Hider").AddComponent<HideOnStart>();
        int clicks = 0;
        t.Button(canvas, "Start", Vector2.Zero, new Vector2(300, 80), () => clicks++);
        var settings = t.Panel(canvas, "Settings", Vector2.Zero, new Vector2(1280, 720));
        var slider = t.Element(settings, "Zoom", Vector2.Zero, new Vector2(600, 60)).gameObject.AddComponent<Slider>();
        slider.maxValue = 10f;
        slider.value = 3f;
        hider ??= new GameObject("Hider").AddComponent<HideOnStart>();
        hider.target = settings.gameObject;

        // Pressed before the engine has run a single frame, as a script's first step does.
        t.Host.PointerMove(UiTestHost.Screen(20, 0));
        t.Host.PointerDown(UiTestHost.Screen(20, 0));
        t.Tick();
        t.Host.PointerUp();
        t.Tick();

        Assert.False(settings.gameObject.activeSelf);
        Assert.Equal(3f, slider.value);
        Assert.Equal(1, clicks);
    }
}
