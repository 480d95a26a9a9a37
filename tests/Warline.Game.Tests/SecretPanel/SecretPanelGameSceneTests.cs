/*
 * Drives the hidden panel through a full game world, using named clicks and pointer moves instead
 * of calling the panel's script. Tests that need the panel go through OpenPanel first, then click
 * one of its buttons and check scene objects, GameStatic values, saved keys or label texts. A
 * scene reload closes the panel, so a test that goes on after one opens it again.
 */
using Warline.Game.Flow;
using Warline.Game.Tests.Run;
using Warline.Game.UI;
using Warline.Platform.Core;

namespace Warline.Game.Tests.SecretPanel;

/// <summary>The hidden panel as the game scene wires it: opened by the unmarked button, its buttons clicked.</summary>
public class SecretPanelGameSceneTests
{
    /// <summary>
    /// Four presses must leave the panel hidden and the fifth must show it, so the panel has to be
    /// closed, with no presses counted yet, when this is called. The closing tick lets whatever
    /// follows the panel's visibility, such as the quality read-outs, catch up.
    /// </summary>
    static void OpenPanel(GameWorld world)
    {
        for (int i = 0; i < 4; i++) world.Click("Secret Button");
        Assert.False(world.Shown("Secret Panel"));
        world.Click("Secret Button");
        Assert.True(world.Shown("Secret Panel"));
        world.Tick();
    }

    /// <summary>
    /// Reduces the units' looks to one string: "1" or "2" when exactly that model is active, "?"
    /// when both or neither are. Distinct collapses equal answers, so "1" means the units agree,
    /// while a half-finished swap gives something like "1,2" and fails the comparison.
    /// </summary>
    static string Looks(GameWorld world)
    {
        var looks = world.Engine.FindObjectsOfType<CharacterChangeScript>();
        Assert.NotEmpty(looks);
        return string.Join(",", looks.Select(c => c.character1.activeSelf && !c.character2.activeSelf ? "1" : !c.character1.activeSelf && c.character2.activeSelf ? "2" : "?").Distinct());
    }

    [Fact]
    public void Five_presses_open_the_panel_and_its_buttons_close_it_and_step_the_cameras()
    {
        using var world = new GameWorld();
        OpenPanel(world);
        Assert.True(world.Shown("Quality View"));   // the graphics read-outs come with it

        // Joining with "+" would expose two cameras left on together, and an empty entry is the
        // step where none of the three is on. The fourth press reaches the overview camera, which
        // closes the cycle.
        var seen = new List<string>();
        for (int i = 0; i < 4; i++)
        {
            world.Click("Secret Camera Button");
            seen.Add(string.Join("+", new[] { "Overview Camera", "Ride Along Camera", "Ride Along Front Camera" }.Where(world.Shown)));
        }
        Assert.Equal(new[] { "Ride Along Camera", "Ride Along Front Camera", "", "Overview Camera" }, seen);

        world.Click("Secret Close Button");
        Assert.False(world.Shown("Secret Panel"));
        world.Tick();
        Assert.False(world.Shown("Quality View"));
    }

    /// <summary>
    /// Covers a stopped, a slowed and a speeded-up clock. The scale is set after the panel is open,
    /// and the zero case also shows that the button still answers while game time stands still.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(0.25f)]
    [InlineData(3f)]
    public void The_time_button_puts_the_clock_back_to_normal_speed(float scale)
    {
        using var world = new GameWorld();
        OpenPanel(world);
        Time.timeScale = scale;

        world.Click("Secret Time Button");

        Assert.Equal(1f, Time.timeScale);
        Assert.True(world.Shown("Secret Panel"));
    }

    [Fact]
    public void Two_model_swaps_show_the_second_look_then_the_first_again()
    {
        using var world = new GameWorld();
        Assert.Equal("1", Looks(world));
        OpenPanel(world);

        world.Click("Secret Models Button");
        world.Tick();
        Assert.Equal(1, GameStatic.selectedCharacterType);
        Assert.Equal("2", Looks(world));
        Assert.False(world.Shown("Secret Panel"));   // the reload closed it

        OpenPanel(world);
        world.Click("Secret Models Button");
        world.Tick();
        Assert.Equal(0, GameStatic.selectedCharacterType);
        Assert.Equal("1", Looks(world));
    }

    [Fact]
    public void The_undead_mode_survives_a_retry_and_a_reset_which_starts_a_first_run()
    {
        // The level label is one above the saved number: 6 reads "Level 7", and with the key gone
        // after the reset it reads "Level 1".
        using var world = new GameWorld(("levelno", 6), ("coins", 5000));
        Assert.Equal("Level 7", world.Text("Level Text"));
        OpenPanel(world);
        int loads = world.Engine.Scenes.LoadCount;

        world.Click("Secret Undead Button");
        Assert.True(GameStatic.isUndead);
        // An unchanged load count shows that the switch takes effect without reloading the scene.
        Assert.Equal(loads, world.Engine.Scenes.LoadCount);

        world.Engine.Scenes.ReloadActive();   // what a retry does once its advertisement is over
        world.Tick(2);
        Assert.True(GameStatic.isUndead);

        OpenPanel(world);
        world.Click("Secret Reset Button");
        world.Tick();
        Assert.True(GameStatic.isUndead);
        Assert.False(world.Prefs.HasKey("levelno"));
        Assert.Equal("Level 1", world.Text("Level Text"));
        Assert.Equal("0", world.Text("Coin Text"));
    }

    [Theory]
    [InlineData("Energy Button")]
    [InlineData("Gold Button")]
    [InlineData("Power Button")]
    public void An_upgrade_button_shows_what_the_next_purchase_gives_while_the_pointer_rests_on_it(string button)
    {
        using var world = new GameWorld();
        var stats = world.Object(button).transform.Find("Stats")!.gameObject;
        Assert.False(stats.activeSelf);

        // The pointer position is taken from the button's place on screen, so the test doesn't
        // depend on the layout's numbers. Moving 300 units away vertically then takes it off the
        // button.
        var centre = world.Engine.Ui.ScreenCentreOf(world.Object(button))!.Value;
        world.Host.PointerMove(centre);
        world.Tick();
        Assert.True(stats.activeSelf);
        Assert.StartsWith("Next: ", stats.GetComponentInChildren<Warline.Platform.UI.Text>()!.text);

        world.Host.PointerMove(centre + new System.Numerics.Vector2(0, 300));
        world.Tick();
        Assert.False(stats.activeSelf);
    }
}
