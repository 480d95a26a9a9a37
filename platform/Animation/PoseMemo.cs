using System.Numerics;
using Warline.Platform.Core;

namespace Warline.Platform.Animation;

/// <summary>
/// What one clip gives at one time: the curve values and, for rotation curves, their rotations. Units that set off
/// together play the same clip at the same time frame after frame, so a crowd needs only a few dozen evaluations
/// per frame instead of one per unit. Kept by one part of a parallel animation step at a time, and forgotten
/// before each, so a clip edited between frames is read afresh.
/// </summary>
internal sealed class PoseMemo
{
    AnimationClip? clip;
    float time;
    int count;
    Vector3[] values = Array.Empty<Vector3>();
    Quaternion[] rotations = Array.Empty<Quaternion>();
    Quaternion[] normalizedRotations = Array.Empty<Quaternion>();

    public void Forget() => clip = null;

    /// <summary>Brings the memo to the clip at this time, evaluating its curves only when it holds something else.</summary>
    public void Take(AnimationClip newClip, float newTime)
    {
        var curves = newClip.curves;
        if (ReferenceEquals(clip, newClip) && time == newTime && count == curves.Length) return;
        if (values.Length < curves.Length)
        {
            values = new Vector3[curves.Length];
            rotations = new Quaternion[curves.Length];
            normalizedRotations = new Quaternion[curves.Length];
        }
        for (int i = 0; i < curves.Length; i++)
        {
            var curve = curves[i];
            var v = curve.Evaluate(newTime);
            values[i] = v;
            if (curve.property == ClipProperty.Rotation)
            {
                var q = MathUtil.Euler(v);
                rotations[i] = q;
                normalizedRotations[i] = Quaternion.Normalize(q);
            }
        }
        clip = newClip;
        time = newTime;
        count = curves.Length;
    }

    public Vector3 Value(int curve) => values[curve];

    /// <summary>The rotation as the curve's Euler angles give it, before normalizing.</summary>
    public Quaternion Rotation(int curve) => rotations[curve];

    public Quaternion NormalizedRotation(int curve) => normalizedRotations[curve];
}
