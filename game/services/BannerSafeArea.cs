using System.Numerics;
using Warline.Platform.Core;
using Warline.Platform.Services;
using Warline.Platform.UI;

namespace Warline.Game.Services;

/// <summary>
/// Keeps an interface screen clear of the advertising banner: while a banner shows, the screen's bottom edge rises
/// by the banner's height, so buttons laid out along the bottom stay visible and clickable; without one the screen
/// keeps the layout it was designed with.
/// </summary>
public class BannerSafeArea : Behaviour
{
    RectTransform rect;
    Canvas? canvas;
    Vector2 designedPosition, designedSize;
    float applied;

    protected override void Awake()
    {
        rect = GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();
        canvas = GetComponentInParent<Canvas>();
        designedPosition = rect.anchoredPosition;
        designedSize = rect.sizeDelta;
    }

    protected override void Update()
    {
        float inset = BannerHeight();
        if (inset == applied) return;
        // A banner that arrives while a finger or the mouse is down waits for the release: moving the buttons under
        // a press would make its release miss the button it began on, and the click would be lost.
        if (Engine.Current.Input.PointerHeld) return;
        applied = inset;
        // Raise the bottom edge only: the top edge stays where the design put it, whatever the pivot.
        rect.sizeDelta = designedSize - new Vector2(0f, inset);
        rect.anchoredPosition = designedPosition + new Vector2(0f, inset * (1f - rect.pivot.Y));
    }

    /// <summary>The bottom banner's height in this screen's canvas units; 0 while none shows.</summary>
    float BannerHeight()
    {
        if (!SdkServices.TryGet(Engine.Current, out var services)) return 0f;
        var strip = services.Presenter.BannerStrip;
        if (strip is null || strip.ScreenRect.y > 0.5f) return 0f;   // a top banner leaves the bottom alone
        float scale = canvas is null ? 1f : canvas.scaleFactor;
        return scale > 0f ? MathF.Round(strip.ScreenRect.height / scale) : 0f;
    }
}
