using System.Numerics;
using Warline.Platform.Core;

namespace Warline.Platform.UI;

/// <summary>
/// A second place, size and scale for an interface element while the window is taller than it is wide, so a portrait
/// window can restack a layout made for landscape. Values the scene data leaves out keep the landscape ones. The
/// layout pass switches between the two as the window's shape changes.
/// </summary>
public sealed class PortraitLayout : Component
{
    static readonly Vector2 Unset = new(float.NaN, float.NaN);

    public Vector2 anchorMin = Unset;
    public Vector2 anchorMax = Unset;
    public Vector2 pivot = Unset;
    public Vector2 anchoredPosition = Unset;
    public Vector2 sizeDelta = Unset;

    /// <summary>A uniform scale of the element and everything in it (NaN: the landscape scale).</summary>
    public float scale = float.NaN;

    [NonSerialized] bool captured, portraitApplied;
    [NonSerialized] Vector2 landAnchorMin, landAnchorMax, landPivot, landPosition, landSize;
    [NonSerialized] Vector3 landScale;

    internal override void OnActivated() => Canvas.GetOrAddRect(gameObject).portrait = this;

    internal override void OnRemoved()
    {
        var rt = gameObject.GetComponent<RectTransform>();
        if (rt is not null && rt.portrait == this) rt.portrait = null;
    }

    /// <summary>Puts the element in its portrait or its landscape form; nothing happens while the form stays.</summary>
    internal void Apply(RectTransform rt, bool portrait)
    {
        if (!captured)
        {
            if (!portrait) return;
            landAnchorMin = rt.anchorMin;
            landAnchorMax = rt.anchorMax;
            landPivot = rt.pivot;
            landPosition = rt.anchoredPosition;
            landSize = rt.sizeDelta;
            landScale = transform.localScale;
            captured = true;
        }
        if (portrait == portraitApplied) return;
        portraitApplied = portrait;
        rt.anchorMin = portrait ? Pick(anchorMin, landAnchorMin) : landAnchorMin;
        rt.anchorMax = portrait ? Pick(anchorMax, landAnchorMax) : landAnchorMax;
        rt.pivot = portrait ? Pick(pivot, landPivot) : landPivot;
        rt.sizeDelta = portrait ? Pick(sizeDelta, landSize) : landSize;
        rt.anchoredPosition = portrait ? Pick(anchoredPosition, landPosition) : landPosition;
        transform.localScale = portrait && float.IsFinite(scale) ? new Vector3(scale, scale, scale) : landScale;
    }

    static Vector2 Pick(Vector2 wanted, Vector2 otherwise) => float.IsNaN(wanted.X) ? otherwise : wanted;
}
