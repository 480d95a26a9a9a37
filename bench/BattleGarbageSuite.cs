using System.Diagnostics.Tracing;
using System.Text.Json.Nodes;
using Warline.Game.Flow;

namespace Warline.Bench;

/// <summary>
/// `battle-garbage`: what a real 2,000 v 2,000 battle allocates a frame, on the engine's thread and on all threads,
/// and by type as the runtime samples it (one sample for about every 100 KB), so a new allocation in a battle can
/// be found by name. Two battles: one undead (the same fight every frame) and one mortal, to its verdict.
/// </summary>
public sealed class BattleGarbageSuite : IBenchSuite
{
    const float FrameTime = 1f / 60f;

    public string Name => "battle-garbage";

    public void Run(BenchContext bench)
    {
        int perSide = bench.Budget < TimeSpan.FromSeconds(1) ? 200 : 2_000;
        Battle(perSide, undead: true, frames: bench.Budget < TimeSpan.FromSeconds(1) ? 120 : 600, warmUp: 60);
        Battle(perSide, undead: false, frames: 60 * 600, warmUp: 60);
        // The battle's first seconds alone, from Start Battle: what the battle grows to its size as the armies meet.
        Battle(perSide, undead: false, frames: 300, warmUp: 0);
    }

    static void Battle(int perSide, bool undead, int frames, int warmUp)
    {
        using var arena = new BattleArena(perSide, undead);
        var engine = arena.Engine;
        arena.PressStartBattle();
        // The first frames grow lists to their battle size; those are not a frame's garbage.
        arena.Tick(warmUp);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        using var listener = new AllocationListener();
        long thread = GC.GetAllocatedBytesForCurrentThread();
        long all = GC.GetTotalAllocatedBytes(precise: true);
        int gen0 = GC.CollectionCount(0), gen1 = GC.CollectionCount(1), gen2 = GC.CollectionCount(2);
        int ran = 0;
        while (ran < frames && GameManager.instance.gameState == GameState.running)
        {
            engine.Step(FrameTime);
            ran++;
        }
        long threadBytes = GC.GetAllocatedBytesForCurrentThread() - thread;
        long allBytes = GC.GetTotalAllocatedBytes(precise: true) - all;
        var types = new JsonObject();
        foreach (var (type, bytes) in listener.Snapshot().OrderByDescending(kv => kv.Value).Take(40))
            types[type] = bytes / 1024;
        Console.Out.WriteLine(new JsonObject
        {
            ["bench"] = "battle-garbage",
            ["n"] = 2 * perSide,
            ["undead"] = undead,
            ["from_frame"] = warmUp,
            ["frames"] = ran,
            ["engine_thread_bytes_per_frame"] = threadBytes / Math.Max(1, ran),
            ["all_threads_bytes_per_frame"] = allBytes / Math.Max(1, ran),
            ["gen0"] = GC.CollectionCount(0) - gen0,
            ["gen1"] = GC.CollectionCount(1) - gen1,
            ["gen2"] = GC.CollectionCount(2) - gen2,
            // How many copies each pool holds by the end: what the battle needed at its busiest.
            ["pooled"] = Pooled(engine),
            // Sampled: each sample names the type that crossed the next ~100 KB, so the KB are estimates.
            ["sampled_kb_by_type"] = types,
        }.ToJsonString());
    }

    static JsonObject Pooled(Warline.Platform.Core.Engine engine)
    {
        var pool = Warline.Platform.Scenes.SpawnPool.Of(engine);
        var made = new JsonObject();
        foreach (var path in new[] { "templates/units/Arrow", "templates/effects/DeathPuff", "templates/ui/KillBonusPopup" })
            if (Warline.Platform.Scenes.Resources.Load(path) is { } t) made[path] = pool.Made(t);
        return made;
    }

    /// <summary>The runtime's allocation samples, summed by type name.</summary>
    sealed class AllocationListener : EventListener
    {
        readonly Dictionary<string, long> byType = new();

        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime")
                EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload is null) return;
            int typeAt = e.PayloadNames!.IndexOf("TypeName"), amountAt = e.PayloadNames.IndexOf("AllocationAmount64");
            if (typeAt < 0) return;
            string type = e.Payload[typeAt] as string ?? "?";
            long amount = amountAt >= 0 ? Convert.ToInt64(e.Payload[amountAt]) : 100_000;
            lock (byType) byType[type] = byType.GetValueOrDefault(type) + amount;
        }

        public Dictionary<string, long> Snapshot()
        {
            lock (byType) return new Dictionary<string, long>(byType);
        }
    }
}
