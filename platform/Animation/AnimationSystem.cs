using Warline.Platform.Core;

namespace Warline.Platform.Animation;

/// <summary>Advances every active animator once per frame, after the frame steps, in the order they came alive.</summary>
public sealed class AnimationSystem
{
    readonly Engine engine;
    readonly List<Animator> animators = new();

    internal AnimationSystem(Engine engine) => this.engine = engine;

    /// <summary>Animators stepped each frame (active and enabled).</summary>
    public int Count => animators.Count;

    internal void Add(Animator a)
    {
        if (a.registered) return;
        a.registered = true;
        animators.Add(a);
    }

    internal void Remove(Animator a)
    {
        if (!a.registered) return;
        a.registered = false;
        animators.Remove(a);
    }

    internal void Step(float dt)
    {
        for (int i = 0; i < animators.Count; i++) animators[i].Step(dt);
    }

    internal void Clear()
    {
        foreach (var a in animators) a.registered = false;
        animators.Clear();
    }
}
