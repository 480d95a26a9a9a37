using Warline.Platform.Core;
using Warline.Platform.UI;

namespace Warline.Game.UI;

/// <summary>
/// Widens a box to its label's text (the coin counter), never below the width the scene gives it nor above a cap,
/// so a long number never runs over the icon beside it.
/// </summary>
public class FitWidthToText : Behaviour
{
    public Text text;

    /// <summary>Canvas units the box is wider than its label (icon, margins).</summary>
    public float padding = 92f;

    public float maxWidth = 420f;

    RectTransform rect;
    float minWidth;
    string fitted = "\0";

    protected override void Awake()
    {
        rect = GetComponent<RectTransform>()!;
        minWidth = rect.sizeDelta.X;
    }

    protected override void LateUpdate()
    {
        if (!text.IsAlive() || text.text == fitted) return;
        fitted = text.text;
        float width = Math.Clamp(text.preferredWidth + padding, minWidth, Math.Max(minWidth, maxWidth));
        rect.sizeDelta = new System.Numerics.Vector2(width, rect.sizeDelta.Y);
    }
}
