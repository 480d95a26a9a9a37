using Warline.Game.Flow;
using Warline.Platform.Core;
using Warline.Platform.Diagnostics;

namespace Warline.Game.UI;

/// <summary>Shows the one of an object's two looks that matches the hidden panel's model swap.</summary>
public class CharacterChangeScript : Behaviour
{
    public GameObject character1;
    public GameObject character2;

    protected override void Start() => Choose();

    public void changeCharacter()
    {
        Log.Info("sd");
        Choose();
    }

    void Choose()
    {
        if (GameStatic.selectedCharacterType != 0)
        {
            character2?.SetActive(true);
            character1?.SetActive(false);
        }
        else
        {
            character1?.SetActive(true);
            character2?.SetActive(false);
        }
    }
}
