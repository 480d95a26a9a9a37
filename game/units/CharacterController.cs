using Warline.Platform.Core;

namespace Warline.Game.Units;

/// <summary>
/// The brain of a battle unit. Stand-in until the battle lands: it carries the unit's side and kind, which the
/// take-back and the level data need, and does nothing by itself.
/// </summary>
public class CharacterController : Behaviour
{
    public enum ArmyType { Player = 0, Enemy = 1 }

    public enum CharacterType { archer = 0, viking = 1, Spearman = 2, Calvary = 3 }

    public ArmyType armyType;
    public CharacterType characterType;
    public float moveSpeed = 5f;
    public float stopDistance;

    public void OnWin() { }
}
