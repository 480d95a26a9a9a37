using Warline.Platform.Core;
using Warline.Platform.Diagnostics;
using Warline.Platform.Physics;

namespace Warline.Game.Units;

/// <summary>A trigger volume that logs what passes through it; arrows are removed by their own timer.</summary>
public class ArrowDestroyer : Behaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        Log.Info(other.gameObject.name);
    }
}
