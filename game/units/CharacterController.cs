using System.Numerics;
using Warline.Game.Flow;
using Warline.Game.UI;
using Warline.Platform.Core;
using Warline.Platform.Physics;
using Warline.Platform.Scenes;
using Warline.Platform.Storage;

namespace Warline.Game.Units;

/// <summary>
/// The brain of a battle unit on either side: picks the nearest living opponent, faces it, walks at it by
/// velocity, and attacks through its animation once the opponent is in range. Damage is dealt by weapon and
/// arrow contacts on the other side's health.
/// </summary>
public class CharacterController : Behaviour
{
    public enum ArmyType { Player = 0, Enemy = 1 }

    public enum CharacterType { archer = 0, viking = 1, Spearman = 2, Calvary = 3 }

    public ArmyType armyType;
    public CharacterType characterType;
    public float moveSpeed = 5f;
    public float stopDistance;
    public Transform target;
    public bool stopMove;
    public List<GameController.DistanceClass> distances = new();
    public GameObject dieParticle;
    Rigidbody rigidbody;
    archer archerScript;
    AnimatorController animatorController;

    const int SearchRoom = 64;
    const double DeathEffectShare = 1.0 / 8, KillPopupShare = 1.0 / 12;

    /// <summary>One comparison shared by every search of every unit.</summary>
    static readonly IComparer<GameController.DistanceClass> ByDistance = new DistanceComparer();

    // The brain wakes with the battle; what the battle will need of the unit is made as it is placed.
    protected override void Awake()
    {
        // Room for what a search usually looks at: grown during the battle, thousands of these lists would be
        // garbage and copies the collector has to carry.
        if (distances.Capacity < SearchRoom) distances.Capacity = SearchRoom;
        // The effects of falling: a battle's deaths come spread out, so a share of a copy for each unit covers
        // the busiest moments (the pools grow if ever they do not).
        if (dieParticle is not null) SpawnPool.Of(Engine.Current).Reserve(dieParticle, DeathEffectShare);
        if (armyType == ArmyType.Enemy) Feel.KillBonusPopups.Reserve(KillPopupShare);
    }

    protected override void Start()
    {
        archerScript = GetComponent<archer>()!;
        animatorController = GetComponent<AnimatorController>()!;
        rigidbody = GetComponent<Rigidbody>()!;
        animatorController.Init();
        moveSpeed *= UiManager.instance.speedFactor;
        if (gameObject.name.Contains("Calvary", StringComparison.Ordinal)) moveSpeed += 5f;
        GetComponent<HealthSystem>()!.checkPowerUp();
    }

    protected override void Update()
    {
        MoveTowardTarget();
        updatedInFrame = Time.frameCount;
    }

    /// <summary>The frame whose update this unit last finished, for the health bar that waits on it.</summary>
    internal int updatedInFrame = -1;

    public void MoveTowardTarget()
    {
        if (target.IsAlive())
        {
            CalculateStopingDistance();
            if (stopMove)
            {
                rigidbody.velocity = Vector3.Zero;
                EnableArmory(true);
                FaceTarget();
                animatorController.StartAttack();
                animatorController.StopRun();
                return;
            }
            EnableArmory(false);
            animatorController.StoptAttack();
            FaceTarget();
            rigidbody.velocity = transform.forward * moveSpeed;
            return;
        }
        animatorController.StoptAttack();
        EnableArmory(false);
        FindTarget();
        rigidbody.velocity = Vector3.Zero;
    }

    void FaceTarget()
    {
        var dir = target.position - transform.position;
        if (dir.LengthSquared() > 0f) transform.rotation = MathUtil.LookRotation(dir, Vector3.UnitY);
    }

    public void FindTarget()
    {
        distances.Clear();
        var gc = GameController.instance;
        var candidates = armyType == ArmyType.Enemy ? gc.troops : gc.enemies;
        if (candidates is null) return;
        // The lists are rebuilt once a frame, so an entry may have died since; the index never names it.
        var indexes = Engine.Current.Services.GetOrAdd<ArmyIndexes>();
        var index = armyType == ArmyType.Enemy ? indexes.Troops : indexes.Enemies;
        var nearest = index.Nearest(candidates, transform.position, distances, ByDistance);
        if (nearest is not null) target = nearest;
    }

    public void CalculateStopingDistance()
    {
        stopMove = Vector3.Distance(transform.position, target.position) <= stopDistance;
    }

    public void EnableArmory(bool value)
    {
        if (characterType == CharacterType.archer && archerScript is not null) archerScript.enabled = value;
    }

    public void EnableArcher(bool value)
    {
        if (archerScript is not null) archerScript.enabled = value;
    }

    public void OnDead()
    {
        if (armyType == ArmyType.Enemy)
        {
            int bonus = KillBonus(gameObject.name);
            if (bonus > 0)
            {
                int pay = PlayerPrefs.GetInt("totalEarnedGold", 0) + bonus;
                GameStatic.earnedGold += pay;
                Feel.KillBonusPopups.Show(transform.position, pay);
            }
        }
        if (dieParticle is not null)
        {
            // One effect for each of a battle's thousands of deaths: the copies are kept for the next.
            var effect = SpawnPool.Instantiate(dieParticle, transform.position + new Vector3(0f, 0.25f, 0f), MathUtil.Euler(-90f, 0f, 0f));
            Destroy(effect, 2f);
        }
        Destroy(gameObject);
    }

    /// <summary>Kill coins by the unit's name, first match wins.</summary>
    public static int KillBonus(string name)
    {
        if (name.Contains("Spear", StringComparison.Ordinal)) return 10;
        if (name.Contains("Archor", StringComparison.Ordinal)) return 11;
        if (name.Contains("Viking", StringComparison.Ordinal)) return 13;
        if (name.Contains("Calvary", StringComparison.Ordinal)) return 14;
        return 0;
    }

    public void OnWin() => animatorController.OnWin();

    protected override void OnDisable()
    {
        // Disabled before Start ever ran (a troop that never joined the battle) has nothing to stop.
        if (animatorController is null) return;
        EnableArmory(false);
        animatorController.StoptAttack();
        if (rigidbody.IsAlive()) rigidbody.velocity = Vector3.Zero;
    }

    sealed class DistanceComparer : IComparer<GameController.DistanceClass>
    {
        public int Compare(GameController.DistanceClass a, GameController.DistanceClass b) => a.distance.CompareTo(b.distance);
    }
}
