using Warline.Platform.Core;
using Warline.Platform.UI;

namespace Warline.Game.UI;

/// <summary>The one-line controls hint, for the mouse and keyboard or, while the touch controls show, for fingers.</summary>
public class ControlsHint : Behaviour
{
    public Text hint;
    public GameObject touchControls;
    public string desktopText = "";
    public string touchText = "";

    protected override void LateUpdate()
    {
        if (!hint.IsAlive()) return;
        var text = touchControls.IsAlive() && touchControls.activeInHierarchy ? touchText : desktopText;
        if (hint.text != text) hint.text = text;
    }
}
