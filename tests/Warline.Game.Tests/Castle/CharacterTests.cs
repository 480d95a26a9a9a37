/*
 * Runs castle-battle units inside a CastleWorld and checks what they do to each other and to the
 * castles. A test builds a world, spawns units from named templates, advances frames with Tick,
 * TickSeconds or Host.TickUntil, then reads lives, targets, gold and animator flags. BeginBattle
 * goes straight into a running battle, while Begin stops at the start menu until startGame is
 * called. Tests about distances use Planted, and tests about walking call Spawn so that the agent
 * stays on. Gold and the kill count are static fields, so they are read through the class and not
 * through the world.
 */
using System.Numerics;
using Warline.Game.Castle;
using Warline.Platform.Animation;
using Warline.Platform.Core;
using Warline.Platform.Navigation;
using Warline.Platform.UI;

namespace Warline.Game.Tests.Castle;

/// <summary>Castle-battle units on the castle field: targets, reach, damage per second, death and gold, summoning.</summary>
public class CharacterTests
{
    /// <summary>A unit that stays where it is put (its agent off), so distances are exactly as set.</summary>
    static Character Planted(CastleWorld w, string template, float x, float z)
    {
        // The agent alone is switched off; the Character component still picks targets and
        // strikes, which the reach tests below depend on.
        var unit = w.Spawn(template, x, z);
        unit.GetComponent<NavMeshAgent>()!.enabled = false;
        return unit;
    }

    static bool Attacking(Character unit) => unit.GetComponentInChildren<Animator>()!.GetBool("Attacking");

    /// <summary>
    /// The rows step across the reach of 2 set in the body. The hair of 0.00005 past it must still
    /// count, because a unit that halted there would otherwise stand forever without striking,
    /// while 2.25 must not.
    /// </summary>
    [Theory]
    [InlineData(2.0f, true)]     // exactly at the reach
    [InlineData(2.00005f, true)] // where the agent halts, a hair past the reach
    [InlineData(1.0f, true)]     // exactly half the reach
    [InlineData(2.25f, false)]   // just beyond it
    public void A_unit_hurts_its_target_and_strikes_it_exactly_while_in_reach(float distance, bool inReach)
    {
        using var w = new CastleWorld().BeginBattle();
        var knight = Planted(w, "PlayerSwordsman", 0f, 0f);
        var enemy = Planted(w, "EnemySwordsman", distance, 0f);
        // The reach is taken from the agent's stopping distance, and it is honoured even though
        // Planted has disabled that agent.
        knight.GetComponent<NavMeshAgent>()!.stoppingDistance = 2f;
        enemy.damage = 0f;
        // This frame lets the knight find its target, so the ten measured frames that follow are
        // full striking frames.
        w.Tick();
        float before = enemy.lives;
        w.Tick(10);

        Assert.Same(enemy.transform, knight.currentTarget);
        // Damage is a rate per second and a frame lasts a sixtieth, so ten frames with a damage of
        // 12 would take 12 * 10 / 60 = 2 lives. Out of reach the lives must be exactly unchanged,
        // hence no tolerance there.
        if (inReach) Assert.Equal(before - 10 * knight.damage / 60f, enemy.lives, 3);
        else Assert.Equal(before, enemy.lives);
        Assert.Equal(inReach, Attacking(knight));
    }

    [Theory]
    [InlineData(1f / 30f)]
    [InlineData(1f / 60f)]
    [InlineData(1f / 144f)]
    public void Damage_per_second_does_not_depend_on_the_frame_rate(float frameTime)
    {
        using var w = new CastleWorld();
        // Set before BeginBattle, so that frames run during the start already have the tested
        // length.
        w.Host.FrameTime = frameTime;
        w.BeginBattle();
        var knight = Planted(w, "PlayerSwordsman", 0f, 0f);
        var enemy = Planted(w, "EnemySwordsman", 1f, 0f);
        knight.damage = 10f;
        enemy.damage = 0f;
        w.Tick();
        float before = enemy.lives;
        w.TickSeconds(1f);

        // The tolerance forgives rounding in the number of frames. One frame is worth 10 / 144 =
        // 0.07 lives at the fastest rate and 10 / 30 = 0.33 at the slowest, so a whole frame
        // gained or lost at 30 frames per second would fail.
        Assert.Equal(10f, before - enemy.lives, 0.2f);
    }

