using Warline.Game.Flow;
using Warline.Game.UI;
using Warline.Platform.Animation;
using Warline.Platform.Audio;
using Warline.Platform.Core;
using Warline.Platform.Physics;

namespace Warline.Game.Units;

/// <summary>
/// The thin layer between a unit's brain and its animators: run and attack states, the victory, the playback
/// speed, and the body locks while attacking. Called every frame, so the parameters and locks are re-asserted each
/// frame: each is compared with what it holds now and written when it differs, so a value someone else changed is
/// still put back, and the parameters are found by name once.
/// </summary>
public class AnimatorController : Behaviour
{
    public Animator animator;
    public Animator horseAnimator;
    public Animator cavalry2;
    public bool byInspector;
    Rigidbody? body;
    AnimatorParameterId run = new("Run"), attacking = new("Attacking"), horseRun = new("Run");

    public void Init()
    {
        if (byInspector)
        {
            if (GameStatic.selectedCharacterType == 1) animator = cavalry2;
        }
        else
        {
            animator = gameObject.GetComponentInChildren<Animator>(includeInactive: false)!;
        }
        animator.speed = UiManager.instance.speedFactor;
        StartRun();
    }

    public void StartRun()
    {
        animator.SetBool(ref run, true);
        if (horseAnimator is not null) horseAnimator.SetBool(ref horseRun, true);
    }

    public void StopRun()
    {
        animator.SetBool(ref run, false);
        if (horseAnimator is not null) horseAnimator.SetBool(ref horseRun, false);
    }

    public void StartAttack()
    {
        // The first frame of an attack is the swing's wind-up.
        if (BeginAttack()) Sfx.Play("swing");
    }

    /// <summary>What <see cref="StartAttack"/> does but the sound; true when the swing's sound is due.</summary>
    internal bool BeginAttack()
    {
        bool windUp = !animator.GetBool(ref attacking);
        StopRun();
        animator.SetBool(ref attacking, true);
        Lock(RigidbodyConstraints.FreezeAll);
        return windUp;
    }

    /// <summary>
    /// True when the unit's animators have taken up their controllers: then what this layer does touches only the
    /// unit's own animators and body, and the brains of many units may call it at once.
    /// </summary>
    internal bool ReadyToShare => animator is not null && animator.IsBound && (horseAnimator is null || horseAnimator.IsBound);

    public void StoptAttack()
    {
        StartRun();
        animator.SetBool(ref attacking, false);
        Lock(RigidbodyConstraints.FreezeRotation);
    }

    void Lock(RigidbodyConstraints locks)
    {
        var body = Body();
        if (body is not null && body.constraints != locks) body.constraints = locks;
    }

    // Both locks are re-asserted every frame by every unit: the body is looked up once, not each time.
    Rigidbody? Body() => body.IsAlive() ? body : body = GetComponent<Rigidbody>();

    public void OnWin()
    {
        StoptAttack();
        StopRun();
        animator.SetTrigger("win");
    }
}
