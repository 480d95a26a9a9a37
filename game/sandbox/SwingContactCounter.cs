using Warline.Platform.Core;
using Warline.Platform.Particles;

namespace Warline.Game.Sandbox;

/// <summary>Counts the trigger contacts its collider begins, and puffs a burst of <see cref="burst"/> where each one happens.</summary>
public sealed class SwingContactCounter : Behaviour
{
    public int contacts;
    public ParticleSystem? burst;
    public int burstCount = 12;

    protected override void OnTriggerEnter(Warline.Platform.Physics.Collider other)
    {
        contacts++;
        if (burst is null) return;
        burst.transform.position = transform.position;
        burst.Emit(burstCount);
    }
}
