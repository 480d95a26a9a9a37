using Warline.Platform.Core;
using Warline.Platform.UI;

namespace Warline.Game.Castle;

/// <summary>One entry of the castle battle's unit catalogue: the unit, its price, its picture, and its button once made.</summary>
[Serializable]
public class Troop
{
    public GameObject deployableTroops;
    public int troopCosts;
    public Sprite? buttonImage;
    public Button? button;
}
