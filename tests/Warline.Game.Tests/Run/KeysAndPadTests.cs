/*
 * Injects key presses, pointer moves and stick positions into the engine's input and checks that
 * the game reacts as it does to on-screen clicks. Most tests start from Playing, which leaves a
 * running level, and then use Press, which injects a key and runs a frame. Results are read back
 * from the army draw controller's index, the troops in the scene, the game state and the visible
 * objects. Input set with SetKey or SetPadStick is put back by the test itself before it goes on.
 */
using System.Numerics;
using Warline.Game.Draw;
using Warline.Game.Flow;
using Warline.Game.UI;
using Warline.Platform.Core;
using Warline.Platform.Input;

namespace Warline.Game.Tests.Run;

/// <summary>The keyboard and the gamepad reach what the mouse reaches, injected through the engine's input.</summary>
public class KeysAndPadTests
{
    /// <summary>
    /// Runs one frame after the injection, because the asserts that follow need the game to have
    /// handled the key.
    /// </summary>
    static void Press(GameWorld world, KeyCode key)
    {
        world.Host.PressKey(key);
        world.Tick();
    }

    static int Selected() => GameObject.Find("Army Draw Controller")!.GetComponent<ArmyDrawController>()!.SelectedIndex;

    /// <summary>
    /// Leaves out troops whose destruction is already requested, so a troop just taken back no
    /// longer counts.
    /// </summary>
    static int Troops() => GameObject.FindGameObjectsWithTag("Knight").Count(t => !t.IsDestroyRequested);

    /// <summary>
    /// Takes the level number as the player sees it and stores one less, since levelno counts from
    /// zero: level 16 is stored as 15. The caller owns the returned world and must dispose it.
    /// </summary>
    static GameWorld Playing(int level)
    {
        var world = new GameWorld(("levelno", level - 1), ("isTutorailUpgradeOver", 1));
        world.Click("Play Button");
        world.TickSeconds(0.6f);
        return world;
    }

    [Theory]
    [InlineData(KeyCode.Alpha1, 0)]
    [InlineData(KeyCode.Alpha2, 1)]
    [InlineData(KeyCode.Alpha3, 2)]
    [InlineData(KeyCode.Alpha4, 3)]
    public void Number_keys_pick_the_troop_cards_from_the_left(KeyCode key, int card)
    {
        using var world = Playing(level: 16);
        // Another card is picked first, so the tested key has to change the selection: card 2
        // starts from 0, the others from 2. Adding to Alpha1 relies on the number keys being
        // consecutive in the enum.
        int other = card == 2 ? 0 : 2;
        Press(world, KeyCode.Alpha1 + other);
        Assert.Equal(other, Selected());
        Press(world, key);
        Assert.Equal(card, Selected());
    }

    [Fact]
    public void A_number_key_on_a_locked_card_says_when_it_unlocks_and_picks_nothing()
    {
        using var world = Playing(level: 3);
        int before = Selected();
        Press(world, KeyCode.Alpha4);
        Assert.Equal(before, Selected());
        Assert.True(world.Shown("Unlock Hint"));
        Assert.Equal("Unlocks at level 16", world.Text("Unlock Hint Text"));
        // The pointer is not on the card here, so the hint has to go away by itself within this
        // time.
        world.TickSeconds(2.5f);
        Assert.False(world.Shown("Unlock Hint"));
    }

    [Fact]
    public void Hovering_a_locked_card_says_when_it_unlocks_and_a_click_on_it_places_nothing()
    {
        using var world = Playing(level: 7);
        // Locked cards carry their level; the unlocked archer's mark is gone.
        Assert.True(world.Shown("Viking Lock"));
        Assert.Equal("LEVEL 11", world.Text("Viking Lock Text"));
        Assert.False(world.Shown("Archer Lock"));
        var viking = world.Engine.Ui.ScreenCentreOf(world.Object("Viking Button"))!.Value;
        world.Host.PointerMove(viking);
        world.Tick(2);
        Assert.True(world.Shown("Unlock Hint"));
        Assert.Equal("Unlocks at level 11", world.Text("Unlock Hint Text"));
        // A click on the locked card must neither change the selection nor reach the ground behind
        // it and place a troop.
        int before = Selected();
        world.Click("Viking Button");
        Assert.Equal(before, Selected());
        Assert.Equal(0, Troops());
        // The unlocked archer's card says nothing.
        world.Host.PointerMove(world.Engine.Ui.ScreenCentreOf(world.Object("Archer Button"))!.Value);
        world.TickSeconds(2.5f);
        Assert.False(world.Shown("Unlock Hint"));
    }

    [Fact]
    public void Space_starts_the_battle_once_its_button_shows_and_Backspace_and_Ctrl_Z_take_troops_back()
    {
        using var world = Playing(level: 1);
        // No troop stands yet, so Space must not start the battle.
        Press(world, KeyCode.Space);
        Assert.False(GameController.instance.isStartBattle);
        world.Host.RunScript(Warline.Platform.Hosting.ScriptParser.ParseArgument("drag 0.3 0.55 0.7 0.55 1; wait 0.2"));
        // The drag spans many frames, so the world ticks until the script reports its end; the
        // limit turns a stuck script into a failure.
        Assert.True(world.Host.TickUntil(() => world.Host.ScriptFinished, 300), "waited for the drag");
        int placed = Troops();
        // Two troops are taken back below, so three or more leave at least one standing when Space
        // starts the battle.
        Assert.True(placed >= 3, $"the drag placed {placed} troops");

        Press(world, KeyCode.Backspace);
        Assert.Equal(placed - 1, Troops());
        // Control is held around the Z press so that both are down in the same frame, and it is
        // released before Space is tested.
        world.Engine.Input.SetKey(KeyCode.LeftControl, true);
        Press(world, KeyCode.Z);
        world.Engine.Input.SetKey(KeyCode.LeftControl, false);
        world.Tick();
        Assert.Equal(placed - 2, Troops());

        Press(world, KeyCode.Space);
        Assert.True(GameController.instance.isStartBattle);
    }

