namespace Warline.Platform.Core;

/// <summary>
/// A component with an enabled switch and lifecycle callbacks.
///
/// Lifecycle contract, per behaviour, in this order:
/// <list type="number">
/// <item><c>Awake</c> — once, when the object is first active in the hierarchy (at scene load, spawn or first activation).</item>
/// <item><c>OnEnable</c> — each time the behaviour becomes enabled on an active object (right after Awake the first time).</item>
/// <item><c>Start</c> — once, before its first <c>FixedUpdate</c> or <c>Update</c>, only while enabled.</item>
/// <item>Each frame: <c>FixedUpdate</c> (zero or more fixed steps, each followed by the physics step and its
/// <c>OnTriggerEnter</c> contacts), <c>Update</c>, resumed routines and delayed calls, <c>LateUpdate</c>, <c>OnGUI</c>.</item>
/// <item><c>OnDisable</c> — when disabled or its object switched off (also just before destruction if enabled).</item>
/// <item><c>OnDestroy</c> — once, at the end of the frame in which destruction was requested (or the delay ran out), only if Awake ran.</item>
/// </list>
/// Behaviours are visited in registration order (the order of their first Awake); one switched off and on again
/// goes back to its place from the next frame. Switching the object off stops its timed routines; switching only
/// the behaviour off does not.
///
/// In the middle of a frame: an object created now gets Awake and OnEnable at once and Start before its first step
/// (its first fixed step if one follows in this frame, else the next frame); an object switched off gets OnDisable
/// at once and no more calls; an object destroyed now is still found and still called until the end of the frame.
/// Switching a tree off calls OnDisable children first; destroying a tree calls OnDisable on all of it, then
/// OnDestroy, children first. Destructions asked for while a scene loads are carried out before the next frame.
/// An exception in a callback is logged with object and type and does not stop the frame.
/// </summary>
public abstract class Behaviour : Component
{
    bool enabledField = true;

    internal bool awakeCalled;
    internal bool startCalled;
    internal bool enableCalled;
    internal BehaviourTypeInfo? typeInfo;
    internal long order;               // registration order, given at the first Awake; the per-frame phases follow it
    internal readonly int[] slots = NoSlots();   // the behaviour's place in each phase's channel, -1 when not in it

    static int[] NoSlots()
    {
        var s = new int[LifecyclePhases.All.Count];
        Array.Fill(s, -1);
        return s;
    }

    public bool enabled
    {
        get => enabledField;
        set
        {
            if (enabledField == value) return;
            enabledField = value;
            gameObject?.engine?.OnBehaviourEnabledChanged(this);
        }
    }

    public bool isActiveAndEnabled => enabledField && gameObject.activeInHierarchy && !IsDestroyed;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void FixedUpdate() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnGUI() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    /// <summary>A trigger contact began between one of this object's colliders (or its body's) and <paramref name="other"/>.</summary>
    protected internal virtual void OnTriggerEnter(Physics.Collider other) { }

    internal void InvokeAwake() => Awake();
    internal void InvokeOnEnable() => OnEnable();
    internal void InvokeStart() => Start();
    internal void InvokeFixedUpdate() => FixedUpdate();
    internal void InvokeUpdate() => Update();
    internal void InvokeLateUpdate() => LateUpdate();
    internal void InvokeOnGUI() => OnGUI();
    internal void InvokeOnDisable() => OnDisable();
    internal void InvokeOnDestroy() => OnDestroy();

    // Timed routines and delayed calls.

    public Coroutine StartCoroutine(System.Collections.IEnumerator routine) => Engine.Current.Routines.Start(this, routine);

    public Coroutine? StartCoroutine(string methodName) => StartCoroutine(methodName, null);

    public Coroutine? StartCoroutine(string methodName, object? argument)
    {
        var routine = MethodCache.InvokeRoutine(this, methodName, argument);
        return routine is null ? null : StartCoroutine(routine);
    }

    public void StopCoroutine(Coroutine? routine) { if (routine is not null) Engine.Current.Routines.Stop(routine); }

    public void StopCoroutine(string methodName) => Engine.Current.Routines.StopByName(this, methodName);

    public void StopAllCoroutines() => Engine.Current.Routines.StopAll(this);

    public void Invoke(string methodName, float delaySeconds) => Engine.Current.Invokes.Schedule(this, methodName, delaySeconds, -1f);

    public void InvokeRepeating(string methodName, float delaySeconds, float repeatRate) =>
        Engine.Current.Invokes.Schedule(this, methodName, delaySeconds, repeatRate);

    public void CancelInvoke() => Engine.Current.Invokes.Cancel(this, null);

    public void CancelInvoke(string methodName) => Engine.Current.Invokes.Cancel(this, methodName);

    public bool IsInvoking(string methodName) => Engine.Current.Invokes.IsScheduled(this, methodName);
}
