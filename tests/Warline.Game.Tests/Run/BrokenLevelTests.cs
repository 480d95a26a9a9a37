/*
 * Damages or deletes one level file in a private copy of the game content, starts the game on that
 * level and checks that it still offers a playable battle. The constructor makes the copy, the
 * test spoils a file, and Start then builds the world, in that order, so the game meets the damage
 * when it loads the scene. Dispose takes down the world before deleting the folder it reads from.
 */
using Warline.Game.Flow;
using Warline.Platform.Core;
using Warline.Platform.Hosting;
using Warline.Platform.Storage;
using Warline.TestSupport;

namespace Warline.Game.Tests.Run;

/// <summary>A level file that is damaged or gone: the player is told and plays on, never facing a dead menu.</summary>
public sealed class BrokenLevelTests : IDisposable
{
    /// <summary>
    /// The random part of the name gives each test case its own folder, so spoiling a level here
    /// cannot affect another case or the shared content.
    /// </summary>
    readonly string content = Path.Combine(Path.GetTempPath(), "warline-levels-" + Guid.NewGuid().ToString("N"));
    HeadlessWorld? world;

    public BrokenLevelTests() => CopyFolder(ContentLocator.Find(), content);

    public void Dispose()
    {
        world?.Dispose();
        // This static outlives the world, so it is cleared to keep a later test from picking up an
        // object of this one.
        Services.AdmobAds.admob = null;
        // A folder that cannot be deleted is left in the temporary directory rather than failing a
        // test that passed.
        try { Directory.Delete(content, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Creates the folders before copying the files, because File.Copy does not create a missing
    /// target directory.
    /// </summary>
    static void CopyFolder(string from, string to)
    {
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }

    /// <summary>
    /// Stores levelno before loading the scene, so the game starts on that level. The number counts
    /// from 0 while file names count from 1: levelno 2 means Level3.json.
    /// </summary>
    HeadlessHost Start(int levelno)
    {
        GameStatics.Reset();
        world = new WorldBuilder().Content(content).Components(typeof(GameManager).Assembly).Named("warline-broken-").Build();
        world.Engine.Prefs.SetInt("levelno", levelno);
        world.Host.LoadScene("game");
        world.Host.Tick();
        return world.Host;
    }

    string Notice() => world!.Engine.FindAnyByName("Notice Text")!.GetComponent<Platform.UI.Text>()!.text;

    [Theory]
    [InlineData("{ \"name\": \"Level3\", \"objects\": [ ", 2)]          // cut short
    [InlineData("not a level at all", 2)]
    [InlineData(null, 2)]                                               // gone
    [InlineData("{ \"name\": \"Level35\", \"children\": [ { \"template\": null } ] }", 34)]
    public void The_player_is_told_and_plays_the_next_layout_instead(string? text, int levelno)
    {
        var file = Path.Combine(content, "Levels", $"Level{levelno + 1}.json");
        if (text is null) File.Delete(file); else File.WriteAllText(file, text);

        var host = Start(levelno);

        Assert.Equal(GameState.ready, GameManager.instance.gameState);
        Assert.True(host.Engine.FindAnyByName("Notice Strip")!.transform.GetChild(0).gameObject.activeInHierarchy);
        Assert.Contains($"Level {levelno + 1}", Notice());
        Assert.NotEmpty(GameObject.FindGameObjectsWithTag("Enemy"));   // a real battle, not an empty field
        // The label still shows the number of the level the player is on, although the layout
        // comes from another one.
        Assert.Equal($"Level {levelno + 1}", host.Engine.FindAnyByName("Level Text")!.GetComponent<Platform.UI.Text>()!.text);

        // The notice must not block the menu: Play still has to be clickable and lead into a
        // running game.
        Assert.True(host.Click("Play Button"));
        host.Tick();
        Assert.Equal(GameState.running, GameManager.instance.gameState);
    }
}
