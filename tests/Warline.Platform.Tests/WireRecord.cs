using Warline.Platform.Core;

namespace Warline.Platform.Tests;

/// <summary>A plain record inside a component, holding a reference of its own.</summary>
[Serializable]
public class WireRecord
{
    public GameObject? who;
    public int n;
}
