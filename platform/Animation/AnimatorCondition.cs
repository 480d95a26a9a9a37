namespace Warline.Platform.Animation;

/// <summary>One test a transition needs: a parameter compared with a threshold.</summary>
[Serializable]
public sealed class AnimatorCondition
{
    public string parameter = "";
    public AnimatorConditionMode mode = AnimatorConditionMode.If;
    public float threshold;

    internal int parameterIndex = -1;
}
