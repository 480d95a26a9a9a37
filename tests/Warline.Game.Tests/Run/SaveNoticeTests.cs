using Warline.Game.Economy;
using Warline.Game.Tests.Castle;
using Warline.Platform.Scenes;

namespace Warline.Game.Tests.Run;

/// <summary>The strip that tells the player their progress is not reaching the disk, in both modes.</summary>
public sealed class SaveNoticeTests
{
    const string Panel = "Notice Panel";

    [Fact]
    public void A_save_that_really_fails_in_play_is_shown_once_and_the_game_goes_on()
    {
        using var world = new GameWorld(("coins", 1000));
        Assert.False(world.Shown(Panel));
        // The data folder vanishes under the game and a file takes its place: no save can land any more.
        var data = world.Engine.Options.DataDirectory;
        Directory.Delete(data, recursive: true);
        File.WriteAllText(data, "in the way");
        try
        {
            world.Click("Energy Button");
            world.Tick();

            Assert.True(world.Shown(Panel));
            Assert.StartsWith("Progress can't be saved: ", world.Text("Notice Text"));
            Assert.Equal(900, ScoreManager.instance.coins);   // the purchase went through all the same
            world.Click("Gold Button");
            Assert.Equal(1, world.Engine.Saving.FailureRuns);
        }
        finally
        {
            File.Delete(data);
            Directory.CreateDirectory(data);
        }
    }

    [Fact]
    public void It_fades_after_a_while_shows_again_only_after_a_save_worked_and_outlives_a_reload()
    {
        using var world = new GameWorld();
        var status = world.Engine.Saving;
        float stays = world.Object("Notice Strip").GetComponent<UI.NoticeStrip>()!.showSeconds;

        status.Failed("the disk is full");
        world.Tick();
        Assert.True(world.Shown(Panel));
        Assert.Equal("Progress can't be saved: the disk is full", world.Text("Notice Text"));

        // A reload in the middle keeps the notice up for the rest of its time, without starting it over.
        SceneManager.LoadScene("game");
        world.Tick(2);
        Assert.True(world.Shown(Panel));
        world.TickSeconds(stays);
        Assert.False(world.Shown(Panel));

        status.Failed("the disk is full");   // still the same run of failures: no second notice
        world.Tick();
        Assert.False(world.Shown(Panel));

        status.Succeeded();
        status.Failed("the data folder is read-only");
        world.Tick();
        Assert.True(world.Shown(Panel));
        Assert.Equal("Progress can't be saved: the data folder is read-only", world.Text("Notice Text"));

        status.Succeeded();   // saving works again: the notice goes at once
        world.Tick();
        Assert.False(world.Shown(Panel));
    }

    [Fact]
    public void The_castle_mode_shows_it_too()
    {
        using var world = new CastleWorld();
        world.Begin();
        Assert.False(world.Shown(Panel));
        world.Engine.Saving.Failed("another copy of the game is running");
        world.Tick();
        Assert.True(world.Shown(Panel));
        Assert.Equal("Progress can't be saved: another copy of the game is running", world.Text("Notice Text"));
    }
}
