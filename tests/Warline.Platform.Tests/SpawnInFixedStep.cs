using Warline.Platform.Core;

namespace Warline.Platform.Tests;

/// <summary>Creates one logging object during its first fixed step.</summary>
public sealed class SpawnInFixedStep : Behaviour
{
    bool done;

    protected override void FixedUpdate()
    {
        if (done) return;
        done = true;
        new GameObject("Child").AddComponent<HookLogger>();
    }
}
