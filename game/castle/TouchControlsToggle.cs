using Warline.Platform.Core;
using Warline.Platform.UI;

namespace Warline.Game.Castle;

/// <summary>
/// Switches the touch-screen controls (the object named "Mobile") on and off from the settings menu, so they can
/// be used with a mouse too; the camera follows whichever is in the scene.
/// </summary>
public class TouchControlsToggle : Behaviour
{
    public GameObject mobileControls;
    public Text? label;

    protected override void Start() => ShowState();

    public void Toggle()
    {
        mobileControls.SetActive(!mobileControls.activeSelf);
        ShowState();
    }

    void ShowState()
    {
        if (label is not null) label.text = mobileControls.activeSelf ? "Touch controls: On" : "Touch controls: Off";
    }
}
