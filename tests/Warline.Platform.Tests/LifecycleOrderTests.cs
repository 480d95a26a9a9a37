/*
 * Pins down the order in which behaviours receive their lifecycle callbacks. Each test opens a
 * TestWorld, builds objects that carry a HookLogger, advances frames with Tick and then reads the
 * shared HookLog, where a callback appears as object name, dot and callback name. Sequence
 * compares the whole log text, while the other tests pick out just the entries they are about.
 * Anything a logger must do inside a callback has to be assigned before that callback runs, which
 * is why some objects are built inactive.
 */
using Warline.Platform.Core;

namespace Warline.Platform.Tests;

/// <summary>Whole sequences of lifecycle calls, "|" marking the start of each frame.</summary>
public class LifecycleOrderTests
{
    /// <summary>
    /// Entries before the first bar come from building the objects: Awake and OnEnable run at once,
    /// while Start waits for the next frame. The cases also set two kinds of removal apart. An
    /// object destroyed during Update still gets its Update, LateUpdate and OnGUI, and ends after
    /// the frame's last OnGUI; one switched off gets OnDisable on the spot and nothing more in that
    /// frame.
    /// </summary>
    [Theory]
    [InlineData("one object",
        "A.Awake A.OnEnable | A.Start A.FixedUpdate A.Update A.LateUpdate A.OnGUI | A.FixedUpdate A.Update A.LateUpdate A.OnGUI")]
    [InlineData("two objects",
        "A.Awake A.OnEnable B.Awake B.OnEnable"
        + " | A.Start B.Start A.FixedUpdate B.FixedUpdate A.Update B.Update A.LateUpdate B.LateUpdate A.OnGUI B.OnGUI"
        + " | A.FixedUpdate B.FixedUpdate A.Update B.Update A.LateUpdate B.LateUpdate A.OnGUI B.OnGUI")]
    [InlineData("created during Update",
        "A.Awake A.OnEnable"
        + " | A.Start A.FixedUpdate A.Update B.Awake B.OnEnable A.LateUpdate A.OnGUI"
        + " | B.Start A.FixedUpdate B.FixedUpdate A.Update B.Update A.LateUpdate B.LateUpdate A.OnGUI B.OnGUI")]
    [InlineData("destroyed during Update",
        "A.Awake A.OnEnable B.Awake B.OnEnable"
        + " | A.Start B.Start A.FixedUpdate B.FixedUpdate A.Update B.Update A.LateUpdate B.LateUpdate A.OnGUI B.OnGUI B.OnDisable B.OnDestroy"
        + " | A.FixedUpdate A.Update A.LateUpdate A.OnGUI")]
    [InlineData("switched off during Update",
        "A.Awake A.OnEnable B.Awake B.OnEnable"
        + " | A.Start B.Start A.FixedUpdate B.FixedUpdate A.Update B.OnDisable A.LateUpdate A.OnGUI"
        + " | A.FixedUpdate A.Update A.LateUpdate A.OnGUI")]
    [InlineData("switched on during Update",
        "A.Awake A.OnEnable"
        + " | A.Start A.FixedUpdate A.Update B.Awake B.OnEnable A.LateUpdate A.OnGUI"
        + " | B.Start A.FixedUpdate B.FixedUpdate A.Update B.Update A.LateUpdate B.LateUpdate A.OnGUI B.OnGUI")]
    [InlineData("disabled in its own Awake, enabled later",
        "B.Awake | B.OnEnable | B.Start B.FixedUpdate B.Update B.LateUpdate B.OnGUI")]
    [InlineData("parent switched off between frames",
        "P.Awake P.OnEnable C.Awake C.OnEnable | P.Start C.Start P.FixedUpdate C.FixedUpdate P.Update C.Update P.LateUpdate C.LateUpdate P.OnGUI C.OnGUI"
        + " C.OnDisable P.OnDisable |")]
    [InlineData("parent destroyed between frames, with its child",
        "P.Awake P.OnEnable C.Awake C.OnEnable | P.Start C.Start P.FixedUpdate C.FixedUpdate P.Update C.Update P.LateUpdate C.LateUpdate P.OnGUI C.OnGUI"
        + " | P.FixedUpdate C.FixedUpdate P.Update C.Update P.LateUpdate C.LateUpdate P.OnGUI C.OnGUI C.OnDisable P.OnDisable C.OnDestroy P.OnDestroy")]
    public void Sequence(string scenario, string expected)
    {
        using var world = new TestWorld();
        // The bar goes in before the tick, so whatever happens between two frames is listed at the
        // end of the earlier frame's section.
        void NextFrame() { HookLog.Add("|"); world.Tick(); }

        // The scenario text is the key here, so it must match its InlineData string exactly.
        switch (scenario)
        {
            case "one object":
                Make("A");
                NextFrame(); NextFrame();
                break;
            case "two objects":
                Make("A"); Make("B");
                NextFrame(); NextFrame();
                break;
            case "created during Update":
                {
                    var a = Make("A");
                    // The first tick is frame 1, so the check lets A make B just once. B wakes
                    // inside A's Update, yet gets no LateUpdate or OnGUI until it has had its
                    // Start in frame 2.
                    a.onUpdate = self => { if (Time.frameCount == 1) Make("B"); };
                    NextFrame(); NextFrame();
                    break;
                }
            case "destroyed during Update":
                {
                    var a = Make("A");
                    var b = Make("B");
                    // Destroy only marks B here: its own Update comes after A's and still runs,
                    // and OnDisable and OnDestroy follow at the end of the frame.
                    a.onUpdate = self => { if (Time.frameCount == 1) EngineObject.Destroy(b.gameObject); };
                    NextFrame(); NextFrame();
                    break;
                }
            case "switched off during Update":
                {
                    var a = Make("A");
                    var b = Make("B");
                    // B's turn in Update is still to come when A switches it off, so the frame
                    // must skip an object it had already started with.
                    a.onUpdate = self => { if (Time.frameCount == 1) b.gameObject.SetActive(false); };
                    NextFrame(); NextFrame();
                    break;
                }
            case "switched on during Update":
                {
                    var a = Make("A");
                    var b = MakeInactive("B");
                    a.onUpdate = self => { if (Time.frameCount == 1) b.SetActive(true); };
                    NextFrame(); NextFrame();
                    break;
                }
            case "disabled in its own Awake, enabled later":
                {
                    var b = MakeInactive("B");
                    // This has to be set while the object is inactive, because SetActive(true)
                    // runs Awake straight away. Awake then leaves the component disabled, so
                    // neither OnEnable nor any frame callback follows in the first frame.
                    b.GetComponent<HookLogger>()!.disableInAwake = true;
                    b.SetActive(true);
                    NextFrame();
                    // Enabling between frames logs OnEnable at once, ahead of the second bar;
                    // Start comes with the next tick.
                    b.GetComponent<HookLogger>()!.enabled = true;
                    NextFrame();
                    break;
                }
            case "parent switched off between frames":
                {
                    var p = Make("P");
                    var c = Make("C");
                    c.transform.SetParent(p.transform);
                    NextFrame();
                    // The child hears OnDisable before its parent, and the second frame stays
                    // empty, so the expected text ends with a bar.
                    p.gameObject.SetActive(false);
                    NextFrame();
                    break;
                }
            case "parent destroyed between frames, with its child":
                {
                    var p = Make("P");
                    var c = Make("C");
                    c.transform.SetParent(p.transform);
                    NextFrame();
                    // Destroyed between frames, both objects still live through the whole next
                    // frame. At its end both get OnDisable, child first, and only then both get
                    // OnDestroy in the same order.
                    EngineObject.Destroy(p.gameObject);
                    NextFrame();
                    break;
                }
            default: throw new ArgumentException(scenario);
        }

        Assert.Equal(expected, HookLog.Text);
    }

