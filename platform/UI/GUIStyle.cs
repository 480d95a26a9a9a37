using Warline.Platform.Core;

namespace Warline.Platform.UI;

/// <summary>The look of an immediate-mode box or label.</summary>
[Serializable]
public sealed class GUIStyle
{
    public Color background = new(0f, 0f, 0f, 0.5f);
    public Color border = new(1f, 1f, 1f, 0.8f);

    /// <summary>Border width in pixels; 0 draws none.</summary>
    public float borderWidth = 1f;

    public Color textColor = Color.white;
    public int fontSize = 14;
    public TextAnchor alignment = TextAnchor.UpperCenter;

    public static GUIStyle DefaultBox => new();

    public static GUIStyle DefaultLabel => new() { background = Color.clear, borderWidth = 0f, alignment = TextAnchor.UpperLeft };
}
