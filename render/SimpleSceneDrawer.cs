/*
 * Draws one frame: clears the window, builds a raylib camera from the main camera, draws each
 * enabled renderer as a built-in shape under its own matrix, and writes the frame rate on top. The
 * world reaches raylib mirrored in Z by two routes that must agree: M for the camera's vectors,
 * Mirror for the model matrices. Without a main camera only the clear happens.
 */
using System.Numerics;
using Raylib_cs;
using Warline.Platform.Core;
using Warline.Platform.Rendering;
using Color = Raylib_cs.Color;

namespace Warline.Render;

/// <summary>
/// A plain drawing of the scene: the main camera, each mesh renderer as a primitive. Our world is left-handed
/// (+Z forward, +X right); OpenGL's is right-handed, so every position is mirrored in Z on the way in.
/// </summary>
internal static unsafe class SimpleSceneDrawer
{
    static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1, 1, -1);

    public static void Draw(Engine engine)
    {
        var cam = Camera.main;
        Raylib.ClearBackground(cam is null ? new Color(30, 30, 40, 255) : ToColor(cam.backgroundColor));
        if (cam is null) return;
        var pos = cam.transform.position;
        var camera = new Camera3D
        {
            Position = M(pos),
            Target = M(pos + cam.transform.forward),
            Up = M(cam.transform.up),
            FovY = cam.fieldOfView,
            Projection = CameraProjection.Perspective,
        };
        Raylib.BeginMode3D(camera);
        // Mirroring one axis reverses the triangles' winding, so culling would drop the faces
        // towards the camera.
        Rlgl.DisableBackfaceCulling();
        foreach (var r in MeshRenderer.All)
        {
            if (!r.enabled) continue;
            // The left factor acts first in System.Numerics: local to world, then the flip, so
            // world z = 5 is drawn at -5.
            var m = r.transform.localToWorldMatrix * Mirror;
            Rlgl.PushMatrix();
            Rlgl.MultMatrixf(&m.M11);
            var c = ToColor(r.material.color);
            switch (r.mesh)
            {
                case PrimitiveMesh.Box: Raylib.DrawCube(Vector3.Zero, 1, 1, 1, c); break;
                case PrimitiveMesh.Sphere: Raylib.DrawSphere(Vector3.Zero, 0.5f, c); break;
                case PrimitiveMesh.Capsule: Raylib.DrawCapsule(new Vector3(0, -0.5f, 0), new Vector3(0, 0.5f, 0), 0.5f, 12, 8, c); break;
                case PrimitiveMesh.Cylinder: Raylib.DrawCylinder(new Vector3(0, -0.5f, 0), 0.5f, 0.5f, 1f, 16, c); break;
                case PrimitiveMesh.Cone: Raylib.DrawCylinder(new Vector3(0, -0.5f, 0), 0f, 0.5f, 1f, 16, c); break;
                case PrimitiveMesh.Plane: Raylib.DrawPlane(Vector3.Zero, new Vector2(10, 10), c); break;
                case PrimitiveMesh.Quad: Raylib.DrawPlane(Vector3.Zero, new Vector2(1, 1), c); break;
            }
            Rlgl.PopMatrix();
        }
        Raylib.EndMode3D();
        Raylib.DrawText($"{Raylib.GetFPS()} fps", 10, 10, 20, Color.RayWhite);
    }

    static Vector3 M(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>
    /// Clamping before the cast keeps a channel over 1 within a byte; the cast truncates, so 0.5
    /// becomes 127.
    /// </summary>
    static Color ToColor(Platform.Core.Color c) =>
        new((byte)(Math.Clamp(c.r, 0, 1) * 255), (byte)(Math.Clamp(c.g, 0, 1) * 255), (byte)(Math.Clamp(c.b, 0, 1) * 255), (byte)(Math.Clamp(c.a, 0, 1) * 255));
}
