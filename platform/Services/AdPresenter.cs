using System.Globalization;
using System.Numerics;
using Warline.Platform.Core;
using Warline.Platform.UI;

namespace Warline.Platform.Services;

/// <summary>
/// Puts the stand-in's advertisements on the screen as interface objects of two canvases of their own, above the
/// game's: the banner strip along its edge and the full-screen card with its buttons. They are ordinary named
/// elements ("Close Ad Button"), so the mouse, the keyboard and play scripts reach them like any other button, in
/// the window and headless. Both canvases outlive scene loads, as the advertisements do.
/// </summary>
public sealed class AdPresenter
{
    public const string CloseButtonName = "Close Ad Button";
    public const int BannerSortingOrder = 900;
    public const int OverlaySortingOrder = 1000;

    static readonly Vector2 CardSize = new(760f, 470f);
    const float BannerDesignHeight = 50f;
    const string BannerCopy = "Test advertisement";
    const int BannerTextSize = 18, BadgeTextSize = 16;

    /// <summary>Banner letters smaller than this many pixels cannot be read, so they are left out.</summary>
    const float MinBannerLetterPixels = 6f;

    readonly Engine engine;
    readonly AdvertisingStandIn ads;
    GameObject? bannerRoot, overlayRoot;
    Canvas? bannerCanvas, overlayCanvas;
    RectTransform? bannerStrip, bannerArt, bannerBadge, bannerTextArea, creative;
    Text? bannerText, badgeText, titleText, bodyText, countdownText, closeLabel;
    Image? progressFill;
    (Vector2 screen, int width, int height, bool bottom)? laidOutFor;

    public AdPresenter(Engine engine, AdvertisingStandIn ads)
    {
        this.engine = engine;
        this.ads = ads;
    }

    /// <summary>The banner strip's rectangle while a banner shows, for the window to paint its picture into.</summary>
    public RectTransform? BannerStrip => bannerRoot.IsAlive() && bannerRoot!.activeSelf ? bannerStrip : null;

    /// <summary>The banner's picture area while a banner shows (and no overlay covers it, and the strip has room for it).</summary>
    public RectTransform? BannerArt => BannerStrip is not null && ads.Overlay is null && bannerArt!.gameObject.activeSelf ? bannerArt : null;

    /// <summary>The card's picture area while an overlay shows.</summary>
    public RectTransform? Creative => overlayRoot.IsAlive() && overlayRoot!.activeSelf ? creative : null;

    public AdOverlaySession? Session => ads.Overlay;

    /// <summary>
    /// Set by a replay: whether the banner shows, as it did in the recorded frame, whatever the loads did this
    /// time. The banner moves the interface up and takes the pointer, so it is part of what a battle consumed.
    /// </summary>
    public bool? BannerShownOverride { get; set; }

    /// <summary>Start of each frame, after the services' events: follow the window size and the stand-in's state.</summary>
    internal void Refresh()
    {
        RefreshBanner();
        RefreshOverlay();
    }

    void RefreshBanner()
    {
        StandInBannerView? shown = null;
        // Every frame: by index, so no enumerator is made.
        var banners = ads.Banners;
        for (int i = 0; i < banners.Count; i++)
            if (BannerShownOverride ?? banners[i].IsLoaded) { shown = banners[i]; break; }
        if (shown is null)
        {
            if (bannerRoot.IsAlive()) bannerRoot!.SetActive(false);
            return;
        }
        if (!bannerRoot.IsAlive())
        {
            BuildBanner();
            laidOutFor = null;
        }
        var screen = engine.ScreenSize;
        // The banner's size in pixels is the service's; what is on it is drawn for a strip 50 units tall and
        // scales with the strip, so its text grows and shrinks with the window as the banner does.
        var (width, height) = shown.PixelSize((int)screen.X, (int)screen.Y);
        bool bottom = shown.Position == AdPosition.Bottom;
        // Laid out again only when the window or the banner changed, not every frame: measuring the banner's text
        // would otherwise be most of what a banner costs a frame (services bench, services-idle-frame).
        var key = (screen, width, height, bottom);
        if (laidOutFor != key)
        {
            LayOutStrip(screen, width, height, bottom);
            laidOutFor = key;
        }
        bannerRoot!.SetActive(true);
    }

    void LayOutStrip(Vector2 screen, int width, int height, bool bottom)
    {
        float scale = Math.Max(0.01f, height / BannerDesignHeight);
        bannerCanvas!.referenceResolution = screen / scale;
        bannerStrip!.anchorMin = new Vector2(0.5f, bottom ? 0f : 1f);
        bannerStrip.anchorMax = bannerStrip.anchorMin;
        bannerStrip.pivot = new Vector2(0.5f, bottom ? 0f : 1f);
        bannerStrip.sizeDelta = new Vector2(width, height) / scale;
        bannerStrip.anchoredPosition = Vector2.Zero;
        LayOutBanner(width / scale, scale);
    }

