namespace Warline.Platform.Animation;

/// <summary>
/// A parameter of an animator named once and found on first use, for game code that sets it every frame: the
/// search by name runs again only when the animator's controller changes.
/// </summary>
public struct AnimatorParameterId
{
    public AnimatorParameterId(string name) => Name = name;

    public readonly string Name;
    internal AnimatorStateMachine? foundIn;
    internal int index;
}