    [Theory]
    [InlineData(1.5f, true)]    // within 2 units: kept although the newcomer is nearer
    [InlineData(3.0f, false)]   // beyond 2 units: the nearer newcomer takes over
    public void A_target_within_two_units_is_kept(float firstDistance, bool kept)
    {
        using var w = new CastleWorld().BeginBattle();
        var knight = Planted(w, "PlayerSwordsman", 0f, 0f);
        var first = Planted(w, "EnemySwordsman", firstDistance, 0f);
        // The first enemy has to be the current target before the second exists; spawned together,
        // the nearer one could simply be chosen at once and nothing would be kept.
        w.Tick();
        Assert.Same(first.transform, knight.currentTarget);

        // At 0.8 units the newcomer is nearer than the first enemy in both rows, so distance to
        // the newcomer never decides the outcome; the distance to the old target does.
        var nearer = Planted(w, "EnemySwordsman", 0f, -0.8f);
        w.Tick();

        Assert.Same(kept ? first.transform : nearer.transform, knight.currentTarget);
    }

    /// <summary>
    /// The limit is one life and not zero: 0.99 still kills, exactly 1 does not. Code that wants a
    /// unit to survive must leave it at least 1.
    /// </summary>
    [Theory]
    [InlineData(0.5f, true)]
    [InlineData(0.99f, true)]
    [InlineData(1f, false)]
    public void A_unit_dies_below_one_life(float lives, bool dies)
    {
        using var w = new CastleWorld().BeginBattle();
        var unit = Planted(w, "EnemySpearman", 20f, 0f);
        w.Tick();
        unit.lives = lives;
        w.Tick(2);

        Assert.Equal(dies, !unit.gameObject.IsAlive());
    }

    [Theory]
    [InlineData("EnemySwordsman", 1)]
    [InlineData("PlayerSwordsman", 0)]
    public void Any_death_pays_its_gold_and_an_enemy_death_counts_as_a_kill(string template, int kills)
    {
        using var w = new CastleWorld().BeginBattle();
        var unit = Planted(w, template, 20f, 0f);
        unit.addGold = 35;
        w.Tick();
        // Read directly before the killing frame, because the purse also grows with time during a
        // battle.
        int gold = CharacterManager.gold;
        unit.lives = 0f;
        w.Tick();

        Assert.False(unit.gameObject.IsAlive());
        Assert.Equal(gold + 35, CharacterManager.gold);
        Assert.Equal(kills, Manager.enemiesKilled);
        // The puff is a separate object instantiated at the death, so it can be found after the
        // unit itself has gone.
        Assert.NotNull(w.Engine.FindAnyByName("DeathPuff(Clone)"));
    }

    [Fact]
    public void The_health_bar_shows_from_the_first_hurt_with_the_lives_left()
    {
        using var w = new CastleWorld().BeginBattle();
        var unit = Planted(w, "EnemySwordsman", 20f, 0f);
        // Undisturbed frames come first, to show that the bar stays hidden on a unit at full lives
        // and does not just appear late.
        w.Tick(3);
        var bar = unit.transform.Find("Health")!.gameObject;
        Assert.False(bar.activeSelf);

        // The field is lowered directly, with no attack involved: the bar has to react to the
        // lives themselves. From 120 this leaves 90 on a slider that runs to 120.
        unit.lives -= 30f;
        w.Tick();

        Assert.True(bar.activeSelf);
        var slider = bar.transform.Find("Healthbar")!.GetComponent<Slider>()!;
        Assert.Equal(unit.lives, slider.value, 3);
        Assert.Equal(120f, slider.maxValue);
    }

    [Fact]
    public void Before_the_start_button_units_neither_walk_nor_fight()
    {
        using var w = new CastleWorld();
        w.Spawner.enabled = false;
        // Begin without startGame leaves the start menu up, which is the state under test.
        w.Begin();
        // The agents stay on and the two stand one unit apart, well within striking distance, so
        // unchanged lives and position can come from nothing but the waiting battle.
        var knight = w.Spawn("PlayerSwordsman", 0f, -10f);
        var enemy = w.Spawn("EnemySwordsman", 1f, -10f);
        w.TickSeconds(2f);

        Assert.Equal(120f, enemy.lives);
        Assert.Equal(120f, knight.lives);
        Assert.Equal(0f, knight.transform.position.X, 2);
    }

