using System.Diagnostics;
using System.Text.Json.Nodes;
using Warline.Game.Flow;
using Warline.Platform.Core;

namespace Warline.Bench;

/// <summary>
/// `battle-to-the-end`: a real 2,000 v 2,000 battle in the game scene, units mortal (deaths, destroys, arrows, tag
/// changes), fought from Start Battle to its verdict with every frame timed once.
/// </summary>
public sealed class BattleEndSuite : IBenchSuite
{
    const float FrameTime = 1f / 60f;

    public string Name => "battle-end";

    public void Run(BenchContext bench) => ToTheEnd(bench.Budget < TimeSpan.FromSeconds(1) ? 200 : 2_000);

    /// <summary>
    /// A mortal battle from Start Battle to its verdict, every frame timed once: the frame times' median and 95th
    /// percentile, the whole battle's time, the collections of each generation during it and the longest pause.
    /// </summary>
    static void ToTheEnd(int perSide)
    {
        const int MaxFrames = 60 * 600;
        using var arena = new BattleArena(perSide, undead: false);
        var engine = arena.Engine;
        GC.Collect();
        GC.WaitForPendingFinalizers();
        // Then what the game does when the player lifts the finger after drawing troops (the block is spawned, not
        // drawn): the young generations until a marker is old, and the youngest again, so the battle starts with
        // nothing young.
        var marker = new object();
        for (int i = 0; i < 4 && GC.GetGeneration(marker) < GC.MaxGeneration; i++) GC.Collect(1, GCCollectionMode.Forced, blocking: true);
        GC.Collect(0, GCCollectionMode.Forced, blocking: true);
        GC.KeepAlive(marker);
        arena.PressStartBattle();
        var frames = new List<double>(MaxFrames);
        int gen0 = GC.CollectionCount(0), gen1 = GC.CollectionCount(1), gen2 = GC.CollectionCount(2);
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        var pauses = GC.GetTotalPauseDuration();
        double longestPause = 0;
        int seenCollections = GC.CollectionCount(0);
        var collections = new JsonArray();
        var whole = Stopwatch.StartNew();
        var sw = new Stopwatch();
        while (frames.Count < MaxFrames && GameManager.instance.gameState == GameState.running)
        {
            sw.Restart();
            engine.Step(FrameTime);
            sw.Stop();
            frames.Add(sw.Elapsed.TotalMicroseconds);
            var p = GC.GetTotalPauseDuration();
            longestPause = Math.Max(longestPause, (p - pauses).TotalMilliseconds);
            pauses = p;
            int index = GC.CollectionCount(0);
            if (index != seenCollections)
            {
                seenCollections = index;
                var info = GC.GetGCMemoryInfo(GCKind.Any);
                collections.Add(new JsonObject
                {
                    ["frame"] = frames.Count,
                    ["gen"] = info.Generation,
                    ["pause_ms"] = Math.Round(info.PauseDurations[0].TotalMilliseconds, 2),
                    ["promoted_kb"] = info.PromotedBytes / 1024,
                    ["heap_mb"] = info.HeapSizeBytes / (1024 * 1024),
                });
            }
        }
        whole.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - allocated;
        var state = GameManager.instance.gameState;
        // Where every survivor stands, to the bit: the same for any number of workers (WARLINE_WORKERS).
        ulong hash = 14695981039346656037UL;   // FNV-1a over the coordinates' bits: the same in every process
        foreach (var o in engine.Objects)
            if (o.IsAlive() && !o.IsDestroyRequested && (o.CompareTag("Knight") || o.CompareTag("Enemy")))
            {
                var p = o.transform.position;
                foreach (float f in new[] { p.X, p.Y, p.Z }) hash = (hash ^ (uint)BitConverter.SingleToInt32Bits(f)) * 1099511628211UL;
            }
        frames.Sort();
        var line = new JsonObject
        {
            ["bench"] = "battle-to-the-end",
            ["n"] = 2 * perSide,
            ["median_us"] = Math.Round(frames[frames.Count / 2], 1),
            ["alloc_bytes"] = bytes / Math.Max(1, frames.Count),
            ["p95_us"] = Math.Round(frames[(int)(frames.Count * 0.95)], 1),
            ["max_us"] = Math.Round(frames[^1], 1),
            ["frames"] = frames.Count,
            ["whole_s"] = Math.Round(whole.Elapsed.TotalSeconds, 2),
            ["verdict"] = state == GameState.running ? "none" : state.ToString(),
            ["gen0"] = GC.CollectionCount(0) - gen0,
            ["gen1"] = GC.CollectionCount(1) - gen1,
            ["gen2"] = GC.CollectionCount(2) - gen2,
            // The pause time of the worst frame: no single pause in it was longer.
            ["longest_pause_ms"] = Math.Round(longestPause, 2),
            ["gc_mode"] = System.Runtime.GCSettings.IsServerGC ? "server" : "workstation",
            ["threads"] = engine.Workers.Threads,
            ["survivors_hash"] = hash.ToString("x16"),
            // Each collection during the battle: the frame, the generation, its own pause, what it promoted.
            ["collections"] = collections,
        };
        Console.Out.WriteLine(line.ToJsonString());
    }
}
