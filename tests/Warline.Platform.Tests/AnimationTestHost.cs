/*
 * Wraps a headless world so that a test can advance the engine frame by frame, and offers static
 * builders that keep controllers and clips short to write. A test constructs the host first,
 * creates its objects with Animated, then alternates between setting parameters and calling Tick.
 * Disposing the host disposes the world it built.
 */
using System.Numerics;
using Warline.Platform.Animation;
using Warline.Platform.Core;
using Warline.Platform.Hosting;

namespace Warline.Platform.Tests;

/// <summary>A headless engine for animation, particle and input tests, with builders for small controllers and clips.</summary>
public sealed class AnimationTestHost : IDisposable
{
    readonly HeadlessWorld world;

    /// <summary>
    /// The default frame is 1/60 s, so 60 ticks make one second; tests that count frames pass a
    /// rounder value such as 0.1. Without a content root the located game content is used.
    /// </summary>
    public AnimationTestHost(float frameTime = 1f / 60f, string? contentRoot = null, int seed = 1) =>
        world = new WorldBuilder().Content(contentRoot ?? ContentLocator.Find()).Seed(seed).FrameTime(frameTime).Named("warline-anim-").Build();

    public HeadlessHost Host => world.Host;

    public Engine Engine => Host.Engine;

    public void Tick(int frames = 1) => Host.Tick(frames);

    /// <summary>A clip that turns the object at the path about X from 0 to 360 degrees over its length.</summary>
    public static AnimationClip Spin(string path, float length, bool loop) => new()
    {
        name = "Spin",
        length = length,
        loop = loop,
        curves = new[] { Curve(path, ClipProperty.Rotation, (0f, Vector3.Zero), (length, new Vector3(360, 0, 0))) },
    };

    /// <summary>
    /// Keys are stored in the order given, without sorting, so callers list them by rising time.
    /// </summary>
    public static ClipCurve Curve(string path, ClipProperty property, params (float time, Vector3 value)[] keys) => new()
    {
        path = path,
        property = property,
        keys = keys.Select(k => new ClipKey(k.time, k.value)).ToArray(),
    };

    /// <summary>
    /// A null loop leaves the choice to the clip: a state around a Spin with loop true then
    /// repeats, and one with loop false stops at its end.
    /// </summary>
    public static AnimatorState State(string name, AnimationClip? clip, bool? loop = null, params AnimatorTransition[] transitions) =>
        new() { name = name, clip = clip, loop = loop, transitions = transitions };

    public static AnimatorTransition To(string target, params AnimatorCondition[] conditions) => new() { to = target, conditions = conditions };

    public static AnimatorCondition When(string parameter, AnimatorConditionMode mode = AnimatorConditionMode.If, float threshold = 0f) =>
        new() { parameter = parameter, mode = mode, threshold = threshold };

    public static AnimatorParameter Param(string name, AnimatorParameterType type) => new() { name = name, type = type };

    /// <summary>A new scene object with an animator playing the controller.</summary>
    public Animator Animated(AnimatorStateMachine controller, string name = "Unit")
    {
        var go = new GameObject(name);
        var animator = go.AddComponent<Animator>();
        // Child objects do not exist yet at this point; tests that add an Arm afterwards call
        // Rebind on the animator.
        animator.controller = controller;
        return animator;
    }

    public void Dispose()
    {
        world.Dispose();
    }
}