    [Fact]
    public void R_restarts_the_level_and_does_nothing_on_the_menu()
    {
        using var world = new GameWorld();
        // Counted after the constructor's own scene load, so the comparisons below see only loads
        // caused by R.
        int loads = world.Engine.Scenes.LoadCount;
        Press(world, KeyCode.R);
        Assert.Equal(loads, world.Engine.Scenes.LoadCount);
        world.Click("Play Button");
        Press(world, KeyCode.R);
        world.Tick();
        Assert.Equal(loads + 1, world.Engine.Scenes.LoadCount);
        Assert.Equal(GameState.ready, GameManager.instance.gameState);
    }

    [Fact]
    public void Enter_presses_the_button_Tab_gave_the_focus()
    {
        using var world = new GameWorld(("isTutorailUpgradeOver", 1));
        // The limit of 30 presses makes an unreachable button fail the next assertion instead of
        // looping forever.
        for (int i = 0; i < 30 && world.Engine.Ui.Focused?.name != "Play Button"; i++) Press(world, KeyCode.Tab);
        Assert.Equal("Play Button", world.Engine.Ui.Focused?.name);
        Press(world, KeyCode.Return);
        Assert.Equal(GameState.running, GameManager.instance.gameState);
    }

    [Fact]
    public void The_shoulder_buttons_step_through_the_unlocked_kinds_and_wrap()
    {
        // Level 11 is stored as 10, which opens the archer and the viking but not the cavalry, so
        // only index 3 is locked.
        using var world = Playing(level: 11);
        Press(world, KeyCode.Alpha3);
        Assert.Equal(2, Selected());
        // Cavalry is locked at level 11: the step goes round to the archer.
        Press(world, KeyCode.PadRightShoulder);
        Assert.Equal(0, Selected());
        // Going left from 0 wraps past the locked index 3 to 2; the next step is a plain one to 1.
        Press(world, KeyCode.PadLeftShoulder);
        Assert.Equal(2, Selected());
        Press(world, KeyCode.PadLeftShoulder);
        Assert.Equal(1, Selected());
    }

    [Fact]
    public void Start_pauses_and_resumes_and_B_backs_out_like_Escape()
    {
        using var world = Playing(level: 1);
        Press(world, KeyCode.PadStart);
        Assert.True(world.Shown("Pause Menu"));
        Assert.Equal(0f, world.Engine.Clock.TimeScale);
        // Keys must still be handled while the time scale is 0, or the menu could not be closed
        // this way.
        Press(world, KeyCode.PadStart);
        Assert.False(world.Shown("Pause Menu"));
        Press(world, KeyCode.PadB);
        Assert.True(world.Shown("Pause Menu"));
        Press(world, KeyCode.PadB);
        Assert.False(world.Shown("Pause Menu"));
        Assert.Equal(1f, world.Engine.Clock.TimeScale);
    }

    [Fact]
    public void The_left_stick_moves_the_pointer_and_A_clicks_and_draws_as_the_mouse_button_does()
    {
        using var world = new GameWorld(("isTutorailUpgradeOver", 1));
        var input = world.Engine.Input;
        var play = world.Engine.Ui.ScreenCentreOf(world.Object("Play Button"))!.Value;
        // Start left of the button and push right until the pointer is over it.
        input.SetMousePosition(play - new Vector2(300f, 0f));
        world.Tick();
        input.SetPadStick(new Vector2(1f, 0f));
        Assert.True(world.Host.TickUntil(() => input.mousePosition.X >= play.X, 120), "waited for the pointer to reach the button");
        // The stick keeps its value from frame to frame, so it is centred as soon as the pointer
        // arrives; otherwise the pointer would run on past the button.
        input.SetPadStick(Vector2.Zero);
        Assert.True(input.PadPointerShown);
        Press(world, KeyCode.PadA);
        Assert.Equal(GameState.running, GameManager.instance.gameState);
        world.TickSeconds(0.6f);

        // Held A with the stick pushed draws a line of troops across the ground.
        input.SetMousePosition(world.Host.FromFraction(0.3f, 0.55f));
        world.Tick();
        // SetKey keeps A down through the whole stroke, where Press would run only a single frame.
        input.SetKey(KeyCode.PadA, true);
        input.SetPadStick(new Vector2(1f, 0f));
        world.TickSeconds(0.5f);
        input.SetPadStick(Vector2.Zero);
        input.SetKey(KeyCode.PadA, false);
        world.Tick(2);
        Assert.True(Troops() >= 3, $"the pad drew {Troops()} troops");
        // Letting go of A must also release the mouse button it stands in for.
        Assert.False(input.GetMouseButton(0));
    }
}
