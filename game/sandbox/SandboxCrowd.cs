using System.Numerics;
using Warline.Platform.Core;

namespace Warline.Game.Sandbox;

/// <summary>
/// Lays out a block of walkers in front of this object and sends each one straight ahead by <see cref="walkDistance"/>,
/// so two blocks facing each other meet and press into each other in the middle.
/// </summary>
public sealed class SandboxCrowd : Behaviour
{
    public GameObject walker;
    public int rows = 4;
    public int columns = 6;
    public float spacing = 1.3f;
    public float walkDistance = 12f;
    public float speed = 2f;
    /// <summary>Largest random offset of each walker's place, so the blocks do not meet in perfect files.</summary>
    public float jitter = 0.2f;

    protected override void Start()
    {
        var right = transform.right;
        var forward = transform.forward;
        var random = Engine.Current.Random;
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < columns; c++)
            {
                var offset = right * ((c - (columns - 1) * 0.5f) * spacing) + forward * (r * spacing);
                var wobble = random.InsideUnitCircle() * jitter;
                var place = transform.position + offset + new Vector3(wobble.X, 0f, wobble.Y);
                var copy = Instantiate(walker, place, transform.rotation);
                copy.name = $"{name} Walker {r * columns + c}";
                var w = copy.GetComponent<SandboxWalker>();
                if (w is null) continue;
                w.goal = place + forward * walkDistance;
                w.speed = speed;
            }
    }
}
