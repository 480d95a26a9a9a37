/*
 * Starts the game as a separate process on a data folder prepared to be odd, and judges it by exit
 * code, standard output and error text. The constructor makes a fresh root folder for the test
 * case and Dispose removes it, so cases share no store. Two tests write prefs.json first and go on
 * to PlayOneLevel; the third puts a file where the folder should go and expects a refusal.
 */
using System.Text.Json.Nodes;

namespace Warline.Game.Tests.App;

/// <summary>What the player's data folder may hold, odd or broken, and the game still starting and playing.</summary>
[Collection(TestCollections.NoEngine)]
public sealed class StoredDataTests : IDisposable
{
    readonly string root = Path.Combine(Path.GetTempPath(), "warline-data-" + Guid.NewGuid().ToString("N"));

    public StoredDataTests() => Directory.CreateDirectory(root);

    public void Dispose()
    {
        // A file still held open makes the delete throw; swallowing that keeps cleanup from
        // failing a test that passed.
        try { Directory.Delete(root, recursive: true); } catch (IOException) { }
    }

    /// <summary>One level played by the bot in its own process; the final summary line.</summary>
    static JsonNode PlayOneLevel(string dataDir, params string[] extra)
    {
        var (code, output, errors) = GameProcess.Run(["--headless", "--autoplay", "1", "--data-dir", dataDir, .. extra]);
        Assert.True(code == 0, $"exit {code}: {errors}");
        // Other lines may come before the summary, so the last one starting with a brace counts;
        // with none, Last throws and the test fails.
        var summary = output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Last(l => l.StartsWith('{'));
        return JsonNode.Parse(summary)!;
    }

    /// <summary>
    /// A repeated key and a number too large for its type are both valid JSON: 1e39 is past a
    /// float's range (about 3.4e38), 1e400 past a double's.
    /// </summary>
    [Theory]
    [InlineData("""{"ints":{"coins":5,"coins":7}}""")]
    [InlineData("""{"ints":{"levelno":2},"floats":{"volume":1e400}}""")]
    [InlineData("""{"floats":{"volume":-1e400,"camZoomSpeed":1e39}}""")]
    [InlineData("""{"ints":{"levelno":2},"ints":{"levelno":3}}""")]
    public void Odd_but_valid_json_in_the_store_starts_and_plays(string store)
    {
        var data = Path.Combine(root, "d");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "prefs.json"), store);

        var summary = PlayOneLevel(data);

        Assert.Equal(1, (int)summary["played"]!);
        // Played and saved: the next start reads a store it wrote itself.
        Assert.NotNull(JsonNode.Parse(File.ReadAllText(Path.Combine(data, "prefs.json")))!["ints"]!["levelno"]);
        PlayOneLevel(data);
    }

    [Theory]
    [InlineData(-5)]
    [InlineData(int.MinValue)]
    public void A_stored_level_index_below_zero_plays_the_first_level(int stored)
    {
        var data = Path.Combine(root, "d");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "prefs.json"), "{\"ints\":{\"levelno\":" + stored + ",\"powerUpLevel\":-3,\"elixirLevel\":0}}");

        var (code, output, errors) = GameProcess.Run("--headless", "--data-dir", data, "--frames", "3", "--dump");

        Assert.True(code == 0, errors);
        var texts = JsonNode.Parse(output)!["texts"]!;
        Assert.Equal("Level 1", (string?)texts["Level Text"]);
        Assert.Equal("5+ Energy", (string?)texts["Energy Caption"]);
        Assert.Equal("1+ Power", (string?)texts["Power Caption"]);
        // Exactly one error line may name the key: silence about the bad index fails the test just
        // as a repeated warning does.
        Assert.Single(errors.Split('\n'), l => l.Contains("'levelno'"));
        Assert.Equal(1, (int)PlayOneLevel(data)["played"]!);
    }

    [Theory]
    [InlineData("file")]
    [InlineData("file/below")]
    [InlineData("file/below/deeper")]
    public void A_data_folder_that_cannot_exist_is_one_clear_error_and_exit_1(string where)
    {
        File.WriteAllText(Path.Combine(root, "file"), "not a folder");
        // In the deeper rows the file is an ancestor of the wanted folder, yet the message must
        // still name the file itself.
        var data = Path.Combine(root, where);

        var (code, output, errors) = GameProcess.Run("--headless", "--autoplay", "1", "--data-dir", data);

        Assert.Equal(1, code);
        Assert.Equal("", output);
        var line = Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("error: the data folder", line);
        Assert.Contains(Path.Combine(root, "file") + " is a file", line);
    }
}
