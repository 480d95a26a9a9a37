using System.Numerics;
using Warline.Platform.Core;

namespace Warline.Platform.UI;

/// <summary>
/// The rectangle of an interface element, beside its object's <see cref="Transform"/>.
///
/// How it relates to the transform: the transform's local position is the element's pivot, measured from the parent
/// element's pivot, in the parent's local units (canvas units; on a screen-space canvas at scale 1 these are pixels).
/// <see cref="anchoredPosition"/> is the same pivot measured from the anchor reference point instead: the point of the
/// parent's rectangle between <see cref="anchorMin"/> and <see cref="anchorMax"/>, weighted by <see cref="pivot"/>.
/// Either may be set; the other follows. When the parent's rectangle changes (a window resize), the anchored position
/// is what stays, so the element keeps its place relative to its anchors. The local z is left alone.
///
/// The transform is the truth once the element is placed (when it first becomes active, or is first read): setting
/// localPosition or position moves the element. Scene data places elements with "anchoredPosition"; an object's
/// "position" in the data only gives z.
/// </summary>
public sealed class RectTransform : Component
{
    /// <summary>Lower left anchor, as a fraction of the parent's rectangle.</summary>
    public Vector2 anchorMin = new(0.5f, 0.5f);

    /// <summary>Upper right anchor, as a fraction of the parent's rectangle.</summary>
    public Vector2 anchorMax = new(0.5f, 0.5f);

    /// <summary>The point of the element's own rectangle that its position refers to, as a fraction of its size.</summary>
    public Vector2 pivot = new(0.5f, 0.5f);

    /// <summary>Size beyond the distance between the anchors; with both anchors at one point, simply the size.</summary>
    public Vector2 sizeDelta = new(100f, 100f);

    [SerializeField("anchoredPosition")] Vector2 anchoredPositionData;

    // Where the anchor reference point was and what local x, y were written at the last placement; a difference in
    // the transform since then means game code moved the element through the transform.
    [NonSerialized] bool placed;
    [NonSerialized] Vector2 placedReference;
    [NonSerialized] Vector2 placedLocal;

    // Filled by the layout pass each frame: the element's rectangle in screen pixels (origin bottom left).
    [NonSerialized] internal Rect screenRect;
    [NonSerialized] internal bool onScreen;
    [NonSerialized] internal int layoutStamp;
    [NonSerialized] internal PortraitLayout? portrait;

    // Also filled by the layout pass: the element's own rectangle and its local-to-world matrix as it was placed,
    // so the drawing side reads both instead of walking up the hierarchy again for each.
    [NonSerialized] internal Rect layoutRect;
    [NonSerialized] internal Matrix4x4 layoutMatrix;

    public Vector2 anchoredPosition
    {
        get { Place(); return anchoredPositionData; }
        set
        {
            Guard.Finite(new Vector3(value, 0f), "anchoredPosition", this);
            Place();
            anchoredPositionData = value;
            placed = false;
            Place();
        }
    }

    /// <summary>The element's rectangle in its own local units, relative to its pivot.</summary>
    public Rect rect
    {
        get
        {
            var size = Size();
            return new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Sets the size along one axis whatever the anchors are.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var parentSize = ParentSize();
        if (axis == 0) sizeDelta.X = size - (parentSize?.X ?? 0f) * (anchorMax.X - anchorMin.X);
        else sizeDelta.Y = size - (parentSize?.Y ?? 0f) * (anchorMax.Y - anchorMin.Y);
    }

    /// <summary>
    /// The four corners in world space: lower left, upper left, upper right, lower right. On a screen-space canvas
    /// world units are pixels with the origin at the window's lower left.
    /// </summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        if (corners is null || corners.Length < 4) throw new ArgumentException("needs an array of four corners", nameof(corners));
        Place();
        var r = rect;
        var m = transform.localToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.xMin, r.yMin, 0f), m);
        corners[1] = Vector3.Transform(new Vector3(r.xMin, r.yMax, 0f), m);
        corners[2] = Vector3.Transform(new Vector3(r.xMax, r.yMax, 0f), m);
        corners[3] = Vector3.Transform(new Vector3(r.xMax, r.yMin, 0f), m);
    }

    /// <summary>The element's bounds on the screen in pixels (origin bottom left), as of the last layout pass.</summary>
    public Rect ScreenRect => screenRect;

    /// <summary>The nearest element rectangle above this one, or null at a canvas root.</summary>
    public RectTransform? parentRect
    {
        get
        {
            var p = transform.parent;
            return p is null ? null : p.gameObject.GetComponent<RectTransform>();
        }
    }

    internal Vector2 Size()
    {
        var canvas = gameObject.GetComponent<Canvas>();
        if (canvas is not null && canvas.isRootCanvas && canvas.renderMode == RenderMode.ScreenSpaceOverlay)
            return canvas.CanvasSize();
        var parentSize = ParentSize();
        if (parentSize is null) return sizeDelta;
        return parentSize.Value * (anchorMax - anchorMin) + sizeDelta;
    }

    Vector2? ParentSize()
    {
        var p = parentRect;
        return p is null || IsPlacedByCanvas() ? null : p.Size();
    }

    // A root canvas's transform is set by the canvas (screen space) or by the scene (world space), not by anchors.
    bool IsPlacedByCanvas()
    {
        var canvas = gameObject.GetComponent<Canvas>();
        return canvas is not null && canvas.isRootCanvas;
    }

    /// <summary>The anchor reference point in the parent's local units.</summary>
    Vector2 AnchorReference(RectTransform parentRt) => AnchorReference(parentRt.Size(), parentRt.pivot);

    Vector2 AnchorReference(Vector2 parentSize, Vector2 parentPivot)
    {
        var pr = new Rect(-parentPivot.X * parentSize.X, -parentPivot.Y * parentSize.Y, parentSize.X, parentSize.Y);
        var t = new Vector2(anchorMin.X + (anchorMax.X - anchorMin.X) * pivot.X, anchorMin.Y + (anchorMax.Y - anchorMin.Y) * pivot.Y);
        return new Vector2(pr.xMin + pr.width * t.X, pr.yMin + pr.height * t.Y);
    }

    /// <summary>Brings the transform and the anchored position into agreement with the current parent rectangle.</summary>
    internal void Place()
    {
        if (gameObject is null) return;
        var parentRt = parentRect;
        if (parentRt is null || IsPlacedByCanvas()) return;
        PlaceAt(AnchorReference(parentRt));
    }

    /// <summary>
    /// Places an element inside a canvas from its parent element's size and pivot, which the layout pass already
    /// knows as it walks down from the canvas, and returns the element's size: the same sums as <see cref="Place()"/>
    /// and <see cref="Size"/>, without each element looking up its parents again (a battle lays out a bar over every
    /// unit). Only for elements below a canvas's root, whose parent is an element and which no canvas places.
    /// </summary>
    internal Vector2 PlaceUnder(Vector2 parentSize, Vector2 parentPivot)
    {
        PlaceAt(AnchorReference(parentSize, parentPivot));
        return parentSize * (anchorMax - anchorMin) + sizeDelta;
    }

    void PlaceAt(Vector2 reference)
    {
        var local = transform.localPosition;
        var localXy = new Vector2(local.X, local.Y);
        if (placed && localXy != placedLocal)
            anchoredPositionData = localXy - placedReference;   // moved through the transform
        var target = reference + anchoredPositionData;
        if (!placed || target != localXy)
            transform.localPosition = new Vector3(target, local.Z);
        placed = true;
        placedReference = reference;
        placedLocal = target;
    }

    internal override void OnActivated() => Place();
}
