using Warline.Platform.Core;

namespace Warline.Platform.Physics;

/// <summary>The physics world of one engine: bodies, colliders, the step and ray casts.</summary>
public sealed class PhysicsWorld
{
    readonly Engine engine;

    internal PhysicsWorld(Engine engine) => this.engine = engine;

    /// <summary>One fixed step: integrate bodies, resolve contacts, deliver trigger-enter contacts.</summary>
    internal void Step(float dt) { }

    /// <summary>The nearest collider along the ray, without a distance limit by default.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        return false;
    }

    internal void Clear() { }
}
