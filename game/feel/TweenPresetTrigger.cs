namespace Warline.Game.Feel;

/// <summary>When a <see cref="TweenPreset"/> plays.</summary>
public enum TweenPresetTrigger
{
    /// <summary>Each time its object is switched on (a panel opening).</summary>
    OnEnable,

    /// <summary>Each time the button on its object is pressed.</summary>
    OnClick,

    /// <summary>Only when game code calls <see cref="TweenPreset.Play"/>.</summary>
    Manual,
}