    /// <summary>
    /// B leaves the update list for a frame and must return between A and C instead of being added
    /// at the end.
    /// </summary>
    [Fact]
    public void A_behaviour_switched_off_and_on_again_goes_back_to_its_place_in_creation_order()
    {
        using var world = new TestWorld();
        Make("A"); var b = Make("B"); Make("C");
        world.Tick();
        b.enabled = false;
        world.Tick();
        b.enabled = true;
        // This tick carries B's return; the log is cleared after it, so that a single settled
        // frame is judged.
        world.Tick();
        HookLog.Clear();
        world.Tick();

        // The dot in ".Update" keeps FixedUpdate and LateUpdate entries out.
        var updates = HookLog.Text.Split(' ').Where(e => e.EndsWith(".Update"));
        Assert.Equal("A.Update B.Update C.Update", string.Join(" ", updates));
    }

    /// <summary>
    /// The running order goes from A B C D E F to A C D F, then to A D, and B's return must give A
    /// B D.
    /// </summary>
    [Fact]
    public void Behaviours_switched_off_over_several_frames_leave_the_others_in_creation_order()
    {
        using var world = new TestWorld();
        var all = "ABCDEF".Select(c => Make(c.ToString())).ToArray();
        world.Tick();
        all[4].enabled = false;   // a hole late in the list, then an earlier one in the same frame
        all[1].enabled = false;
        world.Tick();
        all[5].enabled = false;   // each must still find its own place after the list closed up
        all[2].enabled = false;
        world.Tick();
        all[1].enabled = true;
        world.Tick();
        HookLog.Clear();
        world.Tick();

        var updates = HookLog.Text.Split(' ').Where(e => e.EndsWith(".Update"));
        Assert.Equal("A.Update B.Update D.Update", string.Join(" ", updates));
    }

