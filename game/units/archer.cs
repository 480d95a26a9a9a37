using System.Collections;
using System.Numerics;
using Warline.Platform.Animation;
using Warline.Platform.Audio;
using Warline.Platform.Core;
using Warline.Platform.Physics;
using Warline.Platform.Scenes;

namespace Warline.Game.Units;

// Scene data names this component "archer"; the lower-case type name is kept on purpose.
#pragma warning disable CS8981

/// <summary>
/// An archer's bow: once per attack cycle, when the attack animation passes 95 %, it launches an arrow with a
/// force picked from the horizontal distance to the target. Enabled by the unit only while the target is in range.
/// </summary>
public class archer : Behaviour
{
    public GameObject arrow;
    public Transform arrowSpawner;
    public GameObject animationArrow;
    public float arrowForce;
    public bool shooting;
    GameObject newArrow;
    Animator animator;
    Transform currentTarget;

    /// <summary>Horizontal distance bands (upper bound inclusive) and their forces; beyond the last band the force falls back to the first.</summary>
    static readonly (float upTo, float force)[] ForceTable =
    {
        (2f, 40f), (3f, 60f), (4f, 70f), (5f, 80f), (6f, 90f), (7f, 100f), (8f, 110f), (10f, 120f),
        (11f, 130f), (12f, 135f), (13f, 140f), (14f, 150f), (16f, 160f), (18f, 170f), (20f, 175f),
    };

    protected override void OnEnable()
    {
        var unit = GetComponent<CharacterController>();
        if (unit is not null) currentTarget = unit.target;
    }

    protected override void Awake()
    {
        // Made as the archer is placed (the bow itself wakes only in range): an arrow flies for less than one
        // attack cycle's worth of a battle on average, so one copy each.
        if (arrow is not null) SpawnPool.Of(Engine.Current).Reserve(arrow, 1);
    }

    protected override void Start()
    {
        animator = gameObject.GetComponentInChildren<Animator>()!;
        animationArrow = gameObject.GetComponentInChildren<ArrowScript>(includeInactive: true)?.gameObject!;
    }

    // The half second after a shot, kept without a routine: a battle's archers shoot many times a second, and a
    // routine for each shot would be garbage. The bow is ready again from the first update after the frame in
    // which the half second is over, as the routine that waited for it made it.
    double reloadedAt;
    long shotInFrame = -1;

    protected override void Update()
    {
        if (animator is null) return;
        if (shotInFrame >= 0 && shooting) Reload();
        if (animator.GetBool(ref attacking))
        {
            float t = Cycle();
            if (t >= 0.95f && !shooting) Shoot();
        }
        float u = Cycle();
        if (animationArrow is not null) animationArrow.SetActive(u > 0.25f && u < 0.95f);
    }

    AnimatorParameterId attacking = new("Attacking");

    void Reload()
    {
        var clock = Engine.Current.Clock;
        // The clock of the frame before this one: the wait was looked at after that frame's updates.
        double before = clock.TimeDouble - clock.DeltaTime;
        if (clock.FrameCount - 1 > shotInFrame && before + ReloadTolerance >= reloadedAt)
        {
            shooting = false;
            shotInFrame = -1;
        }
    }

    // The engine's tolerance for a wait that falls due (frame times are floats summed in doubles).
    const double ReloadTolerance = 1e-5;

    /// <summary>What <see cref="shoot"/> does, with its half second kept by the bow itself.</summary>
    void Shoot()
    {
        if (!Launch()) return;
        var clock = Engine.Current.Clock;
        reloadedAt = clock.TimeDouble + 0.5f;
        shotInFrame = clock.FrameCount;
    }

    float Cycle()
    {
        float n = animator.GetCurrentAnimatorStateInfo(0).normalizedTime;
        return n - MathF.Floor(n);
    }

    public IEnumerator shoot()
    {
        if (!Launch()) yield break;
        yield return new WaitForSeconds(0.5f);
        shooting = false;
    }

    /// <summary>Looses an arrow at the target, if it still lives; true when one left.</summary>
    bool Launch()
    {
        // A castle-battle unit has no CharacterController; its target is kept on its Character.
        if (GetComponent<CharacterController>() is null && GetComponent<Castle.Character>() is { } castleUnit) currentTarget = castleUnit.currentTarget!;
        // The target may have died since the unit came into range: then no arrow leaves.
        if (!currentTarget.IsAlive()) return false;
        arrowForce = findArrowForce();
        shooting = true;
        // Arrows fly by the thousand in a big battle: their copies are kept for the next shot.
        newArrow = SpawnPool.Instantiate(arrow, arrowSpawner.position, arrowSpawner.rotation);
        // The arrow's removal is scheduled on the arrow itself, at launch: a routine of the archer would die with
        // an archer killed within the half second, leaving the arrow stuck in a unit or falling for ever.
        Destroy(newArrow, 2.5f);
        Sfx.Play("arrow");
        var body = newArrow.GetComponent<Rigidbody>();
        body?.AddForce(arrowForce * newArrow.transform.forward, ForceMode.Force);
        var shot = newArrow.GetComponent<Arrow>();
        var side = GetComponentInParent<CharacterController>();
        if (shot is not null && side is not null) shot.armyType = side.armyType;
        return true;
    }

    public float findArrowForce()
    {
        if (!currentTarget.IsAlive()) return 40f;
        var a = currentTarget.position;
        var b = transform.position;
        float d = MathF.Sqrt((a.X - b.X) * (a.X - b.X) + (a.Z - b.Z) * (a.Z - b.Z));
        return ForceForDistance(d);
    }

    public static float ForceForDistance(float d)
    {
        if (float.IsNaN(d)) return 40f;
        foreach (var (upTo, force) in ForceTable)
            if (d <= upTo) return force;
        return 40f;
    }
}
