using System.Numerics;
using Warline.Platform.Animation;
using Warline.Platform.Core;
using static Warline.Platform.Tests.AnimationTestHost;

namespace Warline.Platform.Tests;

/// <summary>
/// Many animators are stepped in parallel on several threads; the poses must come out exactly as when they are
/// stepped one after the other, and the posed objects must count as moved for whatever reads them next.
/// </summary>
public sealed class AnimationSharingTests
{
    static AnimatorStateMachine Controller()
    {
        var swing = new AnimationClip
        {
            name = "Swing",
            length = 0.7f,
            loop = true,
            curves = new[]
            {
                Curve("Arm", ClipProperty.Rotation, (0f, Vector3.Zero), (0.35f, new Vector3(80, 20, 0)), (0.7f, Vector3.Zero)),
                Curve("Arm/Hand", ClipProperty.Position, (0f, new Vector3(0, 0, 0.5f)), (0.7f, new Vector3(0, 0.2f, 0.9f))),
            },
        };
        var idle = new AnimationClip { name = "Idle", length = 1.3f, loop = true, curves = new[] { Curve("Arm", ClipProperty.Rotation, (0f, Vector3.Zero), (1.3f, new Vector3(0, 90, 0))) } };
        return new AnimatorStateMachine
        {
            name = "Sharing",
            parameters = new[] { Param("Go", AnimatorParameterType.Bool) },
            states = new[]
            {
                State("Idle", idle, true, new AnimatorTransition { to = "Swing", conditions = new[] { When("Go") }, duration = 0.2f }),
                State("Swing", swing, true, new AnimatorTransition { to = "Idle", conditions = new[] { When("Go", AnimatorConditionMode.IfNot) }, duration = 0.2f }),
            },
        };
    }

