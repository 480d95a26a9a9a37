namespace Warline.Platform.Rendering;

/// <summary>The built-in meshes models are made of. Each is centred on its origin and one unit in size.</summary>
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
