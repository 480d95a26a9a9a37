using Warline.Game.Flow;
using Warline.Platform.Core;
using Warline.Platform.Scenes;

namespace Warline.Game.UI;

/// <summary>
/// Escape backs out of the current screen: it closes the hidden panel when that is open, and otherwise leaves a
/// level being drawn or fought for the menu of the same level.
/// </summary>
public class BackButtonHandler : Behaviour
{
    public GameObject secretPanel;

    protected override void OnEnable() => Application.BackRequested += Back;

    protected override void OnDisable() => Application.BackRequested -= Back;

    public void Back()
    {
        if (secretPanel.IsAlive() && secretPanel.activeSelf)
        {
            secretPanel.SetActive(false);
            return;
        }
        if (GameManager.instance.IsAlive() && GameManager.instance.gameState == GameState.running)
            SceneManager.ReloadActiveScene();
    }
}
