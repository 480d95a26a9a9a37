using Warline.Platform.Core;

namespace Warline.Platform.Tests;

/// <summary>A component whose one value the state hash reads.</summary>
public sealed class HashedProbe : Behaviour
{
    public float value = 100f;
}
