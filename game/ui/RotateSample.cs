using System.Numerics;
using Warline.Platform.Core;

namespace Warline.Game.UI;

/// <summary>Turns its object at a constant rate, degrees per second about its own axes.</summary>
public class RotateSample : Behaviour
{
    public Vector3 dir;

    protected override void Update()
    {
        transform.Rotate(dir * Time.deltaTime);
    }
}
