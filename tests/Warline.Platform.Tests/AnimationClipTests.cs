/*
 * Checks animation clips from single curves up to controllers read from content files. The
 * hierarchy tests build a small unit in code, tick a host with a fixed step and compare poses or
 * trigger contacts at times worked out from the key frames. The file tests write a temporary
 * content folder, load from it and delete it afterwards. Tick counts matter throughout, since step
 * times ticks decides where in the clip a check lands.
 */
using System.Numerics;
using Warline.Platform.Animation;
using Warline.Platform.Core;
using Warline.Platform.Physics;
using Warline.Platform.Scenes;
using static Warline.Platform.Tests.AnimationTestHost;

namespace Warline.Platform.Tests;

public sealed class AnimationClipTests
{
    /// <summary>Unit / Body / RightArm / Sword, the sword one unit along the arm's forward axis.</summary>
    static (Animator animator, Transform arm, Transform sword) Swordsman(AnimationTestHost host, AnimationClip clip)
    {
        // Built switched off and then switched on, as a spawned template comes alive: already posed for the first physics step.
        var unit = new GameObject("Unit");
        unit.SetActive(false);
        var body = new GameObject("Body");
        body.transform.SetParent(unit.transform, false);
        var arm = new GameObject("RightArm");
        arm.transform.SetParent(body.transform, false);
        arm.transform.localPosition = new Vector3(0.5f, 1f, 0f);
        var sword = new GameObject("Sword");
        sword.transform.SetParent(arm.transform, false);
        sword.transform.localPosition = new Vector3(0, 0, 1f);
        // The controller goes on while the unit is still inactive, so switching the unit on finds
        // the clip ready to pose it.
        var animator = unit.AddComponent<Animator>();
        animator.controller = new AnimatorStateMachine { name = "Swing", states = new[] { State("Swing", clip) } };
        unit.SetActive(true);
        return (animator, arm.transform, sword.transform);
    }

    [Fact]
    public void A_clip_poses_the_named_grandchildren_and_what_hangs_from_them()
    {
        using var host = new AnimationTestHost(0.1f);
        var clip = new AnimationClip
        {
            name = "Swing",
            length = 1f,
            loop = true,
            curves = new[]
            {
                Curve("Body/RightArm", ClipProperty.Rotation, (0f, Vector3.Zero), (1f, new Vector3(0, 90, 0))),
                Curve("Body/RightArm/Sword", ClipProperty.Scale, (0f, Vector3.One), (1f, new Vector3(3, 3, 3))),
                Curve("Body", ClipProperty.Position, (0f, Vector3.Zero), (0.5f, new Vector3(0, 2, 0)), (1f, Vector3.Zero)),
            },
        };
        var (animator, arm, sword) = Swordsman(host, clip);
        // Five ticks of 0.1 s stop at 0.5 s, halfway through the clip: the arm has turned 45 of 90
        // degrees, the sword's scale is midway between 1 and 3, and the body sits on its middle
        // key at height 2.
        host.Tick(5);

        // A quaternion and its negative are the same rotation, hence the absolute value. A dot
        // product above 0.99999 allows about half a degree of difference.
        Assert.True(MathF.Abs(Quaternion.Dot(arm.localRotation, MathUtil.Euler(0, 45, 0))) > 0.99999f);
        Assert.Equal(2f, sword.localScale.X, 4);
        Assert.Equal(2f, animator.transform.Find("Body")!.localPosition.Y, 4);
        // The sword, one unit along the turned arm, has swung 45 degrees around the shoulder.
        var expected = new Vector3(0.5f, 3f, 0f) + Vector3.Transform(Vector3.UnitZ, MathUtil.Euler(0, 45, 0));
        Assert.True(Vector3.Distance(expected, sword.position) < 1e-4f, $"sword at {sword.position}, expected {expected}");
    }

