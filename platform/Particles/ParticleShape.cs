namespace Warline.Platform.Particles;

/// <summary>
/// The emitter's shape. Cone: particles start on a disc of <see cref="radius"/> facing the object's forward (+Z)
/// axis and fly within <see cref="angle"/> degrees of it. Sphere: they start inside a ball of <see cref="radius"/>
/// and fly outwards in every direction.
/// </summary>
[Serializable]
public sealed class ParticleShape
{
    public ParticleShapeKind kind = ParticleShapeKind.Cone;
    public float angle = 25f;
    public float radius;
}
