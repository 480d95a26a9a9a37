/*
 * Holds two lookup rules to tables of inputs and exact results: the force an arrow gets for a
 * distance, and the bonus a kill earns by object name.
 */
using Warline.Game.Units;

namespace Warline.Game.Tests.Battle;

[Collection(TestCollections.NoEngine)]
public class UnitRulesTests
{
    /// <summary>
    /// A band includes its upper edge: 2 still gives 40, 2.01 already 60. Beyond 20, and for NaN,
    /// the force drops back to 40.
    /// </summary>
    [Theory]
    [InlineData(0f, 40f)]
    [InlineData(2f, 40f)]
    [InlineData(2.01f, 60f)]
    [InlineData(8f, 110f)]
    [InlineData(9.5f, 120f)]
    [InlineData(16f, 160f)]
    [InlineData(16.01f, 170f)]
    [InlineData(20f, 175f)]
    [InlineData(20.01f, 40f)]
    [InlineData(float.NaN, 40f)]
    public void Arrow_force_follows_the_distance_bands(float distance, float force)
    {
        Assert.Equal(force, archer.ForceForDistance(distance));
    }

    [Theory]
    [InlineData("EnemySpearCalvary(Clone)", 10)]
    [InlineData("EnemyArchor(Clone)", 11)]
    [InlineData("EnemyViking", 13)]
    [InlineData("EnemyCalvary(Clone)", 14)]
    [InlineData("Enemyspear", 0)]
    [InlineData("Knight", 0)]
    public void Kill_bonus_takes_the_first_matching_name(string name, int bonus)
    {
        Assert.Equal(bonus, CharacterController.KillBonus(name));
    }
}
