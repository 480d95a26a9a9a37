/*
 * Presses Escape in a headless castle scene and reads the outcome from the shown menus, the quit
 * request and the scene load count.
 */
using Warline.Platform.Input;

namespace Warline.Game.Tests.Castle;

/// <summary>Escape on the castle's start menu asks to quit; on its end menus it plays again.</summary>
public class CastleBackTests
{
    static void Escape(CastleWorld w)
    {
        w.Host.PressKey(KeyCode.Escape);
        w.Tick();
    }

    [Fact]
    public void On_the_start_menu_Escape_asks_to_quit_Escape_again_cancels_and_Quit_ends_the_run()
    {
        using var w = new CastleWorld().Begin();
        // Escape toggles the question, so the third press opens it again for the Quit click.
        Escape(w);
        Assert.True(w.Shown("Quit Question"));
        Escape(w);
        Assert.False(w.Shown("Quit Question"));
        Assert.False(w.Engine.QuitRequested);
        Escape(w);
        w.Click("Quit Yes Button");
        Assert.True(w.Engine.QuitRequested);
    }

    [Fact]
    public void On_the_game_over_menu_Escape_is_Retry()
    {
        using var w = new CastleWorld().BeginBattle();
        w.Manager.surrender();
        Assert.True(w.Host.TickUntil(() => w.Shown("Game Over Menu"), 300), "waited for the game-over menu");
        // Counted once the menu is up, so that the one extra load can only come from Escape; the
        // additional tick leaves time for it.
        int loads = w.Engine.Scenes.LoadCount;
        Escape(w);
        w.Tick();
        Assert.Equal(loads + 1, w.Engine.Scenes.LoadCount);
        Assert.False(w.Shown("Quit Question"));
    }
}
