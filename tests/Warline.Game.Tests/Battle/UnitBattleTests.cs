/*
 * Puts single units from the real templates on a BattleFixture battlefield and checks their
 * targeting, walking, attacks, health, arrows and death. The usual order is to spawn, tick once so
 * the units start, call Refresh so the army lists name them, Wake the unit under test, and tick
 * again to let its brain act. Units that are not woken serve as standing targets. Tests that need
 * no brain at work skip Refresh and Wake and act on the health or the target directly.
 */
using System.Numerics;
using Warline.Game.Flow;
using Warline.Game.Units;
using Warline.Platform.Animation;
using Warline.Platform.Core;
using Warline.Platform.Physics;

namespace Warline.Game.Tests.Battle;

public class UnitBattleTests
{
    [Fact]
    public void A_unit_exactly_at_its_stop_distance_attacks_instead_of_walking()
    {
        using var f = new BattleFixture();
        var troop = f.Spawn("PlayerSpearman", Vector3.Zero);
        float range = troop.GetComponent<CharacterController>()!.stopDistance;
        // Placed at precisely the stop distance read from the unit itself, so the test sits on the
        // boundary between walking and attacking and follows any change to the template.
        var enemy = f.Spawn("EnemySpearman", new Vector3(range, 0, 0));
        f.Host.Tick();
        f.Refresh();
        // Only the troop is woken; the enemy stays put, which keeps the distance exact.
        f.Wake(troop);
        f.Host.Tick(3);
        var unit = troop.GetComponent<CharacterController>()!;
        Assert.Equal(enemy.transform, unit.target);
        Assert.True(unit.stopMove);
        Assert.Equal(Vector3.Zero, troop.GetComponent<Rigidbody>()!.velocity);
        Assert.True(troop.GetComponentInChildren<Animator>()!.GetBool("Attacking"));
    }

    [Fact]
    public void An_attacking_units_animation_and_body_locks_are_put_back_when_something_else_changes_them()
    {
        using var f = new BattleFixture();
        var troop = f.Spawn("PlayerSpearman", Vector3.Zero);
        float range = troop.GetComponent<CharacterController>()!.stopDistance;
        // Half the stop distance is well inside reach, so the troop settles into its attack before
        // anything is disturbed.
        f.Spawn("EnemySpearman", new Vector3(range * 0.5f, 0, 0));
        f.Host.Tick();
        f.Refresh();
        f.Wake(troop);
        f.Host.Tick(3);
        var animator = troop.GetComponentInChildren<Animator>()!;
        var body = troop.GetComponent<Rigidbody>()!;
        Assert.True(animator.GetBool("Attacking"));
        // An attacking unit is frozen in place; this confirms the starting state, so that the
        // later checks prove a restoration.
        Assert.Equal(RigidbodyConstraints.FreezeAll, body.constraints);

        // Written from outside between two frames: the unit's next update asserts its own values again.
        animator.SetBool("Attacking", false);
        animator.SetBool("Run", true);
        body.constraints = RigidbodyConstraints.None;
        f.Host.Tick();

        Assert.True(animator.GetBool("Attacking"));
        Assert.False(animator.GetBool("Run"));
        Assert.Equal(RigidbodyConstraints.FreezeAll, body.constraints);
    }

    [Fact]
    public void A_unit_beyond_its_stop_distance_walks_at_its_speed_toward_the_target()
    {
        using var f = new BattleFixture();
        var troop = f.Spawn("PlayerSpearman", Vector3.Zero);
        // Ten units straight ahead along +Z, so the walk shows up in the Z part of the velocity
        // alone.
        f.Spawn("EnemySpearman", new Vector3(0, 0, 10));
        f.Host.Tick();
        f.Refresh();
        f.Wake(troop);
        f.Host.Tick(3);
        var unit = troop.GetComponent<CharacterController>()!;
        var v = troop.GetComponent<Rigidbody>()!.velocity;
        Assert.False(unit.stopMove);
        // The tenth of slack allows for a measured velocity slightly under the nominal speed.
        Assert.True(v.Z > 0.9f * unit.moveSpeed, $"velocity {v}");
        Assert.False(troop.GetComponentInChildren<Animator>()!.GetBool("Attacking"));
    }

    [Fact]
    public void A_destroyed_entry_of_the_army_list_never_becomes_the_target()
    {
        using var f = new BattleFixture();
        var enemy = f.Spawn("EnemySpearman", Vector3.Zero);
        var near = f.Spawn("PlayerSpearman", new Vector3(0, 0, 3));
        var far = f.Spawn("PlayerSpearman", new Vector3(0, 0, 8));
        f.Host.Tick();
        f.Refresh();
        // Destroyed after Refresh on purpose: collecting the lists again would drop the entry and
        // leave nothing to test.
        EngineObject.Destroy(near);
        f.Host.Tick();   // the list still names the removed troop
        f.Wake(enemy);
        f.Host.Tick(2);
        // The fallen troop was at 3 and the living one is at 8, so choosing by distance alone
        // would give the wrong answer.
        Assert.Equal(far.transform, enemy.GetComponent<CharacterController>()!.target);
    }

