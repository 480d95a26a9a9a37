/*
 * Plays the player's side of the castle battle through its controls: picking units, paying,
 * deploying, marking, ordering, bombing and the touch modes. Ground points are turned into screen
 * points with ScreenOf and fed to ClickAt or the host's pointer calls, so the tests cover the path
 * from pointer to effect. What a click on the ground does depends on the mode: it deploys, sends
 * marked units or drops an armed bomb. Player units are counted by the tag "Knight", which archers
 * carry as well. Selection and deploy mode are static, while the armed bomb, its charge and the
 * picked unit belong to the catalogue.
 */
using System.Globalization;
using System.Numerics;
using Warline.Game.Castle;
using Warline.Platform.Core;
using Warline.Platform.Navigation;
using Warline.Platform.Scenes;
using Warline.Platform.UI;

namespace Warline.Game.Tests.Castle;

/// <summary>The castle battle's catalogue, gold purse, deploying, the selection rectangle and the bomb, through the scene.</summary>
public class PlacementTests
{
    static bool Outlined(CastleWorld w, string button) => w.Object(button).GetComponent<Outline>()!.enabled;

    /// <summary>
    /// The button objects are named after their index in the catalogue, so pressing "2" must give a
    /// selectedUnit of 2. The arrays of outlines below follow this order.
    /// </summary>
    static readonly string[] Buttons = { "0", "1", "2", "3" };

    [Fact]
    public void Only_the_first_button_is_outlined_and_a_press_moves_the_outline_to_the_pressed_one()
    {
        using var w = new CastleWorld().BeginBattle();
        w.TickSeconds(1f);
        Assert.Equal(new[] { true, false, false, false }, Buttons.Select(b => Outlined(w, b)));

        w.Click("2");

        Assert.Equal(2, w.Catalogue.selectedUnit);
        Assert.Equal(new[] { false, false, true, false }, Buttons.Select(b => Outlined(w, b)));

        w.Click("1");

        Assert.Equal(1, w.Catalogue.selectedUnit);
        Assert.Equal(new[] { false, true, false, false }, Buttons.Select(b => Outlined(w, b)));
        // Button "2" has just lost its outline. Its colour is the highlight colour all the same,
        // because switching the outline off leaves the colour alone.
        Assert.Equal(w.Catalogue.buttonHighlight, w.Object("2").GetComponent<Outline>()!.effectColor);
    }

    [Fact]
    public void Without_highlighting_a_press_picks_the_unit_and_outlines_nothing()
    {
        using var w = new CastleWorld();
        // Set before the battle begins, so the outline that button "0" otherwise gets at the start
        // has to stay away too.
        w.Catalogue.highlightSelectedButton = false;
        w.BeginBattle();
        w.TickSeconds(1f);

        w.Click("3");

        Assert.Equal(3, w.Catalogue.selectedUnit);
        Assert.All(Buttons, b => Assert.False(Outlined(w, b)));
    }

