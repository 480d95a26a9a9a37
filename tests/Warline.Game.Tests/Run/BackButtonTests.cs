using Warline.Game.Flow;
using Warline.Platform.Core;
using Warline.Platform.Input;

namespace Warline.Game.Tests.Run;

public class BackButtonTests
{
    [Fact]
    public void Escape_closes_the_hidden_panel_first_and_then_leaves_a_running_level_for_its_menu()
    {
        using var world = new GameWorld();
        world.Click("Play Button");
        Assert.Equal(GameState.running, GameManager.instance.gameState);
        var panel = world.Object("Secret Panel");
        panel.SetActive(true);
        world.Tick();

        Application.RequestBack();
        world.Tick();
        Assert.False(panel.activeSelf);
        Assert.Equal(GameState.running, GameManager.instance.gameState);

        Application.RequestBack();
        world.Tick(3);
        Assert.Equal(GameState.ready, GameManager.instance.gameState);
        Assert.True(world.Shown("Play Button"));
    }

    [Fact]
    public void Escape_on_the_menu_changes_nothing()
    {
        using var world = new GameWorld();
        var before = GameManager.instance;
        Application.RequestBack();
        world.Tick(3);
        Assert.Same(before, GameManager.instance);
        Assert.Equal(GameState.ready, GameManager.instance.gameState);
    }
}
