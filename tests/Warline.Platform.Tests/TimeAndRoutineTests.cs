/*
 * Checks how time scale, frame length and object lifetime govern coroutines, fixed steps and
 * delayed calls. Each test opens a TestWorld, sets the frame length or time scale if it matters,
 * starts work on a probe component and ticks a set number of frames. The probes record frame
 * numbers or step counts, which are compared exactly, so a wait that ends one frame early or late
 * fails. Time is driven by the ticks, which makes the expected numbers simple sums.
 */
using Warline.Platform.Core;

namespace Warline.Platform.Tests;

public class TimeAndRoutineTests
{
    /// <summary>
    /// Needs a running TestWorld, as the object is added to its scene.
    /// </summary>
    static RoutineProbe Probe() => new GameObject("Probe").AddComponent<RoutineProbe>();

    /// <summary>
    /// An expectedFrame of -1 means the wait must not end at all. For the others, divide the wait
    /// by the time per frame: at 0.1 s and scale 2 a frame is worth 0.2 s, so a scaled 1 s ends in
    /// frame 5, while a real-time 1 s ends in frame 10.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 1f, "scaled", 1f, 10)]
    [InlineData(0.1f, 2f, "scaled", 1f, 5)]
    [InlineData(0.1f, 0.5f, "scaled", 1f, 20)]
    [InlineData(0.1f, 0.5f, "scaled", 0.3f, 6)]     // float sums of 0.05 fall just short of 0.3f: must not cost a frame
    [InlineData(0.1f, 0f, "scaled", 1f, -1)]        // time scale 0 holds scaled waits
    [InlineData(0.1f, 0f, "realtime", 1f, 10)]      // ... but real-time waits go on
    [InlineData(0.1f, 2f, "realtime", 1f, 10)]
    [InlineData(0.1f, 0f, "frame", 0f, 1)]          // waiting one frame does not depend on the time scale
    [InlineData(0.02f, 1f, "fixed", 0f, 1)]
    [InlineData(0.02f, 0f, "fixed", 0f, -1)]        // no fixed steps at time scale 0
    public void A_wait_resumes_in_the_right_frame(float frameTime, float timeScale, string wait, float seconds, int expectedFrame)
    {
        using var world = new TestWorld();
        world.Host.FrameTime = frameTime;
        Time.timeScale = timeScale;
        var probe = Probe();
        probe.StartCoroutine(wait switch
        {
            "scaled" => probe.WaitScaled(seconds),
            "realtime" => probe.WaitRealtime(seconds),
            "frame" => probe.WaitFrame(),
            _ => probe.WaitFixed(),
        });

        // Well past the latest expected frame, 20, so a wait that should be held has time to end
        // wrongly.
        world.Tick(60);

        // Comparing the whole list also shows that the routine resumed only once.
        Assert.Equal(expectedFrame < 0 ? Array.Empty<int>() : new[] { expectedFrame }, probe.resumedAt);
    }

    /// <summary>
    /// A frame is 0.02 s, as long as one fixed step. Scale 2 makes it 0.04 s and so two steps;
    /// scale 0 gives none.
    /// </summary>
    [Theory]
    [InlineData(1f, 1, 0.02f)]
    [InlineData(2f, 2, 0.04f)]
    [InlineData(0f, 0, 0f)]
    public void Fixed_steps_follow_scaled_time_and_answer_the_fixed_step_length(float timeScale, int stepsPerFrame, float scaledFrame)
    {
        using var world = new TestWorld();
        Time.timeScale = timeScale;
        var counter = new GameObject("C").AddComponent<FixedStepCounter>();
        world.Tick(10);

        Assert.Equal(10 * stepsPerFrame, counter.steps);
        // Inside a fixed step the delta is the step's own length, even when the frame around it is
        // worth 0.04 s.
        Assert.All(counter.deltaTimes, d => Assert.Equal(0.02f, d));
        Assert.Equal(scaledFrame, Time.deltaTime, 5);
        Assert.Equal(0.02f, Time.unscaledDeltaTime, 5);
        Assert.Equal(10 * scaledFrame, Time.time, 4);
        // Ten frames of 0.02 s make 0.2 s whatever the scale; only the scaled clock above follows
        // it.
        Assert.Equal(0.2f, Time.unscaledTime, 4);
        Assert.Equal(0.2f, Time.realtimeSinceStartup, 4);
    }

    [Fact]
    public void A_routine_can_wait_for_another_routine_to_end()
    {
        using var world = new TestWorld();
        world.Host.FrameTime = 0.05f;
        var probe = Probe();
        probe.StartCoroutine(probe.Outer());
        world.Tick(5);
        // The inner wait ends in frame 2; the outer one sees that at its next resume, a frame later.
        Assert.Equal(new[] { 2, -3 }, probe.resumedAt);
    }

    [Fact]
    public void Routines_started_and_stopped_by_name_run_once_each_start()
    {
        using var world = new TestWorld();
        var probe = Probe();
        probe.StartCoroutine("Tick");
        probe.StartCoroutine("Tick");   // two starts run two routines
        Assert.Equal(2, probe.ticks);   // the first step runs at once
        world.Tick(3);
        // Two routines each add one step a frame: 2 from the starts plus 2 × 3 makes 8.
        Assert.Equal(8, probe.ticks);
        // One stop by name ends both routines, or the count would go on rising.
        probe.StopCoroutine("Tick");
        world.Tick(3);
        Assert.Equal(8, probe.ticks);
        Assert.Null(probe.StartCoroutine("NoSuchRoutine"));
    }