    /// <summary>
    /// The blade circles the shoulder at distance 1 and the post stands 1.2 from it, straight
    /// ahead. With two radii of 0.2 they touch when the centres are within 0.4, which happens while
    /// the arm is within about 18 degrees of forward, roughly 0.4 to 0.6 s into the swing.
    /// </summary>
    [Fact]
    public void A_swung_trigger_touches_what_the_clip_swings_it_into()
    {
        using var host = new AnimationTestHost(0.02f);
        var clip = new AnimationClip
        {
            name = "Swing",
            length = 1f,
            curves = new[] { Curve("Body/RightArm", ClipProperty.Rotation, (0f, new Vector3(0, -90, 0)), (1f, new Vector3(0, 90, 0))) },
        };
        var (animator, _, sword) = Swordsman(host, clip);
        var blade = sword.gameObject.AddComponent<SphereCollider>();
        blade.isTrigger = true;
        blade.radius = 0.2f;
        // Kinematic, so the clip decides where the sword goes and the physics step just reports
        // what it meets.
        sword.gameObject.AddComponent<Rigidbody>().isKinematic = true;
        // A post in front of the unit, only reached once the arm has turned to face +Z.
        var post = new GameObject("Post");
        post.transform.position = new Vector3(0.5f, 1f, 1.2f);
        post.AddComponent<SphereCollider>().radius = 0.2f;
        var counter = post.AddComponent<BladeContactCounter>();

        // Ten ticks of 0.02 s reach 0.2 s, where the arm is still at -54 degrees and the blade
        // about 1 unit from the post.
        host.Tick(10);
        Assert.Equal(0, counter.contacts);
        // Sixty ticks in all make 1.2 s, past the end of the one-second swing. Passing through the
        // post must count as one entry, not one per step of overlap.
        host.Tick(50);
        Assert.Equal(1, counter.contacts);
        Assert.NotNull(animator);
    }

    /// <summary>
    /// Sits on the post, whose collider is not a trigger, so it also shows that the event reaches
    /// the object the blade runs into.
    /// </summary>
    sealed class BladeContactCounter : Behaviour
    {
        public int contacts;
        protected internal override void OnTriggerEnter(Collider other) => contacts++;
    }

    /// <summary>
    /// Times outside the keys return the nearest end value: -1 gives 0 and 3 gives 10. A smooth
    /// curve at 0.25 gives 10 × (3 × 0.0625 − 2 × 0.015625) = 1.5625, where a straight line would
    /// give 2.5. Between the equal keys at 1 and 2 it stays at 10, without overshooting.
    /// </summary>
    [Theory]
    [InlineData(false, -1f, 0f)]
    [InlineData(false, 0.5f, 5f)]
    [InlineData(false, 1.5f, 10f)]
    [InlineData(false, 3f, 10f)]
    [InlineData(true, 0.5f, 5f)]    // flat end tangents: halfway between two end keys stays halfway
    [InlineData(true, 0.25f, 1.5625f)]
    [InlineData(true, 1.5f, 10f)]
    public void A_curve_holds_its_ends_and_interpolates_between_keys(bool smooth, float time, float expected)
    {
        var curve = Curve("", ClipProperty.Position, (0f, Vector3.Zero), (1f, new Vector3(10, 0, 0)), (2f, new Vector3(10, 0, 0)));
        curve.smooth = smooth;
        Assert.Equal(expected, curve.Evaluate(time).X, 4);
    }

    [Fact]
    public void A_unit_template_plays_its_controller_from_the_content_files()
    {
        var root = TempContent(
            ("animations/clips/Nod.json", """{ "name": "Nod", "loop": true, "curves": [ { "path": "Head", "property": "Rotation", "keys": [ { "time": 0, "value": [0, 0, 0] }, { "time": 1, "value": [40, 0, 0] } ] } ] }"""),
            ("animations/Nodder.json", """
            { "name": "Nodder", "defaultState": "Still",
              "parameters": [ { "name": "Run", "type": "Bool" } ],
              "states": [
                { "name": "Still", "transitions": [ { "to": "Nodding", "conditions": [ { "parameter": "Run", "mode": "If" } ] } ] },
                { "name": "Nodding", "clip": { "asset": "animations/clips/Nod" } } ] }
            """),
            ("scenes/nod.json", """{ "objects": [ { "name": "Unit", "components": [ { "type": "Animator", "controller": { "asset": "animations/Nodder" } } ], "children": [ { "name": "Head" } ] } ] }"""));
        try
        {
            using var host = new AnimationTestHost(0.25f, root);
            host.Host.LoadScene("nod");
            var unit = host.Engine.FindAnyByName("Unit")!;
            var animator = unit.GetComponentInChildren<Animator>()!;
            host.Tick();
            Assert.Equal("Still", animator.GetCurrentAnimatorStateInfo(0).name);
            animator.SetBool("Run", true);
            // This tick takes the transition to Nodding, and the two after it advance the clip by
            // 0.5 s. Half of the 40 degree nod is the 20 degrees checked below.
            host.Tick();
            host.Tick(2);
            var info = animator.GetCurrentAnimatorStateInfo(0);
            Assert.True(info.IsName("Nodding"));
            Assert.True(info.loop);
            // The clip file gives no length, so this second comes from the time of its last key.
            Assert.Equal(1f, info.length);
            Assert.True(MathF.Abs(Quaternion.Dot(unit.transform.Find("Head")!.localRotation, MathUtil.Euler(20, 0, 0))) > 0.99999f);
        }
        finally { Directory.Delete(root, true); }
    }

