using Warline.Platform.Core;

namespace Warline.Platform.Animation;

/// <summary>Finds the animator that drives a unit: on the object itself first, then its children depth first.</summary>
public static class AnimatorSearch
{
    public static Animator? FindAnimator(this GameObject gameObject) => gameObject.GetComponentInChildren<Animator>();

    public static Animator? FindAnimator(this Component component) => component.gameObject.GetComponentInChildren<Animator>();
}
