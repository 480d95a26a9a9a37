using Warline.Platform.Core;

namespace Warline.Platform.UI;

/// <summary>A text label. "\n" breaks lines; with wrapping on, long lines also break at spaces to fit the width.</summary>
public sealed class Text : Graphic
{
    public string text = "";

    /// <summary>Letter height in canvas units.</summary>
    public int fontSize = 14;

    public TextAnchor alignment = TextAnchor.UpperLeft;
    public bool wrapping = true;

    /// <summary>Line advance as a multiple of the font size's natural line height.</summary>
    public float lineSpacing = 1f;

    public bool bold;

    public Text()
    {
        color = new Color(0.196f, 0.196f, 0.196f);
        // Labels usually sit on buttons or panels that take the pointer; a label takes it only when asked.
        raycastTarget = false;
    }
}
