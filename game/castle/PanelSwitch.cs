using Warline.Platform.Core;

namespace Warline.Game.Castle;

/// <summary>Shows and hides one panel from buttons, for panels that have no manager of their own (the mission panel's close button).</summary>
public class PanelSwitch : Behaviour
{
    public GameObject panel;

    public void Show() => panel.SetActive(true);

    public void Hide() => panel.SetActive(false);

    public void Toggle() => panel.SetActive(!panel.activeSelf);
}
