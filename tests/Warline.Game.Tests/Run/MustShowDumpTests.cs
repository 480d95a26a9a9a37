/*
 * Runs the whole program headless through AppRun and reads the JSON it prints for --dump. Each run
 * gets its own data directory and is checked for its exit code, stored preferences, label texts
 * and an error output without [error] lines. One run buys energy through a script, and the other
 * starts with an empty store to see which defaults are written.
 */
using System.Text.Json;
using Warline.Game.Flow;
using Warline.Game.Tests.App;

namespace Warline.Game.Tests.Run;

/// <summary>The game scene through the program's own command line, as a player's script would drive it.</summary>
public class MustShowDumpTests
{
    /// <summary>
    /// Takes the last line that opens with a brace, which skips other output; a run that printed no
    /// dump fails here, because Last throws.
    /// </summary>
    static JsonElement LastDump(string output) =>
        JsonDocument.Parse(output.Trim().Split('\n').Last(l => l.StartsWith('{'))).RootElement;

    [Fact]
    public void TwoEnergyPurchasesFromAScriptLeaveTheStoreAndLabelsAsExpected()
    {
        // The flag is static and would carry over from earlier tests in the same process, so it is
        // cleared before the program starts.
        GameStatic.isCameraLocated = false;
        using var app = new AppRun();
        var (code, output, errors) = app.Run("--headless", "--data-dir", app.DataDir, "--pref", "coins=300",
            "--script", "click Energy Button; wait 0.1; click Energy Button; wait 1.5", "--dump");

        Assert.True(code == 0, errors);
        var dump = LastDump(output);
        Assert.Equal("game", dump.GetProperty("scene").GetString());
        var prefs = dump.GetProperty("prefs");
        // The two purchases use up exactly the 300 coins and leave the price at 400, which the
        // label below has to match.
        Assert.Equal(0, prefs.GetProperty("coins").GetInt32());
        Assert.Equal(30, prefs.GetProperty("totalElixir").GetInt32());
        Assert.Equal(400, prefs.GetProperty("elixirPrice").GetInt32());
        var texts = dump.GetProperty("texts");
        Assert.Equal("15+ Energy", texts.GetProperty("Energy Caption").GetString());
        Assert.Equal("400", texts.GetProperty("Energy Price").GetString());
        // The coin label runs towards a new balance over time, so the script's closing wait lets
        // it arrive before the dump.
        Assert.Equal("0", texts.GetProperty("Coin Text").GetString());
        Assert.DoesNotContain("[error]", errors);
    }

    [Fact]
    public void AFreshStoreIsSeededAndTheMenuShowsItsDefaults()
    {
        using var app = new AppRun();
        // No --pref is given, so the values below are the ones the game itself writes within five
        // frames.
        var (code, output, errors) = app.Run("--headless", "--data-dir", app.DataDir, "--frames", "5", "--dump");

        Assert.True(code == 0, errors);
        var dump = LastDump(output);
        var prefs = dump.GetProperty("prefs");
        Assert.Equal(5, prefs.GetProperty("totalEarnedGold").GetInt32());
        Assert.Equal(1, prefs.GetProperty("earnedGoldLevel").GetInt32());
        Assert.Equal(1, prefs.GetProperty("totalPowerUp").GetInt32());
        Assert.Equal(1, prefs.GetProperty("powerUpLevel").GetInt32());
        var texts = dump.GetProperty("texts");
        Assert.Equal("Level 1", texts.GetProperty("Level Text").GetString());
        Assert.Equal("0", texts.GetProperty("Coin Text").GetString());
        Assert.Equal("5+ Gold", texts.GetProperty("Gold Caption").GetString());
        Assert.Equal("1+ Power", texts.GetProperty("Power Caption").GetString());
        Assert.DoesNotContain("[error]", errors);
    }
}
