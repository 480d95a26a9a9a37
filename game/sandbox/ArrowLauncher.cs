using Warline.Platform.Core;
using Warline.Platform.Physics;

namespace Warline.Game.Sandbox;

/// <summary>
/// Every <see cref="interval"/> seconds launches a copy of <see cref="arrow"/> along this object's forward axis with
/// the next force of <see cref="forces"/>, applied as a force in the next physics step, so the arrows fly in arcs of
/// different lengths.
/// </summary>
public sealed class ArrowLauncher : Behaviour
{
    public GameObject arrow;
    public float[] forces = { 60f, 80f, 100f };
    public float interval = 1.2f;

    float untilNext;
    int next;

    protected override void FixedUpdate()
    {
        untilNext -= Time.deltaTime;
        if (untilNext > 0f || forces.Length == 0) return;
        untilNext += interval;
        var copy = Instantiate(arrow, transform.position, transform.rotation);
        copy.GetComponent<Rigidbody>()?.AddForce(transform.forward * forces[next]);
        next = (next + 1) % forces.Length;
    }
}
