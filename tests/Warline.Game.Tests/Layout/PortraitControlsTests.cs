/*
 * Plays one level from the menu to the start of the battle through three short scripts, reading
 * the game's state after each one.
 */
using System.Numerics;
using Warline.Game.Flow;
using Warline.Game.UI;
using Warline.Platform.Core;
using Warline.Platform.Hosting;

namespace Warline.Game.Tests.Layout;

/// <summary>In a tall 720 x 1280 window a script clicks the gameplay controls at their middles, and each does its job.</summary>
public class PortraitControlsTests
{
    /// <summary>
    /// Returns only when the script has ended, so the caller's assertions see its full effect; 3000
    /// bounds the wait for a script that gets stuck.
    /// </summary>
    static void Play(ServicesGameWorld world, string script)
    {
        world.Host.RunScript(ScriptParser.ParseArgument(script));
        Assert.True(world.Host.TickUntil(() => world.Host.ScriptFinished, 3000), "waited for the script to end");
    }

    /// <summary>
    /// Troops already asked to be destroyed can still be found by tag, so they are left out of the
    /// count.
    /// </summary>
    static int Troops() => GameObject.FindGameObjectsWithTag("Knight").Count(t => !t.IsDestroyRequested);

    [Fact]
    public void Speed_Take_Back_and_Start_Battle_each_do_their_job_when_clicked_at_their_middles()
    {
        using var world = ServicesGameWorld.OnGameContent(ServicesGameWorld.Config());
        world.Engine.ScreenSize = new Vector2(720, 1280);
        world.Host.LoadScene("game");
        world.TickUntil(() => GameManager.instance.IsAlive() && GameManager.instance.gameState == GameState.ready);
        world.TickUntil(() => world.Services.Presenter.BannerStrip is not null);

        Play(world, "click Play Button; wait 0.7; drag 0.3 0.55 0.7 0.55 1; wait 0.2; click Speed Button; wait 0.1");
        Assert.Equal(2, UiManager.instance.speedFactor);
        int placed = Troops();
        // With at least two placed, one is still standing after the Take Back below.
        Assert.True(placed > 1, "the drag placed troops");

        Play(world, "click Take Back Button; wait 0.1");
        // One click takes back exactly one troop, not the whole drag.
        Assert.Equal(placed - 1, Troops());

        Play(world, "click Start Battle Button; wait 0.1");
        Assert.True(GameController.instance.isStartBattle);
    }
}