    [Fact]
    public void Start_runs_before_the_first_fixed_step_of_an_object_created_in_a_fixed_step()
    {
        using var world = new TestWorld();
        world.Host.FrameTime = 0.06f;   // three fixed steps a frame
        var spawner = new GameObject("S").AddComponent<SpawnInFixedStep>();
        world.Tick();

        var log = HookLog.Text.Split(' ').ToList();
        // IndexOf gives -1 for a missing entry. The check on start rules out a missing Start, and
        // a missing FixedUpdate fails the comparison, since -1 is never greater than start.
        int start = log.IndexOf("Child.Start");
        int firstFixed = log.IndexOf("Child.FixedUpdate");
        Assert.True(start >= 0 && firstFixed > start, HookLog.Text);
        // It was created in the first of three steps, so it took part in the other two.
        Assert.Equal(2, log.Count(e => e == "Child.FixedUpdate"));
    }

    [Theory]
    [InlineData("Awake")]
    [InlineData("Start")]
    [InlineData("Update")]
    [InlineData("LateUpdate")]
    public void An_exception_in_a_callback_is_logged_with_object_and_type_and_the_frame_goes_on(string hook)
    {
        using var world = new TestWorld();
        // The recent lines are shared by all tests, so an older message could otherwise satisfy
        // the last assertion.
        Diagnostics.Log.ClearRecent();
        var failing = new GameObject("Faulty");
        // Kept inactive until the failing action is in place; otherwise Awake would already have
        // run inside AddComponent.
        failing.SetActive(false);
        var bad = failing.AddComponent<HookLogger>();
        Action<HookLogger> boom = _ => throw new InvalidOperationException("boom");
        switch (hook)
        {
            case "Awake": bad.onAwake = boom; break;
            case "Start": bad.onStart = boom; break;
            case "Update": bad.onUpdate = boom; break;
            case "LateUpdate": bad.onLateUpdate = boom; break;
        }
        // For the Awake case the exception is thrown within this call and must not reach the test.
        failing.SetActive(true);
        // Made after the faulty object, so its turn comes later in each phase and its two updates
        // show that the frame went on past the failure.
        Make("After");
        world.Tick(2);

        Assert.Equal(2, HookLog.Text.Split(' ').Count(e => e == "After.Update"));
        // A throwing callback does not switch its component off: Faulty is updated in both frames,
        // even when Update itself is what throws.
        Assert.Equal(2, HookLog.Text.Split(' ').Count(e => e == "Faulty.Update"));
        Assert.Contains(Diagnostics.Log.Recent, l => l.Contains($"HookLogger.{hook}") && l.Contains("'Faulty'") && l.Contains("boom"));
    }

    /// <summary>
    /// The object is active, so Awake and OnEnable have been logged by the time this returns.
    /// Actions assigned to the result can affect only later callbacks.
    /// </summary>
    static HookLogger Make(string name) => new GameObject(name).AddComponent<HookLogger>();

    /// <summary>
    /// Switching the object off before adding the logger holds back Awake and OnEnable until the
    /// caller activates it.
    /// </summary>
    static GameObject MakeInactive(string name)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        go.AddComponent<HookLogger>();
        return go;
    }
}
