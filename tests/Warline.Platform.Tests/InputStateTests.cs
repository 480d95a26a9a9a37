/*
 * Checks how InputState turns raw backend writes into what a frame sees of keys, mouse, fingers
 * and axes. Most tests follow one cycle: write with the Set, Add or Release methods, call
 * BeginFrame, then read, since the getters answer for the frame last begun. Fixed steps add an
 * inner cycle, BeginFixedStep for each step and then EndFixedSteps, during which the pointer
 * position is that of the step. Two tests go through a running engine or host with a small
 * Behaviour as observer, to cover the wiring as well.
 */
using System.Numerics;
using Warline.Platform.Core;
using Warline.Platform.Input;

namespace Warline.Platform.Tests;

public sealed class InputStateTests
{
    // Each step: what the backend does before the frame, then what the frame shows for key A.
    [Theory]
    [InlineData("press,-,-,release,-", "down held,held,held,up,")]
    [InlineData("tap,-,-", "down held,up,")]                     // pressed and released between two frames
    [InlineData("press,release press,-", "down held,down held,held")]  // released and pressed again between two frames: a second press
    public void A_key_press_shows_as_down_for_exactly_one_frame(string actions, string expected)
    {
        var input = new InputState();
        var steps = actions.Split(',');
        // A trailing comma gives an empty last entry, which matches a frame where the key is
        // neither down, held nor up.
        var wanted = expected.Split(',');
        for (int i = 0; i < steps.Length; i++)
        {
            foreach (var act in steps[i].Split(' '))
            {
                // A tap matches both conditions, so it sends press then release before the frame
                // begins; "-" matches neither and sends nothing.
                if (act is "press" or "tap") input.SetKey(KeyCode.A, true);
                if (act is "release" or "tap") input.SetKey(KeyCode.A, false);
            }
            input.BeginFrame(0.02f);
            var seen = new List<string>();
            if (input.GetKeyDown(KeyCode.A)) seen.Add("down");
            if (input.GetKey(KeyCode.A)) seen.Add("held");
            if (input.GetKeyUp(KeyCode.A)) seen.Add("up");
            // The frame number goes into the message because one case covers several frames. For
            // "release press" the second frame must read "down held" again, although the key was
            // held before and after.
            Assert.True(wanted[i] == string.Join(' ', seen), $"frame {i}: expected '{wanted[i]}', got '{string.Join(' ', seen)}'");
        }
    }

