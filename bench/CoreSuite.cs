using Warline.Platform.Core;

namespace Warline.Bench;

/// <summary>The engine's own costs: one frame over many behaviours, and the tag index.</summary>
public sealed class CoreSuite : IBenchSuite
{
    public string Name => "core";

    public void Run(BenchContext bench)
    {
        Frame(bench, 10_000);
        TagLookup(bench, tagged: 1_000, total: 10_000);
        // The same lookup in a scene ten times larger: the cost follows the tagged objects, not the scene.
        TagLookup(bench, tagged: 1_000, total: 100_000);
    }

    static void Frame(BenchContext bench, int n)
    {
        using var e = new BenchEngine();
        for (int i = 0; i < n; i++) new GameObject("Spinner " + i).AddComponent<TrivialBehaviour>();
        e.Host.Tick(3);   // Start has run for everyone
        var engine = e.Engine;
        bench.Measure("frame", n, () => engine.Step(1f / 60f));
    }

    static void TagLookup(BenchContext bench, int tagged, int total)
    {
        using var e = new BenchEngine();
        int every = total / tagged;
        for (int i = 0; i < total; i++)
        {
            var go = new GameObject("Unit " + i);
            if (i % every == 0) go.tag = "Enemy";
        }
        e.Host.Tick();
        int found = 0;
        bench.Measure("tag-lookup", tagged, () => found = GameObject.FindGameObjectsWithTag("Enemy").Length,
            new Dictionary<string, object> { ["objects"] = total });
        if (found != tagged) throw new InvalidOperationException($"tag-lookup found {found} of {tagged} tagged objects.");

        var buffer = new List<GameObject>(tagged);
        bench.Measure("tag-lookup-into-buffer", tagged, () => e.Engine.CollectWithTag("Enemy", buffer),
            new Dictionary<string, object> { ["objects"] = total });
    }
}
