/*
 * Steps animators through fixed frames and checks which state they are in, how far through it they
 * are and what pose comes out. A test typically builds a small controller, sets parameters, ticks
 * the host and only then reads the state, because transitions are taken during a tick. Normalized
 * time runs on across loops: its whole part counts finished cycles and its fraction is the place
 * within the current one. The expected frame counts follow from frame time times speed, divided by
 * clip length.
 */
using System.Numerics;
using Warline.Platform.Animation;
using Warline.Platform.Core;
using static Warline.Platform.Tests.AnimationTestHost;

namespace Warline.Platform.Tests;

public sealed class AnimatorStateMachineTests
{
    /// <summary>
    /// The first state given is the default, so its place in the argument list matters; at least
    /// one state is required, as states[0] throws on an empty array.
    /// </summary>
    static AnimatorStateMachine Machine(AnimatorParameter[] parameters, params AnimatorState[] states) =>
        new() { name = "Test", parameters = parameters, states = states, defaultState = states[0].name };

    static string StateOf(Animator a) => a.GetCurrentAnimatorStateInfo(0).name;

    /// <summary>
    /// A frame advances the state by frameTime * speed / clipLength cycles. With 0.1 s frames and a
    /// 0.5 s clip that is 0.2, so plain stepping would see 0.8 and then 1.0 and never a fraction of
    /// 0.95 or more. The rows pass only if time is held near the end of a cycle when a frame would
    /// skip that stretch.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 1.0f, 1f)]
    [InlineData(1f / 30f, 0.5f, 1f)]
    [InlineData(0.1f, 0.5f, 1f)]      // a frame is a fifth of a cycle: it would jump over the last 5 %
    [InlineData(0.2f, 0.5f, 1f)]      // two frames and a half per cycle
    [InlineData(1f / 60f, 0.5f, 3f)]  // a fast playback speed
    [InlineData(1f / 144f, 2.0f, 1f)]
    [InlineData(0.07f, 0.73f, 1.3f)]  // nothing lines up
    public void A_looping_state_passes_95_percent_exactly_once_per_cycle(float frameTime, float clipLength, float speed)
    {
        using var host = new AnimationTestHost(frameTime);
        var controller = Machine(Array.Empty<AnimatorParameter>(), State("Attack", Spin("", clipLength, loop: true)));
        var animator = host.Animated(controller);
        animator.speed = speed;

        int passes = 0;
        float previousFraction = 0f, previousTime = 0f;
        // Enough frames for about 20 cycles: a 0.5 s clip at normal speed and 0.1 s frames needs
        // 20 * 0.5 / 0.1 = 100.
        int frames = (int)MathF.Ceiling(20f * clipLength / speed / frameTime);
        for (int i = 0; i < frames; i++)
        {
            host.Tick();
            float t = animator.GetCurrentAnimatorStateInfo(0).normalizedTime;
            Assert.True(t >= previousTime, $"normalized time went back from {previousTime} to {t}");
            // A pass is counted on entering the last 5 %, not on each frame spent there. The whole
            // parts are compared too, so that a step from 0.96 to 1.97 counts as a new pass
            // although both fractions lie above 0.95.
            float fraction = t - MathF.Floor(t);
            // Entering the last 5 % of a cycle, as the archer's shot check sees it.
            if (fraction >= 0.95f && (previousFraction < 0.95f || MathF.Floor(t) > MathF.Floor(previousTime))) passes++;
            previousFraction = fraction;
            previousTime = t;
        }
        int cyclesCompleted = (int)MathF.Floor(previousTime);
        // The run may stop inside the last 5 % of a cycle that is not finished yet, which gives
        // one pass more than there are completed cycles.
        Assert.InRange(passes, cyclesCompleted, cyclesCompleted + 1);
        // Holding at the end of a cycle only defers time: the clip keeps its pace on average.
        float expected = frames * frameTime * speed / clipLength;
        // Time may lag by up to two frames' worth but must not run ahead. With steps of 0.2 cycles
        // and 20 expected, 19.6 to 20 is accepted, plus 0.001 at either end for float rounding.
        Assert.InRange(previousTime, expected - 2 * frameTime * speed / clipLength - 1e-3f, expected + 1e-3f);
    }

