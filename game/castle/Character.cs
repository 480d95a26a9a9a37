using System.Collections;
using System.Globalization;
using System.Numerics;
using Warline.Game.Flow;
using Warline.Game.Units;
using Warline.Platform.Animation;
using Warline.Platform.Core;
using Warline.Platform.Diagnostics;
using Warline.Platform.Navigation;
using Warline.Platform.Particles;
using Warline.Platform.Rendering;
using Warline.Platform.UI;

namespace Warline.Game.Castle;

/// <summary>
/// A castle-battle unit: hunts the nearest object tagged <see cref="attackTag"/> on its navigation agent, drains
/// its lives by <see cref="damage"/> per second while in reach, shows its health bar once hurt, and pays its gold
/// into the castle battle's purse when it dies. A wizard also stops now and then to summon skeletons.
/// With no opponent left it marches on the opposing castle (<see cref="castleTag"/>) and batters it instead.
/// </summary>
public class Character : Behaviour
{
    public float lives = 100f;
    public float damage = 10f;
    public float minAttackDistance;
    public int addGold;
    public string attackTag = "Enemy";
    public GameObject? dieParticles;
    public bool selected;
    public Transform? currentTarget;
    public bool wizard;
    public ParticleSystem? spawnEffect;
    public GameObject? skeleton;
    public int skeletonAmount;
    public float newSkeletonsWaitTime = 5f;

    /// <summary>
    /// Told of every summoning when set, and asked first: a battle that counts armies rather than tags (the sandbox)
    /// takes the skeletons into the wizard's army. The castle battle leaves it empty, as it counts by tag.
    /// </summary>
    public ISummonHost? summonHost;

    /// <summary>Tag of the castle pieces this unit attacks once no opponent is left; empty leaves castles alone.</summary>
    public string castleTag = "";

    /// <summary>Shown while the selection rectangle has marked this unit.</summary>
    public GameObject? selectionMarker;

    NavMeshAgent agent;
    readonly List<GameObject> enemies = new();
    GameObject health;
    GameObject healthbar;
    Slider? healthSlider;
    float startLives;
    Animator[] animators = Array.Empty<Animator>();
    ParticleSystem? dustEffect;
    archer? bow;
    bool hasRunParameter;
    bool wizardSpawns;
    Coroutine? summoning;
    Vector3? moveOrder;
    Castle? castleTarget;
    readonly List<GameObject> castles = new();

    // The debug lines are written when they change, not every frame: a crowd would flood the log otherwise.
    int loggedEnemyCount = -1;
    int loggedAttack = -1;

    /// <summary>True from the start of a summoning until the wizard has finished it.</summary>
    public bool isSummoning => wizardSpawns;

    /// <summary>True while the unit walks to a point the player sent it to.</summary>
    public bool hasMoveOrder => moveOrder.HasValue;

    Animator MainAnimator => animators[0];

    /// <summary>
    /// How far past its stopping distance a unit still strikes. The agent halts a hair beyond that distance, and a
    /// unit stopped there out of reach would stand facing its opponent for good: two such wizards never end a battle.
    /// </summary>
    public const float ReachSlack = 1e-3f;

    protected override void Start()
    {
        selected = false;
        agent = GetComponent<NavMeshAgent>()!;
        animators = GetComponentsInChildren<Animator>(includeInactive: true);
        health = transform.Find("Health")!.gameObject;
        healthbar = health.transform.Find("Healthbar")!.gameObject;
        health.SetActive(false);
        healthSlider = healthbar.GetComponent<Slider>();
        if (healthSlider is not null)
        {
            healthSlider.maxValue = lives;
            healthSlider.SetValueWithoutNotify(lives);
        }
        startLives = lives;
        dustEffect = transform.Find("dust")?.GetComponent<ParticleSystem>();
        bow = GetComponent<archer>();
        hasRunParameter = animators.Length > 0 && MainAnimator.HasParameter("Run");
        if (selectionMarker.IsAlive()) selectionMarker!.SetActive(false);
        if (wizard) summoning = StartCoroutine(spawnSkeletons());
    }

