using Warline.Platform.Core;

namespace Warline.Platform.Tests;

/// <summary>Counts fixed steps and records the frame time each one saw.</summary>
public sealed class FixedStepCounter : Behaviour
{
    public int steps;
    public readonly List<float> deltaTimes = new();

    protected override void FixedUpdate()
    {
        steps++;
        deltaTimes.Add(Time.deltaTime);
    }
}