    [Fact]
    public void Speed_zero_freezes_time_and_pose_and_speed_one_resumes()
    {
        using var host = new AnimationTestHost();
        var animator = host.Animated(Machine(Array.Empty<AnimatorParameter>(), State("Swing", Spin("", 2f, loop: true))));
        host.Tick(30);
        animator.speed = 0f;
        float frozen = animator.GetCurrentAnimatorStateInfo(0).normalizedTime;
        var pose = animator.transform.localRotation;
        host.Tick(120);
        // Compared without a tolerance: at speed zero not even a tiny amount of time may build up
        // over the 120 frames.
        Assert.Equal(frozen, animator.GetCurrentAnimatorStateInfo(0).normalizedTime);
        Assert.Equal(pose, animator.transform.localRotation);

        animator.speed = 1f;
        host.Tick(30);
        // Thirty frames of 1/60 s are 0.5 s, a quarter of the 2 s clip, so time goes on from the
        // frozen value to 0.25 more. Time that had piled up during the pause would show here as a
        // jump of a whole cycle.
        Assert.Equal(frozen + 30f / 60f / 2f, animator.GetCurrentAnimatorStateInfo(0).normalizedTime, 3);
    }

    [Theory]
    [InlineData(new[] { false, true, true, false, true }, new[] { "Idle", "Run", "Run", "Idle", "Run" })]
    [InlineData(new[] { true, false, false }, new[] { "Run", "Idle", "Idle" })]
    public void A_bool_moves_the_machine_between_states_on_the_frame_it_changes(bool[] run, string[] expected)
    {
        using var host = new AnimationTestHost();
        var animator = host.Animated(Machine(new[] { Param("Run", AnimatorParameterType.Bool) },
            State("Idle", Spin("", 1f, true), null, To("Run", When("Run"))),
            State("Run", Spin("", 1f, true), null, To("Idle", When("Run", AnimatorConditionMode.IfNot)))));
        // The bool is set before the tick and the state read straight after it, so a transition
        // that came one frame late would fail. The second row starts with true and thereby expects
        // the default state to be left on the very first tick.
        for (int i = 0; i < run.Length; i++)
        {
            animator.SetBool("Run", run[i]);
            host.Tick();
            Assert.Equal(expected[i], StateOf(animator));
            Assert.Equal(run[i], animator.GetBool("Run"));
        }
    }

    [Fact]
    public void A_trigger_set_twice_is_consumed_by_one_transition()
    {
        using var host = new AnimationTestHost(0.1f);
        var animator = host.Animated(new AnimatorStateMachine
        {
            name = "Victory",
            parameters = new[] { Param("win", AnimatorParameterType.Trigger) },
            states = new[]
            {
                State("Idle", Spin("", 1f, true)),
                State("Win", Spin("", 0.5f, false), null, new AnimatorTransition { to = "Idle", hasExitTime = true, exitTime = 1f }),
            },
            anyStateTransitions = new[] { To("Win", When("win")) },
        });
        host.Tick();
        animator.SetTrigger("win");
        animator.SetTrigger("win");
        host.Tick();
        Assert.Equal("Win", StateOf(animator));
        // A trigger is a flag, not a counter: the second SetTrigger finds it already set, and the
        // one transition that uses it clears it. GetBool reads triggers as well as bools.
        Assert.False(animator.GetBool("win"));

        // The one-shot plays out, the machine returns to Idle and the second SetTrigger does not send it back.
        host.Tick(5);
        Assert.Equal("Idle", StateOf(animator));
        host.Tick(20);
        Assert.Equal("Idle", StateOf(animator));
    }

    [Fact]
    public void A_trigger_no_transition_can_use_yet_waits_until_one_can()
    {
        using var host = new AnimationTestHost(0.1f);
        var animator = host.Animated(Machine(new[] { Param("go", AnimatorParameterType.Trigger) },
            State("Intro", Spin("", 1f, false), null, new AnimatorTransition { to = "Loop", hasExitTime = true, exitTime = 1f, conditions = new[] { When("go") } }),
            State("Loop", Spin("", 1f, true))));
        animator.SetTrigger("go");
        // Five frames bring the 1 s intro to 0.5, short of its exit time. The condition is met but
        // the transition is not available, so the trigger must stay set instead of being used up
        // by the check.
        host.Tick(5);
        Assert.Equal("Intro", StateOf(animator));
        Assert.True(animator.GetBool("go"));
        // This makes eleven frames, one beyond the end of the intro, so float rounding in the
        // summed time cannot decide the result.
        host.Tick(6);
        Assert.Equal("Loop", StateOf(animator));
        Assert.False(animator.GetBool("go"));
    }

