namespace Warline.Platform.Core;

/// <summary>A scene object: a name, a tag, an active switch, a transform and components.</summary>
public sealed class GameObject : EngineObject
{
    string tagField = "Untagged";
    bool activeSelfField = true;
    internal readonly List<Component> components = new();
    internal Engine? engine;          // null while the object is a template (not in any scene)
    internal long creationOrder;
    internal bool awakeDone;
    // Whether the transform has a parent, kept by the transform: the many checks of a root object (every unit of an
    // army) need not look at the transform at all.
    internal bool hasParent;
    // Bumped whenever a component joins or leaves the list, so what is worked out from the list can be kept.
    internal int componentsVersion;
    // Kept by the physics for delivering trigger contacts: which behaviours here listen (see TriggerListeners).
    internal object? triggerListeners;
    // Set on a copy that belongs to a spawn pool: destroying it hands it back to the pool instead.
    internal Scenes.PooledCopy? pooled;
    // Counts the lives of a pooled copy, so a delayed destruction asked for in one life never ends the next.
    internal int life;

    public GameObject() : this("GameObject") { }

    public GameObject(string name)
    {
        this.name = name;
        transform = new Transform { gameObject = this };
        components.Add(transform);
        // Created from code while an engine runs: it joins the running scene at once.
        if (Engine.TryGetCurrent(out var e) && e.AutoRegisterNewObjects)
            e.Register(this);
    }

    internal GameObject(string name, bool detached)
    {
        this.name = name;
        transform = new Transform { gameObject = this };
        components.Add(transform);
    }

    public Transform transform { get; }

    public GameObject gameObject => this;

    /// <summary>True for objects that belong to a loaded template rather than to the scene.</summary>
    public bool IsTemplate => engine is null;

    public bool SurvivesSceneLoad { get; set; }

    /// <summary>
    /// True for the root of a copy of a template or of another object: one model (a unit, a tree, a tent), which the
    /// drawing treats as one (a single blob shadow), where the object it is grouped under may hold many.
    /// </summary>
    public bool IsSpawnRoot { get; internal set; }

    public int layer { get; set; }

    public string tag
    {
        get => tagField;
        set
        {
            value ??= "Untagged";
            if (tagField == value) return;
            var old = tagField;
            tagField = value;
            engine?.Tags.Retag(this, old, value);
        }
    }

    public bool CompareTag(string t) => tagField == t;

    public bool activeSelf => activeSelfField;

    public bool activeInHierarchy
    {
        get
        {
            if (!activeSelfField) return false;
            if (!hasParent) return true;
            for (var t = transform.parent; t is not null; t = t.parent)
                if (!t.gameObject.activeSelfField) return false;
            return true;
        }
    }

    public void SetActive(bool value)
    {
        if (activeSelfField == value) return;
        bool wasActive = activeInHierarchy;
        activeSelfField = value;
        NoteActivityChange();
        bool nowActive = activeInHierarchy;
        if (engine is not null && wasActive != nowActive)
            engine.OnHierarchyActiveChanged(this, nowActive);
    }

    internal void SetActiveSilently(bool value)
    {
        if (activeSelfField == value) return;
        activeSelfField = value;
        NoteActivityChange();
    }

    static long activityStamp;

    internal void NoteLineageChange() => transform.NoteLineageChange();

    /// <summary>
    /// Changes whenever what a walk up from this object would meet changes: the parent of this object or of any
    /// object above it, or the components of any of them. What was found by such a walk (the unit that holds a
    /// weapon) holds while it stays the same, though objects elsewhere (an arrow sticking into a unit) move freely.
    /// </summary>
    public long LineageStamp => transform.LineageStamp;

    /// <summary>
    /// Changes whenever any object's own switch or parent changes anywhere in the process, so whatever was worked out
    /// from which objects are active (the active objects of a tag) holds while it stays the same.
    /// </summary>
    internal static long ActivityStamp => Volatile.Read(ref activityStamp);

    internal static void NoteActivityChange() => Interlocked.Increment(ref activityStamp);

    public IReadOnlyList<Component> Components => components;

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type)
    {
        if (type == typeof(Transform)) throw new ArgumentException("An object has exactly one Transform.");
        var c = (Component)Activator.CreateInstance(type)!;
        AttachComponent(c);
        engine?.OnComponentAdded(this, c);
        return c;
    }

    internal void AttachComponent(Component c)
    {
        c.gameObject = this;
        components.Add(c);
        componentsVersion++;
        NoteLineageChange();
        c.OnAttached();
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        return list.ToArray();
    }

    /// <summary>Self first, then children depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in transform.children)
        {
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        foreach (var child in transform.children)
            child.gameObject.CollectInChildren(list, includeInactive);
    }

    /// <summary>Self first, then each parent up to the root.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t is not null; t = t.parent)
        {
            var found = t.gameObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    // Scene-wide lookups, served by the running engine.

    /// <summary>The first active object with this name, in creation order. A path "A/B" walks children.</summary>
    public static GameObject? Find(string name) => Engine.Current.FindByName(name);

    public static GameObject? FindWithTag(string tag) => Engine.Current.Tags.First(tag);

    public static GameObject? FindGameObjectWithTag(string tag) => Engine.Current.Tags.First(tag);

    /// <summary>Active objects with this tag, in creation order.</summary>
    public static GameObject[] FindGameObjectsWithTag(string tag) => Engine.Current.Tags.All(tag);

    public override string ToString() => $"GameObject({name})";
}
