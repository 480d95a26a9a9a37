namespace Warline.Game.SandboxBattle;

/// <summary>The two armies of the sandbox battle: blue (the player's kind of troops, tagged "Knight") and red ("Enemy").</summary>
public enum SandboxSide
{
    Blue,
    Red,
}