    [Fact]
    public void A_one_shot_stops_at_1_without_a_way_out_and_leaves_by_exit_time_when_it_has_one()
    {
        using var host = new AnimationTestHost(0.1f);
        var stuck = host.Animated(Machine(Array.Empty<AnimatorParameter>(), State("Die", Spin("", 0.5f, false))), "Stuck");
        var leaving = host.Animated(Machine(Array.Empty<AnimatorParameter>(),
            State("Attack", Spin("", 0.5f, false), null, new AnimatorTransition { to = "Idle", hasExitTime = true, exitTime = 1f }),
            State("Idle", Spin("", 1f, true))), "Leaving");

        // Each frame is a fifth of the 0.5 s clip. Four frames give 0.8, and the fifth reaches
        // 1.0, on which the state with an exit transition leaves within that same tick.
        host.Tick(4);
        Assert.Equal(0.8f, stuck.GetCurrentAnimatorStateInfo(0).normalizedTime, 4);
        Assert.Equal("Attack", StateOf(leaving));
        host.Tick();
        Assert.Equal("Idle", StateOf(leaving));
        host.Tick(20);
        var info = stuck.GetCurrentAnimatorStateInfo(0);
        // Altogether 25 frames have run, which would be 5.0 if time kept growing; a one-shot is
        // clamped to exactly 1.
        Assert.Equal(1f, info.normalizedTime);
        Assert.False(info.loop);
        // The pose holds the clip's last key.
        Assert.True(MathF.Abs(Quaternion.Dot(stuck.transform.localRotation, MathUtil.Euler(360, 0, 0))) > 0.9999f);
    }

    [Theory]
    [InlineData(0.5f, 5)]   // conditions met from the start: leaves as the cycle passes one half, at 0.5 of cycle 0
    [InlineData(0.25f, 3)]
    public void A_looping_exit_time_below_one_is_offered_as_each_cycle_passes_it(float exitTime, int framesToLeave)
    {
        using var host = new AnimationTestHost(0.1f);
        var animator = host.Animated(Machine(new[] { Param("Stop", AnimatorParameterType.Bool) },
            State("Walk", Spin("", 1f, true), null, new AnimatorTransition { to = "Idle", hasExitTime = true, exitTime = exitTime, conditions = new[] { When("Stop") } }),
            State("Idle", Spin("", 1f, true))));
        animator.SetBool("Stop", true);
        // Steps are 0.1 cycles, so an exit time of 0.25 is passed between 0.2 and 0.3, on the
        // third frame. Checking the frame before as well shows that a met condition alone does not
        // open the transition early.
        host.Tick(framesToLeave - 1);
        Assert.Equal("Walk", StateOf(animator));
        host.Tick();
        Assert.Equal("Idle", StateOf(animator));
    }

    /// <summary>
    /// On a looping state the exit time is a point to be passed, not a minimum: the condition turns
    /// true at 0.7, yet nothing happens at 0.8, and the way out opens again when the second cycle
    /// passes its half.
    /// </summary>
    [Fact]
    public void A_looping_exit_time_missed_while_conditions_failed_waits_for_the_next_cycle()
    {
        using var host = new AnimationTestHost(0.1f);
        var animator = host.Animated(Machine(new[] { Param("Stop", AnimatorParameterType.Bool) },
            State("Walk", Spin("", 1f, true), null, new AnimatorTransition { to = "Idle", hasExitTime = true, exitTime = 0.5f, conditions = new[] { When("Stop") } }),
            State("Idle", Spin("", 1f, true))));
        host.Tick(7);   // 0.7 of the first cycle: its exit point has gone by
        animator.SetBool("Stop", true);
        host.Tick(7);   // 1.4
        Assert.Equal("Walk", StateOf(animator));
        host.Tick(1);   // 1.5
        Assert.Equal("Idle", StateOf(animator));
    }