    /// <summary>Poses of every arm and hand after a second of animators switching state at their own times.</summary>
    static (List<(Quaternion, Vector3, Vector3)> poses, bool wentParallel) Run(bool shared, bool twoPosersOfOneArm)
    {
        using var t = new AnimationTestHost();
        t.Engine.Animation.parallelFrom = shared ? 0 : int.MaxValue;
        var controller = Controller();
        var animators = new List<Animator>();
        var hands = new List<Transform>();
        for (int i = 0; i < 400; i++)
        {
            var a = t.Animated(controller, "Unit " + i);
            var arm = new GameObject("Arm");
            arm.transform.SetParent(a.transform, false);
            var hand = new GameObject("Hand");
            hand.transform.SetParent(arm.transform, false);
            a.Rebind();
            a.speed = 0.5f + i % 7 * 0.25f;
            animators.Add(a);
            hands.Add(hand.transform);
        }
        if (twoPosersOfOneArm)
        {
            // A second animator on the same object poses the same arm: the two must not run in parallel.
            var second = animators[10].gameObject.AddComponent<Animator>();
            second.controller = controller;
            second.speed = 3f;
            animators.Add(second);
        }
        for (int frame = 0; frame < 60; frame++)
        {
            for (int i = frame % 5; i < animators.Count; i += 5) animators[i].SetBool("Go", (frame / 5 + i) % 3 != 0);
            t.Tick();
        }
        return (hands.Select(h => (h.parent!.localRotation, h.localPosition, h.position)).ToList(), t.Engine.Animation.LastStepParallel);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Animators_stepped_side_by_side_pose_exactly_as_one_after_the_other(bool twoPosersOfOneArm)
    {
        var alone = Run(shared: false, twoPosersOfOneArm);
        var together = Run(shared: true, twoPosersOfOneArm);

        Assert.Equal(alone.poses, together.poses);   // exactly, not within a tolerance
        Assert.True(alone.poses.Select(p => p.Item1).Distinct().Count() > 50, "the arms hardly moved");
        // Two animators posing one arm would race each other: those frames go one animator after the other.
        Assert.Equal(!twoPosersOfOneArm, together.wentParallel);
    }

    [Fact]
    public void An_object_posed_beside_others_counts_as_moved_for_its_world_placement()
    {
        using var t = new AnimationTestHost();
        t.Engine.Animation.parallelFrom = 0;
        var controller = Controller();
        Transform? hand = null;
        for (int i = 0; i < 50; i++)
        {
            var a = t.Animated(controller, "Unit " + i);
            var arm = new GameObject("Arm");
            arm.transform.SetParent(a.transform, false);
            var h = new GameObject("Hand");
            h.transform.SetParent(arm.transform, false);
            a.Rebind();
            a.SetBool("Go", true);
            hand ??= h.transform;
        }
        t.Tick(3);
        var before = hand!.position;
        int version = hand.version;

        t.Tick();

        Assert.NotEqual(version, hand.version);
        Assert.NotEqual(before, hand.position);
        Assert.Equal(Vector3.Transform(hand.localPosition, hand.parent!.localToWorldMatrix), hand.position);

        // Changes after the shared ones are newer again: moving the unit moves the hand.
        version = hand.version;
        var unit = hand.parent!.parent!;
        unit.position += new Vector3(1, 0, 0);
        Assert.NotEqual(version, hand.version);
        int moved = hand.version;
        unit.position += new Vector3(1, 0, 0);
        Assert.NotEqual(moved, hand.version);
    }

    /// <summary>
    /// Animators frozen at the same time of a shared clip pose the same values frame after frame; a clip whose keys
    /// are edited in between must be read afresh by all of them, stepped together or alone.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Animators_sharing_a_frozen_clip_follow_its_keys_when_they_are_edited(bool shared)
    {
        using var t = new AnimationTestHost();
        t.Engine.Animation.parallelFrom = shared ? 0 : int.MaxValue;
        var curve = Curve("Arm", ClipProperty.Rotation, (0f, new Vector3(10, 0, 0)), (1f, new Vector3(10, 0, 0)));
        var clip = new AnimationClip { name = "Hold", length = 1f, loop = true, curves = new[] { curve } };
        var controller = new AnimatorStateMachine { name = "Hold", states = new[] { State("Hold", clip, true) } };
        var arms = new List<Transform>();
        for (int i = 0; i < 300; i++)
        {
            var a = t.Animated(controller, "Unit " + i);
            var arm = new GameObject("Arm");
            arm.transform.SetParent(a.transform, false);
            a.Rebind();
            a.speed = 0f;
            arms.Add(arm.transform);
        }
        t.Tick(2);
        Assert.All(arms, arm => Assert.Equal(Quaternion.Normalize(MathUtil.Euler(10, 0, 0)), arm.localRotation));

        curve.keys = new[] { new ClipKey(0f, new Vector3(0, 45, 0)), new ClipKey(1f, new Vector3(0, 45, 0)) };
        t.Tick();

        Assert.All(arms, arm => Assert.Equal(Quaternion.Normalize(MathUtil.Euler(0, 45, 0)), arm.localRotation));
    }

    /// <summary>
    /// An animator handed a controller after it came alive is bound before the step is shared out; when its clip
    /// poses an arm another animator poses, that very step already goes one animator after the other.
    /// </summary>
    [Fact]
    public void A_controller_given_late_is_taken_up_before_the_animators_step_side_by_side()
    {
        using var t = new AnimationTestHost();
        t.Engine.Animation.parallelFrom = 0;
        var controller = Controller();
        var units = new List<Animator>();
        for (int i = 0; i < 300; i++)
        {
            var a = t.Animated(controller, "Unit " + i);
            new GameObject("Arm").transform.SetParent(a.transform, false);
            a.Rebind();
            units.Add(a);
        }
        t.Tick(2);
        Assert.True(t.Engine.Animation.LastStepParallel);

        var late = units[120].gameObject.AddComponent<Animator>();
        t.Tick();
        Assert.True(t.Engine.Animation.LastStepParallel);   // without a controller it poses nothing

        late.controller = controller;
        t.Tick();

        Assert.False(t.Engine.Animation.LastStepParallel);
    }
}
