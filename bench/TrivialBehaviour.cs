using Warline.Platform.Core;

namespace Warline.Bench;

/// <summary>The least a per-frame behaviour can do: read the frame time and keep a sum.</summary>
public sealed class TrivialBehaviour : Behaviour
{
    public float elapsed;

    protected override void Update() => elapsed += Time.deltaTime;
}
