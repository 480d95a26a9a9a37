using System.Numerics;
using Warline.Game.Flow;
using Warline.Platform.Audio;
using Warline.Platform.Core;
using Warline.Platform.Physics;
using Warline.Platform.Storage;
using Warline.Platform.UI;

namespace Warline.Game.Units;

/// <summary>
/// A unit's health: weapon and arrow contacts take it away by weapon kind, the Power upgrade and the level number
/// scale it, the floating bar shows it, and the unit dies when it runs out.
/// </summary>
public class HealthSystem : Behaviour
{
    public Transform healthParent;
    public float health = 100f;
    public Image healthFiller;
    float fullHealth;
    public float archorHitEffect = 5f;
    public float swordHitEffect = 50f;
    public float spearHitEffect = 100f;
    public float calvaryHitEffect = 100f;
    int targetID;

    CharacterController controller;
    HealthBarTurns? barTurns;
    WeaponHolders? holders;

    public float FullHealth => fullHealth;

    protected override void Awake()
    {
        controller = GetComponent<CharacterController>()!;
    }

    protected override void Start()
    {
        fullHealth = health;
        // Taken as the unit joins the field, not as its battle starts: made then, the one object thousands of units
        // point at would be young, and every young collection of the battle would look through all of them.
        barTurns ??= HealthBarTurns.Of(Engine.Current);
        holders ??= WeaponHolders.Of(Engine.Current);
        if (gameObject.CompareTag("Knight"))
        {
            float bonus = 25 * PlayerPrefs.GetIntAtLeast("powerUpLevel", 0, 1) - 25;
            fullHealth += bonus;
            health += bonus;
        }
        UpdateHealth(0f);
    }

    public void checkPowerUp()
    {
        if (!gameObject.CompareTag("Enemy")) return;
        float level = PlayerPrefs.GetIntAtLeast("powerUpLevel", 0, 1);
        archorHitEffect = Scale(archorHitEffect, level);
        swordHitEffect = Scale(swordHitEffect, level);
        spearHitEffect = Scale(spearHitEffect, level);
        calvaryHitEffect = Scale(calvaryHitEffect, level);
        // Multiplied as a float: in whole numbers the bonus of a level past 429 million wraps negative.
        float extra = LevelManager.instance.levelno / 5 * 25f;
        health += extra;
        fullHealth += extra;
        UpdateHealth(0f);
    }

    // Divide, multiply by 10, multiply by the level, add: in this order, in single precision.
    static float Scale(float effect, float level)
    {
        float part = effect / 100f;
        part *= 10f;
        part *= level;
        return effect + part;
    }

    public void UpdateHealth(float damage)
    {
        float h = health;
        if (!GameStatic.isUndead)
        {
            h -= damage;
            health = h;
            if (damage > 0f)
            {
                Sfx.Play("hit");
                Feel.HitSparks.At(transform.position);
            }
        }
        // A health that is not a number never counts as dead.
        if (h <= 0f)
        {
            health = 0f;
            // Two hits in one physics step must not kill (and pay for) the same unit twice.
            if (!gameObject.IsDestroyRequested) controller?.OnDead();
            h = 0f;
        }
        if (healthFiller is not null) healthFiller.fillAmount = fullHealth == 0f ? 0f : h / fullHealth;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag("archor"))
        {
            var arrow = other.GetComponentInParent<Arrow>();
            if (arrow is not null && controller is not null && controller.armyType != arrow.armyType) UpdateHealth(archorHitEffect);
        }
        if (other.CompareTag("sword")) MeleeHit(other, swordHitEffect);
        if (other.CompareTag("spear")) MeleeHit(other, spearHitEffect);
        if (other.CompareTag("calvary")) MeleeHit(other, calvaryHitEffect);
    }

    void MeleeHit(Collider other, float effect)
    {
        var attacker = (holders ??= WeaponHolders.Of(Engine.Current)).HolderOf(other);
        if (attacker is null || controller is null) return;
        if (attacker.target.IsAlive()) targetID = attacker.target.gameObject.GetInstanceID();
        if (controller.armyType != attacker.armyType && targetID == gameObject.GetInstanceID()) UpdateHealth(effect);
    }

    protected override void Update()
    {
        // Once the unit's brain has moved it this frame, nothing moves the unit or its bar again before the frame's
        // updates are over, so the bar can turn then with all the others, from where the camera stands now; before
        // that (the frame the brain wakes) it turns here.
        if (controller is not null && controller.updatedInFrame == Time.frameCount)
        {
            var camera = Platform.Rendering.Camera.main;
            if (camera is not null) (barTurns ??= HealthBarTurns.Of(Engine.Current)).Queue(this, camera.transform.position);
            return;
        }
        if (!healthParent.IsAlive()) return;
        var cam = Platform.Rendering.Camera.main;
        if (cam is null) return;
        FaceAwayFrom(cam.transform.position);
    }

    /// <summary>Turns the bar to face away from a camera standing at that point, as seen from the unit.</summary>
    internal void FaceAwayFrom(Vector3 cameraPosition)
    {
        if (!healthParent.IsAlive()) return;
        var away = 2f * transform.position - cameraPosition;
        healthParent.LookAt(away, Vector3.UnitY);
    }
}