    [Fact]
    public void Equally_near_opponents_go_to_the_one_listed_first()
    {
        using var f = new BattleFixture();
        var enemy = f.Spawn("EnemySpearman", Vector3.Zero);
        // Both troops stand exactly 5 away, on opposite sides; the one spawned first is expected
        // to be listed first.
        var first = f.Spawn("PlayerSpearman", new Vector3(-5, 0, 0));
        f.Spawn("PlayerSpearman", new Vector3(5, 0, 0));
        f.Host.Tick();
        f.Refresh();
        f.Wake(enemy);
        f.Host.Tick(2);
        Assert.Equal(first.transform, enemy.GetComponent<CharacterController>()!.target);
    }

    /// <summary>
    /// The rows follow 25 health for each power level above the first: level 3 gives (3 - 1) * 25 =
    /// 50, level 5 gives 100.
    /// </summary>
    [Theory]
    [InlineData(1, 0f)]
    [InlineData(3, 50f)]
    [InlineData(5, 100f)]
    public void A_troops_health_grows_with_the_power_level(int powerLevel, float bonus)
    {
        using var f = new BattleFixture(powerUpLevel: powerLevel);
        var troop = f.Spawn("PlayerSpearman", Vector3.Zero);
        // Read before the first frame, because the bonus is added when the unit starts; read
        // later, it would already be included.
        float designed = troop.GetComponent<HealthSystem>()!.health;
        f.Host.Tick();
        var h = troop.GetComponent<HealthSystem>()!;
        Assert.Equal(designed + bonus, h.health);
        Assert.Equal(designed + bonus, h.FullHealth);
    }

    /// <summary>
    /// The rows fit 25 health for every full five levels: 4 gives nothing, 5 gives 25, and 12 holds
    /// two full fives and gives 50.
    /// </summary>
    [Theory]
    [InlineData(0, 0f)]
    [InlineData(4, 0f)]
    [InlineData(5, 25f)]
    [InlineData(12, 50f)]
    public void An_enemys_health_grows_with_the_level_number_when_it_starts(int levelno, float extra)
    {
        using var f = new BattleFixture(levelno: levelno);
        var enemy = f.Spawn("EnemySpearman", Vector3.Zero);
        float designed = enemy.GetComponent<HealthSystem>()!.health;
        f.Host.Tick();
        // The first frame alone must not add the extra; it comes only once the enemy has been
        // woken and a further frame has run.
        Assert.Equal(designed, enemy.GetComponent<HealthSystem>()!.health);
        f.Refresh();
        f.Wake(enemy);
        f.Host.Tick();
        Assert.Equal(designed + extra, enemy.GetComponent<HealthSystem>()!.health);
    }

