/*
 * Builds a grass ground, a sun and a main camera in the current engine, so tests create their
 * TempEngine first, then place the returned camera and tick the host before drawing.
 */
using System.Numerics;
using Warline.Platform.Core;
using Warline.Platform.Rendering;
using Material = Warline.Platform.Rendering.Material;

namespace Warline.Render.Tests;

/// <summary>The stage window tests draw on: a textured grass ground, the battle's sun and a main camera.</summary>
internal static class GrassStage
{
    public static Camera Build(float groundScale, float tiling)
    {
        var ground = new GameObject("Ground");
        ground.transform.localScale = new Vector3(groundScale, 1, groundScale);
        var g = ground.AddComponent<MeshRenderer>();
        g.mesh = PrimitiveMesh.Plane;
        // Green must stay well above red and blue (0.66 against 0.42 and 0.31): the ground tests
        // find the horizon and count grass pixels by it.
        g.material = new Material { color = new Platform.Core.Color(0.42f, 0.66f, 0.31f), texture = "grass", tiling = tiling };
        var sun = new GameObject("Sun");
        sun.transform.localEulerAngles = new Vector3(50, -30, 0);
        sun.AddComponent<Light>();
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        var camera = cam.AddComponent<Camera>();
        camera.fieldOfView = 55;
        return camera;
    }
}
