using Warline.Platform.Core;

namespace Warline.Game.Units;

/// <summary>Removes its own object after a while, so effect copies clean themselves up.</summary>
public class DeleteParticles : Behaviour
{
    public float lifetime = 1f;

    protected override void Start()
    {
        Destroy(gameObject, lifetime);
    }
}
