using System.Numerics;
using Warline.Game.Flow;
using Warline.Game.UI;
using Warline.Platform.Audio;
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
        // Taken as the unit is placed, not as its brain wakes: made at Start Battle, the one object every unit
        // points at would be young, and each young collection of the battle would look through all the units.
        brains ??= UnitBrains.Of(Engine.Current);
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
        started = true;
    }

    protected override void OnEnable() => (brains ??= UnitBrains.Of(Engine.Current)).Join(this);

    protected override void Update()
    {
        int now = Time.frameCount;
        (brains ??= UnitBrains.Of(Engine.Current)).BeforeUpdate(now);
        if (actedInFrame == now) FinishAct();
        else MoveTowardTarget();
        updatedInFrame = now;
    }

    /// <summary>The frame whose update this unit last finished, for the health bar that waits on it.</summary>
    internal int updatedInFrame = -1;

    // ---- Thinking with the other brains (see UnitBrains) ----

    UnitBrains? brains;
    internal int brainSlot = -1;
    bool started;
    int lookedInFrame = -1, actedInFrame = -1;
    bool plannedSearch, plannedStop, plannedTurn, armoryDue, armoryOn, swingDue;
    System.Numerics.Quaternion plannedRotation;
    Transform targetBefore;
    Exception? actFailure;

    /// <summary>
    /// Where the target stands and what follows from it, or that a search is due, only reading. True when the brain
    /// searches. (Every brain here is switched on and in the scene: it joins when enabled and leaves when disabled.)
    /// </summary>
    internal bool Look(int frame)
    {
        if (!started) return false;
        try
        {
            plannedSearch = !target.IsAlive();
            if (!plannedSearch)
            {
                // Read as CalculateStopingDistance and FaceTarget read them, to the bit.
                var here = transform.ReadPosition();
                var there = target.ReadPosition();
                plannedStop = Vector3.Distance(here, there) <= stopDistance;
                var dir = there - here;
                plannedTurn = dir.LengthSquared() > 0f;
                if (plannedTurn) plannedRotation = MathUtil.LookRotation(dir, Vector3.UnitY);
            }
            lookedInFrame = frame;
            return plannedSearch;
        }
        catch (Exception)
        {
            // The brain's own update meets the same fault and reports it.
            return false;
        }
    }

    /// <summary>
    /// MoveTowardTarget, changing only the unit itself (its target, facing, walk, animation and locks); switching
    /// the bow and the swing's sound wait for FinishAct. A search needs the target index built for this frame, and
    /// a brain whose animators are not set up yet leaves it all to its own update.
    /// </summary>
    internal void Act(int frame, ArmyIndexes indexes)
    {
        if (lookedInFrame != frame || !animatorController.ReadyToShare) return;
        GameObject[]? candidates = null;
        TargetIndex? index = null;
        if (plannedSearch)
        {
            var gc = GameController.instance;
            if (gc is null) return;
            candidates = armyType == ArmyType.Enemy ? gc.troops : gc.enemies;
            index = armyType == ArmyType.Enemy ? indexes.Troops : indexes.Enemies;
            if (candidates is not null && !index.IsBuiltFor(candidates)) return;
        }
        actedInFrame = frame;
        armoryDue = swingDue = false;
        actFailure = null;
        try
        {
            if (plannedSearch)
            {
                animatorController.StoptAttack();
                armoryDue = true;
                armoryOn = false;
                distances.Clear();
                brains!.SearchedIn(brainSlot) = candidates;
                targetBefore = target;
                if (candidates is not null)
                {
                    var nearest = index!.NearestBuilt(transform.ReadPosition(), distances, ByDistance);
                    if (nearest is not null) target = nearest;
                }
                rigidbody.velocity = Vector3.Zero;
                return;
            }
            stopMove = plannedStop;
            armoryDue = true;
            armoryOn = stopMove;
            if (stopMove)
            {
                rigidbody.velocity = Vector3.Zero;
                if (plannedTurn) transform.rotation = plannedRotation;
                swingDue = animatorController.BeginAttack();
                animatorController.StopRun();
                return;
            }
            animatorController.StoptAttack();
            if (plannedTurn) transform.rotation = plannedRotation;
            rigidbody.velocity = transform.forward * moveSpeed;
        }
        catch (Exception ex) { actFailure = ex; }
    }

    /// <summary>What the shared thinking left to the brain's own update, in the frame's order.</summary>
    void FinishAct()
    {
        if (armoryDue) EnableArmory(armoryOn);
        if (swingDue) Sfx.Play("swing");
        if (actFailure is { } failure)
        {
            actFailure = null;
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(failure);
        }
        if (plannedSearch)
        {
            // The armies are re-collected once a frame, before the brains in the game; had that happened since,
            // the search is made again on the lists as they are now.
            var gc = GameController.instance;
            var now = armyType == ArmyType.Enemy ? gc.troops : gc.enemies;
            ref var searchedIn = ref brains!.SearchedIn(brainSlot);
            bool same = ReferenceEquals(now, searchedIn);
            // Kept, the list would outlive its frame.
            searchedIn = null;
            if (!same)
            {
                target = targetBefore!;
                FindTarget();
            }
        }
    }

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
        brains?.Leave(this);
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
