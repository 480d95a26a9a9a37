using Warline.Platform.Core;

namespace Warline.Platform.Animation;

/// <summary>Advances every active animator once per frame, after the frame steps.</summary>
public sealed class AnimationSystem
{
    readonly Engine engine;

    internal AnimationSystem(Engine engine) => this.engine = engine;

    internal void Step(float dt) { }

    internal void Clear() { }
}
