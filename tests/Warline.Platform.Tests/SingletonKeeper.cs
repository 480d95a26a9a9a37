using Warline.Platform.Core;

namespace Warline.Platform.Tests;

/// <summary>The usual keep-one-copy pattern: the first copy survives loads, later copies remove themselves in Awake.</summary>
public sealed class SingletonKeeper : Behaviour
{
    public static SingletonKeeper? instance;
    public static int starts, updates;

    public static void Reset() { instance = null; starts = 0; updates = 0; }

    protected override void Awake()
    {
        if (instance.IsAlive() && instance != this)
        {
            Destroy(gameObject);
            return;
        }
        instance = this;
        DontDestroyOnLoad(gameObject);
    }

    protected override void Start() => starts++;

    protected override void Update() => updates++;
}