    // What each of a frame's fixed steps sees of the primary pointer, which moves from x = 0 to x = 100 in it.
    [Theory]
    [InlineData("mouse", true, 4, "25 50 75 100")]    // held through the frame: along the path
    [InlineData("finger", true, 4, "25 50 75 100")]
    [InlineData("mouse", true, 1, "100")]             // one step a frame sees the frame's own position
    [InlineData("mouse", false, 4, "100 100 100 100")] // pressed this frame: there is no path yet
    public void Each_fixed_step_sees_the_primary_pointer_along_its_path_through_the_frame(string device, bool heldBefore, int steps, string expected)
    {
        var input = new InputState();
        // Drives the same movement through either the mouse or finger 3, so both devices are held
        // to one expectation.
        void Pointer(float x, bool down)
        {
            if (device == "finger")
            {
                if (down) input.SetFinger(3, new Vector2(x, 50)); else input.ReleaseFinger(3);
                return;
            }
            input.SetMousePosition(new Vector2(x, 50));
            input.SetMouseButton(0, down);
        }
        // The first frame fixes where the path starts, x = 0, and whether the pointer was already
        // held there; the next one ends it at x = 100.
        Pointer(0, heldBefore);
        input.BeginFrame(0.02f);
        Pointer(100, true);
        input.BeginFrame(0.02f * steps);

        var seen = new List<string>();
        for (int i = 1; i <= steps; i++)
        {
            // Steps count from 1, and step i of n sees the point i/n along the path: with four
            // steps 100 x 1/4 = 25, up to 100 x 4/4 = 100. The last step thus agrees with the
            // frame's own position.
            input.BeginFixedStep(i, steps);
            seen.Add(input.PointerPosition.X.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        // Ends the per-step view, after which the pointer reads the frame's position again.
        input.EndFixedSteps();
        Assert.Equal(expected, string.Join(' ', seen));
        Assert.Equal(new Vector2(100, 50), input.PointerPosition);
    }

    [Fact]
    public void The_engine_hands_its_fixed_steps_the_pointer_path_of_a_slow_frame()
    {
        using var world = new TestWorld();
        var engine = Engine.Current;
        var seen = new List<float>();
        var probe = new GameObject("Probe").AddComponent<PointerProbe>();
        probe.Seen = seen;
        engine.Input.SetMousePosition(new Vector2(0, 10));
        engine.Input.SetMouseButton(0, true);
        // Begins the hold at x = 0 in a frame of its own, since a pointer pressed in the same
        // frame has no path. What the probe saw here is cleared before the slow frame.
        engine.Step(0.02f);
        seen.Clear();
        engine.Input.SetMousePosition(new Vector2(100, 10));
        engine.Step(0.1f);   // five fixed steps of 0.02 s

        // Five steps over 100 pixels lie 20 apart. Rounding to three decimals absorbs float error
        // in the positions between.
        Assert.Equal(new[] { 20f, 40f, 60f, 80f, 100f }, seen.Select(x => MathF.Round(x, 3)));
        Assert.Equal(100f, engine.Input.PointerPosition.X);
    }

    /// <summary>
    /// Reads the pointer from inside FixedUpdate, the one place where the per-step position can be
    /// seen.
    /// </summary>
    sealed class PointerProbe : Behaviour
    {
        public List<float> Seen = new();

        protected override void FixedUpdate() => Seen.Add(Engine.Current.Input.PointerPosition.X);
    }

    [Fact]
    public void The_mouse_acts_as_finger_zero_with_its_movement_since_the_last_frame()
    {
        var input = new InputState();
        input.SetMousePosition(new Vector2(500, 400));
        input.BeginFrame(0.02f);
        Assert.Equal(Vector2.Zero, input.mouseDelta);   // where the mouse starts is not a movement
        Assert.Equal(0, input.touchCount);
        Assert.False(input.PointerHeld);

        input.SetMouseButton(0, true);
        input.BeginFrame(0.02f);
        Assert.True(input.PointerDown);
        // With no finger down, the held left button is reported as a touch with id 0.
        var t = Assert.Single(input.Touches);
        Assert.Equal((0, TouchPhase.Began, new Vector2(500, 400)), (t.fingerId, t.phase, t.position));

        input.SetMousePosition(new Vector2(530, 390));
        input.BeginFrame(0.02f);
        t = Assert.Single(input.Touches);
        Assert.Equal((TouchPhase.Moved, new Vector2(30, -10)), (t.phase, t.deltaPosition));
        // The axes give a tenth of the movement in pixels: 30 becomes 3 and -10 becomes -1.
        Assert.Equal(3f, input.GetAxis("Mouse X"), 5);
        Assert.Equal(-1f, input.GetAxis("Mouse Y"), 5);
        Assert.True(input.PointerHeld);
        Assert.Equal(new Vector2(530, 390), input.PointerPosition);

        // Nothing was written since the last frame, so the movement falls to zero and the touch
        // turns Stationary instead of repeating Moved.
        input.BeginFrame(0.02f);
        Assert.Equal(TouchPhase.Stationary, Assert.Single(input.Touches).phase);
        Assert.Equal(0f, input.GetAxis("Mouse X"));

        input.SetMouseButton(0, false);
        input.BeginFrame(0.02f);
        // A released touch stays listed for one frame as Ended and is gone in the next.
        Assert.Equal(TouchPhase.Ended, Assert.Single(input.Touches).phase);
        Assert.True(input.PointerUp);
        Assert.False(input.PointerHeld);
        input.BeginFrame(0.02f);
        Assert.Equal(0, input.touchCount);
    }

    [Fact]
    public void Two_injected_fingers_keep_their_order_and_report_their_own_movement()
    {
        var input = new InputState();
        input.SetMousePosition(new Vector2(10, 10));
        input.SetMouseButton(0, true);   // while fingers are down the mouse is not a finger
        input.SetFinger(3, new Vector2(100, 300));
        input.SetFinger(7, new Vector2(300, 300));
        input.BeginFrame(0.02f);
        Assert.Equal(new[] { (3, TouchPhase.Began), (7, TouchPhase.Began) }, input.Touches.Select(t => (t.fingerId, t.phase)));
        // The pointer follows the first finger, not the held mouse at (10, 10).
        Assert.Equal(new Vector2(100, 300), input.PointerPosition);

        // Spread from 200 to 300 pixels apart in one frame: the pinch the free camera reads.
        input.SetFinger(3, new Vector2(50, 300));
        input.SetFinger(7, new Vector2(350, 300));
        input.BeginFrame(0.02f);
        var a = input.Touches[0];
        var b = input.Touches[1];
        Assert.Equal((TouchPhase.Moved, new Vector2(-50, 0)), (a.phase, a.deltaPosition));
        Assert.Equal((TouchPhase.Moved, new Vector2(50, 0)), (b.phase, b.deltaPosition));
        // Taking each finger's movement off its position gives the previous frame's spread: x = 50
        // + 50 = 100 and 350 - 50 = 300, so 200 apart.
        float before = Vector2.Distance(a.position - a.deltaPosition, b.position - b.deltaPosition);
        Assert.Equal(200f, before);
        Assert.Equal(300f, Vector2.Distance(a.position, b.position));

        input.ReleaseFinger(3);
        input.BeginFrame(0.02f);
        // The lifted finger keeps its place in the list during its Ended frame, so finger 7 moves
        // to the front only one frame later.
        Assert.Equal(new[] { (3, TouchPhase.Ended), (7, TouchPhase.Stationary) }, input.Touches.Select(t => (t.fingerId, t.phase)));
        input.BeginFrame(0.02f);
        var left = Assert.Single(input.Touches);
        Assert.Equal(7, left.fingerId);
        // Once finger 3 has gone, the pointer passes to the finger that is left.
        Assert.Equal(new Vector2(350, 300), input.PointerPosition);

        input.ReleaseFinger(7);
        input.BeginFrame(0.02f);
        // Two frames are needed: the first still lists finger 7 as Ended, and the second lets the
        // mouse button, held since the start, count as finger 0.
        input.BeginFrame(0.02f);
        // Back to the mouse as the only finger.
        Assert.Equal(0, Assert.Single(input.Touches).fingerId);
    }

    [Fact]
    public void A_finger_tap_shorter_than_a_frame_still_begins_and_ends()
    {
        var input = new InputState();
        input.SetFinger(1, new Vector2(20, 20));
        input.ReleaseFinger(1);
        // Press and release both arrived before this frame, so the release is held back until the
        // next one; otherwise the touch would end without ever being seen to begin.
        input.BeginFrame(0.02f);
        Assert.Equal(TouchPhase.Began, Assert.Single(input.Touches).phase);
        Assert.True(input.PointerDown);
        input.BeginFrame(0.02f);
        Assert.Equal(TouchPhase.Ended, Assert.Single(input.Touches).phase);
        input.BeginFrame(0.02f);
        Assert.Equal(0, input.touchCount);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void A_short_click_shows_its_press_and_its_release_where_they_were_made_whatever_the_backend_writes(int button)
    {
        var input = new InputState();
        var away = new Vector2(900, 500);
        input.SetMousePosition(new Vector2(10, 10));
        input.BeginFrame(0.2f);
        // One call queues a whole click with separate press and release points, shown over the
        // next two frames.
        input.AddShortClick(button, new Vector2(100, 200), new Vector2(120, 210));
        input.SetMousePosition(away);   // the pointer has moved on by the time the backend reads it again
        // The backend reports the button up and the pointer elsewhere before the click has been
        // shown; neither write may cancel the press or move it.
        input.SetMouseButton(button, false);
        input.BeginFrame(0.2f);
        Assert.True(input.GetMouseButtonDown(button));
        Assert.Equal(new Vector2(100, 200), input.mousePosition);
        Assert.Equal(button == 0, input.PointerDown);
        // Written again before the release frame, which must still show the release point (120,
        // 210).
        input.SetMousePosition(away);
        input.BeginFrame(0.2f);
        Assert.True(input.GetMouseButtonUp(button));
        Assert.Equal(new Vector2(120, 210), input.mousePosition);
        // Then the backend's pointer is the pointer again.
        input.SetMousePosition(away);
        input.BeginFrame(0.2f);
        Assert.False(input.GetMouseButton(button) || input.GetMouseButtonDown(button) || input.GetMouseButtonUp(button));
        Assert.Equal(away, input.mousePosition);
    }

    [Theory]
    [InlineData(2, true, false)]
    [InlineData(1, false, false)]
    [InlineData(0, false, true)]
    public void Mouse_buttons_are_told_apart_and_only_the_first_is_the_pointer(int button, bool middle, bool pointer)
    {
        var input = new InputState();
        input.SetMouseButton(button, true);
        input.BeginFrame(0.02f);
        Assert.True(input.GetMouseButtonDown(button));
        // Button 2 must read as pressed only in the case that pressed it.
        Assert.Equal(middle, input.GetMouseButton(2));
        Assert.Equal(pointer, input.PointerHeld);
        // Only button 0 makes a touch; the others leave the touch list empty.
        Assert.Equal(pointer ? 1 : 0, input.touchCount);
    }

    [Theory]
    [InlineData("Mouse ScrollWheel", 0.2f)]
    [InlineData("Horizontal", -1f)]
    [InlineData("Vertical", 1f)]
    public void Named_axes_read_the_wheel_and_the_keys_for_one_frame(string axis, float expected)
    {
        var input = new InputState();
        // Scroll adds up within a frame: two calls of 1 give 0.2 on the axis, a tenth for each
        // unit.
        input.AddScroll(1f);
        input.AddScroll(1f);
        input.SetKey(KeyCode.A, true);
        input.SetKey(KeyCode.W, true);
        // All three inputs are active at once in every case, so each axis must pick out its own: A
        // gives -1 on Horizontal and W gives 1 on Vertical.
        input.BeginFrame(0.02f);
        Assert.Equal(expected, input.GetAxis(axis), 5);
        input.SetKey(KeyCode.A, false);
        input.SetKey(KeyCode.W, false);
        // The keys are released and no scroll was added since, so the wheel's sum must not carry
        // over into this frame.
        input.BeginFrame(0.02f);
        Assert.Equal(0f, input.GetAxis(axis));
    }

    [Fact]
    public void An_unknown_axis_is_refused_by_name()
    {
        var ex = Assert.Throws<ArgumentException>(() => new InputState().GetAxis("Jump"));
        Assert.Contains("Jump", ex.Message);
    }

    [Fact]
    public void A_key_pressed_through_the_host_is_down_in_one_update_only()
    {
        using var host = new AnimationTestHost();
        var watcher = new GameObject("Watcher").AddComponent<KeyWatcher>();
        host.Tick(2);
        // A single call must produce both the press and the release, as the test never lets go of
        // the key itself.
        host.Host.PressKey(KeyCode.Space);
        host.Tick(3);
        // Counted over all the frames run, so a press or release repeated in a later update would
        // give 2.
        Assert.Equal(1, watcher.downs);
        Assert.Equal(1, watcher.ups);
    }

    sealed class KeyWatcher : Behaviour
    {
        public int downs, ups;

        protected override void Update()
        {
            // The Core prefix is needed: inside this namespace a bare Input means the namespace
            // Warline.Platform.Input and not the class in Core.
            if (Core.Input.GetKeyDown(KeyCode.Space)) downs++;
            if (Core.Input.GetKeyUp(KeyCode.Space)) ups++;
        }
    }
}
