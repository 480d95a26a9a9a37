using System.Numerics;
using Warline.Platform.Core;
using Warline.Platform.Physics;

namespace Warline.Game.Castle;

/// <summary>
/// A castle-battle arrow: it turns along its flight and sticks in the first object tagged <see cref="stickTag"/>
/// it touches. The archer's damage is dealt by its unit, so the arrow only has to be seen.
/// </summary>
public class CastleArrow : Behaviour
{
    public string stickTag = "Enemy";

    Rigidbody? body;
    bool stuck;

    protected override void Start() => body = GetComponent<Rigidbody>();

    protected override void Update()
    {
        if (stuck || body is null) return;
        var v = body.velocity;
        if (v.LengthSquared() > 1e-6f) transform.rotation = MathUtil.LookRotation(v, Vector3.UnitY);
        // Into the ground rather than through it.
        if (transform.position.Y <= 0.05f) Stick(null);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (stuck || !other.CompareTag(stickTag)) return;
        Stick(other.transform);
    }

    void Stick(Transform? into)
    {
        stuck = true;
        foreach (var c in GetComponents<Collider>()) c.enabled = false;
        if (body is not null)
        {
            body.velocity = Vector3.Zero;
            body.isKinematic = true;
        }
        if (into is not null) transform.SetParent(into, true);
    }
}
