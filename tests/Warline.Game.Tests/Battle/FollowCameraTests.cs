/*
 * Checks SmoothFollow frame by frame: how it turns and places the camera behind its target, and
 * how its two transitions end. Rig builds a battlefield with a target and a camera at chosen yaws;
 * the tests then tick the host by hand at a known frame time, so the expected angles and positions
 * can be worked out.
 */
using System.Numerics;
using Warline.Game.Cameras;
using Warline.Game.Flow;
using Warline.Platform.Core;

namespace Warline.Game.Tests.Battle;

public class FollowCameraTests
{
    /// <summary>
    /// The fixture is handed back undisposed because the camera lives in its world; the caller must
    /// dispose it.
    /// </summary>
    static (BattleFixture f, SmoothFollow follow, GameObject target) Rig(float targetYaw, float cameraYaw)
    {
        var f = new BattleFixture();
        var target = new GameObject("Target");
        target.transform.rotation = MathUtil.Euler(0, targetYaw, 0);
        var cam = new GameObject("Follow Camera");
        cam.transform.rotation = MathUtil.Euler(0, cameraYaw, 0);
        var follow = cam.AddComponent<SmoothFollow>();
        follow.target = target.transform;
        f.Host.FrameTime = 0.1f;
        return (f, follow, target);
    }

    [Fact]
    public void The_camera_turns_the_short_way_round_from_350_to_10_degrees()
    {
        var (f, follow, _) = Rig(10f, 350f);
        using (f)
        {
            f.Host.Tick();
            // 20 degrees forward through 0, scaled by damping 3 x 0.1 s.
            Assert.Equal(356f, follow.transform.eulerAngles.Y, 1);
        }
    }

    [Fact]
    public void A_long_frame_snaps_height_and_yaw_to_the_wanted_values()
    {
        var (f, follow, target) = Rig(90f, 0f);
        using (f)
        {
            f.Host.FrameTime = 0.5f;
            f.Host.Tick();
            var p = follow.transform.position;
            Assert.Equal(follow.height, p.Y, 3);
            // A target at yaw 90 faces +X, so behind it means -distance on X and 0 on Z.
            Assert.Equal(-follow.distance, p.X, 3);
            Assert.Equal(0f, p.Z, 3);
        }
    }

    [Fact]
    public void The_play_transition_ends_exactly_on_its_goal_and_opens_the_drawing_ground()
    {
        var (f, follow, _) = Rig(0f, 0f);
        using (f)
        {
            GameStatic.isCameraLocated = false;
            follow.onPlayDistance = 14f;
            follow.onPlayHeight = 9f;
            // Frames of 0.07 s step over the 0.5 s mark (0.49, then 0.56), so the exact goal
            // values below show that the overshoot does not reach them. After five frames, at 0.35
            // s, the move is still under way.
            f.Host.FrameTime = 0.07f;
            follow.StartCoroutine(follow.OnPlayDelay(0.5f));
            f.Host.Tick(5);
            Assert.False(GameStatic.isCameraLocated);
            f.Host.Tick(5);
            Assert.True(GameStatic.isCameraLocated);
            Assert.Equal(14f, follow.distance);
            Assert.Equal(9f, follow.height);
        }
    }

    [Fact]
    public void The_battle_transition_retires_the_follow_camera_and_wakes_the_framing_camera()
    {
        var (f, follow, _) = Rig(0f, 0f);
        using (f)
        {
            var framing = follow.gameObject.AddComponent<CameraFollowScript>();
            // Off beforehand, so that finding it on later proves the transition woke it.
            framing.enabled = false;
            follow.OnBattle();
            f.Host.Tick(10);
            Assert.True(framing.enabled);
            Assert.False(follow.enabled);
        }
    }
}
