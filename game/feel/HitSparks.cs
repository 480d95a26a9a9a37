using System.Numerics;
using Warline.Platform.Core;
using Warline.Platform.Particles;

namespace Warline.Game.Feel;

/// <summary>
/// One particle system of the scene that throws a spray of sparks wherever a blow lands: moved to the hit and
/// emitting there, so a battle's thousands of hits cost no objects. Its particles draw from the particle world's
/// own random source, so sparks never change a battle.
/// </summary>
public class HitSparks : Behaviour
{
    static HitSparks? instance;

    public int sparksPerHit = 10;

    /// <summary>Height above the unit's feet where the sparks fly from.</summary>
    public float height = 0.9f;

    [NonSerialized] ParticleSystem? system;

    protected override void Awake()
    {
        instance = this;
        system = GetComponent<ParticleSystem>();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Sparks at a hit unit's position; nothing when the scene has no sparks.</summary>
    public static void At(Vector3 feet)
    {
        var s = instance;
        if (s is null || s.system is null || !s.isActiveAndEnabled) return;
        s.transform.position = feet + new Vector3(0f, s.height, 0f);
        s.system.Emit(s.sparksPerHit);
    }
}
