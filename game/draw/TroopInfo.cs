using Warline.Platform.Core;

namespace Warline.Game.Draw;

/// <summary>One entry of the troop catalogue: what a placement spawns and what it costs.</summary>
[Serializable]
public class TroopInfo
{
    public GameObject playerPrefab;
    public int value;
    public int count;
}