    /// <summary>
    /// In order, the cases are a transition to an unknown state, an undeclared parameter, a Greater
    /// test on a Bool, a transition with neither condition nor exit time, an unknown default state,
    /// a repeated state name, an empty state list, and key times that run backwards from 1 to 0.5.
    /// The expected field points at the offending entry, so a duplicate is reported on the second
    /// state and a bad key on the later one.
    /// </summary>
    [Theory]
    [InlineData("""{ "states": [ { "name": "A", "transitions": [ { "to": "B", "hasExitTime": true } ] } ] }""", "states[0].transitions[0].to")]
    [InlineData("""{ "states": [ { "name": "A", "transitions": [ { "to": "A", "conditions": [ { "parameter": "Run" } ] } ] } ] }""", "states[0].transitions[0].conditions[0].parameter")]
    [InlineData("""{ "parameters": [ { "name": "Run", "type": "Bool" } ], "states": [ { "name": "A", "transitions": [ { "to": "A", "conditions": [ { "parameter": "Run", "mode": "Greater" } ] } ] } ] }""", "states[0].transitions[0].conditions[0].mode")]
    [InlineData("""{ "states": [ { "name": "A", "transitions": [ { "to": "A" } ] } ] }""", "states[0].transitions[0]")]
    [InlineData("""{ "states": [ { "name": "A" } ], "defaultState": "B" }""", "defaultState")]
    [InlineData("""{ "states": [ { "name": "A" }, { "name": "A" } ] }""", "states[1].name")]
    [InlineData("""{ "states": [] }""", "states")]
    [InlineData("""{ "states": [ { "name": "A", "clip": { "curves": [ { "path": "X", "keys": [ { "time": 1, "value": [0,0,0] }, { "time": 0.5, "value": [0,0,0] } ] } ] } } ] }""", "states[0].clip.curves[0].keys[1].time")]
    public void A_faulty_controller_file_fails_at_load_naming_the_file_and_field(string json, string field)
    {
        var root = TempContent(("animations/Bad.json", json), ("scenes/none.json", """{ "objects": [] }"""));
        try
        {
            // Declared inside the try so that the host is disposed before the finally block
            // deletes the folder it reads from.
            using var host = new AnimationTestHost(0.1f, root);
            // Throws accepts exactly this exception type, not a derived one. The load path has no
            // extension, while the reported file name includes ".json".
            var ex = Assert.Throws<SceneFormatException>(() => Resources.Load<AnimatorStateMachine>("animations/Bad"));
            Assert.Equal("animations/Bad.json", ex.File);
            Assert.Equal(field, ex.Field);
        }
        finally { Directory.Delete(root, true); }
    }

    /// <summary>
    /// Writes the files under a fresh folder with a random name, so runs can't collide, and creates
    /// subfolders as the relative paths need them. The caller owns the returned folder and has to
    /// delete it.
    /// </summary>
    static string TempContent(params (string path, string text)[] files)
    {
        var root = Path.Combine(Path.GetTempPath(), "warline-anim-content-" + Guid.NewGuid().ToString("N"));
        foreach (var (path, text) in files)
        {
            var full = Path.Combine(root, path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllText(full, text);
        }
        return root;
    }
}
