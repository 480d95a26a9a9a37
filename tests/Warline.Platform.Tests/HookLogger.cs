/*
 * Writes an entry to the shared static HookLog for each lifecycle hook, then runs the test's
 * callback if one is set for that hook. The entry comes first, so anything a callback sets off is
 * logged after the hook that caused it.
 */
using Warline.Platform.Core;

namespace Warline.Platform.Tests;

/// <summary>Logs every lifecycle call of its object and lets a test act from inside a callback.</summary>
public sealed class HookLogger : Behaviour
{
    public Action<HookLogger>? onAwake, onStart, onUpdate, onLateUpdate;
    public bool disableInAwake;

    void Write(string hook) => HookLog.Add($"{name}.{hook}");

    protected override void Awake()
    {
        Write("Awake");
        // Turned off after the Awake entry but before onAwake runs, so that callback already sees
        // the component disabled.
        if (disableInAwake) enabled = false;
        onAwake?.Invoke(this);
    }

    protected override void OnEnable() => Write("OnEnable");
    protected override void Start() { Write("Start"); onStart?.Invoke(this); }
    protected override void FixedUpdate() => Write("FixedUpdate");
    protected override void Update() { Write("Update"); onUpdate?.Invoke(this); }
    protected override void LateUpdate() { Write("LateUpdate"); onLateUpdate?.Invoke(this); }
    protected override void OnGUI() => Write("OnGUI");
    protected override void OnDisable() => Write("OnDisable");
    protected override void OnDestroy() => Write("OnDestroy");
}
