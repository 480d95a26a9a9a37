namespace Warline.Platform.Animation;

/// <summary>A named input of an animator controller, with the value it starts from.</summary>
[Serializable]
public sealed class AnimatorParameter
{
    public string name = "";
    public AnimatorParameterType type = AnimatorParameterType.Bool;
    public float defaultFloat;
    public int defaultInt;
    public bool defaultBool;
}
