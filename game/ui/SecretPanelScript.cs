using Warline.Game.Flow;
using Warline.Platform.Core;
using Warline.Platform.Scenes;
using Warline.Platform.Storage;

namespace Warline.Game.UI;

/// <summary>
/// The hidden debug panel's buttons: step through the alternative cameras, swap the unit models, make every unit
/// take no damage, wipe all saved progress, close. The swap and the undead mode live in <see cref="GameStatic"/>,
/// so they outlast the reloads that follow.
/// </summary>
public class SecretPanelScript : Behaviour
{
    public GameObject secretPanel;
    public GameObject[] cameras = Array.Empty<GameObject>();
    int selectedCamera;

    public void closeSecretPanel() => secretPanel.SetActive(false);

    /// <summary>
    /// Each press moves on one entry and shows only that camera; one step past the last entry shows none of them,
    /// which leaves the game's own cameras in charge.
    /// </summary>
    public void changeCamera()
    {
        selectedCamera = (selectedCamera + 1) % (cameras.Length + 1);
        foreach (var c in cameras)
            if (c.IsAlive()) c.SetActive(false);
        if (selectedCamera < cameras.Length && cameras[selectedCamera].IsAlive()) cameras[selectedCamera].SetActive(true);
    }

    public void changeCharacters()
    {
        GameStatic.selectedCharacterType = GameStatic.selectedCharacterType != 0 ? 0 : 1;
        SceneManager.ReloadActiveScene();
    }

    public void changeUndead() => GameStatic.isUndead = !GameStatic.isUndead;

    public void resetGame()
    {
        PlayerPrefs.DeleteAll();
        SceneManager.ReloadActiveScene();
    }
}