    [Fact]
    public void Each_button_shows_its_price_and_the_damage_and_lives_of_its_unit_in_any_culture()
    {
        var culture = CultureInfo.CurrentCulture;
        // German writes 2.5 as "2,5", so a label formatted with the current culture would differ
        // from the expected text.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            using var w = new CastleWorld();
            var wizard = w.Catalogue.troops[3].deployableTroops.GetComponent<Character>()!;
            float damage = wizard.damage;
            // Changed on the template before Begin, since the labels are read right after it. A
            // fraction is needed here: whole numbers look the same in both cultures.
            wizard.damage = 2.5f;
            try
            {
                w.Begin();
                Assert.Equal("Price: 100\n Damage: 16\n Lives: 120", w.Text("0"));
                Assert.Equal("Price: 300\n Damage: 2.5\n Lives: 90", w.Text("3"));
                // Called directly with whole floats to show that 12 and 100 are written without
                // decimals.
                Assert.Equal("Price: 50\n Damage: 12\n Lives: 100", CharacterManager.Label(50, 12f, 100f));
            }
            finally
            {
                // The template is shared by the process's loads; put the designer's value back.
                wizard.damage = damage;
            }
        }
        finally
        {
            // Restored even when an assertion throws, so that later tests on this thread do not
            // run in German.
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void The_purse_grows_by_a_hundred_after_one_second_and_every_five_with_a_short_notice()
    {
        using var w = new CastleWorld();
        w.Catalogue.startGold = 200;
        w.Spawner.enabled = false;
        w.Begin();
        w.Manager.startGame();
        var notice = w.Object("Added Gold Text");
        Assert.Equal(200, CharacterManager.gold);
        Assert.False(notice.activeSelf);

        // Just past the first payment, due after one second.
        w.TickSeconds(1.02f);
        Assert.Equal(300, CharacterManager.gold);
        Assert.True(notice.activeSelf);
        // At 1.77 seconds the notice, shown with the payment, is gone again.
        w.TickSeconds(0.75f);
        Assert.False(notice.activeSelf);

        // The total is now 6.07 seconds. The second payment falls at 1 + 5 = 6, so exactly one
        // more hundred has come.
        w.TickSeconds(4.3f);
        Assert.Equal(400, CharacterManager.gold);
        Assert.Equal("400", w.Text("Gold Text"));
    }

    /// <summary>A ground point inside the deploy area, clear of the interface.</summary>
    static readonly Vector3 Field = new(6f, 0f, -14f);

    [Fact]
    public void A_click_on_the_deploy_ground_places_the_picked_unit_and_pays_for_it()
    {
        using var w = new CastleWorld().BeginBattle();
        // Waits until the first timed payment is in and the next is seconds away, so the gold
        // compared below changes by the price alone.
        w.TickSeconds(1.2f);
        w.Click("2");
        int gold = CharacterManager.gold;

        w.ClickAt(w.ScreenOf(Field));

        var placed = Assert.Single(GameObject.FindGameObjectsWithTag("Knight"));
        Assert.StartsWith("PlayerArcher", placed.name);
        Assert.Equal(gold - 150, CharacterManager.gold);
        // The ground may differ in height from the chosen point, so the distance is measured flat.
        // The small allowance covers the way from world to screen and back.
        var flat = placed.transform.position - Field;
        flat.Y = 0f;
        Assert.True(flat.Length() < 0.3f, $"placed {flat.Length()} away");
        Assert.Same(w.Object("Player Units").transform, placed.transform.parent);
    }

    [Fact]
    public void Without_the_gold_nothing_is_placed_and_the_warning_shows_for_a_while()
    {
        using var w = new CastleWorld();
        // Less than the 100 that the unit picked at the start costs.
        w.Catalogue.startGold = 40;
        w.BeginBattle();
        // A single frame, not a second: the first payment would lift the purse to 140, enough to
        // buy the unit.
        w.Tick();
        Assert.False(w.Shown("Gold Warning"));

        w.ClickAt(w.ScreenOf(Field));

        Assert.Empty(GameObject.FindGameObjectsWithTag("Knight"));
        Assert.Equal(40, CharacterManager.gold);
        Assert.True(w.Shown("Gold Warning"));
        w.TickSeconds(1.6f);
        Assert.False(w.Shown("Gold Warning"));
    }

    /// <summary>
    /// One point lies too far forward and one too far to the side, so both directions of the area's
    /// border are covered.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f)]     // the middle of the field, beyond the deploy ground
    [InlineData(40f, -14f)]   // beside it
    public void Clicks_off_the_deploy_ground_place_nothing(float x, float z)
    {
        using var w = new CastleWorld().BeginBattle();
        w.Tick();
        int gold = CharacterManager.gold;

        w.ClickAt(w.ScreenOf(new Vector3(x, 0f, z)));

        Assert.Empty(GameObject.FindGameObjectsWithTag("Knight"));
        // The purse is checked as well as the field, since a refused click must not charge for a
        // unit.
        Assert.Equal(gold, CharacterManager.gold);
    }

    [Fact]
    public void A_drag_that_starts_on_a_button_places_nothing()
    {
        using var w = new CastleWorld().BeginBattle();
        w.Tick();
        var onButton = w.Engine.Ui.ScreenCentreOf(w.Object("0"))!.Value;
        // The press decides, not the release: this drag ends over Field, where a plain click would
        // have placed a unit.
        w.Host.PointerDown(onButton);
        // A frame runs after each pointer step so that press, move and release are seen
        // separately.
        w.Tick();
        w.Host.PointerMove(w.ScreenOf(Field));
        w.Tick();
        w.Host.PointerUp();
        w.Tick();

        Assert.Empty(GameObject.FindGameObjectsWithTag("Knight"));
    }

    /// <summary>
    /// A player's swordsman that cannot walk away, so its place on the screen stays where the
    /// rectangle expects it.
    /// </summary>
    static Character Planted(CastleWorld w, float x, float z)
    {
        var unit = w.Spawn("PlayerSwordsman", x, z);
        unit.GetComponent<NavMeshAgent>()!.enabled = false;
        return unit;
    }

    /// <summary>
    /// Drags through the midpoint with a frame after each step and leaves the button held down. The
    /// rectangle can then be examined while it is being drawn; a caller that wants it finished has
    /// to call PointerUp.
    /// </summary>
    static void Drag(CastleWorld w, Vector2 from, Vector2 to)
    {
        w.Host.PointerMove(from);
        w.Tick();
        w.Host.PointerDown(from);
        w.Tick();
        w.Host.PointerMove((from + to) / 2f);
        w.Tick();
        w.Host.PointerMove(to);
        w.Tick();
    }

    [Fact]
    public void The_selection_rectangle_is_drawn_while_dragging_and_marks_the_units_inside()
    {
        using var w = new CastleWorld().BeginBattle();
        // The rectangle below spans the ground from (-8, -18) to (4, -8): both of these lie
        // inside, the unit at x = 14 well outside.
        var inside = new[] { Planted(w, -4f, -14f), Planted(w, 0f, -12f) };
        var outside = Planted(w, 14f, -14f);
        w.Tick();
        w.Click("Select Button");
        Assert.True(CharacterManager.selectionMode);

        var a = w.ScreenOf(new Vector3(-8f, 0f, -18f));
        var b = w.ScreenOf(new Vector3(4f, 0f, -8f));
        Drag(w, a, b);

        float h = w.Engine.ScreenSize.Y;
        var box = Assert.Single(w.Engine.Ui.GuiCommands, c => c.kind == GuiCommandKind.Box);
        Assert.Equal(MathF.Min(a.X, b.X), box.rect.x, 2);
        // Pointer positions count up from the bottom of the screen and interface rectangles down
        // from the top, so the upper edge is the height minus the larger Y. On a screen 600 high,
        // corners at Y 100 and 250 give a box starting at 350 and 150 high.
        Assert.Equal(h - MathF.Max(a.Y, b.Y), box.rect.y, 2);
        Assert.Equal(MathF.Abs(a.X - b.X), box.rect.width, 2);
        Assert.Equal(MathF.Abs(a.Y - b.Y), box.rect.height, 2);
        Assert.All(inside, u => Assert.True(u.selected));
        Assert.False(outside.selected);
        // The rectangle marks in the interface pass, after the counts of its frame.
        w.Tick();
        Assert.Equal("Player Units: 3  |  Enemy Units: 0  |  Selected Units: 2", w.Text("Units Label"));

        w.Host.PointerUp();
        w.Tick();
        // Letting go removes the box but keeps the marks, which later clicks rely on.
        Assert.DoesNotContain(w.Engine.Ui.GuiCommands, c => c.kind == GuiCommandKind.Box);
        Assert.All(inside, u => Assert.True(u.selected));
    }

    [Fact]
    public void A_unit_behind_the_camera_is_not_marked_by_a_rectangle_over_the_whole_screen()
    {
        using var w = new CastleWorld().BeginBattle();
        var ahead = Planted(w, 0f, -10f);
        var behind = Planted(w, 0f, -20f);
        // Puts the camera between the two units, looking along positive Z: one is 8 units ahead,
        // the other 2 behind. A point behind a camera can still project onto the screen, so screen
        // position alone would mark both.
        w.Camera.position = new Vector3(0f, 1f, -18f);
        w.Camera.rotation = Quaternion.Identity;
        w.Tick();
        w.Click("Select Button");

        var size = w.Engine.ScreenSize;
        // Two pixels in from the edges, so the rectangle covers practically the whole view.
        Drag(w, new Vector2(2f, 2f), size - new Vector2(2f, 2f));

        Assert.True(ahead.selected);
        Assert.False(behind.selected);
    }

    [Fact]
    public void A_click_in_selection_mode_sends_the_marked_units_there_and_ending_the_mode_unmarks_them()
    {
        using var w = new CastleWorld().BeginBattle();
        // Both units keep their agents, since an order to walk is what is being tested.
        var marked = w.Spawn("PlayerSwordsman", -2f, -14f);
        var other = w.Spawn("PlayerSwordsman", 10f, -24f);
        w.Tick();
        w.Click("Select Button");
        // Marked through the field, not with a rectangle, so this test does not depend on
        // dragging.
        marked.selected = true;
        var point = new Vector3(-10f, 0f, -10f);

        w.ClickAt(w.ScreenOf(point));

        Assert.True(marked.hasMoveOrder);
        Assert.False(other.hasMoveOrder);
        Assert.True(w.Shown("Move Target"));
        Assert.Equal(point.X, w.Object("Move Target").transform.position.X, 1);
        // The two spawned above and no third: in selection mode a ground click is an order, never
        // a purchase.
        Assert.Equal(2, GameObject.FindGameObjectsWithTag("Knight").Length);   // nothing was deployed

        // Leaving the mode clears what it left on screen: the marks, the target sign and the
        // button's colour.
        w.Click("Select Button");
        Assert.False(CharacterManager.selectionMode);
        Assert.False(marked.selected);
        Assert.False(w.Shown("Move Target"));
        Assert.Equal(Color.white, w.Object("Select Button").GetComponent<Image>()!.color);
    }

    [Fact]
    public void The_bomb_charges_then_hurts_the_enemies_within_its_radius()
    {
        using var w = new CastleWorld();
        w.Catalogue.bombLoadTime = 1f;
        w.BeginBattle();
        var near = w.Spawn("EnemySwordsman", 2f, -12f);
        var far = w.Spawn("EnemySwordsman", 14f, -12f);
        // Held in place, so the distances to the bomb's centre stay 2 and 14 units.
        near.GetComponent<NavMeshAgent>()!.enabled = false;
        far.GetComponent<NavMeshAgent>()!.enabled = false;
        w.Tick();
        // Asking for the bomb before it has loaded is simply ignored, leaving nothing armed.
        w.Catalogue.placeBomb();
        Assert.False(w.Catalogue.isPlacingBomb);   // not charged yet

        w.TickSeconds(1.1f);
        w.Click("Bomb Button");
        Assert.True(w.Catalogue.isPlacingBomb);
        float nearLives = near.lives, farLives = far.lives;
        w.ClickAt(w.ScreenOf(new Vector3(0f, 0f, -12f)));

        Assert.False(w.Catalogue.isPlacingBomb);
        // A strong enough blast can kill the swordsman outright, so either a loss of more than 100
        // lives or its death counts as a hit.
        Assert.True(near.lives < nearLives - 100f || !near.gameObject.IsAlive());
        Assert.Equal(farLives, far.lives, 1);
        // The charge runs from 0 to 1 and starts loading again at once. With a load time of one
        // second, the few frames since the blast may already have added a little, so zero is not
        // demanded.
        Assert.True(w.Catalogue.bombLoad < 0.1f);
        Assert.Empty(GameObject.FindGameObjectsWithTag("Knight"));
    }

    [Fact]
    public void Escape_disarms_an_armed_bomb_and_keeps_its_charge()
    {
        using var w = new CastleWorld();
        w.Catalogue.bombLoadTime = 1f;
        w.BeginBattle();
        var near = w.Spawn("EnemySwordsman", 2f, -12f);
        near.GetComponent<NavMeshAgent>()!.enabled = false;
        w.TickSeconds(1.1f);
        w.Click("Bomb Button");
        // The range marker follows the pointer, so the pointer has to be over the ground before
        // the marker can be checked.
        w.Host.PointerMove(w.ScreenOf(new Vector3(0f, 0f, -12f)));
        w.Tick();
        Assert.True(w.Catalogue.isPlacingBomb);
        Assert.True(w.Shown("Bomb Range"));

        Application.RequestBack();
        w.Tick();

        Assert.False(w.Catalogue.isPlacingBomb);
        Assert.False(w.Shown("Bomb Range"));
        Assert.False(w.Shown("Settings Menu"));   // that Escape went to the bomb alone
        // Full charge is exactly 1, even after 1.1 seconds of a one-second load, and disarming
        // spends none of it.
        Assert.Equal(1f, w.Catalogue.bombLoad);
        float lives = near.lives;
        // The same spot would have hit the enemy with an armed bomb; now the click must leave its
        // lives unchanged.
        w.ClickAt(w.ScreenOf(new Vector3(0f, 0f, -12f)));
        Assert.Equal(lives, near.lives);
    }

    [Fact]
    public void After_play_again_one_escape_still_backs_out_one_step()
    {
        using var w = new CastleWorld().BeginBattle();
        // Ends the battle directly, without going through the question.
        w.Manager.surrender();
        w.Tick();
        w.Click("Retry Button");
        w.Tick();
        // Set after the retry, because the reload brings a new scene and these values have to
        // apply to the battle that follows.
        w.Catalogue.bombLoadTime = 1f;
        w.Spawner.enabled = false;
        w.Click("Start Button");
        Assert.True(w.Host.TickUntil(() => w.Shown("Game Panel"), 300), "the battle panel never came");
        w.TickSeconds(1.1f);
        w.Click("Bomb Button");
        Assert.True(w.Catalogue.isPlacingBomb);

        // A key press, not a direct back request, so the path from the keyboard is included. If
        // one press were handled twice after the reload, the first would disarm the bomb and the
        // second open the settings, which the last check would catch.
        w.Host.PressKey(Warline.Platform.Input.KeyCode.Escape);
        w.Tick();

        Assert.False(w.Catalogue.isPlacingBomb);
        Assert.False(w.Shown("Settings Menu"));
    }

    [Fact]
    public void Turning_the_selection_on_during_the_deploy_mode_ends_the_deploy_mode_and_keeps_the_camera_fixed()
    {
        using var w = new CastleWorld();
        // The touch controls are switched on before the battle begins, and the deploy button
        // clicked below belongs to them.
        w.Object("Mobile").SetActive(true);
        w.BeginBattle();
        w.TickSeconds(1f);
        w.Click("Deploy units button");
        Assert.True(Mobile.deployMode);
        Assert.False(Mobile.camEnabled);
        Assert.Equal(Color.red, w.Object("Deploy units button").GetComponent<Image>()!.color);

        w.Click("Select Button");

        Assert.True(CharacterManager.selectionMode);
        Assert.False(Mobile.deployMode);
        // The camera is fixed in both modes, so handing over from one to the other must not free
        // it; it is released when the second mode ends as well.
        Assert.False(Mobile.camEnabled);
        Assert.Equal(Color.red, w.Object("Select Button").GetComponent<Image>()!.color);
        Assert.Equal(Color.white, w.Object("Deploy units button").GetComponent<Image>()!.color);
        Assert.True(w.Shown("Switch selection mode button"));

        w.Click("Select Button");
        Assert.True(Mobile.camEnabled);
        Assert.False(w.Shown("Switch selection mode button"));
    }

    [Fact]
    public void On_the_touch_controls_a_tap_places_units_only_in_the_deploy_mode()
    {
        using var w = new CastleWorld();
        w.Object("Mobile").SetActive(true);
        w.BeginBattle();
        w.TickSeconds(1f);
        var at = w.ScreenOf(Field);

        // The same tap twice, first without and then with deploy mode. The mode is the one
        // difference, since the place has to be valid for the second tap to work.
        w.ClickAt(at);
        Assert.Empty(GameObject.FindGameObjectsWithTag("Knight"));

        w.Click("Deploy units button");
        w.ClickAt(at);
        Assert.Single(GameObject.FindGameObjectsWithTag("Knight"));
    }

    [Fact]
    public void Each_catalogue_entry_places_its_own_template()
    {
        using var w = new CastleWorld();
        // Covers one of every catalogue entry, so no deployment fails for want of gold.
        w.Catalogue.startGold = 5000;
        w.BeginBattle();
        var names = new List<string>();
        for (int i = 0; i < w.Catalogue.troops.Count; i++)
        {
            w.Catalogue.selectUnit(i);
            // Deploy reports success, and the units stand 6 apart from x = -12 on, so none is
            // refused or pushed aside by its neighbour.
            Assert.True(w.Catalogue.Deploy(new Vector3(-12f + 6f * i, 0f, -14f)));
        }
        w.Tick();

        // Instances carry "(Clone)" after the template's name; without it the list can be compared
        // with the catalogue, in the order of placing.
        var placed = GameObject.FindGameObjectsWithTag("Knight").Select(k => k.name.Replace("(Clone)", "")).ToArray();
        var expected = w.Catalogue.troops.Select(t => t.deployableTroops.name).ToArray();
        Assert.Equal(expected, placed);
        Assert.Equal(5000 - w.Catalogue.troops.Sum(t => t.troopCosts), CharacterManager.gold);
    }

    [Fact]
    public void A_held_pointer_reported_afresh_every_frame_still_draws_one_rectangle_from_where_it_was_pressed()
    {
        using var w = new CastleWorld().BeginBattle();
        var marked = Planted(w, -2f, -13f);
        w.Tick();
        w.Click("Select Button");
        var from = w.ScreenOf(new Vector3(-8f, 0f, -18f));
        var to = w.ScreenOf(new Vector3(4f, 0f, -8f));
        w.Host.PointerMove(from);
        w.Tick();
        // Eleven steps from start to end, i / 10 running from 0 to 1. The button goes up and down
        // between frames, and the game must treat that as one long hold.
        for (int i = 0; i <= 10; i++)
        {
            // A window backend polls the real button (up) and a script then holds it down again, every frame.
            w.Engine.Input.SetMouseButton(0, false);
            w.Host.PointerDown(Vector2.Lerp(from, to, i / 10f));
            w.Tick();
        }

        Assert.True(w.Catalogue.visible);
        // Had each frame counted as a new press, the corner would have moved along to the last
        // pointer position and the rectangle would have shrunk to nothing.
        Assert.Equal(from, w.Catalogue.mouseDownPos);
        Assert.True(marked.selected);
    }
}