    /// <summary>
    /// Fits the badge, the text and the picture into a strip this many units wide: the picture narrows (and goes in
    /// a narrow strip), the text shrinks to the room between badge and picture, and is left out where it would be
    /// too small to read. Nothing is drawn past the strip's edges.
    /// </summary>
    void LayOutBanner(float stripWidth, float scale)
    {
        float margin = MathF.Min(12f, stripWidth * 0.08f);
        float badgeWidth = MathF.Max(0f, MathF.Min(40f, stripWidth - 2f * margin));
        bannerBadge!.anchoredPosition = new Vector2(margin, 0f);
        bannerBadge.sizeDelta = new Vector2(badgeWidth, 24f);
        Fit(badgeText!, "AD", BadgeTextSize, badgeWidth - 4f, scale);

        float artWidth = MathF.Min(150f, stripWidth * 0.3f);
        bool art = artWidth >= 40f;
        bannerArt!.gameObject.SetActive(art);
        bannerArt.sizeDelta = new Vector2(art ? artWidth : 0f, -14f);
        bannerArt.anchoredPosition = new Vector2(-10f, 0f);

        float left = margin + badgeWidth + 8f;
        float right = stripWidth - (art ? 10f + artWidth + 8f : margin);
        float room = MathF.Max(0f, right - left);
        bannerTextArea!.anchoredPosition = new Vector2(left, 0f);
        bannerTextArea.sizeDelta = new Vector2(room, 0f);
        Fit(bannerText!, BannerCopy, BannerTextSize, room, scale);
    }

    /// <summary>Sets the label at its size, or smaller to fit the width; empty where even that is unreadable.</summary>
    void Fit(Text label, string copy, int size, float width, float scale)
    {
        label.text = copy;
        label.fontSize = size;
        float natural = label.preferredWidth;
        // Without the font file, an estimate on the wide side keeps the text inside all the same.
        if (natural <= 0f) natural = copy.Length * size * 0.65f;
        int fitted = natural <= width ? size : (int)MathF.Floor(size * width / natural);
        if (fitted * scale < MinBannerLetterPixels)
        {
            label.text = "";
            return;
        }
        label.fontSize = fitted;
    }

    void RefreshOverlay()
    {
        var session = ads.Overlay;
        if (session is null)
        {
            if (overlayRoot.IsAlive()) overlayRoot!.SetActive(false);
            return;
        }
        if (!overlayRoot.IsAlive()) BuildOverlay();
        // The card keeps a margin around it in any window, landscape or portrait, at no more than twice its size.
        var screen = engine.ScreenSize;
        float scale = Math.Clamp(MathF.Min(screen.X / (CardSize.X + 60f), screen.Y / (CardSize.Y + 60f)), 0.3f, 2f);
        overlayCanvas!.referenceResolution = screen / scale;
        bool rewarded = session.Kind == AdKind.Rewarded;
        titleText!.text = rewarded ? "Rewarded advertisement" : "Advertisement";
        bodyText!.text = rewarded ? "Watch to the end to earn your reward." : "A word from our sponsors.";
        if (rewarded)
        {
            int left = (int)MathF.Ceiling(session.SecondsLeft);
            countdownText!.text = session.Watched ? "Reward earned!" : "Reward in " + left.ToString(CultureInfo.InvariantCulture) + " s";
            closeLabel!.text = session.Watched ? "Close" : "Skip";
            progressFill!.fillAmount = session.Countdown > 0f ? session.Elapsed / session.Countdown : 1f;
        }
        else
        {
            countdownText!.text = "";
            closeLabel!.text = "Close";
        }
        progressFill!.gameObject.transform.parent!.gameObject.SetActive(rewarded);
        overlayRoot!.SetActive(true);
    }

    void CloseClicked() => ads.Overlay?.Close();

    // ---- Building the elements -------------------------------------------------------------------

    void BuildBanner()
    {
        bannerRoot = Root("Ad Banner Canvas", BannerSortingOrder, out bannerCanvas);
        var strip = Element("Ad Banner", bannerRoot.transform, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(320f, 50f));
        // The strip takes the pointer, so a press on it never reaches the battlefield under it.
        AddImage(strip, new Color(0.13f, 0.15f, 0.2f));
        bannerStrip = strip.GetComponent<RectTransform>();
        // Badge, picture and text are placed for the strip's width each frame (LayOutBanner).
        var badge = Element("Ad Banner Badge", strip.transform, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(12f, 0f), new Vector2(40f, 24f));
        AddImage(badge, new Color(0.98f, 0.76f, 0.18f));
        bannerBadge = badge.GetComponent<RectTransform>();
        badgeText = AddText(Element("Ad Banner Badge Text", badge.transform, Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero), "AD", BadgeTextSize, TextAnchor.MiddleCenter, new Color(0.13f, 0.15f, 0.2f), bold: true);
        var art = Element("Ad Banner Art", strip.transform, new Vector2(1f, 0f), new Vector2(1f, 1f), new Vector2(1f, 0.5f), new Vector2(-10f, 0f), new Vector2(150f, -14f));
        AddImage(art, new Color(0.2f, 0.45f, 0.8f)).raycastTarget = false;
        bannerArt = art.GetComponent<RectTransform>();
        var textArea = Element("Ad Banner Text", strip.transform, new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(0f, 0.5f), Vector2.Zero, Vector2.Zero);
        bannerTextArea = textArea.GetComponent<RectTransform>();
        bannerText = AddText(textArea, BannerCopy, BannerTextSize, TextAnchor.MiddleCenter, new Color(0.92f, 0.94f, 0.97f), bold: false);
    }

