/*
 * Runs tweens through a headless TestWorld and checks what they write to transforms, graphics,
 * materials and setter callbacks. Tests start tweens through the engine's TweenWorld, advance time
 * with world.Tick and then read the target, so expected values come from counting frames: 0.2 s is
 * 10 ticks. The curve, smooth path and allocation tests go round the frame loop and call Easing,
 * TweenPath or TweenWorld.Step directly. End values are mostly compared exactly and values on the
 * way within a tolerance, because a tween must land on its target without rounding drift.
 */
using System.Numerics;
using Warline.Platform.Core;
using Warline.Platform.Tweening;
using Warline.Platform.UI;

namespace Warline.Platform.Tests;

/// <summary>Tweens stepped by the headless host's fixed frames of 0.02 s.</summary>
public sealed class TweenTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so tweens, clock and time scale set
    /// by one test do not reach the next.
    /// </summary>
    readonly TestWorld world = new();

    TweenWorld Tweens => world.Engine.Tweens;

    public void Dispose() => world.Dispose();

    static GameObject Thing(string name = "Thing") => new(name);

    /// <summary>
    /// The comparison is written so that NaN fails: any comparison with NaN is false, so a value
    /// that was never set does not pass.
    /// </summary>
    static void Near(float expected, float actual, float tolerance = 1e-4f) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected}, got {actual}");

    static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void A_move_ends_exactly_on_its_value_at_its_duration_and_calls_back_once()
    {
        var go = Thing();
        int calls = 0;
        var tween = Tweens.Move(go.transform, new Vector3(3f, 0f, -2f), 0.5f).SetEase(Ease.InOutCubic).OnComplete(() => calls++);
        // 24 frames make 0.48 s, just short of the 0.5 s duration; the one frame after this
        // reaches it.
        world.Tick(24);
        Assert.True(tween.IsActive);
        Assert.NotEqual(new Vector3(3f, 0f, -2f), go.transform.position);
        world.Tick(1);
        Assert.Equal(new Vector3(3f, 0f, -2f), go.transform.position);
        Assert.True(tween.IsComplete);
        // The extra frames would bring out a second callback or a tween that stays in the world
        // after its end.
        world.Tick(10);
        Assert.Equal(1, calls);
        Assert.Equal(0, Tweens.Count);
    }

    /// <summary>
    /// The Out rows mirror the In rows as 1 - In(1 - t): OutBack at 1/4 is 1 - 0.18259061 =
    /// 0.81740939. For quad, cubic and bounce the InOut value at 1/4 is half the In value at 1/2,
    /// as 0.234375 / 2 = 0.1171875 for bounce. Back and elastic do not follow that halving, so
    /// their InOut rows cannot be worked out from the In rows in this way.
    /// </summary>
    public static TheoryData<Ease, float, float, float> Curves() => new()
    {
        // ease, value at 1/4, at 1/2, at 3/4 (0 at 0 and 1 at 1 for all)
        { Ease.Linear, 0.25f, 0.5f, 0.75f },
        { Ease.InQuad, 0.0625f, 0.25f, 0.5625f },
        { Ease.OutQuad, 0.4375f, 0.75f, 0.9375f },
        { Ease.InOutQuad, 0.125f, 0.5f, 0.875f },
        { Ease.InCubic, 0.015625f, 0.125f, 0.421875f },
        { Ease.OutCubic, 0.578125f, 0.875f, 0.984375f },
        { Ease.InOutCubic, 0.0625f, 0.5f, 0.9375f },
        { Ease.InBack, -0.06413656f, -0.08769750f, 0.18259061f },
        { Ease.OutBack, 0.81740939f, 1.08769750f, 1.06413656f },
        { Ease.InOutBack, -0.09968184f, 0.5f, 1.09968184f },
        { Ease.InElastic, -0.00552427f, -0.01562500f, 0.08838835f },
        { Ease.OutElastic, 0.91161165f, 1.015625f, 1.00552427f },
        { Ease.InOutElastic, 0.01196298f, 0.5f, 0.98803702f },
        { Ease.InBounce, 0.02734375f, 0.234375f, 0.52734375f },
        { Ease.OutBounce, 0.47265625f, 0.765625f, 0.97265625f },
        { Ease.InOutBounce, 0.1171875f, 0.5f, 0.8828125f },
    };

    [Theory]
    [MemberData(nameof(Curves))]
    public void Each_curve_has_its_named_shape(Ease ease, float quarter, float half, float threeQuarters)
    {
        // Both ends are checked here for each ease, which is why the table holds only the three
        // inner points.
        Near(0f, Easing.Evaluate(ease, 0f));
        Near(quarter, Easing.Evaluate(ease, 0.25f));
        Near(half, Easing.Evaluate(ease, 0.5f));
        Near(threeQuarters, Easing.Evaluate(ease, 0.75f));
        Near(1f, Easing.Evaluate(ease, 1f));
    }

    [Fact]
    public void Every_ease_has_a_row_in_the_table_of_curves()
    {
        // Comparing sets in both directions makes a newly added Ease fail here until it has a row
        // in Curves, so no curve goes unchecked by the theory above.
        var tabled = Curves().Select(row => (Ease)row[0]).ToHashSet();
        Assert.Equal(Enum.GetValues<Ease>().ToHashSet(), tabled);
    }

    [Fact]
    public void A_tween_follows_its_curve_frame_by_frame()
    {
        // Starting from NaN makes the first check fail if the setter has not been called by then.
        float seen = float.NaN;
        Tweens.Float(10f, 20f, 0.4f, v => seen = v).SetEase(Ease.InQuad);
        world.Tick(5);   // 0.1 s of 0.4: a quarter
        Near(10f + 10f * 0.0625f, seen);
        // Now 0.2 s of 0.4 s, a half: InQuad gives 0.25, so 10 + 10 * 0.25 = 12.5.
        world.Tick(5);
        Near(12.5f, seen);
    }

    [Theory]
    [InlineData(2, 0f)]   // there and back: ends where it began
    [InlineData(3, 1f)]   // there, back and there again
    public void Yoyo_loops_go_there_and_back(int loops, float expectedEnd)
    {
        var go = Thing();
        var tween = Tweens.MoveLocal(go.transform, new Vector3(1f, 0f, 0f), 0.2f).SetEase(Ease.Linear).SetLoops(loops, LoopType.Yoyo);
        world.Tick(5);   // half of the first loop
        Near(0.5f, go.transform.localPosition.X);
        world.Tick(10);  // half of the second: on the way back
        Near(0.5f, go.transform.localPosition.X);
        // 18 frames in all, 8 of them into the second loop of 10, so the value is 1 - 0.8 = 0.2.
        world.Tick(3);   // nearer the start
        Near(0.2f, go.transform.localPosition.X);
        // Enough to pass the end for either row: 38 frames against the 20 of two loops, 48 against
        // the 30 of three. The end is then compared exactly.
        world.Tick(10 * loops);
        Assert.False(tween.IsActive);
        Assert.Equal(expectedEnd, go.transform.localPosition.X);
    }

    [Fact]
    public void Restart_loops_jump_back_and_endless_loops_keep_going()
    {
        var go = Thing();
        var tween = Tweens.MoveLocal(go.transform, new Vector3(1f, 0f, 0f), 0.2f).SetEase(Ease.Linear).SetLoops(-1);
        // At 0.04 s of a 0.2 s loop a restarted tween stands at 0.2, where a yoyo would stand at
        // 0.8, so this also pins restart as what SetLoops does when no loop type is given.
        world.Tick(12);   // 0.24 s: 0.04 into the second loop
        Near(0.2f, go.transform.localPosition.X);
        // Another 10 s, or 50 more loops; a count of -1 must not run out.
        world.Tick(500);
        Assert.True(tween.IsActive);
    }

    [Theory]
    [InlineData(TweenProperty.PunchPosition)]
    [InlineData(TweenProperty.PunchScale)]
    [InlineData(TweenProperty.PunchRotation)]
    [InlineData(TweenProperty.ShakePosition)]
    [InlineData(TweenProperty.ShakeScale)]
    [InlineData(TweenProperty.ShakeRotation)]
    public void Punch_and_shake_move_away_then_come_back_to_rest(TweenProperty kind)
    {
        // The rest pose differs from the defaults in position, scale and rotation, so a tween that
        // returned to zero, one or identity and not to where it started would be caught.
        var go = Thing();
        go.transform.localPosition = new Vector3(1f, 2f, 3f);
        go.transform.localScale = new Vector3(2f, 2f, 2f);
        go.transform.localRotation = MathUtil.Euler(0f, 30f, 0f);
        var rest = (go.transform.localPosition, go.transform.localScale, go.transform.localRotation);
        var strength = new Vector3(0.5f, 0.5f, 0.5f);
        var rotation = new Vector3(0f, 0f, 20f);
        var t = go.transform;
        // The switch expression needs a value, which is discarded; ShakeRotation takes the default
        // arm because an expression switch must cover every input.
        _ = kind switch
        {
            TweenProperty.PunchPosition => Tweens.PunchPosition(t, strength, 0.5f, 8, 0.6f),
            TweenProperty.PunchScale => Tweens.PunchScale(t, strength, 0.5f, 8, 0.6f),
            TweenProperty.PunchRotation => Tweens.PunchRotation(t, rotation, 0.5f, 8, 0.6f),
            TweenProperty.ShakePosition => Tweens.ShakePosition(t, strength, 0.5f, 12),
            TweenProperty.ShakeScale => Tweens.ShakeScale(t, strength, 0.5f, 12),
            _ => Tweens.ShakeRotation(t, rotation, 0.5f, 12),
        };
        float furthest = 0f;
        // 24 frames stop at 0.48 s, inside the 0.5 s duration, so each sample is taken while the
        // tween still runs.
        for (int i = 0; i < 24; i++)
        {
            world.Tick();
            furthest = MathF.Max(furthest, Away());
            // One bound of 20.875 serves all six kinds, because Away adds distances and degrees
            // together: 0.5 * 1.75 leaves room for a strength of 0.5 on three axes, and 20 is the
            // rotation strength in degrees.
            Assert.True(Away() <= 0.5f * 1.75f + 20f, "it stays within its strength");
        }
        Assert.True(furthest > 0.05f, "it moved");
        // Frame 26 is past the end. Position and scale must then match exactly, while rotation is
        // compared by the dot product, which is 1 for equal unit quaternions.
        world.Tick(2);
        Assert.Equal(rest.localPosition, t.localPosition);
        Assert.Equal(rest.localScale, t.localScale);
        Assert.True(Quaternion.Dot(rest.localRotation, t.localRotation) > 0.99999f);

        // The angle between two rotations is twice the arc cosine of their dot product. The
        // absolute value is taken because q and -q are the same rotation, and the limit of 1
        // because rounding slightly above it would make Acos return NaN.
        float Away() => Vector3.Distance(rest.localPosition, t.localPosition) + Vector3.Distance(rest.localScale, t.localScale)
            + 2f * MathF.Acos(Math.Min(1f, MathF.Abs(Quaternion.Dot(rest.localRotation, t.localRotation)))) * MathUtil.Rad2Deg;
    }

    [Fact]
    public void A_second_punch_on_the_same_object_comes_back_to_the_first_ones_rest()
    {
        var go = Thing();
        Tweens.PunchScale(go.transform, new Vector3(0.5f), 0.4f);
        // Three frames in, the scale is off its rest. A second punch that took the current scale
        // as its rest would leave the object there for good, and not at one.
        world.Tick(3);
        Tweens.PunchScale(go.transform, new Vector3(0.5f), 0.4f);
        world.Tick(40);
        Assert.Equal(Vector3.One, go.transform.localScale);
    }

    [Fact]
    public void A_punch_swings_past_rest_by_its_elasticity()
    {
        var go = Thing();
        float least = 0f, most = 0f;
        Tweens.PunchPosition(go.transform, new Vector3(1f, 0f, 0f), 1f, 2, 0.5f);
        // Two half swings over one second: out to the positive side first, then half as far to the negative one.
        world.Host.FrameTime = 0.005f;
        // 200 frames of 0.005 s cover the whole second; the finer step keeps the sampled extremes
        // close to the real peaks.
        for (int i = 0; i < 200; i++)
        {
            world.Tick();
            least = MathF.Min(least, go.transform.localPosition.X);
            most = MathF.Max(most, go.transform.localPosition.X);
        }
        Assert.InRange(most, 0.4f, 0.8f);
        Assert.InRange(least, -0.3f, -0.05f);
        // The negative swing may reach at most half of the positive one, matching the elasticity
        // of 0.5, with 0.001 allowed for sampling.
        Assert.True(-least < most * 0.5f + 1e-3f);
    }

    /// <summary>
    /// Each trail comes from a world of its own, so the shake may depend on the tweens made in that
    /// world and their order, but not on the clock of the machine or on state left over from the
    /// first run.
    /// </summary>
    [Fact]
    public void Shakes_repeat_exactly_for_the_same_tweens_made_in_the_same_order()
    {
        var first = ShakeTrail();
        var second = ShakeTrail();
        Assert.Equal(first, second);

        List<Vector3> ShakeTrail()
        {
            using var fresh = new TestWorld();
            var go = new GameObject("Shaken");
            fresh.Engine.Tweens.ShakePosition(go.transform, new Vector3(1f, 1f, 0f), 0.3f, 10);
            var trail = new List<Vector3>();
            // 15 frames of 0.02 s cover the full 0.3 s, so the compared trail runs to the end of
            // the shake.
            for (int i = 0; i < 15; i++) { fresh.Tick(); trail.Add(go.transform.localPosition); }
            return trail;
        }
    }

    [Fact]
    public void A_path_passes_through_its_points_and_ends_on_the_last()
    {
        var go = Thing();
        var points = new[] { new Vector3(1f, 0f, 0f), new Vector3(1f, 1f, 0f) };
        // The path starts at the object's own place, the origin, which is not among the points.
        // Its length is therefore 2, and with no ease set the distance covered grows evenly with
        // time.
        Tweens.Path(go.transform, points, 0.4f);
        world.Tick(10);   // half the length: the corner
        Near(new Vector3(1f, 0f, 0f), go.transform.localPosition);
        // 15 of 20 frames is a length of 1.5: the whole first leg and half of the second.
        world.Tick(5);
        Near(new Vector3(1f, 0.5f, 0f), go.transform.localPosition);
        world.Tick(5);
        Assert.Equal(points[1], go.transform.localPosition);
    }

    [Fact]
    public void A_smooth_path_passes_through_its_points_without_corners()
    {
        var path = new TweenPath(new[] { new Vector3(1f, 0f, 0f), new Vector3(1f, 1f, 0f), new Vector3(0f, 1f, 0f) }, smooth: true);
        // Begin supplies the start point, which the constructor does not take, so it comes before
        // any call to At.
        path.Begin(Vector3.Zero);
        var samples = Enumerable.Range(0, 201).Select(i => path.At(i / 200f)).ToArray();
        // The path is a little over 3 long, so 200 steps lie about 0.016 apart and some sample
        // falls within 0.02 of any point the curve really passes. The last point is checked
        // exactly instead, since At(1) must return it.
        foreach (var p in new[] { path[0], path[1] })
            Assert.True(samples.Min(s => Vector3.Distance(s, p)) < 0.02f, $"the curve passes {p}");
        Assert.Equal(path[2], samples[^1]);
        // No corner: the direction never turns by more than a little between neighbouring samples.
        for (int i = 2; i < samples.Length; i++)
        {
            var a = Vector3.Normalize(samples[i - 1] - samples[i - 2]);
            var b = Vector3.Normalize(samples[i] - samples[i - 1]);
            // A dot product of 0.9 allows a turn of about 26 degrees between samples. A
            // right-angled corner would give 0, or about 0.7 twice if one step cut across it.
            Assert.True(Vector3.Dot(a, b) > 0.9f, $"turns sharply at sample {i}");
        }
    }

    [Fact]
    public void Delay_holds_the_start_and_the_start_value_is_taken_when_it_ends()
    {
        var go = Thing();
        Tweens.MoveLocal(go.transform, new Vector3(2f, 0f, 0f), 0.2f).SetDelay(0.2f).SetEase(Ease.Linear);
        world.Tick(5);
        go.transform.localPosition = new Vector3(1f, 0f, 0f);   // moved while the tween waits
        // The delay of 0.2 s is now used up but the tween has not moved yet, so the object is
        // still where it was put by hand.
        world.Tick(5);
        Near(1f, go.transform.localPosition.X);
        // Half of the way from 1 to 2 is 1.5; a start value taken when the tween was made would
        // give 1 here.
        world.Tick(5);
        Near(1.5f, go.transform.localPosition.X);
    }

    [Fact]
    public void A_scale_in_by_factors_lands_on_the_scale_the_object_rests_at()
    {
        var go = Thing();
        go.transform.localScale = new Vector3(0.9f, 0.9f, 1f);
        // With SetFactorsOfRest both the target and the From value are multiplied by the scale the
        // object has at rest, so a target of one means 0.9 and not 1.
        Tweens.Scale(go.transform, Vector3.One, 0.2f).From(new Vector3(0.5f, 0.5f, 1f)).SetFactorsOfRest().SetEase(Ease.Linear);
        // One frame is a tenth of the duration, so the factor is 0.55 and the scale 0.9 * 0.55 =
        // 0.495.
        world.Tick();
        Near(0.9f * (0.5f + 0.5f * 0.1f), go.transform.localScale.X);
        world.Tick(10);
        Assert.Equal(new Vector3(0.9f, 0.9f, 1f), go.transform.localScale);
    }

    [Fact]
    public void Scaled_tweens_stop_with_the_time_scale_and_unscaled_ones_go_on()
    {
        var a = Thing("a");
        var b = Thing("b");
        Tweens.MoveLocal(a.transform, Vector3.One, 0.2f);
        Tweens.MoveLocal(b.transform, Vector3.One, 0.2f).SetUnscaled();
        // The time scale is changed after the tweens are made, so it has to be read on each step
        // and not fixed at the start.
        world.Engine.Clock.TimeScale = 0f;
        world.Tick(20);
        Assert.Equal(Vector3.Zero, a.transform.localPosition);
        Assert.Equal(Vector3.One, b.transform.localPosition);
        world.Engine.Clock.TimeScale = 2f;
        // At double speed 5 frames count as 0.2 s, the full duration; the 20 stopped frames must
        // have added nothing.
        world.Tick(5);
        Assert.Equal(Vector3.One, a.transform.localPosition);
    }

    [Fact]
    public void Kill_stops_where_it_is_and_complete_jumps_to_the_end()
    {
        var a = Thing("a");
        var b = Thing("b");
        // The two callbacks add different amounts, 1 and 10, so a total of 10 shows that only the
        // completed tween called back, and only once.
        int calls = 0;
        var killed = Tweens.MoveLocal(a.transform, Vector3.One, 1f).SetEase(Ease.Linear).OnComplete(() => calls++);
        var completed = Tweens.Scale(b.transform, new Vector3(3f), 1f).OnComplete(() => calls += 10);
        world.Tick(10);
        killed.Kill();
        completed.Complete();
        var stoppedAt = a.transform.localPosition;
        // 1.2 s more, past the end that both tweens would have had if they still ran.
        world.Tick(60);
        Assert.Equal(stoppedAt, a.transform.localPosition);
        Assert.Equal(new Vector3(3f), b.transform.localScale);
        Assert.Equal(10, calls);
        Assert.False(killed.IsComplete);
        Assert.True(completed.IsComplete);
    }

    [Fact]
    public void Kill_by_object_ends_its_tweens_and_leaves_the_others()
    {
        var a = Thing("a");
        var b = Thing("b");
        Tweens.MoveLocal(a.transform, Vector3.One, 1f);
        Tweens.Scale(a.transform, Vector3.One * 2f, 1f);
        var other = Tweens.MoveLocal(b.transform, Vector3.One, 1f);
        // Kill returns how many tweens it ended. With complete set it writes the end values at
        // once, so they are read without another tick.
        Assert.Equal(2, Tweens.Kill(a, complete: true));
        Assert.Equal(Vector3.One, a.transform.localPosition);
        Assert.Equal(Vector3.One * 2f, a.transform.localScale);
        Assert.True(other.IsActive);
    }

    [Fact]
    public void A_destroyed_objects_tweens_stop_without_error_or_callback()
    {
        var go = Thing();
        var image = new GameObject("Picture");
        var graphic = image.AddComponent<Image>();
        var holder = Thing("Holder");
        float seen = 0f;
        int calls = 0;
        // The three tweens are tied to their objects in different ways: through a transform,
        // through a component on the object, and through SetLink for a bare setter that has no
        // object of its own.
        Tweens.MoveLocal(go.transform, Vector3.One, 0.5f).OnComplete(() => calls++);
        Tweens.Fade(graphic, 0f, 0.5f).OnComplete(() => calls++);
        Tweens.Float(0f, 1f, 0.5f, v => seen = v).SetLink(holder).OnComplete(() => calls++);
        world.Tick(3);
        EngineObject.Destroy(go);
        EngineObject.Destroy(image);
        EngineObject.Destroy(holder);
        // One frame runs after the objects are destroyed, and only then is the setter's value
        // noted as its last; from there on it must not be called with anything new.
        world.Tick(1);
        float last = seen;
        world.Tick(60);
        Assert.Equal(0, calls);
        Assert.Equal(last, seen);
        Assert.Equal(0, Tweens.Count);
    }

    [Fact]
    public void A_scene_load_ends_the_tweens_of_its_objects_and_the_unlinked_ones_but_not_a_survivors()
    {
        // An empty scene is enough: loading it removes the objects of the present scene and adds
        // none.
        world.WriteContent("scenes/empty.json", "{ \"objects\": [] }");
        var gone = Thing("Gone");
        var survivor = Thing("Survivor");
        EngineObject.DontDestroyOnLoad(survivor);
        Tweens.MoveLocal(gone.transform, Vector3.One, 1f);
        // This tween has no link, so nothing but the load itself can end it. One of the three must
        // remain afterwards.
        Tweens.Float(0f, 1f, 1f, _ => { });
        var kept = Tweens.MoveLocal(survivor.transform, Vector3.One, 1f);
        world.Tick(2);
        world.Engine.Scenes.LoadNow("empty");
        Assert.Equal(1, Tweens.Count);
        Assert.True(kept.IsActive);
    }

    [Fact]
    public void Colour_and_alpha_of_an_interface_graphic_and_a_material()
    {
        var go = new GameObject("Label");
        var text = go.AddComponent<Text>();
        text.color = new Color(1f, 1f, 1f, 1f);
        var material = new Rendering.Material { color = new Color(0f, 0f, 0f, 1f) };
        Tweens.Color(text, new Color(1f, 0f, 0f, 0.5f), 0.2f);
        // Fade writes alpha only, so the material keeps its black, while the Color tween on the
        // text changes all four channels.
        Tweens.Fade(material, 0.25f, 0.2f);
        world.Tick(10);
        Assert.Equal(new Color(1f, 0f, 0f, 0.5f), text.color);
        Assert.Equal(new Color(0f, 0f, 0f, 0.25f), material.color);
    }

    [Fact]
    public void A_completion_callback_may_start_the_next_tween()
    {
        var go = Thing();
        Tweens.MoveLocal(go.transform, Vector3.UnitX, 0.1f)
            .OnComplete(() => Tweens.MoveLocal(go.transform, Vector3.UnitY, 0.1f));
        // The first tween ends on this frame and its callback adds another while the tweens are
        // being stepped. The object must still stand at the first end value, so the new tween may
        // not move it in the same frame.
        world.Tick(5);
        Assert.Equal(Vector3.UnitX, go.transform.localPosition);
        // The second tween needs 5 frames; the sixth is slack for the frame in which it starts.
        world.Tick(6);
        Assert.Equal(Vector3.UnitY, go.transform.localPosition);
    }

    [Fact]
    public void Bad_settings_are_refused_where_they_are_given()
    {
        var go = Thing();
        // Assert.Throws accepts the exact type only, so the range errors must be
        // ArgumentOutOfRangeException and the empty path a plain ArgumentException. The exceptions
        // must come from the call that gives the setting, as no frame is run here.
        Assert.Throws<ArgumentOutOfRangeException>(() => Tweens.MoveLocal(go.transform, Vector3.One, -1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => Tweens.MoveLocal(go.transform, Vector3.One, float.NaN));
        Assert.Throws<ArgumentOutOfRangeException>(() => Tweens.MoveLocal(go.transform, Vector3.One, 1f).SetLoops(0));
        Assert.Throws<ArgumentOutOfRangeException>(() => Tweens.PunchScale(go.transform, Vector3.One, 1f, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => Tweens.PunchScale(go.transform, Vector3.One, 1f, 5, 1.5f));
        Assert.Throws<ArgumentException>(() => Tweens.Path(go.transform, Array.Empty<Vector3>(), 1f));
    }

    [Fact]
    public void Ten_thousand_running_tweens_step_without_allocating()
    {
        var objects = Enumerable.Range(0, 2500).Select(i => new GameObject("T" + i)).ToArray();
        float sink = 0f;
        // Four endless tweens on each of 2500 objects make the 10,000 counted at the end. They
        // cover the plain, punch, path and setter kinds, with both loop types.
        foreach (var go in objects)
        {
            Tweens.MoveLocal(go.transform, Vector3.One, 5f).SetLoops(-1, LoopType.Yoyo);
            Tweens.PunchScale(go.transform, Vector3.One * 0.2f, 5f).SetLoops(-1);
            Tweens.Path(go.transform, new[] { Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ }, 5f, smooth: true).SetLoops(-1);
            Tweens.Float(0f, 1f, 5f, v => sink += v).SetEase(Ease.OutElastic).SetLoops(-1);
        }
        Tweens.Step(0.02f, 0.02f);   // warm: the tweens start and take their start values
        // The counter is for the current thread, so work on other threads does not disturb it.
        // Step is called directly to leave the rest of a frame out of the measurement, and the
        // difference is taken before the assertions, which may allocate themselves.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++) Tweens.Step(0.02f, 0.02f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(10_000, Tweens.Count);
        Assert.Equal(0, allocated);
    }
}
