namespace Warline.Platform.Core;

/// <summary>A part attached to a <see cref="GameObject"/>.</summary>
public abstract class Component : EngineObject
{
    GameObject gameObjectField = null!;
    Transform? transformField;

    public GameObject gameObject
    {
        get => gameObjectField;
        internal set
        {
            gameObjectField = value;
            transformField = null;
        }
    }

    // Kept here, so behaviours that read their transform every frame go straight to it, past their object.
    public Transform transform => transformField ??= gameObjectField.transform;

    public override string name
    {
        get => gameObject?.name ?? "";
        set { if (gameObject is not null) gameObject.name = value; }
    }

    public string tag
    {
        get => gameObject.tag;
        set => gameObject.tag = value;
    }

    public bool CompareTag(string t) => gameObject.tag == t;

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public Component? GetComponent(Type t) => gameObject.GetComponent(t);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();
    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);

    /// <summary>Called once when the component is attached, before Awake. Engine-side set-up only.</summary>
    internal virtual void OnAttached() { }

    /// <summary>Called when the component's object becomes active in the hierarchy (or the component is enabled).</summary>
    internal virtual void OnActivated() { }

    /// <summary>Called when the component's object leaves the active hierarchy (or the component is disabled).</summary>
    internal virtual void OnDeactivated() { }

    /// <summary>Called when the component is destroyed.</summary>
    internal virtual void OnRemoved() { }
}
