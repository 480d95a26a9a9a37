using Warline.Platform.Core;
using Warline.Platform.UI;

namespace Warline.Game.Sandbox;

/// <summary>
/// Drives the toolkit's sample screen: counts button presses, echoes the slider and the drop-down into labels, moves
/// the filled images round so every fill kind can be seen changing, and draws one immediate-mode box.
/// </summary>
public sealed class UiSampleController : Behaviour
{
    public Text? clicksLabel;
    public Text? sliderLabel;
    public Text? dropdownLabel;
    public Dropdown? dropdown;
    public List<Image> animatedFills = new();

    /// <summary>The filled bar above the 3D box; follows the slider.</summary>
    public Image? worldBar;

    /// <summary>Fill cycles per second.</summary>
    public float fillSpeed = 0.2f;

    public string guiText = "GUI box (immediate mode)";

    /// <summary>Panels placed by anchor, one anchor per panel for wide windows and one for tall ones.</summary>
    public List<RectTransform> panels = new();
    public List<System.Numerics.Vector2> landscapeAnchors = new();
    public List<System.Numerics.Vector2> portraitAnchors = new();

    int clicks;

    protected override void Update()
    {
        // Anchors alone cannot turn a row into a column, so a tall window gets its own panel anchors.
        var screen = Engine.Current.ScreenSize;
        var anchors = screen.Y > screen.X ? portraitAnchors : landscapeAnchors;
        for (int i = 0; i < panels.Count && i < anchors.Count; i++)
            if (panels[i].IsAlive()) panels[i].anchorMin = panels[i].anchorMax = anchors[i];

        float t = Time.time * fillSpeed;
        for (int i = 0; i < animatedFills.Count; i++)
            if (animatedFills[i].IsAlive()) animatedFills[i].fillAmount = 0.15f + 0.85f * (0.5f + 0.5f * MathF.Sin((t + i * 0.17f) * MathF.PI * 2f));
    }

    protected override void OnGUI()
    {
        var screen = Engine.Current.ScreenSize;
        GUI.Box(new Rect(16f, screen.Y - 56f, 260f, 40f), guiText);
    }

    public void OnPlay()
    {
        clicks++;
        if (clicksLabel.IsAlive()) clicksLabel!.text = clicks == 1 ? "Pressed once" : $"Pressed {clicks} times";
    }

    public void OnSlider(float value)
    {
        if (sliderLabel.IsAlive()) sliderLabel!.text = $"Slider: {value:0}";
        if (worldBar.IsAlive()) worldBar!.fillAmount = value / 100f;
    }

    public void OnQuality(int index)
    {
        if (dropdownLabel.IsAlive() && dropdown.IsAlive()) dropdownLabel!.text = $"Chosen: {dropdown!.options[index]} ({index})";
    }
}
