using System.Numerics;
using Warline.Platform.Core;
using Warline.Platform.Physics;

namespace Warline.Game.Castle;

/// <summary>
/// Throws the blocks of a broken castle piece outward and up when it appears, and once they have come down turns
/// them into scenery: the bodies and colliders go, so the rubble costs no physics and blocks no one's way.
/// </summary>
public class RubbleBurst : Behaviour
{
    public float outward = 4f;
    public float upward = 5f;
    public float settleAfter = 6f;

    protected override void Start()
    {
        var centre = transform.position;
        foreach (var body in GetComponentsInChildren<Rigidbody>())
        {
            var away = body.transform.position - centre;
            away.Y = 0f;
            var direction = away.LengthSquared() > 1e-4f ? Vector3.Normalize(away) : Vector3.UnitX;
            float strength = Rng.Range(0.6f, 1.2f);
            body.AddForce((direction * outward + Vector3.UnitY * upward) * strength, ForceMode.VelocityChange);
            body.angularVelocity = new Vector3(Rng.Range(-3f, 3f), Rng.Range(-3f, 3f), Rng.Range(-3f, 3f));
        }
        if (settleAfter > 0f) Invoke(nameof(Settle), settleAfter);
    }

    public void Settle()
    {
        foreach (var body in GetComponentsInChildren<Rigidbody>())
        {
            foreach (var c in body.GetComponents<Collider>()) Destroy(c);
            Destroy(body);
        }
    }
}
