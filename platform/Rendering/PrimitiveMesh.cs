namespace Warline.Platform.Rendering;

/// <summary>
/// The built-in meshes models are made of, each centred on its object's origin:
/// Box 1 × 1 × 1; Sphere 1 across; Capsule 1 across and 2 tall along Y (a straight middle of 1);
/// Cylinder and Cone 1 across and 1 tall along Y (the cone's point at the top); Plane 10 × 10 flat in X and Z,
/// facing up; Quad 1 × 1 upright in X and Y, facing -Z.
/// </summary>
public enum PrimitiveMesh
{
    None,
    Box,
    Sphere,
    Capsule,
    Cylinder,
    Cone,
    Plane,
    Quad,
}
