using Warline.Platform.Core;
using Warline.Platform.UI;

namespace Warline.Game.UI;

/// <summary>Marks the tab whose page is showing: its button takes the selected colour and its outline, the others the normal one.</summary>
public class TabHighlight : Behaviour
{
    public Button[] tabs = Array.Empty<Button>();
    public GameObject[] pages = Array.Empty<GameObject>();
    public Color selectedColor = new(1f, 0.84f, 0.29f);
    public Color normalColor = new(0.18f, 0.42f, 0.84f);
    public Color selectedTextColor = new(0.08f, 0.1f, 0.15f);
    public Color normalTextColor = Color.white;

    protected override void LateUpdate()
    {
        for (int i = 0; i < tabs.Length && i < pages.Length; i++)
        {
            var tab = tabs[i];
            if (!tab.IsAlive()) continue;
            bool on = pages[i].IsAlive() && pages[i].activeSelf;
            if (tab.GetComponent<Image>() is { } image && image.color != (on ? selectedColor : normalColor)) image.color = on ? selectedColor : normalColor;
            if (tab.GetComponentInChildren<Text>() is { } label)
            {
                label.color = on ? selectedTextColor : normalTextColor;
                // The label's dark outline reads on the blue tab but smears dark text on the light selected one.
                if (label.GetComponent<Outline>() is { } labelOutline) labelOutline.enabled = !on;
            }
            if (tab.GetComponent<Outline>() is { } outline) outline.effectColor = on ? new Color(1f, 1f, 1f, 0.9f) : new Color(0f, 0f, 0f, 0.4f);
        }
    }
}
