namespace Warline.Platform.Physics;

/// <summary>How <see cref="Rigidbody.AddForce"/> changes a body's velocity.</summary>
public enum ForceMode
{
    /// <summary>Applied in the next step: velocity changes by force × step ÷ mass.</summary>
    Force,
    /// <summary>Applied in the next step: velocity changes by acceleration × step, whatever the mass.</summary>
    Acceleration,
    /// <summary>At once: velocity changes by force ÷ mass.</summary>
    Impulse,
    /// <summary>At once: velocity changes by the vector itself.</summary>
    VelocityChange,
}
