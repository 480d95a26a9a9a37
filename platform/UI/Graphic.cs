using Warline.Platform.Core;

namespace Warline.Platform.UI;

/// <summary>Something an interface element draws (a picture or a text), with a colour, and whether it catches the pointer.</summary>
public abstract class Graphic : Behaviour
{
    public Color color = Color.white;

    /// <summary>Whether the pointer stops at this graphic (and reaches the element's handlers and its parents').</summary>
    public bool raycastTarget = true;

    /// <summary>The tint a button or slider lays over the colour for its state (white when none).</summary>
    public Color tint { get; internal set; } = Color.white;

    /// <summary>The colour to draw with: the colour under the state tint.</summary>
    public Color drawColor => color * tint;

    public RectTransform rectTransform => Canvas.GetOrAddRect(gameObject);

    internal override void OnActivated() => Canvas.GetOrAddRect(gameObject);
}
