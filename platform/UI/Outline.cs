using System.Numerics;
using Warline.Platform.Core;

namespace Warline.Platform.UI;

/// <summary>An outline drawn around the element's graphic; switched on and off through <see cref="Behaviour.enabled"/>.</summary>
public sealed class Outline : Behaviour
{
    public Color effectColor = new(0f, 0f, 0f, 0.5f);

    /// <summary>How far the outline reaches beyond the graphic, in canvas units, along x and y.</summary>
    public Vector2 effectDistance = new(1f, -1f);
}
