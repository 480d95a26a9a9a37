using Warline.Platform.Core;

namespace Warline.Platform.Tests;

/// <summary>A behaviour with data from its template and state of its own that a life changes.</summary>
public sealed class PoolProbe : Behaviour
{
    public int charge = 3;
    public string label = "fresh";
    int hits;
    bool started;

    public int Hits => hits;
    public bool Started => started;

    public void Hit() => hits++;

    protected override void Awake() => HookLog.Add("Probe.Awake");
    protected override void OnEnable() => HookLog.Add("Probe.OnEnable");
    protected override void Start()
    {
        started = true;
        HookLog.Add("Probe.Start");
    }
    protected override void OnDisable() => HookLog.Add("Probe.OnDisable");
    protected override void OnDestroy() => HookLog.Add("Probe.OnDestroy");
}
