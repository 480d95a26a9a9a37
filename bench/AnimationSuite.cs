/*
 * Times the animation and particle systems by calling their Step directly, so the rest of an
 * engine frame is left out of the figures. Run calls each benchmark at two sizes, and each call
 * builds its own scene on its own BenchEngine. AnimatorStep measures the same units twice, first
 * with the system's normal threshold for sharing work and then on one thread. ParticleStep lets
 * its effects fill up before it measures.
 */
using System.Numerics;
using Warline.Platform.Animation;
using Warline.Platform.Core;
using Warline.Platform.Particles;

namespace Warline.Bench;

/// <summary>The per-frame cost of animators posing units and of particle effects, both of which run every frame.</summary>
public sealed class AnimationSuite : IBenchSuite
{
    public string Name => "animation";

    public void Run(BenchContext bench)
    {
        AnimatorStep(bench, 1_000);
        AnimatorStep(bench, 4_000);
        ParticleStep(bench, systems: 20, perSystem: 500);
        ParticleStep(bench, systems: 200, perSystem: 100);
    }

    /// <summary>
    /// Builds a looping clip whose curve paths must match the child objects AnimatorStep creates
    /// under each unit. Body moves and the other three parts rotate, and curves 0 and 2 are smooth.
    /// The first and last keys are equal, so the loop closes without a jump; for Weapon (i = 3) the
    /// middle key is (swing, 30, 0).
    /// </summary>
    static AnimationClip Clip(string name, float length, float swing) => new()
    {
        name = name,
        length = length,
        loop = true,
        curves = new[] { "Body", "Body/ArmL", "Body/ArmR", "Body/ArmR/Weapon" }.Select((path, i) => new ClipCurve
        {
            path = path,
            property = i == 0 ? ClipProperty.Position : ClipProperty.Rotation,
            smooth = i % 2 == 0,
            keys = new[]
            {
                new ClipKey(0f, Vector3.Zero),
                new ClipKey(length * 0.5f, new Vector3(swing, i * 10f, 0f)),
                new ClipKey(length, Vector3.Zero),
            },
        }).ToArray(),
    };

    static void AnimatorStep(BenchContext bench, int n)
    {
        using var e = new BenchEngine();
        // Both conditions read the one "Run" parameter, so flipping it is enough to send a unit
        // from either state to the other.
        var run = new AnimatorCondition { parameter = "Run" };
        var notRun = new AnimatorCondition { parameter = "Run", mode = AnimatorConditionMode.IfNot };
        var controller = new AnimatorStateMachine
        {
            name = "Bench",
            parameters = new[] { new AnimatorParameter { name = "Run" } },
            states = new[]
            {
                new AnimatorState { name = "Idle", clip = Clip("Idle", 1.2f, 10f), transitions = new[] { new AnimatorTransition { to = "Run", conditions = new[] { run }, duration = 0.1f } } },
                new AnimatorState { name = "Run", clip = Clip("Run", 0.6f, 60f), transitions = new[] { new AnimatorTransition { to = "Idle", conditions = new[] { notRun }, duration = 0.1f } } },
            },
        };
        var animators = new Animator[n];
        for (int i = 0; i < n; i++)
        {
            var unit = new GameObject("Unit " + i);
            var body = new GameObject("Body");
            body.transform.SetParent(unit.transform, false);
            new GameObject("ArmL").transform.SetParent(body.transform, false);
            var arm = new GameObject("ArmR");
            arm.transform.SetParent(body.transform, false);
            new GameObject("Weapon").transform.SetParent(arm.transform, false);
            animators[i] = unit.AddComponent<Animator>();
            animators[i].controller = controller;
        }
        // Lets the new objects run a few frames first, so that their start-up is not timed.
        e.Host.Tick(3);
        int frame = 0;
        var system = e.Engine.Animation;
        // A tenth of the units change state each frame, so transitions and cross-fades are part of the cost.
        void Frame()
        {
            frame++;
            // A unit is visited every tenth frame, and frame / 10 has grown by one each time, so
            // its value alternates: unit 3 gets false at frame 3 and true at frame 13. The 0.1 s
            // cross-fade takes six frames and so ends before the next flip.
            for (int i = frame % 10; i < n; i += 10) animators[i].SetBool("Run", (frame / 10 + i) % 2 == 0);
            system.Step(1f / 60f);
        }
        bench.Measure("animator-step", n, Frame, new Dictionary<string, object> { ["shared"] = n >= system.parallelFrom });
        // The same frames on the calling thread alone: where sharing starts to pay is where this is slower.
        int sharedFrom = system.parallelFrom;
        // No unit count here reaches this threshold, so the work is not shared. The finally clause
        // puts the old value back even if the measurement throws.
        system.parallelFrom = int.MaxValue;
        try { bench.Measure("animator-step-one-thread", n, Frame); }
        finally { system.parallelFrom = sharedFrom; }
    }

    static void ParticleStep(BenchContext bench, int systems, int perSystem)
    {
        using var e = new BenchEngine();
        for (int i = 0; i < systems; i++)
        {
            var go = new GameObject("Effect " + i);
            // Lays the effects out in rows of 20; the integer division gives the row, so effect 45
            // stands at (5, 0, 2).
            go.transform.position = new Vector3(i % 20, 0, i / 20);
            var ps = go.AddComponent<ParticleSystem>();
            ps.startLifetime = 2f;
            // For 500 particles the rate is 250 a second, which over a 2 s lifetime just reaches
            // maxParticles.
            ps.emissionRate = perSystem / 2f;   // lifetime x rate = the live count, steady
            ps.maxParticles = perSystem;
            ps.gravityModifier = 0.3f;
            ps.endSize = 0.6f;
            ps.endColor = new Color(1, 1, 1, 0);
            ps.shape = new ParticleShape { kind = i % 2 == 0 ? ParticleShapeKind.Cone : ParticleShapeKind.Sphere, radius = 0.3f };
        }
        // Two seconds of frames: every system is at its steady live count and its buffer has grown to its cap.
        e.Host.Tick(150);
        var world = e.Engine.Particles;
        // The size reported is the nominal total, 20 x 500 = 10,000 in the first run, while "live"
        // is the real count, read once before timing starts.
        bench.Measure("particle-step", systems * perSystem, () => world.Step(1f / 60f),
            new Dictionary<string, object> { ["systems"] = systems, ["live"] = world.LiveParticleCount });
    }
}
