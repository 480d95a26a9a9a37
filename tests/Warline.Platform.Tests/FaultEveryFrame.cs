using Warline.Platform.Core;

namespace Warline.Platform.Tests;

/// <summary>A behaviour whose every frame fails the same way, as a value out of all range makes a unit fail.</summary>
public sealed class FaultEveryFrame : Behaviour
{
    protected override void Update() => throw new InvalidOperationException("the position is not a number");
}
