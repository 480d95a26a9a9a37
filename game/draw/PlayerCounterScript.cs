using System.Globalization;
using Warline.Platform.Core;
using Warline.Platform.Storage;

namespace Warline.Game.Draw;

/// <summary>Reads a stored troop count; with none stored it draws a fresh number from 5 to 9.</summary>
public class PlayerCounterScript : Behaviour
{
    public int playerNo;
    public int totalCounts;

    protected override void Start()
    {
        totalCounts = PlayerPrefs.GetInt("player" + playerNo.ToString(CultureInfo.InvariantCulture), Rng.Range(5, 10));
    }
}
