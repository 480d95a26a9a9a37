/*
 * Tags a WorldShape with its form in one byte; SphereCollider sets Sphere.
 */
namespace Warline.Platform.Physics;

internal enum ShapeKind : byte { Sphere, Capsule, Box }
