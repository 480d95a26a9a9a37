namespace Warline.Platform.Animation;

/// <summary>The kind of value an animator parameter holds. A trigger is a flag that the transition using it clears.</summary>
public enum AnimatorParameterType { Float, Int, Bool, Trigger }
