using Warline.Game.Flow;
using Warline.Platform.Core;
using Warline.Platform.Diagnostics;

namespace Warline.Game.UI;

/// <summary>Shows the one of its object's two models that the hidden panel's model swap has chosen.</summary>
public class CharacterChangeScript : Behaviour
{
    public GameObject character1;
    public GameObject character2;

    protected override void Start() => ShowChosen();

    public void changeCharacter()
    {
        Log.Info("sd");
        ShowChosen();
    }

    void ShowChosen()
    {
        if (GameStatic.selectedCharacterType != 0)
        {
            character2.SetActive(true);
            character1.SetActive(false);
        }
        else
        {
            character1.SetActive(true);
            character2.SetActive(false);
        }
    }
}
