using Warline.Game.Units;
using Warline.Platform.Core;
using Warline.Platform.Physics;

namespace Warline.Game.Tests.Battle;

/// <summary>
/// A weapon's hit is paid by the unit that holds it: the nearest brain above the weapon, as a walk up from it finds
/// it at the moment of the hit. The kept answer must follow every change on the way up (a re-parented arm, a brain
/// added or removed in between) and must not be fooled by changes elsewhere.
/// </summary>
public class WeaponHolderTests
{
    [Fact]
    public void The_holder_is_what_a_walk_up_from_the_weapon_finds_after_each_change_on_the_way()
    {
        using var f = new BattleFixture();
        var first = Unit("First");
        var second = Unit("Second");
        var arm = new GameObject("Arm");
        arm.transform.SetParent(first.transform);
        var weaponObject = new GameObject("Axe") { tag = "sword" };
        weaponObject.transform.SetParent(arm.transform);
        var weapon = weaponObject.AddComponent<BoxCollider>();
        var elsewhere = new GameObject("Arrow");
        var holders = WeaponHolders.Of(Engine.Current);
        CharacterController? between = null;

        var changes = new (string what, Action change, Func<CharacterController?> expected)[]
        {
            ("nothing yet", () => { }, () => first.GetComponent<CharacterController>()),
            ("an arrow sticks into the first unit", () => elsewhere.transform.SetParent(first.transform), () => first.GetComponent<CharacterController>()),
            ("the arm moves to the second unit", () => arm.transform.SetParent(second.transform), () => second.GetComponent<CharacterController>()),
            ("a brain is added to the arm", () => between = Brain(arm), () => between),
            ("that brain is destroyed", () => { EngineObject.Destroy(between!); f.Host.Tick(); }, () => second.GetComponent<CharacterController>()),
            ("the second unit moves under the first", () => second.transform.SetParent(first.transform), () => second.GetComponent<CharacterController>()),
            ("the arm is dropped at the top", () => arm.transform.SetParent(null), () => null),
            ("the arm is taken back by the first unit", () => arm.transform.SetParent(first.transform), () => first.GetComponent<CharacterController>()),
        };
        foreach (var (what, change, expected) in changes)
        {
            change();
            var holder = holders.HolderOf(weapon);
            Assert.True(ReferenceEquals(expected(), holder), $"after {what}: expected {expected()?.gameObject.name ?? "none"}, got {holder?.gameObject.name ?? "none"}");
            Assert.Same(weapon.GetComponentInParent<CharacterController>(), holder);
            // Asked again with nothing changed, the kept answer is the same.
            Assert.Same(holder, holders.HolderOf(weapon));
        }
    }

    static GameObject Unit(string name)
    {
        var unit = new GameObject(name) { tag = "Knight" };
        Brain(unit);
        return unit;
    }

    static CharacterController Brain(GameObject on)
    {
        var brain = on.AddComponent<CharacterController>();
        brain.enabled = false;
        return brain;
    }
}
