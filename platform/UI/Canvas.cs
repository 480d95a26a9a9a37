using System.Numerics;
using Warline.Platform.Core;

namespace Warline.Platform.UI;

/// <summary>
/// The root of a tree of interface elements. A screen-space canvas covers the window: its transform is kept at the
/// window's pivot point and scaled so that its rectangle, in canvas units, is the window's size divided by
/// <see cref="scaleFactor"/>; world units under it are pixels (origin bottom left). A world-space canvas is a flat
/// panel placed by its own transform (the units' floating health bars), its size given by its rectangle's sizeDelta.
/// </summary>
public sealed class Canvas : Component
{
    public RenderMode renderMode = RenderMode.ScreenSpaceOverlay;

    /// <summary>The window size the layout was designed for.</summary>
    public Vector2 referenceResolution = new(1280f, 720f);

    /// <summary>The reference for a window taller than wide; zero keeps <see cref="referenceResolution"/>.</summary>
    public Vector2 portraitReferenceResolution;

    public CanvasScaleMode scaleMode = CanvasScaleMode.MatchWidthOrHeight;

    /// <summary>0 scales with the window's width, 1 with its height, values between blend the two.</summary>
    public float matchWidthOrHeight;

    /// <summary>Canvases draw in rising order; the higher one is on top and gets the pointer first.</summary>
    public int sortingOrder;

    [NonSerialized] internal readonly List<RectTransform> drawOrder = new();
    [NonSerialized] internal long registrationOrder;

    /// <summary><see cref="isRootCanvas"/> as of the last layout pass that laid this canvas out.</summary>
    [NonSerialized] internal bool rootAtLayout;

    /// <summary>Pixels per canvas unit for a screen-space canvas (1 for a world-space one).</summary>
    public float scaleFactor
    {
        get
        {
            if (renderMode != RenderMode.ScreenSpaceOverlay) return 1f;
            var screen = Engine.TryGetCurrent(out var e) ? e.ScreenSize : new Vector2(1280f, 720f);
            var reference = screen.X < screen.Y && portraitReferenceResolution.X > 0f && portraitReferenceResolution.Y > 0f
                ? portraitReferenceResolution : referenceResolution;
            if (scaleMode == CanvasScaleMode.Expand && reference.X > 0f && reference.Y > 0f && screen.X > 0f && screen.Y > 0f)
                return MathF.Min(screen.X / reference.X, screen.Y / reference.Y);
            return ScaleFor(screen, reference, matchWidthOrHeight);
        }
    }

    /// <summary>
    /// The scale that fits a reference resolution to a screen: widths and heights blended in log space, so a window
    /// twice as wide and half as tall comes out at 1 when matching both halfway.
    /// </summary>
    public static float ScaleFor(Vector2 screen, Vector2 reference, float match)
    {
        if (reference.X <= 0f || reference.Y <= 0f || screen.X <= 0f || screen.Y <= 0f) return 1f;
        float w = MathF.Log2(screen.X / reference.X), h = MathF.Log2(screen.Y / reference.Y);
        return MathF.Pow(2f, w + (h - w) * Mathf.Clamp01(match));
    }

    /// <summary>True when no canvas lies above this one in the hierarchy.</summary>
    public bool isRootCanvas
    {
        get
        {
            for (var p = transform.parent; p is not null; p = p.parent)
                if (p.gameObject.GetComponent<Canvas>() is not null) return false;
            return true;
        }
    }

    /// <summary>The elements of this canvas in draw order (back to front), as of the last layout pass.</summary>
    public IReadOnlyList<RectTransform> elements => drawOrder;

    /// <summary>This canvas's own rectangle.</summary>
    public RectTransform rectTransform => GetOrAddRect(gameObject);

    internal Vector2 CanvasSize()
    {
        var screen = Engine.TryGetCurrent(out var e) ? e.ScreenSize : new Vector2(1280f, 720f);
        return screen / scaleFactor;
    }

    internal static RectTransform GetOrAddRect(GameObject go) => go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>();

    internal override void OnActivated()
    {
        GetOrAddRect(gameObject);
        gameObject.engine?.Ui.AddCanvas(this);
    }

    internal override void OnDeactivated() => gameObject.engine?.Ui.RemoveCanvas(this);

    internal override void OnRemoved() => gameObject.engine?.Ui.RemoveCanvas(this);
}
