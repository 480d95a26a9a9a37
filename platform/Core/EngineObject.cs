namespace Warline.Platform.Core;

/// <summary>
/// Base of everything that lives in a scene: objects and their components.
/// Destruction is deferred to the end of the frame; until then the object is still found.
/// </summary>
public abstract class EngineObject
{
    static int nextInstanceId;

    readonly int instanceId = Interlocked.Increment(ref nextInstanceId);

    /// <summary>Unique per live object and never 0.</summary>
    public int GetInstanceID() => instanceId;

    public virtual string name { get; set; } = "";

    /// <summary>True once the end-of-frame destruction has processed this object.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True from the moment a destruction has been requested.</summary>
    public bool IsDestroyRequested { get; internal set; }

    public static void Destroy(EngineObject? target) => Destroy(target, 0f);

    public static void Destroy(EngineObject? target, float delaySeconds)
    {
        if (target is null || target.IsDestroyed) return;
        Engine.Current.RequestDestroy(target, delaySeconds);
    }

    public static void DontDestroyOnLoad(EngineObject target)
    {
        var go = target as GameObject ?? (target as Component)?.gameObject;
        if (go is null) return;
        go.transform.root.gameObject.SurvivesSceneLoad = true;
    }

    public static GameObject Instantiate(GameObject original) =>
        Engine.Current.Spawn(original, null, null, null);

    public static GameObject Instantiate(GameObject original, Transform? parent) =>
        Engine.Current.Spawn(original, null, null, parent);

    public static GameObject Instantiate(GameObject original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation) =>
        Engine.Current.Spawn(original, position, rotation, null);

    public static GameObject Instantiate(GameObject original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent) =>
        Engine.Current.Spawn(original, position, rotation, parent);

    public static T Instantiate<T>(T original) where T : Component
    {
        var copy = Engine.Current.Spawn(original.gameObject, null, null, null);
        return (T)copy.GetComponent(original.GetType())!;
    }

    public override string ToString() => $"{GetType().Name}({name})";
}

public static class EngineObjectExtensions
{
    /// <summary>True when the reference is set and its object has not been destroyed.</summary>
    public static bool IsAlive(this EngineObject? o) => o is not null && !o.IsDestroyed;
}
