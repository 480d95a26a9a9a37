using Warline.Platform.Core;

namespace Warline.Platform.Tests;

/// <summary>A component whose fields point at other objects and components, as designer data wires them.</summary>
public sealed class Wiring : Behaviour
{
    public GameObject? target;
    public Transform? part;
    public Wiring? peer;
    public GameObject? template;
    public List<GameObject> list = new();
    public Transform[] array = Array.Empty<Transform>();
    public WireRecord record = new();
    public int count;
    public float speed;
    public string label = "";
}
