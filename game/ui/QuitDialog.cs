using Warline.Platform.Core;

namespace Warline.Game.UI;

/// <summary>"Quit?" with Quit and Cancel, from the main menu's Quit button or Escape there.</summary>
public class QuitDialog : Behaviour
{
    public GameObject dialog;

    public bool IsOpen => dialog.IsAlive() && dialog.activeSelf;

    public void Ask() => dialog.SetActive(true);

    public void Cancel() => dialog.SetActive(false);

    public void Quit() => Application.Quit();
}
