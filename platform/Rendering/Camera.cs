using System.Numerics;
using Warline.Platform.Core;
using Warline.Platform.Physics;

namespace Warline.Platform.Rendering;

/// <summary>
/// A perspective camera. The main camera is the first active, enabled camera tagged "MainCamera"; the picture on
/// screen comes from the active camera with the highest depth (on a tie, the one switched on last), so an
/// alternative camera shows while its object is active.
/// </summary>
public sealed class Camera : Behaviour
{
    public float fieldOfView = 60f;       // vertical, degrees
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    public Color backgroundColor = new(0.53f, 0.72f, 0.9f);
    /// <summary>Higher depth draws later (on top).</summary>
    public float depth;

    public static Camera? main => Engine.TryGetCurrent(out var e) ? e.RenderWorld.MainCamera : null;

    /// <summary>Every active, enabled camera, in the order they became active.</summary>
    public static IReadOnlyList<Camera> allCameras =>
        Engine.TryGetCurrent(out var e) ? e.RenderWorld.Cameras : Array.Empty<Camera>();

    /// <summary>The camera whose picture is on screen this frame.</summary>
    public static Camera? current => Engine.TryGetCurrent(out var e) ? e.RenderWorld.DrawingCamera : null;

    internal override void OnActivated() => gameObject.engine?.RenderWorld.Add(this);
    internal override void OnDeactivated() => gameObject.engine?.RenderWorld.Remove(this);
    internal override void OnRemoved() => gameObject.engine?.RenderWorld.Remove(this);

    public float aspect
    {
        get
        {
            var s = Engine.Current.ScreenSize;
            return s.Y <= 0 ? 1f : s.X / s.Y;
        }
    }

    /// <summary>A ray from the camera through a screen point in pixels (origin bottom left).</summary>
    public Ray ScreenPointToRay(Vector3 screenPoint)
    {
        var s = Engine.Current.ScreenSize;
        float nx = s.X <= 0 ? 0 : 2f * screenPoint.X / s.X - 1f;
        float ny = s.Y <= 0 ? 0 : 2f * screenPoint.Y / s.Y - 1f;
        float t = MathF.Tan(fieldOfView * 0.5f * MathUtil.Deg2Rad);
        var local = new Vector3(nx * t * aspect, ny * t, 1f);
        var dir = Vector3.Normalize(Vector3.Transform(local, transform.rotation));
        return new Ray(transform.position, dir);
    }

    /// <summary>The screen point (pixels, bottom left origin) of a world point; z is the distance along the view axis.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world) => Projection().Apply(world);

    /// <summary>The camera's projection as it stands now, for many points at once.</summary>
    public ScreenProjection Projection() => new(transform.position, transform.rotation, fieldOfView, aspect, Engine.Current.ScreenSize);
}
