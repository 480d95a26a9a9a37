namespace Warline.Platform.Particles;

/// <summary>Where particles start and which way they fly: a cone along the object's forward axis, or a sphere.</summary>
public enum ParticleShapeKind { Cone, Sphere }
