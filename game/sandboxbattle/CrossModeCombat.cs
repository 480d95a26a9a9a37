using System.Numerics;
using Warline.Game.Castle;
using Warline.Game.Units;
using Warline.Platform.Core;
using Warline.Platform.Navigation;
using Warline.Platform.Physics;

namespace Warline.Game.SandboxBattle;

/// <summary>
/// Lets a castle-mode unit fight the main game's troops in the sandbox. The two modes hurt by different rules: a
/// castle unit wears down its target's lives while in reach, a main-game troop strikes with a weapon whose touch
/// costs a set amount of health. On a castle unit this takes the main game's weapon touches off its lives (the
/// amounts a main-game troop would lose), and wears down a main-game target in reach by the unit's damage per
/// second, as the castle rule does to its own kind.
/// </summary>
public class CrossModeCombat : Behaviour
{
    public float swordHit = 50f, spearHit = 100f, cavalryHit = 100f, arrowHit = 5f;

    /// <summary>
    /// A castle unit's damage per second, scaled for the main game's troops: they strike every second or so for
    /// half to all of a troop's health, while castle units wear each other down over several seconds, so the same
    /// number would leave a castle unit a quarter as deadly against them as against its own kind's lives.
    /// </summary>
    public float damageScale = 4f;

    Character? unit;
    NavMeshAgent? agent;
    CharacterController.ArmyType side;

    protected override void Awake()
    {
        unit = GetComponent<Character>();
        agent = GetComponent<NavMeshAgent>();
        side = CompareTag("Knight") ? CharacterController.ArmyType.Player : CharacterController.ArmyType.Enemy;
    }

    protected override void Update()
    {
        if (unit is null || !unit.enabled || gameObject.IsDestroyRequested) return;
        var target = unit.currentTarget;
        if (!target.IsAlive() || target!.GetComponent<HealthSystem>() is not { } health) return;
        float reach = agent?.stoppingDistance ?? 1.5f;
        if (Vector3.Distance(target.position, transform.position) > reach + Character.ReachSlack)
        {
            sinceBlow = BlowSeconds;
            return;
        }
        // Dealt as a blow a second, the first on coming into reach, as the main game's troops take their hits
        // (each one sounds and sparks).
        sinceBlow += Time.deltaTime;
        if (sinceBlow < BlowSeconds) return;
        health.UpdateHealth(BlowSeconds * unit.damage * damageScale);
        sinceBlow -= BlowSeconds;
    }

    const float BlowSeconds = 1f;
    float sinceBlow = BlowSeconds;

    protected override void OnTriggerEnter(Collider other)
    {
        if (unit is null || !unit.enabled) return;
        if (other.CompareTag("archor"))
        {
            var arrow = other.GetComponentInParent<Arrow>();
            if (arrow is not null && arrow.armyType != side) unit.lives -= arrowHit;
            return;
        }
        float hit = other.CompareTag("sword") ? swordHit : other.CompareTag("spear") ? spearHit : other.CompareTag("calvary") ? cavalryHit : 0f;
        if (hit == 0f) return;
        // As with the main game's troops, a blow counts only on the unit the striker is after.
        var attacker = other.GetComponentInParent<CharacterController>();
        if (attacker is not null && attacker.armyType != side && attacker.target == transform) unit.lives -= hit;
    }
}