    void BuildOverlay()
    {
        overlayRoot = Root("Ad Overlay Canvas", OverlaySortingOrder, out var canvas);
        overlayCanvas = canvas;
        var backdrop = Element("Ad Backdrop", overlayRoot.transform, Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        // The backdrop catches every press, so nothing of the game under it can be clicked while the card is up.
        AddImage(backdrop, new Color(0.02f, 0.03f, 0.06f, 0.88f));
        var half = new Vector2(0.5f, 0.5f);
        var card = Element("Ad Card", backdrop.transform, half, half, half, Vector2.Zero, CardSize);
        AddImage(card, new Color(0.97f, 0.97f, 0.99f));
        var top = new Vector2(0.5f, 1f);
        titleText = AddText(Element("Ad Title Text", card.transform, top, top, top, new Vector2(-60f, -22f), new Vector2(560f, 40f)),
            "", 28, TextAnchor.MiddleLeft, new Color(0.12f, 0.14f, 0.2f), bold: true);
        var creative = Element("Ad Creative", card.transform, half, half, half, new Vector2(0f, 10f), new Vector2(680f, 250f));
        AddImage(creative, new Color(0.25f, 0.55f, 0.85f)).raycastTarget = false;
        this.creative = creative.GetComponent<RectTransform>();
        var bottom = new Vector2(0.5f, 0f);
        bodyText = AddText(Element("Ad Body Text", card.transform, bottom, bottom, bottom, new Vector2(-90f, 58f), new Vector2(500f, 34f)),
            "", 20, TextAnchor.MiddleLeft, new Color(0.25f, 0.28f, 0.35f), bold: false);
        countdownText = AddText(Element("Ad Countdown Text", card.transform, bottom, bottom, bottom, new Vector2(250f, 58f), new Vector2(200f, 34f)),
            "", 20, TextAnchor.MiddleRight, new Color(0.85f, 0.45f, 0.1f), bold: true);
        var track = Element("Ad Progress", card.transform, bottom, bottom, bottom, new Vector2(0f, 26f), new Vector2(680f, 10f));
        AddImage(track, new Color(0.85f, 0.87f, 0.9f)).raycastTarget = false;
        var fill = Element("Ad Progress Fill", track.transform, Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        progressFill = AddImage(fill, new Color(0.98f, 0.62f, 0.12f));
        progressFill.raycastTarget = false;
        progressFill.type = ImageType.Filled;
        progressFill.fillMethod = FillMethod.Horizontal;

        var corner = new Vector2(1f, 1f);
        var close = Element(CloseButtonName, card.transform, corner, corner, corner, new Vector2(-16f, -16f), new Vector2(120f, 44f));
        var closeImage = AddImage(close, new Color(0.16f, 0.19f, 0.27f));
        var button = close.AddComponent<Button>();
        button.targetGraphic = closeImage;
        button.onClick.AddListener(CloseClicked);
        closeLabel = AddText(Element("Close Ad Button Text", close.transform, Vector2.Zero, Vector2.One, half, Vector2.Zero, Vector2.Zero),
            "Close", 20, TextAnchor.MiddleCenter, Color.white, bold: true);
    }

    GameObject Root(string name, int sortingOrder, out Canvas canvas)
    {
        engine.MakeCurrent();
        var root = new GameObject(name) { SurvivesSceneLoad = true };
        canvas = root.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        return root;
    }

    static GameObject Element(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        var rt = go.AddComponent<RectTransform>();
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.pivot = pivot;
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        return go;
    }

    static Image AddImage(GameObject go, Color color)
    {
        var image = go.AddComponent<Image>();
        image.color = color;
        return image;
    }

    static Text AddText(GameObject go, string text, int size, TextAnchor alignment, Color color, bool bold)
    {
        var label = go.AddComponent<Text>();
        label.text = text;
        label.fontSize = size;
        label.alignment = alignment;
        label.color = color;
        label.bold = bold;
        label.wrapping = false;
        return label;
    }
}
