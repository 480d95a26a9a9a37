using Warline.Platform.Core;

namespace Warline.Game.Draw;

/// <summary>One entry of the troop catalogue: the troop template and its elixir cost.</summary>
[Serializable]
public class TroopInfo
{
    public GameObject playerPrefab;
    public int value;
    public int count;
}
