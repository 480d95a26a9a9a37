using Warline.Platform.Core;

namespace Warline.Game.Flow;

/// <summary>A designer's list of level objects kept in the scene for reference; the game does not read it.</summary>
public class LevelHolder : Behaviour
{
    public GameObject[] levels;
}
