using System.Numerics;
using Warline.Platform.Core;

namespace Warline.Platform.Particles;

/// <summary>One live particle, in world space, as the renderer draws it (a billboard of this size, colour and roll).</summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    /// <summary>Width of the billboard in world units.</summary>
    public float size;
    public Color color;
    /// <summary>Roll of the billboard in degrees.</summary>
    public float rotation;
    public float angularVelocity;
    public float age;
    public float lifetime;
}
