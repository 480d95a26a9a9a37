using Warline.Game.UI;
using Warline.Platform.Core;

namespace Warline.Game.Quality;

/// <summary>
/// Shows the calibration's read-outs only while the hidden panel is open. The calibration's object outlives the
/// scene, so it looks the panel up afresh through the scene's interface manager.
/// </summary>
public class QualityPanelVisibility : Behaviour
{
    public GameObject view;

    protected override void Update()
    {
        var ui = UiManager.instance;
        bool open = ui.IsAlive() && ui.ui_SecretPanel.IsAlive() && ui.ui_SecretPanel.activeInHierarchy;
        if (view.activeSelf != open) view.SetActive(open);
    }
}