    [Fact]
    public void A_routine_stopped_by_its_handle_goes_no_further()
    {
        using var world = new TestWorld();
        var probe = Probe();
        var handle = probe.StartCoroutine(probe.Tick());
        world.Tick(2);
        probe.StopCoroutine(handle);
        world.Tick(2);
        // One step at the start and one in each of the two frames before the stop.
        Assert.Equal(3, probe.ticks);
        Assert.False(handle.IsRunning);
    }

    [Theory]
    [InlineData("switched off")]
    [InlineData("parent switched off")]
    [InlineData("destroyed")]
    [InlineData("behaviour destroyed")]
    public void Routines_stop_when_their_object_goes(string how)
    {
        using var world = new TestWorld();
        var parent = new GameObject("Parent");
        var probe = Probe();
        // Lets switching off the parent reach the probe without touching the probe's own active
        // flag.
        probe.transform.SetParent(parent.transform);
        probe.StartCoroutine(probe.Tick());
        world.Tick(2);
        switch (how)
        {
            case "switched off": probe.gameObject.SetActive(false); break;
            case "parent switched off": parent.SetActive(false); break;
            case "destroyed": EngineObject.Destroy(probe.gameObject); break;
            case "behaviour destroyed": EngineObject.Destroy(probe); break;
        }
        world.Tick();                  // a destroyed object still runs until the end of this frame
        int afterFrame = probe.ticks;
        // Switching the objects on again must not revive routines that were stopped. Destroyed
        // ones are left out, as there is nothing to switch on.
        if (how.Contains("switched")) { probe.gameObject.SetActive(true); parent.SetActive(true); }
        world.Tick(3);
        Assert.Equal(afterFrame, probe.ticks);
        // One step at the start and two frames make 3; the frame of the change may add one more.
        Assert.True(afterFrame <= 4);
    }

    [Fact]
    public void Switching_a_behaviour_off_leaves_its_routines_running()
    {
        using var world = new TestWorld();
        var probe = Probe();
        probe.StartCoroutine(probe.Tick());
        // Only the component is disabled and its object stays active, so the count still reaches 1
        // + 3 = 4.
        probe.enabled = false;
        world.Tick(3);
        Assert.Equal(4, probe.ticks);
    }

    [Fact]
    public void A_delayed_call_runs_once_in_scaled_time()
    {
        using var world = new TestWorld();
        world.Host.FrameTime = 0.1f;
        var probe = Probe();
        probe.Invoke("Ping", 0.3f);
        Assert.True(probe.IsInvoking("Ping"));
        world.Tick(10);
        Assert.Equal(new[] { 3 }, probe.calledAt);
        Assert.False(probe.IsInvoking("Ping"));

        // Ten frames have passed. The next ten add no scaled time, so the 0.1 s call stays pending
        // until frame 21, the first with the scale back at 1.
        Time.timeScale = 0f;
        probe.Invoke("Ping", 0.1f);
        world.Tick(10);
        Assert.Equal(new[] { 3 }, probe.calledAt);
        Time.timeScale = 1f;
        world.Tick();
        Assert.Equal(new[] { 3, 21 }, probe.calledAt);
    }

    [Fact]
    public void A_repeating_call_keeps_its_rate_until_cancelled()
    {
        using var world = new TestWorld();
        world.Host.FrameTime = 0.1f;
        var probe = Probe();
        probe.InvokeRepeating("Ping", 0.1f, 0.2f);
        world.Tick(8);
        // The first call falls due after 0.1 s, in frame 1, and then every 0.2 s, which is two
        // frames.
        Assert.Equal(new[] { 1, 3, 5, 7 }, probe.calledAt);
        probe.CancelInvoke("Ping");
        // Covers frames 9 to 12, where calls in 9 and 11 would have followed without the cancel.
        world.Tick(4);
        Assert.Equal(new[] { 1, 3, 5, 7 }, probe.calledAt);
    }

    [Fact]
    public void Delayed_calls_of_a_destroyed_behaviour_never_run()
    {
        using var world = new TestWorld();
        world.Host.FrameTime = 0.1f;
        var probe = Probe();
        probe.InvokeRepeating("Ping", 0.2f, 0.1f);
        // Destroyed before any tick, while the first call is not due until frame 2; five frames
        // leave room for it to show.
        EngineObject.Destroy(probe.gameObject);
        world.Tick(5);
        Assert.Empty(probe.calledAt);
    }

    [Fact]
    public void A_delayed_call_of_a_missing_method_is_refused_with_a_log_line()
    {
        using var world = new TestWorld();
        var probe = Probe();
        // Empties the recent lines so that the match below can only come from this Invoke.
        Diagnostics.Log.ClearRecent();
        probe.Invoke("Pnig", 0.1f);
        Assert.False(probe.IsInvoking("Pnig"));
        Assert.Contains(Diagnostics.Log.Recent, l => l.Contains("Pnig") && l.Contains("Probe"));
    }
}
