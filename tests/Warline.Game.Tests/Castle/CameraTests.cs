/*
 * Feeds simulated keys, pointer, wheel and fingers to a headless castle battle and compares the
 * camera's position and angles before and after. Most tests get their world from Desktop or Touch,
 * which start the battle and then overwrite the static speed fields on CamController; the last one
 * places the camera before the first frame instead. Input set on the engine or host takes effect
 * at the next tick, so tests tick after every change. Movement is measured along axes captured at
 * the start, which keeps the results independent of how the scene places the camera.
 */
using System.Numerics;
using Warline.Game.Castle;
using Warline.Platform.Core;
using Warline.Platform.Input;

namespace Warline.Game.Tests.Castle;

/// <summary>The castle battle's free camera: keys, mouse and wheel on the desktop; fingers and arrow buttons with the touch controls.</summary>
public class CameraTests
{
    /// <summary>
    /// The camera's tuning values are static and outlive a world, so all four are written for every
    /// test. Writing them after the battle has begun gives them the last word over start-up.
    /// </summary>
    static CastleWorld Desktop(float move = 10f, float zoom = 10f, float sensitivity = 10f, float clamp = 80f)
    {
        var w = new CastleWorld().BeginBattle();
        CamController.movespeed = move;
        CamController.zoomSpeed = zoom;
        CamController.mouseSensitivity = sensitivity;
        CamController.clampAngle = clamp;
        return w;
    }

    static CastleWorld Touch(float frameTime = 1f / 60f, float move = 10f, float zoom = 10f, float sensitivity = 10f)
    {
        var w = new CastleWorld();
        w.Host.FrameTime = frameTime;
        // The touch controls must be active before BeginBattle runs the first frame, so that they
        // take part in the scene's start-up. Switching them on is what separates this world from
        // the desktop one.
        w.Object("Mobile").SetActive(true);
        w.BeginBattle();
        CamController.movespeed = move;
        CamController.zoomSpeed = zoom;
        CamController.mouseSensitivity = sensitivity;
        CamController.clampAngle = 80f;
        return w;
    }

    [Theory]
    [InlineData(KeyCode.A, -1f, 0f)]
    [InlineData(KeyCode.D, 1f, 0f)]
    [InlineData(KeyCode.W, 0f, 1f)]
    [InlineData(KeyCode.S, 0f, -1f)]
    public void A_held_key_pans_the_camera_along_its_own_axes(KeyCode key, float alongRight, float alongUp)
    {
        using var w = Desktop(move: 10f);
        var cam = w.Camera;
        var start = cam.position;
        var right = cam.right;
        var up = cam.up;

        w.Engine.Input.SetKey(key, true);
        w.Tick(30);   // half a second
        w.Engine.Input.SetKey(key, false);
        w.Tick();

        // Speed 10 held for half a second gives 5 units. Projecting on both axes also proves that
        // the key adds nothing along the other one: A gives -5 along right and 0 along up.
        var moved = cam.position - start;
        Assert.Equal(5f * alongRight, Vector3.Dot(moved, right), 2);
        Assert.Equal(5f * alongUp, Vector3.Dot(moved, up), 2);
    }

