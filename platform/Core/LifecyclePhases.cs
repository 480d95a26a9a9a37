namespace Warline.Platform.Core;

/// <summary>
/// The per-frame lifecycle phases. A new phase is a row here (with its call) beside its virtual callback on
/// <see cref="Behaviour"/>, and a <c>Dispatch</c> at its place in <see cref="Engine.Step"/>; the channels, the
/// override detection and the enable, disable and compaction of the channels follow the table.
/// </summary>
internal static class LifecyclePhases
{
    static readonly List<LifecyclePhase> all = new();

    public static readonly LifecyclePhase FixedUpdate = Add<FixedUpdateCall>("FixedUpdate");
    public static readonly LifecyclePhase Update = Add<UpdateCall>("Update");
    public static readonly LifecyclePhase LateUpdate = Add<LateUpdateCall>("LateUpdate");
    public static readonly LifecyclePhase OnGUI = Add<OnGuiCall>("OnGUI");

    public static IReadOnlyList<LifecyclePhase> All => all;

    static LifecyclePhase Add<TCall>(string callback) where TCall : struct, ILifecycleCall
    {
        var phase = new LifecyclePhase<TCall>(all.Count, callback);
        all.Add(phase);
        return phase;
    }

    readonly struct FixedUpdateCall : ILifecycleCall { public static void Call(Behaviour b) => b.InvokeFixedUpdate(); }
    readonly struct UpdateCall : ILifecycleCall { public static void Call(Behaviour b) => b.InvokeUpdate(); }
    readonly struct LateUpdateCall : ILifecycleCall { public static void Call(Behaviour b) => b.InvokeLateUpdate(); }
    readonly struct OnGuiCall : ILifecycleCall { public static void Call(Behaviour b) => b.InvokeOnGUI(); }
}
