using System.Numerics;
using Warline.Platform.Core;
using Warline.Platform.Physics;

namespace Warline.Game.Castle;

/// <summary>
/// One piece of a castle. Its lives are the strength the mission manager sums by the castle tags; the first frame
/// they are gone the piece gives way to its broken version.
/// </summary>
public class Castle : Behaviour
{
    public float lives = 1000f;
    public GameObject? fracture;

    Collider[] solids = Array.Empty<Collider>();

    /// <summary>Lives the piece had when the battle began, for the strength bars.</summary>
    public float startLives { get; private set; }

    protected override void Awake()
    {
        startLives = lives;
        solids = GetComponentsInChildren<Collider>(includeInactive: false).Where(c => !c.isTrigger).ToArray();
    }

    protected override void Update()
    {
        if (lives > 0f || gameObject.IsDestroyRequested) return;
        lives = 0f;
        if (fracture is not null)
        {
            // The gate and the piece named "1" were modelled unturned; their rubble must not be turned either.
            bool unturned = gameObject.name == "Castle gate" || gameObject.name == "1";
            var rotation = unturned ? Quaternion.Identity : MathUtil.Euler(0f, transform.eulerAngles.Y, 0f);
            Instantiate(fracture, transform.position, rotation);
        }
        Destroy(gameObject);
    }

    /// <summary>The point of the piece's walls nearest to <paramref name="from"/> (its position when it has no solid collider).</summary>
    public Vector3 ClosestPoint(Vector3 from)
    {
        if (solids.Length == 0) return transform.position;
        Vector3 best = transform.position;
        float bestDistance = float.PositiveInfinity;
        foreach (var c in solids)
        {
            if (!c.IsAlive() || !c.enabled) continue;
            var b = c.bounds;
            var p = Vector3.Clamp(from, b.min, b.max);
            float d = Vector3.DistanceSquared(p, from);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = p;
            }
        }
        return best;
    }
}
