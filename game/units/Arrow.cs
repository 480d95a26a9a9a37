/*
 * Steers the arrow by its body's velocity each frame until a trigger contact with an opposing unit
 * halts it and hangs it on that unit.
 */
using System.Numerics;
using Warline.Platform.Core;
using Warline.Platform.Physics;

namespace Warline.Game.Units;

/// <summary>An arrow in flight: it turns along its velocity and sticks into the first opponent it touches.</summary>
public class Arrow : Behaviour
{
    public CharacterController.ArmyType armyType;
    Rigidbody rigidbody;

    protected override void Start()
    {
        rigidbody = GetComponent<Rigidbody>()!;
    }

    protected override void Update()
    {
        if (rigidbody is null) return;
        var v = rigidbody.velocity;
        // Zero velocity gives no direction, so a stuck arrow keeps its last heading.
        if (v != Vector3.Zero) transform.rotation = MathUtil.LookRotation(v, Vector3.UnitY);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Enemy") && !other.CompareTag("Knight")) return;
        var unit = other.gameObject.GetComponent<CharacterController>();
        if (unit is null || unit.armyType == armyType) return;
        var box = GetComponent<BoxCollider>();
        if (box is not null) box.enabled = false;
        // Contact may come before Start has filled the field.
        var body = rigidbody ?? GetComponent<Rigidbody>();
        if (body is not null)
        {
            body.velocity = Vector3.Zero;
            body.isKinematic = true;
        }
        // Keeping the world pose, the arrow stays where it hit, then moves and is destroyed with
        // the unit.
        transform.SetParent(other.transform, true);
    }
}
