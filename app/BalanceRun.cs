using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Warline.Game.Flow;
using Warline.Platform.Core;
using Warline.Platform.Hosting;

namespace Warline.App;

/// <summary>
/// --balance SEEDS: every one of the 35 layouts played by the bot with SEEDS seeds, each at the upgrades a player
/// who bought what the bot buys would have on reaching it. One reference run of the bot (the run's seed) walks the
/// levels and notes the store on each level's menu; then each (layout, seed) battle is played once on a fresh
/// engine from that store. The battles are independent, so they are shared among a few worker processes; each
/// battle depends only on its layout, seed and store, and the rows are sorted before they are written, so the
/// report is the same however the work was shared. Writes balance.csv and balance.png and prints a summary line.
/// </summary>
internal static class BalanceRun
{
    public const int Layouts = 35;
    const int MaxReferencePlays = Layouts * 6;
    const float QuickWinSeconds = 5f;

    public static int Run(CommandLine cl, string contentRoot, TextWriter output)
    {
        int seeds = cl.Balance!.Value;
        var watch = Stopwatch.StartNew();
        var stores = ReferenceStores(contentRoot, cl.Seed);
        var storesFile = Path.Combine(Path.GetTempPath(), "warline-balance-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(storesFile, JsonSerializer.Serialize(stores.Select(StoreToJson).ToList()));
        try
        {
            var jobs = new List<(int level, int seed)>();
            for (int level = 1; level <= Layouts; level++)
                for (int s = 1; s <= seeds; s++) jobs.Add((level, s));
            int workers = Math.Clamp(cl.BalanceWorkers ?? DefaultWorkers(), 1, jobs.Count);
            var rows = workers == 1 ? PlayJobs(contentRoot, stores, jobs) : PlayInWorkers(storesFile, jobs, workers, cl.ContentDir);
            rows.Sort((a, b) => (a.Level, a.Seed).CompareTo((b.Level, b.Seed)));
            var csv = Path.GetFullPath("balance.csv");
            var png = Path.GetFullPath("balance.png");
            File.WriteAllText(csv, Csv(rows), new UTF8Encoding(false));
            BalanceChart.Draw(rows, seeds, png);
            output.WriteLine(Summary(rows, seeds, watch.Elapsed.TotalSeconds, csv, png));
            return 0;
        }
        finally
        {
            File.Delete(storesFile);
        }
    }

    /// <summary>A worker's share: the jobs given as level:seed pairs, one CSV row each on standard output.</summary>
    public static int RunWorker(string storesFile, string jobList, string contentRoot, TextWriter output)
    {
        var stores = JsonSerializer.Deserialize<List<Dictionary<string, JsonElement>>>(File.ReadAllText(storesFile))!.Select(StoreFromJson).ToList();
        var jobs = jobList.Split(',', StringSplitOptions.RemoveEmptyEntries).Select(j =>
        {
            var p = j.Split(':');
            return (int.Parse(p[0], CultureInfo.InvariantCulture), int.Parse(p[1], CultureInfo.InvariantCulture));
        }).ToList();
        foreach (var row in PlayJobs(contentRoot, stores, jobs)) output.WriteLine(row.ToCsv());
        return 0;
    }

    // A few processes: the machine is shared, and each battle is short.
    static int DefaultWorkers() => Math.Clamp(Environment.ProcessorCount / 3, 1, 6);

    /// <summary>The bot's reference run: the store on the menu of each level the first time it got there.</summary>
    static List<Dictionary<string, object>> ReferenceStores(string contentRoot, int seed)
    {
        var byLevel = new Dictionary<int, Dictionary<string, object>>();
        Fresh();
        var data = ScratchFolder();
        try
        {
            using var host = new HeadlessHost(new EngineOptions { ContentRoot = contentRoot, DataDirectory = data, Seed = seed, LogToConsole = false },
                typeof(GameManager).Assembly);
            host.LoadScene("game");
            Autoplay.Run(host, MaxReferencePlays, TextWriter.Null, new GameRandom(seed), ready: level =>
            {
                if (!byLevel.ContainsKey(level)) byLevel[level] = new Dictionary<string, object>(host.Engine.Prefs.Values);
                return byLevel.Count < Layouts || level <= Layouts && !byLevel.ContainsKey(Layouts);
            });
        }
        finally
        {
            Fresh();
            DeleteFolder(data);
        }
        // A level the reference never reached (it kept losing before it) is played with the last store it had.
        var stores = new List<Dictionary<string, object>>();
        Dictionary<string, object> last = new();
        for (int level = 1; level <= Layouts; level++)
        {
            if (byLevel.TryGetValue(level, out var s)) last = s;
            var store = new Dictionary<string, object>(last) { ["levelno"] = level - 1 };
            stores.Add(store);
        }
        return stores;
    }

    static List<BalanceRow> PlayJobs(string contentRoot, List<Dictionary<string, object>> stores, List<(int level, int seed)> jobs)
    {
        var rows = new List<BalanceRow>();
        foreach (var (level, seed) in jobs) rows.Add(PlayOne(contentRoot, stores[level - 1], level, seed));
        return rows;
    }

    static BalanceRow PlayOne(string contentRoot, Dictionary<string, object> store, int level, int seed)
    {
        Fresh();
        var data = ScratchFolder();
        try
        {
            using var host = new HeadlessHost(new EngineOptions { ContentRoot = contentRoot, DataDirectory = data, Seed = seed, LogToConsole = false },
                typeof(GameManager).Assembly);
            foreach (var (key, value) in store)
            {
                switch (value)
                {
                    case int i: host.Engine.Prefs.SetInt(key, i); break;
                    case float f: host.Engine.Prefs.SetFloat(key, f); break;
                    case string s: host.Engine.Prefs.SetString(key, s); break;
                }
            }
            host.LoadScene("game");
            LevelResult? result = null;
            Autoplay.Run(host, 1, TextWriter.Null, new GameRandom(seed), r => result = r);
            var r = result ?? new LevelResult(level, "undecided", 0, 0, 0, 0, 0);
            return new BalanceRow(level, seed, r.Verdict, r.Seconds, r.CoinsEarned, r.Troops, r.Survivors);
        }
        finally
        {
            Fresh();
            DeleteFolder(data);
        }
    }

    static List<BalanceRow> PlayInWorkers(string storesFile, List<(int level, int seed)> jobs, int workers, string? contentDir)
    {
        var shares = new List<string>[workers];
        for (int w = 0; w < workers; w++) shares[w] = new List<string>();
        // Dealt round the workers, so each gets early (short) and late (long) levels alike.
        for (int i = 0; i < jobs.Count; i++) shares[i % workers].Add(string.Create(CultureInfo.InvariantCulture, $"{jobs[i].level}:{jobs[i].seed}"));
        var processes = new List<(Process process, Task<string> stdout, Task<string> stderr)>();
        foreach (var share in shares)
        {
            var start = SelfStart();
            start.ArgumentList.Add("--balance-worker");
            start.ArgumentList.Add(storesFile);
            start.ArgumentList.Add(string.Join(',', share));
            if (contentDir is not null) { start.ArgumentList.Add("--content"); start.ArgumentList.Add(contentDir); }
            start.RedirectStandardOutput = true;
            start.RedirectStandardError = true;
            start.UseShellExecute = false;
            var p = Process.Start(start) ?? throw new InvalidOperationException("A balance worker could not be started.");
            processes.Add((p, p.StandardOutput.ReadToEndAsync(), p.StandardError.ReadToEndAsync()));
        }
        var rows = new List<BalanceRow>();
        foreach (var (p, stdout, stderr) in processes)
        {
            p.WaitForExit();
            if (p.ExitCode != 0) throw new InvalidOperationException($"A balance worker failed (exit code {p.ExitCode}): {stderr.Result.Trim()}");
            foreach (var line in stdout.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
                if (BalanceRow.TryParse(line, out var row)) rows.Add(row);
        }
        if (rows.Count != jobs.Count) throw new InvalidOperationException($"The balance workers returned {rows.Count} of {jobs.Count} battles.");
        return rows;
    }

    /// <summary>This program again: its own executable, or the host running its assembly.</summary>
    static ProcessStartInfo SelfStart()
    {
        var exe = Environment.ProcessPath ?? "dotnet";
        var start = new ProcessStartInfo(exe);
        if (Path.GetFileNameWithoutExtension(exe).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
            start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, typeof(BalanceRun).Assembly.GetName().Name + ".dll"));
        return start;
    }

    /// <summary>The game's process-wide values as a fresh process has them, so each battle stands alone.</summary>
    static void Fresh() => Warline.Game.Replay.BattleValues.Restore(new System.Text.Json.Nodes.JsonObject());

    static string ScratchFolder() => Path.Combine(Path.GetTempPath(), "warline-balance-" + Guid.NewGuid().ToString("N"));

    static void DeleteFolder(string folder)
    {
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    static string Csv(List<BalanceRow> rows)
    {
        var sb = new StringBuilder(BalanceRow.Header).Append('\n');
        foreach (var r in rows) sb.Append(r.ToCsv()).Append('\n');
        return sb.ToString();
    }

    internal static string Summary(List<BalanceRow> rows, int seeds, double seconds, string csv, string png)
    {
        var levels = rows.GroupBy(r => r.Level).OrderBy(g => g.Key).ToList();
        var never = levels.Where(g => g.All(r => r.Verdict != "win")).Select(g => g.Key).ToList();
        var easy = levels.Where(g => g.All(r => r.Verdict == "win" && r.Seconds < QuickWinSeconds)).Select(g => g.Key).ToList();
        double winRate = rows.Count == 0 ? 0 : rows.Count(r => r.Verdict == "win") / (double)rows.Count;
        double mean = rows.Count == 0 ? 0 : rows.Average(r => r.Seconds);
        static string List(List<int> l) => l.Count == 0 ? "none" : string.Join(", ", l);
        return string.Create(CultureInfo.InvariantCulture,
            $"balance: {levels.Count} levels x {seeds} seeds, win rate {winRate * 100:0}%, mean battle {mean:0.0} s; no seed wins: {List(never)}; every seed wins in under {QuickWinSeconds:0} s: {List(easy)}; {csv}, {png} ({seconds:0} s)");
    }

    static Dictionary<string, object> StoreToJson(Dictionary<string, object> store) =>
        store.ToDictionary(p => p.Key, p => (object)(p.Value switch
        {
            int i => new Dictionary<string, object> { ["i"] = i },
            float f => new Dictionary<string, object> { ["f"] = f },
            _ => new Dictionary<string, object> { ["s"] = p.Value.ToString() ?? "" },
        }));

    static Dictionary<string, object> StoreFromJson(Dictionary<string, JsonElement> json) =>
        json.ToDictionary(p => p.Key, p =>
        {
            var v = p.Value;
            if (v.TryGetProperty("i", out var i)) return (object)i.GetInt32();
            if (v.TryGetProperty("f", out var f)) return f.GetSingle();
            return v.GetProperty("s").GetString() ?? "";
        });
}
