/*
 * Checks that InputState counts presses by key changes between frames and not by the key's state
 * at the frame's start. SetKey queues what the backend saw, and BeginFrame turns it into what the
 * getters report.
 */
using Warline.Platform.Input;

namespace Warline.Platform.Tests;

[Collection(TestCollections.NoEngine)]
public class InputRepeatedPressTests
{
    [Fact]
    public void A_tap_in_each_of_two_frames_is_two_presses()
    {
        var input = new InputState();
        input.SetKey(KeyCode.Space, true);
        input.SetKey(KeyCode.Space, false);
        input.BeginFrame(0.016f);
        Assert.True(input.GetKeyDown(KeyCode.Space));
        input.SetKey(KeyCode.Space, true);
        input.SetKey(KeyCode.Space, false);
        // The key was up at both frame boundaries, yet this frame must report a second press.
        input.BeginFrame(0.016f);
        Assert.True(input.GetKeyDown(KeyCode.Space));
        input.BeginFrame(0.016f);
        Assert.False(input.GetKeyDown(KeyCode.Space));
        Assert.False(input.GetKey(KeyCode.Space));
    }

    [Fact]
    public void A_key_held_across_frames_is_pressed_once()
    {
        var input = new InputState();
        input.SetKey(KeyCode.A, true);
        input.BeginFrame(0.016f);
        input.BeginFrame(0.016f);
        // Asked only after the second frame, when the press is old but the key is still held.
        Assert.False(input.GetKeyDown(KeyCode.A));
        Assert.True(input.GetKey(KeyCode.A));
    }
}
