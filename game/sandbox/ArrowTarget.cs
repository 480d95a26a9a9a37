using Warline.Platform.Core;

namespace Warline.Game.Sandbox;

/// <summary>Counts the arrows stuck in it.</summary>
public sealed class ArrowTarget : Behaviour
{
    public int hits;

    public void Hit() => hits++;
}
