using Warline.Platform.Core;
using Warline.Platform.Physics;

namespace Warline.Game.Sandbox;

/// <summary>
/// An arrow that turns along its flight and sticks into the first collider whose object carries one of
/// <see cref="stickToTags"/>, then stays there (kinematic, a child of what it hit) until its lifetime ends.
/// </summary>
public sealed class StickyArrow : Behaviour
{
    public string[] stickToTags = { "Target", "Ground" };
    public float lifetime = 6f;

    Rigidbody? body;
    bool stuck;

    protected override void Start()
    {
        body = GetComponent<Rigidbody>();
        Destroy(gameObject, lifetime);
    }

    protected override void Update()
    {
        if (stuck || body is null) return;
        var v = body.velocity;
        if (v != System.Numerics.Vector3.Zero) transform.rotation = MathUtil.LookRotation(v);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (stuck || other.isTrigger || Array.IndexOf(stickToTags, other.tag) < 0) return;
        stuck = true;
        var own = GetComponent<Collider>();
        if (own is not null) own.enabled = false;
        if (body is not null)
        {
            body.velocity = System.Numerics.Vector3.Zero;
            body.isKinematic = true;
        }
        transform.SetParent(other.transform, true);
        other.GetComponent<ArrowTarget>()?.Hit();
    }
}
