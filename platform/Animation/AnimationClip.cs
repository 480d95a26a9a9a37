/*
 * Checks a clip's timing and key values and reports the first fault with the path of the field at
 * fault; a clip that passes also gets its missing length filled in, so the check must run before
 * the length is used.
 */
using Warline.Platform.Scenes;

namespace Warline.Platform.Animation;

/// <summary>
/// Data that poses named child objects of an animated object over time (content/animations/clips/*.json). Its
/// length defaults to the time of its last key.
/// </summary>
[Serializable]
public sealed class AnimationClip : Core.IAsset, ICheckedAsset
{
    public string name = "";
    public float length;
    public bool loop;
    public ClipCurve[] curves = Array.Empty<ClipCurve>();

    /// <summary>
    /// Set only on a pass: a faulty clip is checked again on the next call, while a passed one is
    /// not, even if its fields change.
    /// </summary>
    bool checkedOk;

    public (string field, string message)? FirstProblem()
    {
        if (checkedOk) return null;
        // NaN fails every comparison, so the sign test alone would let it through.
        if (!float.IsFinite(length) || length < 0f) return ("length", "must be zero or more");
        float lastKey = 0f;
        for (int i = 0; i < curves.Length; i++)
        {
            var c = curves[i];
            if (c is null) return ($"curves[{i}]", "must be an object");
            if (c.keys.Length == 0) return ($"curves[{i}].keys", "a curve needs at least one key");
            for (int k = 0; k < c.keys.Length; k++)
            {
                var key = c.keys[k];
                if (!float.IsFinite(key.time) || key.time < 0f) return ($"curves[{i}].keys[{k}].time", "must be zero or more");
                if (!float.IsFinite(key.value.X) || !float.IsFinite(key.value.Y) || !float.IsFinite(key.value.Z))
                    return ($"curves[{i}].keys[{k}].value", "must be finite numbers");
                if (k > 0 && key.time <= c.keys[k - 1].time) return ($"curves[{i}].keys[{k}].time", "keys must come in increasing time order");
                // Zero length means not given, so no key can lie after it. With length 1, a key at
                // 1.00005 passes and one at 1.001 fails.
                if (length > 0f && key.time > length + 1e-4f) return ($"curves[{i}].keys[{k}].time", $"lies after the clip's length {length}");
                lastKey = MathF.Max(lastKey, key.time);
            }
        }
        // Curves ending at 0.8 and 1.2 give 1.2; keys only at time 0 leave it 0.
        if (length <= 0f) length = lastKey;
        checkedOk = true;
        return null;
    }
}