    [Fact]
    public void The_middle_button_turns_the_camera_with_the_pitch_clamped_and_the_yaw_free()
    {
        using var w = Desktop(sensitivity: 100f, clamp: 80f);
        var cam = w.Engine.FindObjectOfType<CamController>()!;
        var at = new Vector2(640f, 360f);
        // Parks the pointer for a frame before the button goes down, so the drag starts from a
        // known position and the jump to it is not counted as turning.
        w.Host.PointerMove(at);
        w.Tick();
        w.Engine.Input.SetMouseButton(2, true);
        // The drag adds up to 14,400 pixels each way, enough to push the pitch into its clamp and
        // the yaw past a full turn. The yaw is kept as a running total, not wrapped at 360.
        for (int i = 0; i < 240; i++)
        {
            at += new Vector2(60f, -60f);   // right and down: yaw grows, pitch goes down toward the ground
            w.Host.PointerMove(at);
            w.Tick();
        }
        w.Engine.Input.SetMouseButton(2, false);
        w.Tick();

        Assert.Equal(80f, cam.pitch, 3);
        Assert.True(cam.yaw > 360f, $"yaw {cam.yaw}");
        // A positive pitch looks down, so at 80 degrees the view's Y part is -sin(80°), about
        // -0.985. This checks the real transform, not just the stored angle.
        Assert.Equal(-MathF.Sin(80f * MathUtil.Deg2Rad), w.Camera.forward.Y, 4);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void Only_the_middle_button_turns_the_desktop_camera(int button, bool turns)
    {
        using var w = Desktop(sensitivity: 100f);
        var before = w.Camera.rotation;
        var at = new Vector2(640f, 400f);
        w.Host.PointerMove(at);
        w.Tick();
        w.Engine.Input.SetMouseButton(button, true);
        for (int i = 0; i < 10; i++)
        {
            at.X += 20f;
            w.Host.PointerMove(at);
            w.Tick();
        }
        w.Engine.Input.SetMouseButton(button, false);
        w.Tick();

        // The drag is level, so a turn would show as yaw. The comparison is exact: with the left
        // or right button the rotation may not change at all.
        Assert.Equal(turns, w.Camera.rotation != before);
    }

    [Fact]
    public void The_wheel_moves_the_camera_along_its_view_by_the_zoom_speed()
    {
        using var w = Desktop(zoom: 10f);
        var start = w.Camera.position;
        var forward = w.Camera.forward;

        w.Engine.Input.AddScroll(3f);   // three notches toward the scene
        w.Tick();

        // At zoom speed 10 a notch is worth one unit, so three notches give 3 in a single frame.
        Assert.Equal(3f, Vector3.Dot(w.Camera.position - start, forward), 3);
    }

    [Fact]
    public void One_finger_turns_the_touch_camera_a_fifth_as_fast()
    {
        using var w = Touch(frameTime: 0.02f, sensitivity: 10f);
        var cam = w.Engine.FindObjectOfType<CamController>()!;
        float yaw = cam.yaw;
        var at = new Vector2(500f, 400f);
        // The first frame only sets the finger down; a drag needs an earlier position to be
        // measured from.
        w.Engine.Input.SetFinger(1, at);
        w.Tick();

        w.Engine.Input.SetFinger(1, at + new Vector2(100f, 0f));
        w.Tick();

        // 100 pixels × sensitivity 10 × 0.02 s is 20 degrees, and a fifth of that is 4. The fixed
        // frame time keeps the sum round.
        Assert.Equal(4f, cam.yaw - yaw, 3);
    }

    [Fact]
    public void Two_fingers_spreading_move_the_touch_camera_forward()
    {
        using var w = Touch(zoom: 10f);
        var start = w.Camera.position;
        var forward = w.Camera.forward;
        w.Engine.Input.SetFinger(1, new Vector2(540f, 400f));
        w.Engine.Input.SetFinger(2, new Vector2(740f, 400f));
        w.Tick();

        // The gap grows from 200 to 300 pixels while its middle stays at 640, so this is a pure
        // spread. Those 100 pixels at zoom speed 10 move the camera 5 units.
        w.Engine.Input.SetFinger(1, new Vector2(490f, 400f));
        w.Engine.Input.SetFinger(2, new Vector2(790f, 400f));
        w.Tick();

        Assert.Equal(5f, Vector3.Dot(w.Camera.position - start, forward), 3);
    }

    [Fact]
    public void The_touch_controls_take_the_keys_away_from_the_camera()
    {
        using var w = Touch();
        var start = w.Camera.position;
        w.Engine.Input.SetKey(KeyCode.A, true);
        w.Tick(20);

        // The same key does pan the desktop camera, so exact equality here shows that the touch
        // controls shut it out.
        Assert.Equal(start, w.Camera.position);
    }

    [Fact]
    public void A_held_arrow_button_pans_until_it_is_let_go()
    {
        using var w = Touch(move: 10f);
        var cam = w.Camera;
        var start = cam.position;
        var right = cam.right;
        var arrow = w.Engine.Ui.ScreenCentreOf(w.Object("Arrow Right"))!.Value;

        w.Host.PointerMove(arrow);
        w.Tick();
        w.Host.PointerDown(arrow);
        w.Tick(30);
        w.Host.PointerUp();
        // Another half second after the release: an arrow that stayed held would bring the total
        // to about 10 units instead of 5. Even one extra frame, about 0.17 units, would fail the
        // check.
        w.Tick(30);

        Assert.Equal(5f, Vector3.Dot(cam.position - start, right), 1);
    }

    [Fact]
    public void In_the_deploy_mode_neither_arrows_nor_fingers_move_the_camera()
    {
        using var w = Touch(move: 10f, sensitivity: 50f);
        // The button is a toggle: this click enters deploy mode, and the one at the end of the
        // test hands the camera back.
        w.Click("Deploy units button");
        Assert.True(Mobile.deployMode);
        var position = w.Camera.position;
        var rotation = w.Camera.rotation;

        var arrow = w.Engine.Ui.ScreenCentreOf(w.Object("Arrow Up"))!.Value;
        w.Host.PointerDown(arrow);
        w.Tick(20);
        w.Host.PointerUp();
        w.Tick();
        w.Engine.Input.SetFinger(1, new Vector2(500f, 400f));
        w.Tick();
        // A jump of 150 pixels across and 100 down at sensitivity 50 would turn the camera clearly
        // if fingers still reached it.
        w.Engine.Input.SetFinger(1, new Vector2(650f, 300f));
        w.Tick();

        Assert.Equal(position, w.Camera.position);
        Assert.Equal(rotation, w.Camera.rotation);

        // The finger is lifted first, so the click that leaves deploy mode does not come while a
        // touch is still held.
        w.Engine.Input.ReleaseFinger(1);
        w.Tick();
        w.Click("Deploy units button");
        Assert.True(Mobile.camEnabled);
    }

    [Theory]
    [InlineData("right", true)]
    [InlineData("sideways", false)]
    public void Only_the_four_directions_hold_an_arrow(string direction, bool moves)
    {
        using var w = Touch(move: 10f);
        var mobile = w.Object("Mobile").GetComponent<Mobile>()!;
        var start = w.Camera.position;

        // Calls the button handlers directly, because a test of an unknown direction needs a word
        // of its own choosing. Such a word is ignored without an exception.
        mobile.moveCameraButtonDown(direction);
        w.Tick(10);
        mobile.moveCameraButtonUp(direction);
        w.Tick(10);

        Assert.Equal(moves, w.Camera.position != start);
    }

    [Fact]
    public void The_selection_switch_swaps_its_picture()
    {
        using var w = Touch();
        // Opens the selection controls first; Click fails on a button that is not on screen.
        w.Click("Select Button");
        w.Tick();
        var image = w.Object("Switch selection mode button").GetComponent<Platform.UI.Image>()!;
        var mobile = w.Object("Mobile").GetComponent<Mobile>()!;

        w.Click("Switch selection mode button");
        Assert.True(Mobile.selectionModeMove);
        Assert.Same(mobile.moveUnits, image.sprite);

        // The mode starts false, so two presses go through both states and show that the picture
        // follows the mode back as well.
        w.Click("Switch selection mode button");
        Assert.False(Mobile.selectionModeMove);
        Assert.Same(mobile.selectUnits, image.sprite);
    }

    [Theory]
    [InlineData(-5f, true, 180f)]
    [InlineData(-5f, false, 0f)]
    [InlineData(5f, true, 0f)]
    public void A_multiplayer_camera_on_the_negative_x_side_starts_turned_half_round(float x, bool multiplayer, float extraYaw)
    {
        using var w = new CastleWorld();
        // The flag and the position are set before Begin, since the starting angles are worked out
        // during the first frame. The half turn needs both conditions: x = -5 without multiplayer,
        // or x = 5 with it, adds nothing.
        var cam = w.Engine.FindObjectOfType<CamController>()!;
        cam.multiplayer = multiplayer;
        var p = w.Camera.position;
        w.Camera.position = new Vector3(x, p.Y, p.Z);
        float yaw = w.Camera.localEulerAngles.Y;
        w.Begin();

        Assert.Equal(yaw + extraYaw, cam.yaw, 3);
        Assert.Equal(35f, cam.pitch, 2);
    }
}
