namespace Warline.Platform.Animation;

/// <summary>Which local value of the posed object a curve drives. Rotation keys are Euler angles in degrees.</summary>
public enum ClipProperty { Rotation, Position, Scale }
