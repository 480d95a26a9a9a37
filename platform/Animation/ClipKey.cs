using System.Numerics;

namespace Warline.Platform.Animation;

/// <summary>A keyframe: the value at a time in seconds from the start of the clip.</summary>
[Serializable]
public struct ClipKey
{
    public float time;
    public Vector3 value;

    public ClipKey(float time, Vector3 value) { this.time = time; this.value = value; }
}