    protected override void Update()
    {
        if (gameObject.IsDestroyRequested || !BattleRunning()) return;

        if (lives != startLives) ShowHealth();
        findCurrentTarget();
        if (CompareTag("Enemy") && enemies.Count != loggedEnemyCount)
        {
            loggedEnemyCount = enemies.Count;
            Log.Info("Enemies" + enemies.Count.ToString(CultureInfo.InvariantCulture));
        }

        if (currentTarget.IsAlive()) Fight(currentTarget!);
        else AttackCastle();

        if (hasRunParameter) MainAnimator.SetBool("Run", agent.velocity.LengthSquared() > 0.01f);
        if (selectionMarker.IsAlive() && selectionMarker!.activeSelf != selected) selectionMarker.SetActive(selected);

        if (lives < 1f)
        {
            Die();
            return;
        }

        if (dustEffect is not null)
        {
            bool attacking = MainAnimator.GetBool("Attacking");
            if (!attacking && !dustEffect.isPlaying) dustEffect.Play();
            if (dustEffect.isPlaying && attacking) dustEffect.Stop();
        }
    }

    /// <summary>Sends the unit to a point; it fights only what it meets on the way until it gets there.</summary>
    public void OrderMove(Vector3 point)
    {
        moveOrder = point;
        agent.SetDestination(point);
    }

    void Fight(Transform target)
    {
        float d = Vector3.Distance(target.position, transform.position);
        float reach = agent.stoppingDistance;
        if (moveOrder.HasValue && !ArrivedAtOrder() && d > reach) agent.SetDestination(moveOrder.Value);
        else
        {
            moveOrder = null;
            agent.SetDestination(target.position);
        }

        // Damage and the attack pose share one reach, so a unit that hurts its target is seen striking it.
        if (d <= reach + ReachSlack)
        {
            FaceFlat(target.position);
            SetAttacking(true);
            var other = target.GetComponent<Character>();
            if (other is not null) other.lives -= Time.deltaTime * damage;
        }
        else
        {
            SetAttacking(false);
        }
    }

    bool ArrivedAtOrder()
    {
        var to = moveOrder!.Value - transform.position;
        to.Y = 0f;
        return to.Length() <= MathF.Max(agent.stoppingDistance, 0.5f) + 0.25f;
    }

    /// <summary>With no opponent on the field, walk to the nearest standing piece of the enemy castle and hit it.</summary>
    void AttackCastle()
    {
        if (moveOrder.HasValue)
        {
            if (ArrivedAtOrder()) moveOrder = null;
            else agent.SetDestination(moveOrder.Value);
            SetAttacking(false);
            return;
        }
        if (castleTag.Length == 0)
        {
            SetAttacking(false);
            return;
        }
        if (!castleTarget.IsAlive() || castleTarget!.gameObject.IsDestroyRequested) castleTarget = NearestCastle();
        if (castleTarget is null)
        {
            SetAttacking(false);
            return;
        }
        var aim = castleTarget.ClosestPoint(transform.position);
        agent.SetDestination(aim);
        var gap = aim - transform.position;
        gap.Y = 0f;
        // The walkable ground ends a cell or two short of a wall, so a wall is in reach from a little farther.
        if (gap.Length() <= agent.stoppingDistance + agent.radius + 1f)
        {
            FaceFlat(aim);
            SetAttacking(true);
            castleTarget.lives -= Time.deltaTime * damage;
        }
        else
        {
            SetAttacking(false);
        }
    }

    Castle? NearestCastle()
    {
        Engine.Current.CollectWithTag(castleTag, castles);
        Castle? best = null;
        float closest = float.PositiveInfinity;
        foreach (var go in castles)
        {
            var piece = go.GetComponent<Castle>();
            if (piece is null || piece.lives <= 0f || go.IsDestroyRequested) continue;
            float d = Vector3.Distance(piece.ClosestPoint(transform.position), transform.position);
            if (d < closest)
            {
                closest = d;
                best = piece;
            }
        }
        return best;
    }

    void SetAttacking(bool on)
    {
        foreach (var a in animators)
        {
            a.SetBool("Attacking", on);
            if (!on && bow is not null) bow.shooting = false;
        }
        int state = on ? 1 : 0;
        if (CompareTag("Knight") && state != loggedAttack)
        {
            loggedAttack = state;
            Log.Info(on ? "my attack" : "my attack Off");
        }
    }