    [Fact]
    public void A_wizard_without_a_target_summons_half_a_second_after_it_starts()
    {
        using var w = new CastleWorld();
        w.Spawner.enabled = false;
        w.Begin();
        w.Manager.startGame();
        var wizard = w.Spawn("PlayerWizard", 0f, -10f);
        wizard.skeletonAmount = 2;
        // One frame is enough to start the cast: the animator flag is up while no skeleton exists
        // yet.
        w.Tick();
        var cast = wizard.GetComponentInChildren<Animator>()!;
        Assert.True(cast.GetBool("Spawning"));
        Assert.Empty(Skeletons(w));

        w.TickSeconds(0.5f);
        var first = Assert.Single(Skeletons(w));
        var offset = first.transform.position - wizard.transform.position;
        Assert.InRange(offset.X, 1f, 2f);
        Assert.InRange(offset.Z, -0.5f, 0.5f);

        // Together with the half second before, 3.1 seconds pass, enough for the second of the two
        // skeletons and for the cast to end and clear both flags.
        w.TickSeconds(2.6f);
        Assert.Equal(2, Skeletons(w).Count);
        Assert.False(cast.GetBool("Spawning"));
        Assert.False(wizard.isSummoning);
    }

    [Fact]
    public void A_wizard_close_to_its_target_fights_instead_of_summoning_again()
    {
        using var w = new CastleWorld().BeginBattle();
        var wizard = Planted(w, "PlayerWizard", 0f, -10f);
        var enemy = Planted(w, "EnemySwordsman", 4f, -10f);
        enemy.damage = 0f;
        // Enough lives to outlast the whole test, so the wizard never loses its target and never
        // gets a reason to summon again.
        enemy.lives = 100_000f;
        wizard.minAttackDistance = 9f;
        wizard.newSkeletonsWaitTime = 1f;
        // The first check comes before the wizard has looked for a target, so it summons once.
        w.TickSeconds(3.2f);
        Assert.Equal(2, Skeletons(w).Count);
        float lives = enemy.lives;

        // Six seconds are several times the one-second wait set above, so a wizard still willing
        // to summon would have added skeletons by now.
        w.TickSeconds(6f);

        Assert.Equal(2, Skeletons(w).Count);
        Assert.False(wizard.isSummoning);
        Assert.True(enemy.lives < lives - 6f * wizard.damage);
    }

    [Fact]
    public void With_no_opponent_left_a_unit_marches_on_the_enemy_castle_and_batters_it()
    {
        using var w = new CastleWorld().BeginBattle();
        var pieces = w.Pieces("Enemy Castle");
        float strength = pieces.Sum(p => p.lives);
        // Spawned with its agent on and no enemy unit beside it; the eight seconds below have to
        // cover the walk as well as the blows.
        w.Spawn("PlayerSwordsman", 0f, 24f);
        w.TickSeconds(8f);

        Assert.True(pieces.Sum(p => p.lives) < strength - 20f);
        // The manager counts before the units strike in a frame: at most one frame's blow behind.
        Assert.InRange(w.Manager.enemyCastleStrength - pieces.Sum(p => p.lives), 0f, 1f);
    }

    [Fact]
    public void A_unit_sent_somewhere_walks_there_before_it_hunts_again()
    {
        using var w = new CastleWorld().BeginBattle();
        var knight = w.Spawn("PlayerSwordsman", 0f, -15f);
        w.Tick();
        var point = new Vector3(-12f, 0f, -15f);
        knight.OrderMove(point);
        w.Tick();
        Assert.True(knight.hasMoveOrder);

        // The order clears itself on arrival. The cap of 600 frames is ten seconds at a sixtieth
        // each, so a unit that gets stuck fails the test instead of hanging it.
        Assert.True(w.Host.TickUntil(() => !knight.hasMoveOrder, 600));

        var gap = knight.transform.position - point;
        // Height is dropped, since the point lies at ground level and the unit's own height says
        // nothing about how close it came.
        gap.Y = 0f;
        Assert.True(gap.Length() < 1.7f, $"stopped {gap.Length()} from the point");
    }

    [Fact]
    public void A_castle_archer_looses_arrows_that_stick_in_its_target()
    {
        using var w = new CastleWorld().BeginBattle();
        var archer = w.Spawn("EnemyArcher", -1f, 10f, 180f);
        var knight = Planted(w, "PlayerSwordsman", 0f, -2f);
        knight.damage = 0f;

        // An arrow that hits is attached to the knight, so a stuck arrow shows up among the
        // children of the knight's transform.
        bool stuck = w.Host.TickUntil(() => knight.transform.Children.Any(c => c.name.StartsWith("EnemyArrow", StringComparison.Ordinal)), 600);

        Assert.True(stuck, "no arrow reached the target");
        Assert.True(knight.lives < 120f);
        Assert.True(Attacking(archer));
    }

    /// <summary>
    /// Finds skeletons by the start of their name and returns a snapshot, so tests call it again
    /// after advancing frames.
    /// </summary>
    static List<Character> Skeletons(CastleWorld w) =>
        w.Engine.FindObjectsOfType<Character>().Where(c => c.name.StartsWith("PlayerSkeleton", StringComparison.Ordinal)).ToList();
}
