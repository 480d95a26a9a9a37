using Warline.Platform.Core;

namespace Warline.Platform.Particles;

/// <summary>Simulates every playing particle system once per frame on the CPU.</summary>
public sealed class ParticleWorld
{
    readonly Engine engine;

    internal ParticleWorld(Engine engine) => this.engine = engine;

    internal void Step(float dt) { }

    internal void Clear() { }
}