    void FaceFlat(Vector3 point)
    {
        var look = new Vector3(point.X, transform.position.Y, point.Z);
        if ((look - transform.position).LengthSquared() > 1e-8f) transform.LookAt(look);
    }

    void ShowHealth()
    {
        if (!health.activeSelf) health.SetActive(true);
        var cam = Camera.main;
        if (cam is not null) health.transform.LookAt(2f * transform.position - cam.transform.position);
        healthSlider?.SetValueWithoutNotify(lives);
    }

    void Die()
    {
        if (dieParticles is not null)
            Instantiate(dieParticles, transform.position + new Vector3(0f, 2f, 0f), transform.rotation);
        CharacterManager.gold += addGold;
        if (CompareTag("Enemy")) Manager.enemiesKilled++;
        Destroy(gameObject);
    }

    /// <summary>The nearest object with <see cref="attackTag"/>, except that a current target within 2 units is kept.</summary>
    public void findCurrentTarget()
    {
        Engine.Current.CollectWithTag(attackTag, enemies);
        float closest = float.PositiveInfinity;
        var here = transform.position;
        foreach (var candidate in enemies)
        {
            if (!candidate.IsAlive()) continue;
            float d = Vector3.Distance(here, candidate.transform.position);
            if (!(d < closest)) continue;
            closest = d;
            if (currentTarget.IsAlive() && Vector3.Distance(currentTarget!.position, here) <= 2f) continue;
            currentTarget = candidate.transform;
        }
    }

    /// <summary>The wizard's summoning loop, for the unit's whole life.</summary>
    public IEnumerator spawnSkeletons()
    {
        spawnEffect?.Stop();
        while (true)
        {
            bool busy = MainAnimator.GetBool("Attacking")
                || (currentTarget.IsAlive() && Vector3.Distance(currentTarget!.position, transform.position) < minAttackDistance);
            if (busy)
            {
                yield return new WaitForSeconds(newSkeletonsWaitTime);
                continue;
            }
            wizardSpawns = true;
            agent.isStopped = true;
            MainAnimator.SetBool("Spawning", true);
            yield return new WaitForSeconds(0.5f);
            spawnEffect?.Play();
            for (int i = 0; i < skeletonAmount; i++)
            {
                spawnSkeleton();
                yield return new WaitForSeconds(2f / skeletonAmount);
            }
            spawnEffect?.Stop();
            yield return new WaitForSeconds(0.5f);
            MainAnimator.SetBool("Spawning", false);
            wizardSpawns = false;
            // The wizard walks on between summonings.
            agent.isStopped = false;
            yield return new WaitForSeconds(newSkeletonsWaitTime);
        }
    }

    /// <summary>
    /// Ends the summoning for good, mid-way or not: the pose and the effect stop and the agent is left as it is, so
    /// a battle that has been decided holds its wizards still.
    /// </summary>
    public void StopSummoning()
    {
        if (summoning is null) return;
        StopCoroutine(summoning);
        summoning = null;
        spawnEffect?.Stop();
        if (animators.Length > 0) MainAnimator.SetBool("Spawning", false);
        wizardSpawns = false;
    }

    /// <summary>One skeleton on the wizard's positive-X side.</summary>
    public void spawnSkeleton()
    {
        if (skeleton is null) return;
        if (summonHost is not null && !summonHost.MaySummon(this)) return;
        var p = transform.position;
        float r1 = Rng.Range(1f, 2f);
        float r2 = Rng.Range(-0.5f, 0.5f);
        var unit = Instantiate(skeleton, new Vector3(p.X + r1, p.Y, p.Z + r2), Quaternion.Identity);
        summonHost?.Summoned(this, unit);
    }

    /// <summary>
    /// Units act only while a battle runs: the main game's run state when its managers are in the scene, otherwise
    /// the castle battle's own (started and not yet decided). A scene with neither lets them fight at once.
    /// </summary>
    static bool BattleRunning()
    {
        var game = GameManager.instance;
        if (game.IsAlive())
        {
            var controller = GameController.instance;
            return game.gameState == GameState.running && controller.IsAlive() && controller.isStartBattle;
        }
        var manager = Manager.instance;
        return !manager.IsAlive() || manager.IsBattleRunning;
    }
}
