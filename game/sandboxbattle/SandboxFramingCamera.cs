using System.Numerics;
using Warline.Platform.Core;

namespace Warline.Game.SandboxBattle;

/// <summary>
/// The sandbox's framing camera: from behind the blue side it keeps both armies in view, easing toward the box
/// that holds every unit (the whole field while it is empty).
/// </summary>
public class SandboxFramingCamera : Behaviour
{
    public float fieldHalfSize = 60f;
    public float pitch = 50f;
    public float ease = 2.5f;
    const float MaxDistance = 150f;
    readonly List<GameObject> units = new();

    protected override void LateUpdate()
    {
        units.Clear();
        Engine.Current.CollectWithTag("Knight", units);
        Engine.Current.CollectWithTag("Enemy", units);
        Vector3 min, max;
        if (units.Count == 0)
        {
            min = new Vector3(-fieldHalfSize, 0f, -fieldHalfSize);
            max = -min;
        }
        else
        {
            min = new Vector3(float.MaxValue);
            max = new Vector3(float.MinValue);
            foreach (var u in units)
            {
                var p = u.transform.position;
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
        }
        var centre = (min + max) * 0.5f;
        // A narrower window than the wide screen the distances were chosen for needs to stand farther back to
        // keep the armies' whole width in view.
        var screen = Engine.Current.ScreenSize;
        float aspect = screen.Y > 0f ? screen.X / screen.Y : 16f / 9f;
        float width = (max.X - min.X) * MathF.Max(1f, 16f / 9f / MathF.Max(aspect, 0.2f));
        float extent = MathF.Max(12f, MathF.Max(width, max.Z - min.Z));
        // Beyond this the distance haze swallows the field.
        float distance = MathF.Min(extent * 0.8f + 8f, MaxDistance);
        float rad = pitch * MathF.PI / 180f;
        var wanted = centre + new Vector3(0f, MathF.Sin(rad) * distance, -MathF.Cos(rad) * distance);
        float t = Math.Clamp(ease * Time.unscaledDeltaTime, 0f, 1f);
        transform.position = Vector3.Lerp(transform.position, wanted, t);
        transform.rotation = MathUtil.Euler(pitch, 0f, 0f);
    }
}
