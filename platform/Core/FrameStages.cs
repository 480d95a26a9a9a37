using System.Diagnostics;

namespace Warline.Platform.Core;

/// <summary>
/// Where an engine frame's time goes, when a bench asks for it (the `battle` bench's `battle-stages` line): each
/// stage of <see cref="Engine.Step"/>, and inside the behaviour phases each behaviour type's callbacks. Off in the
/// game, where the engine holds none and a frame pays one test per stage.
/// </summary>
internal sealed class FrameStages
{
    public enum Stage
    {
        StartsAndInput,
        FixedUpdate,
        Physics,
        Update,
        AfterUpdates,
        Tweens,
        Animation,
        Particles,
        Routines,
        Invokes,
        LateUpdate,
        Gui,
        EndOfFrame,
    }

    public static readonly string[] StageNames =
    {
        "starts_input", "fixed_update", "physics", "update", "after_updates", "tweens", "animation", "particles",
        "routines", "invokes", "late_update", "gui", "end_of_frame",
    };

    /// <summary>Stopwatch ticks spent in each stage, by <see cref="Stage"/>.</summary>
    public readonly long[] Ticks = new long[StageNames.Length];

    /// <summary>Stopwatch ticks spent in behaviour callbacks, by the behaviour's type (all phases together).</summary>
    public readonly Dictionary<Type, long> ByType = new();

    int stage = -1;
    long since;

    /// <summary>Closes the running stage and opens the next.</summary>
    public void Enter(Stage next)
    {
        long now = Stopwatch.GetTimestamp();
        if (stage >= 0) Ticks[stage] += now - since;
        stage = (int)next;
        since = now;
    }

    /// <summary>Closes the running stage at the end of a frame.</summary>
    public void End()
    {
        long now = Stopwatch.GetTimestamp();
        if (stage >= 0) Ticks[stage] += now - since;
        stage = -1;
    }

    public void AddToType(Type type, long ticks)
    {
        ByType.TryGetValue(type, out long held);
        ByType[type] = held + ticks;
    }
}