    [Fact]
    public void Enemies_take_ten_percent_more_per_power_level_already_at_level_one()
    {
        using var f = new BattleFixture(powerUpLevel: 1);
        var enemy = f.Spawn("EnemySpearman", Vector3.Zero);
        var h = enemy.GetComponent<HealthSystem>()!;
        float sword = h.swordHitEffect;
        f.Host.Tick();
        f.Wake(enemy);
        f.Host.Tick();
        // Written as the same chain of float operations the result is expected to come from, since
        // the comparison is exact. A base of 20 would become 20 + 20 / 100 * 10 * 1 = 22.
        Assert.Equal(sword + sword / 100f * 10f * 1f, h.swordHitEffect);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_melee_weapon_hurts_only_the_bearers_current_target(bool targetIsTheVictim, bool hurt)
    {
        using var f = new BattleFixture();
        var attacker = f.Spawn("PlayerViking", new Vector3(0, 0, 0));
        // Victim and bystander start 30 away on either side, out of the weapon's reach until the
        // victim is moved.
        var victim = f.Spawn("EnemySpearman", new Vector3(30, 0, 0));
        var other = f.Spawn("EnemySpearman", new Vector3(-30, 0, 0));
        f.Host.Tick();
        var brain = attacker.GetComponent<CharacterController>()!;
        // Set by hand; the army lists were never refreshed and the attacker never woken, so the
        // choice of target is the test's own.
        brain.target = targetIsTheVictim ? victim.transform : other.transform;
        var health = victim.GetComponent<HealthSystem>()!;
        float before = health.health;
        // Bring the victim onto the axe's blade: the contact begins in the next physics step.
        var blade = attacker.transform.FindDeep("Hit")!;
        // Only X and Z are taken from the blade; the victim's feet stay on the ground at height 0.
        victim.transform.position = new Vector3(blade.position.X, 0, blade.position.Z);
        f.Host.Tick(3);
        Assert.Equal(hurt, health.health < before);
    }

    [Theory]
    [InlineData("PlayerSpearman", false)]
    [InlineData("EnemySpearman", true)]
    public void An_arrow_sticks_only_into_an_opponent(string unitTemplate, bool sticks)
    {
        using var f = new BattleFixture();
        var unit = f.Spawn(unitTemplate, new Vector3(0, 0, 5));
        f.Host.Tick();
        var arrow = EngineObject.Instantiate(Warline.Platform.Scenes.Resources.Load("templates/units/Arrow")!, new Vector3(0, 1, 3.5f), Quaternion.Identity);
        arrow.GetComponent<Arrow>()!.armyType = CharacterController.ArmyType.Player;
        // Without gravity the arrow keeps its height of 1 and flies straight along +Z, covering
        // the 1.5 between its start and the unit's position in 0.15 s.
        arrow.GetComponent<Rigidbody>()!.useGravity = false;
        arrow.GetComponent<Rigidbody>()!.velocity = new Vector3(0, 0, 10);
        float before = unit.GetComponent<HealthSystem>()!.health;
        f.Host.Tick(20);
        Assert.Equal(sticks, arrow.transform.parent == unit.transform);
        Assert.Equal(sticks, unit.GetComponent<HealthSystem>()!.health < before);
        // A stuck arrow has its collider switched off, so it can hit nothing more; one that met a
        // friend keeps it on.
        Assert.Equal(!sticks, arrow.GetComponent<BoxCollider>()!.enabled);
    }

    [Fact]
    public void A_dying_enemy_pays_its_kill_coins_once_even_when_hit_twice_in_one_step()
    {
        using var f = new BattleFixture();
        var enemy = f.Spawn("EnemyArcher", Vector3.Zero);
        f.Host.Tick();
        var h = enemy.GetComponent<HealthSystem>()!;
        // The first hit takes all the health and the second lands before any frame has run, so the
        // enemy is already dying but not yet removed.
        h.UpdateHealth(h.health);
        h.UpdateHealth(10f);
        f.Host.Tick();
        Assert.False(enemy.IsAlive());
        // The 5 is the earned gold the fixture stores beforehand and 11 is this archer's reward;
        // paying twice would make 27.
        Assert.Equal(5 + 11, GameStatic.earnedGold);
    }

    [Fact]
    public void Undead_mode_keeps_every_unit_alive()
    {
        using var f = new BattleFixture();
        var enemy = f.Spawn("EnemySpearman", Vector3.Zero);
        f.Host.Tick();
        // Turned on only after the first frame, when the enemy has started. The flag is static and
        // outlives this battlefield, so it is turned off again before the checks.
        GameStatic.isUndead = true;
        var h = enemy.GetComponent<HealthSystem>()!;
        float before = h.health;
        h.UpdateHealth(1000f);
        f.Host.Tick();
        GameStatic.isUndead = false;
        Assert.True(enemy.IsAlive());
        Assert.Equal(before, h.health);
    }
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_launched_arrow_is_removed_two_and_a_half_seconds_after_launch_whether_or_not_its_archer_lives(bool archerDies)
    {
        using var f = new BattleFixture();
        var bowman = f.Spawn("PlayerArcher", Vector3.Zero);
        f.Spawn("EnemySpearman", new Vector3(0, 0, 8));
        f.Host.Tick();
        f.Refresh();
        f.Wake(bowman);
        // The arrow has to come from a real shot, so the battle runs until one appears, for at
        // most 600 frames.
        Assert.True(f.Host.TickUntil(() => f.Host.Engine.FindObjectsOfType<Arrow>().Count > 0, 600), "the archer never shot");
        var arrow = Assert.Single(f.Host.Engine.FindObjectsOfType<Arrow>()).gameObject;
        float launched = Time.time;
        // Within the half second after the shot, before the archer's own wait is over.
        if (archerDies) EngineObject.Destroy(bowman);

        // Gone from the battle; its copy may rest in the arrows' pool for a later shot, switched off.
        static bool InBattle(GameObject a) => a.IsAlive() && a.activeInHierarchy && !a.IsDestroyRequested;
        // The two waits bracket the 2.5 s lifetime: the arrow must still be there at 2.4 s and be
        // gone by 2.55 s, which leaves room for whole frames.
        f.Host.TickUntil(() => Time.time - launched >= 2.4, 600);
        Assert.True(InBattle(arrow), "the arrow went before its time");
        f.Host.TickUntil(() => !InBattle(arrow) || Time.time - launched >= 2.55, 600);
        Assert.False(InBattle(arrow), $"the arrow is still there {Time.time - launched:0.00} s after launch, at {arrow.transform.position}");
        // An arrow resting in the pool must also be invisible to a search by type, or it would be
        // counted as one in flight.
        Assert.DoesNotContain(arrow.GetComponent<Arrow>(), f.Host.Engine.FindObjectsOfType<Arrow>());
    }
}