    [Fact]
    public void An_any_state_transition_on_a_held_bool_does_not_restart_its_own_target()
    {
        using var host = new AnimationTestHost(0.1f);
        var animator = host.Animated(new AnimatorStateMachine
        {
            parameters = new[] { Param("Attacking", AnimatorParameterType.Bool) },
            states = new[] { State("Idle", Spin("", 1f, true)), State("Attack", Spin("", 1f, true)) },
            anyStateTransitions = new[] { To("Attack", When("Attacking")) },
        });
        animator.SetBool("Attacking", true);
        host.Tick(15);
        var info = animator.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("Attack"));
        Assert.True(info.IsName("Base Layer.Attack"));
        Assert.False(info.IsName("Idle"));
        // The first tick enters Attack at time 0 and the other 14 add 0.1 each, which gives 1.4.
        // Re-entering on every frame while the bool is held would leave the time at 0.
        Assert.Equal(1.4f, info.normalizedTime, 3);
    }

    /// <summary>
    /// Both comparisons are strict: the middle value equals the threshold and must leave the
    /// machine in Slow. Fast has no transition out, so the value that triggers the change comes
    /// last. Neither state has a clip, which shows that transitions work without one.
    /// </summary>
    [Theory]
    [InlineData(AnimatorConditionMode.Greater, 0.5f, new[] { 0.2f, 0.5f, 0.6f }, new[] { "Slow", "Slow", "Fast" })]
    [InlineData(AnimatorConditionMode.Less, 0.5f, new[] { 0.6f, 0.5f, 0.4f }, new[] { "Slow", "Slow", "Fast" })]
    public void A_float_condition_compares_with_its_threshold(AnimatorConditionMode mode, float threshold, float[] values, string[] expected)
    {
        using var host = new AnimationTestHost();
        var animator = host.Animated(Machine(new[] { Param("Speed", AnimatorParameterType.Float) },
            State("Slow", null, true, To("Fast", When("Speed", mode, threshold))),
            State("Fast", null, true)));
        for (int i = 0; i < values.Length; i++)
        {
            animator.SetFloat("Speed", values[i]);
            host.Tick();
            Assert.Equal(expected[i], StateOf(animator));
        }
    }

    [Fact]
    public void Parameters_start_from_their_defaults_and_unknown_names_are_ignored()
    {
        using var host = new AnimationTestHost();
        var animator = host.Animated(Machine(new[]
            {
                new AnimatorParameter { name = "Run", type = AnimatorParameterType.Bool, defaultBool = true },
                new AnimatorParameter { name = "Blend", type = AnimatorParameterType.Float, defaultFloat = 0.25f },
                new AnimatorParameter { name = "Lives", type = AnimatorParameterType.Int, defaultInt = 3 },
            },
            State("Idle", null)));
        // Read before any tick: the defaults are in place as soon as the controller is assigned.
        Assert.True(animator.GetBool("Run"));
        Assert.Equal(0.25f, animator.GetFloat("Blend"));
        Assert.Equal(3, animator.GetInteger("Lives"));
        animator.SetInteger("Lives", 7);
        animator.SetBool("Nope", true);
        animator.SetFloat("Run", 2f);   // the wrong kind of value: ignored, not converted
        Assert.Equal(7, animator.GetInteger("Lives"));
        // Reading an unknown parameter gives false instead of throwing, and the earlier write has
        // not created it.
        Assert.False(animator.GetBool("Nope"));
        Assert.True(animator.GetBool("Run"));
    }

    [Fact]
    public void Two_animators_driven_alike_stay_identical_frame_for_frame()
    {
        using var host = new AnimationTestHost(1f / 50f);
        var controller = new AnimatorStateMachine
        {
            parameters = new[] { Param("Run", AnimatorParameterType.Bool), Param("win", AnimatorParameterType.Trigger) },
            states = new[]
            {
                State("Idle", Spin("Arm", 0.9f, true), null, new AnimatorTransition { to = "Run", conditions = new[] { When("Run") }, duration = 0.2f }),
                State("Run", Spin("Arm", 0.4f, true), null, new AnimatorTransition { to = "Idle", conditions = new[] { When("Run", AnimatorConditionMode.IfNot) }, duration = 0.1f }),
                State("Win", Spin("Arm", 0.7f, false)),
            },
            anyStateTransitions = new[] { To("Win", When("win")) },
        };
        var a = host.Animated(controller, "A");
        var b = host.Animated(controller, "B");
        foreach (var x in new[] { a, b }) new GameObject("Arm").transform.SetParent(x.transform, false);
        // The arms were added after the controllers were assigned, so both animators are bound
        // again before the first step to let the path Arm find its object.
        a.Rebind(); b.Rebind();
        for (int i = 0; i < 300; i++)
        {
            // At 0.02 s a frame, Run is held for 30 frames (0.6 s) and dropped for 17 (0.34 s).
            // Both spans outlast the blends of 0.2 and 0.1 s, so the comparison covers poses
            // during a blend and after it.
            bool run = i % 47 < 30;
            a.SetBool("Run", run); b.SetBool("Run", run);
            if (i == 250) { a.SetTrigger("win"); b.SetTrigger("win"); }
            host.Tick();
            Assert.Equal(a.GetCurrentAnimatorStateInfo(0).normalizedTime, b.GetCurrentAnimatorStateInfo(0).normalizedTime);
            Assert.Equal(a.transform.Find("Arm")!.localRotation, b.transform.Find("Arm")!.localRotation);
        }
        // Win was entered at frame 250 and has no transition out, so it is still current at the
        // end although Run keeps changing.
        Assert.Equal("Win", StateOf(a));
    }
}
