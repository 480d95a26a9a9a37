namespace Warline.Game.Units;

/// <summary>The target indexes of one running game: one over the troops, one over the enemies.</summary>
internal sealed class ArmyIndexes
{
    public readonly TargetIndex Troops = new(), Enemies = new();
}
