using Warline.Platform.Core;

namespace Warline.Platform.Tests;

/// <summary>Hides an object before its first frame, as a menu that the scene leaves on for editing hides itself.</summary>
public sealed class HideOnStart : Behaviour
{
    public GameObject? target;

    protected override void Start() => target?.SetActive(false);
}
