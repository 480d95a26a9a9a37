using System.Numerics;
using Warline.Platform.Core;
using Warline.Platform.Rendering;
using Warline.Platform.UI;

namespace Warline.Game.SandboxBattle;

/// <summary>
/// The sandbox's framing camera: from behind the blue side it keeps both armies in view, easing toward the box
/// that holds every unit (the whole field while it is empty). The box is framed in the band of the window between
/// the controls at the bottom and the status lines at the top, so no unit stands hidden behind a button.
/// </summary>
public class SandboxFramingCamera : Behaviour
{
    public float fieldHalfSize = 60f;
    public float pitch = 50f;
    public float ease = 2.5f;

    /// <summary>The interface whose bands the armies keep clear of; without it the whole window frames them.</summary>
    public Canvas? hud;

    /// <summary>Height of the controls along the bottom and of the status lines along the top, in the interface's
    /// reference pixels.</summary>
    public float controlsHeight = 170f, statusHeight = 120f;

    /// <summary>Room around the armies, in metres: a unit's head stands above the point it is counted at.</summary>
    public float margin = 2.5f;

    /// <summary>The least half-size of the framed box, so a handful of units is not looked at from a metre away.</summary>
    public float minimumHalfSize = 6f;

    // Beyond this the distance haze swallows the field.
    const float MaxDistance = 150f;
    readonly List<GameObject> blue = new(), red = new();
    Camera? view;

    protected override void Awake() => view = GetComponent<Camera>();

    protected override void LateUpdate()
    {
        // Collecting a tag empties the list first, so each side has its own.
        Engine.Current.CollectWithTag("Knight", blue);
        Engine.Current.CollectWithTag("Enemy", red);
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (var side in (ReadOnlySpan<List<GameObject>>)[blue, red])
        {
            foreach (var u in side)
            {
                var p = u.transform.position;
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
        }
        if (blue.Count + red.Count == 0)
        {
            min = new Vector3(-fieldHalfSize, 0f, -fieldHalfSize);
            max = -min;
        }
        float t = Math.Clamp(ease * Time.unscaledDeltaTime, 0f, 1f);
        transform.position = Vector3.Lerp(transform.position, Framing(min, max), t);
        transform.rotation = MathUtil.Euler(pitch, 0f, 0f);
    }

    /// <summary>
    /// Where the camera stands so that the box's near edge meets the top of the controls and its far edge the foot of
    /// the status lines, or farther back, for a box too wide for that, until its width fits the window.
    /// </summary>
    Vector3 Framing(Vector3 min, Vector3 max)
    {
        var screen = Engine.Current.ScreenSize;
        float aspect = screen.Y > 0f ? screen.X / screen.Y : 16f / 9f;
        float scale = hud is not null ? hud.scaleFactor : 0f;
        float low = screen.Y > 0f ? Math.Clamp(controlsHeight * scale / screen.Y, 0f, 0.4f) : 0f;
        float high = screen.Y > 0f ? Math.Clamp(1f - statusHeight * scale / screen.Y, 0.6f, 1f) : 1f;

        const float Deg = MathF.PI / 180f;
        float tilt = pitch * Deg;
        float tanHalf = MathF.Tan((view?.fieldOfView ?? 55f) * 0.5f * Deg);
        // The angle below the horizon of the ray through a height in the window (0 the bottom, 1 the top).
        float Below(float v) => tilt - MathF.Atan((2f * v - 1f) * tanHalf);
        float near = Below(low), far = MathF.Max(Below(high), 5f * Deg);
        float cotNear = 1f / MathF.Tan(near), cotFar = 1f / MathF.Tan(far);

        var centre = (min + max) * 0.5f;
        float halfDepth = MathF.Max((max.Z - min.Z) * 0.5f, minimumHalfSize) + margin;
        float halfWidth = MathF.Max((max.X - min.X) * 0.5f, minimumHalfSize) + margin;
        float height = 2f * halfDepth / (cotFar - cotNear);
        // The near edge is the closest and so the widest-looking part of the box: its whole width must fit there.
        float forWidth = halfWidth / (tanHalf * MathF.Max(aspect, 0.2f)) * MathF.Sin(near) / MathF.Cos(near - tilt);
        height = MathF.Min(MathF.Max(height, forWidth), MaxDistance * MathF.Sin(tilt));
        // The box's middle sits midway between the two rays' landing points.
        float back = height * (cotFar + cotNear) * 0.5f;
        return new Vector3(centre.X, min.Y + height, centre.Z - back);
    }
}
