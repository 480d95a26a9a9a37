using Warline.Game.Flow;
using Warline.Game.UI;
using Warline.Platform.Animation;
using Warline.Platform.Audio;
using Warline.Platform.Core;
using Warline.Platform.Physics;

namespace Warline.Game.Units;

/// <summary>
/// The thin layer between a unit's brain and its animators: run and attack states, the victory, the playback
/// speed, and the body locks while attacking. Called every frame, so the parameters are re-asserted each frame.
/// </summary>
public class AnimatorController : Behaviour
{
    public Animator animator;
    public Animator horseAnimator;
    public Animator cavalry2;
    public bool byInspector;
    Rigidbody? body;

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
        animator.SetBool("Run", true);
        if (horseAnimator is not null) horseAnimator.SetBool("Run", true);
    }

    public void StopRun()
    {
        animator.SetBool("Run", false);
        if (horseAnimator is not null) horseAnimator.SetBool("Run", false);
    }

    public void StartAttack()
    {
        // The first frame of an attack is the swing's wind-up.
        if (!animator.GetBool("Attacking")) Sfx.Play("swing");
        StopRun();
        animator.SetBool("Attacking", true);
        var body = Body();
        if (body is not null) body.constraints = RigidbodyConstraints.FreezeAll;
    }

    public void StoptAttack()
    {
        StartRun();
        animator.SetBool("Attacking", false);
        var body = Body();
        if (body is not null) body.constraints = RigidbodyConstraints.FreezeRotation;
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
