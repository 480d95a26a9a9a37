using System.Numerics;
using Warline.Platform.Core;

namespace Warline.Game.UI;

/// <summary>
/// Undoes the canvas scale for its children, so that on a screen-space canvas their local and world positions
/// are both window pixels. The coin burst mixes the two and needs them to agree at every window size.
/// </summary>
public class PixelSpace : Behaviour
{
    protected override void Start() => Apply();

    protected override void LateUpdate() => Apply();

    void Apply()
    {
        var parent = transform.parent;
        float scale = parent is null ? 1f : parent.lossyScale.X;
        if (scale > 0f) transform.localScale = new Vector3(1f / scale, 1f / scale, 1f);
    }
}
