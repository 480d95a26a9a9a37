using System.Text.Json.Nodes;

namespace Warline.Game.Tests.App;

/// <summary>
/// The preference store between real processes: another program holding the file, copies of the game racing on one
/// data folder. Each game here opens the tiny "first" scene, so a round costs a fraction of a second.
/// </summary>
public sealed class StoreProcessTests : IDisposable
{
    const string Progress = """{"ints":{"levelno":9,"coins":777},"floats":{},"strings":{}}""";

    readonly string dir = Path.Combine(Path.GetTempPath(), "warline-procs-" + Guid.NewGuid().ToString("N"));

    string StorePath => Path.Combine(dir, "prefs.json");

    public StoreProcessTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    static void AssertProgress(JsonNode? root, string where)
    {
        Assert.True(root is not null, $"{where}: no store");
        Assert.True((int?)root!["ints"]?["levelno"] == 9 && (int?)root["ints"]?["coins"] == 777, $"{where}: progress lost: {root.ToJsonString()}");
    }

    [Fact]
    public void A_store_another_program_holds_locked_at_start_keeps_its_values_and_the_player_is_told()
    {
        File.WriteAllText(StorePath, Progress);
        string errors;
        // A FileShare.None stream is an exclusive flock on Unix: what a backup tool or a second program may hold.
        using (new FileStream(StorePath, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            int code;
            (code, _, errors) = GameProcess.Run("--headless", "--scene", "first", "--frames", "5", "--data-dir", dir, "--pref", "coins=5");
            Assert.Equal(0, code);
        }
        AssertProgress(JsonNode.Parse(File.ReadAllText(StorePath)), "after the run");
        Assert.Empty(Directory.GetFiles(dir, "prefs.json.corrupt-*"));
        Assert.Contains("Progress can't be saved", errors);

        // Once the other program lets go, the next start reads the progress as it was.
        var (_, dump, _) = GameProcess.Run("--headless", "--scene", "first", "--frames", "1", "--data-dir", dir, "--dump");
        AssertProgress(JsonNode.Parse(dump)!["prefs"] is JsonObject prefs ? new JsonObject { ["ints"] = prefs.DeepClone() } : null, "next start");
    }

    [Fact]
    public async Task Two_copies_saving_and_a_third_starting_never_lose_progress_nor_leave_an_empty_store()
    {
        File.WriteAllText(StorePath, Progress);
        var saves = new List<string> { "--headless", "--scene", "first", "--frames", "2", "--data-dir", dir, "--pref", "levelno=9", "--pref", "coins=777" };
        // Hundreds of saves each, of a growing file, so the copies' saves overlap.
        for (int k = 0; k < 400; k++) saves.AddRange(["--pref", $"extra{k}={new string('x', 40)}"]);

        // An outside reader, as the next start or a backup sees the file between saves.
        var seen = new List<string>();
        using var stop = new CancellationTokenSource();
        var reader = Task.Run(() =>
        {
            while (!stop.IsCancellationRequested)
            {
                var text = UnlockedRead.AllText(StorePath);
                if (text is null) continue;   // between a rename and the next open
                try { AssertProgress(JsonNode.Parse(text), "outside reader"); }
                catch (Exception ex) { lock (seen) seen.Add(text.Length == 0 ? "an empty store" : ex.Message); }
            }
        });

        for (int round = 0; round < 100; round++)
        {
            var a = GameProcess.Start(saves.ToArray());
            var b = GameProcess.Start(saves.ToArray());
            // The third starts while the two are in the middle of their saves.
            Thread.Sleep(round % 8 * 15);
            var c = GameProcess.Start("--headless", "--scene", "first", "--frames", "1", "--data-dir", dir, "--dump");
            var third = GameProcess.Finish(c);
            GameProcess.Finish(a);
            GameProcess.Finish(b);

            var prefs = JsonNode.Parse(third.output)?["prefs"];
            Assert.True((int?)prefs?["levelno"] == 9 && (int?)prefs?["coins"] == 777, $"round {round}: the third copy started from {third.output}");
            AssertProgress(JsonNode.Parse(File.ReadAllText(StorePath)), $"round {round}");
            Assert.Empty(Directory.GetFiles(dir, "prefs.json.corrupt-*"));
        }
        stop.Cancel();
        await reader;
        Assert.True(seen.Count == 0, $"the outside reader saw {seen.Count} bad stores, first: {seen.FirstOrDefault()}");
        Assert.Empty(Directory.GetFiles(dir, "*.tmp"));
    }

    [Fact]
    public void A_second_copy_is_kept_out_even_with_the_runtime_s_own_file_locks_switched_off()
    {
        File.WriteAllText(StorePath, Progress);
        var noLocks = new Dictionary<string, string> { ["DOTNET_SYSTEM_IO_DISABLEFILELOCKING"] = "1" };
        var first = GameProcess.Start(noLocks, "--headless", "--scene", "first", "--frames", "100000000", "--data-dir", dir);
        try
        {
            // The first copy owns the folder once its log says the scene is up.
            var log = Path.Combine(dir, "warline.log");
            var until = DateTime.UtcNow.AddSeconds(30);
            while (!(File.Exists(log) && File.ReadAllText(log).Contains("Scene 'first' loaded")))
            {
                Assert.True(DateTime.UtcNow < until, "the first copy never loaded its scene");
                Thread.Sleep(20);
            }
            var (code, _, errors) = GameProcess.Finish(GameProcess.Start(noLocks, "--headless", "--scene", "first", "--frames", "1", "--data-dir", dir, "--pref", "coins=1"));
            Assert.Equal(0, code);
            Assert.Contains("another copy of the game is running", errors);
            AssertProgress(JsonNode.Parse(File.ReadAllText(StorePath)), "after the second copy");
        }
        finally
        {
            first.Kill(entireProcessTree: true);
            first.WaitForExit();
            first.Dispose();
        }
    }
}
