/*
 * Drives the battle's Manager from the start menu to the verdict and back into a new battle.
 * WithMission writes the goals into a fresh CastleWorld, and the test then continues with Begin,
 * which waits at the start menu, or BeginBattle, which is past it. From there a test clicks
 * controls by name, sets castle lives or kills, and ticks frames so that the manager can judge.
 * Victory, defeat, the kill count, the selection and touch modes and Time.timeScale are static, so
 * they outlive a scene reload unless the game resets them. An ended or paused battle shows as a
 * time scale of 0.
 */
using Warline.Game.Castle;
using Warline.Platform.Core;

namespace Warline.Game.Tests.Castle;

/// <summary>The castle battle's mission manager through the scene: start menu, mission text, verdicts, end menus, counts.</summary>
public class MissionTests
{
    /// <summary>
    /// Builds a world that has not begun yet: goals must be in place before the caller chains Begin
    /// or BeginBattle, and the caller disposes of the result. A count or time of zero or less
    /// switches that goal off. Tests with long time goals pass a frame time of 0.1, which covers 60
    /// seconds in 600 frames where sixtieths would need 3600.
    /// </summary>
    static CastleWorld WithMission(bool destroyCastle, int killEnemies, int timeSeconds, float frameTime = 1f / 60f)
    {
        var w = new CastleWorld();
        w.Host.FrameTime = frameTime;
        w.Manager.destroyCastle = destroyCastle;
        w.Manager.killEnemies = killEnemies;
        w.Manager.timeSeconds = timeSeconds;
        // No enemy waves, so kills and unit counts come from what the test does itself.
        w.Spawner.enabled = false;
        return w;
    }

    /// <summary>
    /// The castle goal hides the other two in the text. With kills and time both above zero they
    /// become a dashed list, one alone is a plain sentence, and negative numbers read like zero.
    /// </summary>
    [Theory]
    [InlineData(true, 5, 60, "Destroy castle of the opponent")]
    [InlineData(false, 5, 60, "- Kill 5 enemies. \n- Battle at least 60 seconds.")]
    [InlineData(false, 12, 0, "Kill 12 enemies.")]
    [InlineData(false, 0, 90, "Battle at least 90 seconds.")]
    [InlineData(false, 0, 0, "No mission")]
    [InlineData(false, -3, -1, "No mission")]
    public void The_mission_panel_states_the_goal_and_starts_hidden(bool destroyCastle, int kills, int seconds, string expected)
    {
        using var w = WithMission(destroyCastle, kills, seconds).Begin();

        Assert.Equal(expected, w.Text("Mission text"));
        Assert.False(w.Shown("Mission Panel"));
        w.Click("Mission Info Button");
        Assert.True(w.Shown("Mission Panel"));
        w.Click("Mission Close Button");
        Assert.False(w.Shown("Mission Panel"));
    }

    [Fact]
    public void Start_fades_the_menu_out_and_brings_the_battle_panel_in()
    {
        using var w = WithMission(true, 0, 0).Begin();
        Assert.True(w.Shown("Start Menu"));
        Assert.False(w.Shown("Game Panel"));
        Assert.False(w.Manager.IsBattleRunning);

        // Between the click and the end of the fade two states overlap: the battle already runs
        // while the menu object is still shown. Its title and button go at once, so the start
        // cannot be pressed twice.
        w.Click("Start Button");
        Assert.True(w.Shown("Start Menu"));
        Assert.False(w.Shown("Start Title"));
        Assert.False(w.Shown("Start Button"));
        Assert.True(w.Manager.fading);
        Assert.True(w.Manager.IsBattleRunning);

        // One second is longer than the fade, after which the panels have changed places.
        w.TickSeconds(1f);
        Assert.False(w.Shown("Start Menu"));
        Assert.True(w.Shown("Game Panel"));
        Assert.False(w.Manager.fading);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void A_click_on_start_in_the_very_first_frame_starts_the_battle_and_leaves_the_hidden_settings_alone()
    {
        // Begin is left out on purpose here, so the click lands before the scene has had frames of
        // its own to settle.
        using var w = WithMission(true, 0, 0);
        float zoom = w.Object("Cam Zoom Speed Slider").GetComponent<Warline.Platform.UI.Slider>()!.value;

        w.Click("Start Button");

        Assert.True(w.Host.TickUntil(() => w.Shown("Game Panel"), 300), "the battle never started");
        // The fallback of -1 makes a missing preference fail too: the stored zoom speed has to
        // equal what the slider held before the click.
        Assert.Equal(zoom, w.Prefs.GetFloat("camZoomSpeed", -1f));
        Assert.False(w.Shown("Settings Menu"));
    }

    [Fact]
    public void The_battle_waits_behind_the_start_menu_also_while_its_settings_are_open()
    {
        // Built without WithMission, so the enemy spawner stays on and would send units if the
        // battle did not wait.
        using var w = new CastleWorld().Begin();
        int startGold = w.Catalogue.startGold;
        w.TickSeconds(20f);
        w.Click("Start Settings Button");
        w.TickSeconds(20f);
        w.Click("Close Settings Button");
        // Eighty seconds have now passed in total, far more than the first payment needs, yet
        // enemies, gold and battle time must all be untouched.
        w.TickSeconds(40f);

        Assert.Empty(GameObject.FindGameObjectsWithTag("Enemy"));
        Assert.Equal(startGold, CharacterManager.gold);
        Assert.Equal(0f, w.Manager.time);

        w.Manager.startGame();
        // Waves are counted from startGame: one second past the spawner's own wait, the first
        // enemies are there.
        w.TickSeconds(w.Spawner.startWait + 1f);

        Assert.NotEmpty(GameObject.FindGameObjectsWithTag("Enemy"));
        Assert.True(CharacterManager.gold > startGold, "no gold came once the battle started");
    }

    [Fact]
    public void Breaking_the_enemy_castle_wins_the_castle_mission()
    {
        using var w = WithMission(true, 0, 0).BeginBattle();
        w.TickSeconds(1f);
        Assert.False(Manager.victory);

        w.SetCastleLives("Enemy Castle", 0f);
        // Two frames leave room for the castle's strength to be counted anew and for the verdict
        // that follows from it.
        w.Tick(2);

        Assert.True(Manager.victory);
        Assert.False(Manager.gameOver);
        Assert.Equal(0f, Time.timeScale);
        Assert.True(w.Shown("Victory Menu"));
        Assert.False(w.Shown("Game Panel"));
    }

    [Fact]
    public void With_no_enemy_castle_at_the_start_the_castle_mission_is_won_as_the_battle_starts()
    {
        using var w = WithMission(true, 0, 0);
        w.SetCastleLives("Enemy Castle", 0f);
        w.Begin();
        // The enemy castle's strength is already zero, but no verdict may fall behind the start
        // menu. The first frame after startGame then decides.
        w.Tick(10);
        Assert.False(Manager.victory);

        w.Manager.startGame();
        w.Tick();

        Assert.True(Manager.victory);
        Assert.Equal(0f, w.Manager.enemyCastleStrength);
    }

    /// <summary>
    /// The goal is a minimum, not an exact hit. The test sets four kills first and sees no victory,
    /// then jumps: to 6 still wins a goal of 5, which an equality check would miss.
    /// </summary>
    [Theory]
    [InlineData(4, false)]
    [InlineData(5, true)]
    [InlineData(6, true)]   // two kills in one frame step over the count and still meet it
    public void A_kill_goal_alone_is_met_by_reaching_the_count(int kills, bool won)
    {
        using var w = WithMission(false, 5, 0).BeginBattle();
        Manager.enemiesKilled = 4;
        w.Tick();
        Assert.False(Manager.victory);

        Manager.enemiesKilled = kills;
        w.Tick();

        Assert.Equal(won, Manager.victory);
    }

    [Fact]
    public void Kills_counted_by_dying_enemies_win_the_kill_goal()
    {
        // Here the kills come from units that really die, not from writing the counter, so the
        // whole path from lost lives to the verdict is covered.
        using var w = WithMission(false, 2, 0).BeginBattle();
        var a = w.Spawn("EnemySwordsman", -20f, 0f);
        var b = w.Spawn("EnemySwordsman", 20f, 0f);
        w.Tick();
        a.lives = 0f;
        // The death and its count take one frame and the manager's judgement may take the next, so
        // two are run before looking.
        w.Tick(2);
        Assert.False(Manager.victory);

        b.lives = 0f;
        w.Tick(2);

        Assert.True(Manager.victory);
    }

    /// <summary>
    /// Each row that does not win misses one half: 5 kills at 59 seconds lack the time, 4 kills at
    /// 61 seconds lack a kill.
    /// </summary>
    [Theory]
    [InlineData(5, 59f, false)]
    [InlineData(4, 61f, false)]
    [InlineData(5, 61f, true)]
    public void A_kill_goal_with_a_time_goal_needs_both(int kills, float seconds, bool won)
    {
        using var w = WithMission(false, 5, 60, frameTime: 0.1f).BeginBattle();
        Manager.enemiesKilled = kills;
        w.TickSeconds(seconds);

        Assert.Equal(won, Manager.victory);
    }

    [Fact]
    public void A_time_goal_alone_is_met_on_the_first_frame_past_it_counted_from_the_start_button()
    {
        using var w = WithMission(false, 0, 30, frameTime: 0.1f).Begin();
        // Longer than the 30-second goal, so a clock that ran on the start menu would have won by
        // now.
        w.TickSeconds(45f);
        Assert.False(Manager.victory, "won on the start menu");
        Assert.False(w.Shown("Victory Menu"));
        Assert.True(w.Shown("Start Button"));

        w.Manager.startGame();
        // The cap of 400 frames at 0.1 is 40 seconds, ten more than the goal needs.
        Assert.True(w.Host.TickUntil(() => Manager.victory, 400));

        // The battle stops on the first frame past the goal, so its time exceeds 30 by about one
        // frame of 0.1 at most; the rest of the range allows for rounding in the sum.
        Assert.InRange(w.Manager.time, 30f, 30.15f);
        Assert.Equal(0f, Time.timeScale);
    }

    [Fact]
    public void A_castle_goal_with_a_time_goal_is_won_by_time_while_the_castle_stands()
    {
        // A time goal beside the castle goal is a second way to win, though the mission text names
        // the castle alone.
        using var w = WithMission(true, 0, 60, frameTime: 0.1f).BeginBattle();
        Assert.Equal("Destroy castle of the opponent", w.Text("Mission text"));
        w.TickSeconds(59f);
        Assert.False(Manager.victory);

        // Brings the battle to 60.5 seconds, just over the goal, with the enemy castle still
        // standing.
        w.TickSeconds(1.5f);

        Assert.True(Manager.victory);
        Assert.True(w.Manager.enemyCastleStrength > 0f);
    }

    [Fact]
    public void Losing_the_own_castle_loses_the_battle_and_it_cannot_be_won_afterwards()
    {
        using var w = WithMission(true, 0, 0).BeginBattle();
        w.SetCastleLives("Player Castle", 0f);
        w.Tick(2);
        Assert.True(Manager.gameOver);
        Assert.True(w.Shown("Game Over Menu"));
        Assert.Equal(0f, Time.timeScale);

        w.SetCastleLives("Enemy Castle", 0f);
        // Defeat has stopped the clock. It is started again by hand, so that a missing victory
        // proves the verdict is final and not merely that time stands still.
        Time.timeScale = 1f;
        w.Tick(3);

        Assert.False(Manager.victory);
        Assert.False(w.Shown("Victory Menu"));
    }

    [Fact]
    public void With_no_player_castle_at_the_start_the_first_frame_of_the_battle_loses()
    {
        using var w = WithMission(true, 0, 0);
        // Set before Begin, so the manager never sees a standing castle; even so, defeat has to
        // wait for the battle's first frame.
        w.SetCastleLives("Player Castle", 0f);
        w.Begin();
        Assert.False(Manager.gameOver);

        w.Manager.startGame();
        w.Tick();

        Assert.True(Manager.gameOver);
        Assert.Equal("Your castle has fallen.", w.Text("Game Over Menu Line"));
    }

    [Fact]
    public void The_end_menu_keeps_the_battle_panel_away()
    {
        using var w = WithMission(true, 0, 0).BeginBattle();
        // Lets the fade finish, so the battle panel is really up before the end menu has to take
        // it away.
        w.TickSeconds(1f);
        Assert.True(w.Shown("Game Panel"));

        w.Click("Surrender Button");
        w.Click("Surrender Yes Button");
        // Several frames, because a panel that was hidden once and shown again a frame later would
        // pass a check made right after the click.
        w.Tick(5);

        Assert.True(Manager.gameOver);
        Assert.True(w.Shown("Game Over Menu"));
        Assert.False(w.Shown("Game Panel"));
        Assert.Equal(0f, Time.timeScale);
    }

    /// <summary>
    /// Both ways of saying no, the button and Escape, have to end in the same state: question gone,
    /// no defeat, clock back at 1.
    /// </summary>
    [Theory]
    [InlineData("Surrender No Button")]
    [InlineData("Escape")]
    public void Surrender_asks_first_and_holds_the_battle_while_asking(string answer)
    {
        using var w = WithMission(true, 0, 0).BeginBattle();
        w.TickSeconds(1f);

        w.Click("Surrender Button");
        w.Tick();
        Assert.True(w.Shown("Surrender Question"));
        Assert.False(Manager.gameOver);
        // The clock stops for the question itself; no defeat has been declared at this point.
        Assert.Equal(0f, Time.timeScale);

        // The word Escape is no button name; it goes through the platform's back request, the
        // others are clicked.
        if (answer == "Escape") Application.RequestBack();
        else w.Click(answer);
        w.Tick(3);

        Assert.False(w.Shown("Surrender Question"));
        Assert.False(Manager.gameOver);
        Assert.False(w.Shown("Game Over Menu"));
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void A_surrendered_battle_does_not_say_the_castle_has_fallen_while_it_stands()
    {
        using var w = WithMission(true, 0, 0).BeginBattle();
        w.TickSeconds(1f);

        w.Click("Surrender Button");
        w.Click("Surrender Yes Button");
        w.Tick(2);

        Assert.True(Manager.gameOver);
        // The end menu's line depends on why the battle ended. With strength left it speaks of
        // giving up, where a castle at zero gives the line about the fallen castle.
        Assert.True(w.Manager.playerCastleStrength > 0f);
        Assert.False(w.Shown("Surrender Question"));
        Assert.Equal("You gave up the battle.", w.Text("Game Over Menu Line"));
        Assert.Equal("DEFEAT", w.Text("Game Over Menu Title"));
    }

    [Fact]
    public void Play_again_starts_the_battle_afresh_with_no_kills()
    {
        using var w = WithMission(false, 3, 0).BeginBattle();
        w.TickSeconds(1f);
        // Reaches the goal of 3 directly; the count is static, so without a reset it would win the
        // next battle on its first frame.
        Manager.enemiesKilled = 3;
        w.Tick(2);
        Assert.True(Manager.victory);

        w.Click("Play Again Button");
        w.Tick();

        Assert.False(Manager.victory);
        Assert.Equal(0, Manager.enemiesKilled);
        Assert.True(w.Shown("Start Menu"));
        Assert.Equal(0f, Time.timeScale);   // held behind the start menu

        w.Click("Start Button");
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void Play_again_after_the_selection_mode_places_a_unit_on_the_first_click()
    {
        using var w = WithMission(true, 0, 0).BeginBattle();
        w.Click("Select Button");
        Assert.True(CharacterManager.selectionMode);
        // The touch controls' deploy toggle leaves these two behind as well.
        Mobile.deployMode = true;
        // With selection mode these form three static leftovers. Any one surviving the reload
        // would change what the first click of the new battle does.
        Mobile.camEnabled = false;
        w.SetCastleLives("Enemy Castle", 0f);
        Assert.True(w.Host.TickUntil(() => w.Shown("Victory Menu"), 60), "the battle was never won");

        // A real reload, with nothing reset by the test between the two battles.
        w.Click("Play Again Button");
        w.Tick();
        w.Click("Start Button");
        Assert.True(w.Host.TickUntil(() => w.Shown("Game Panel"), 300), "the battle panel never came");
        w.TickSeconds(1.2f);

        Assert.False(CharacterManager.selectionMode);
        Assert.False(Mobile.deployMode);
        Assert.True(Mobile.camEnabled);
        // The button's colour has to agree with the reset mode: white stands for selection mode
        // being off.
        Assert.Equal(Color.white, w.Object("Select Button").GetComponent<Warline.Platform.UI.Image>()!.color);
        w.Click("2");
        w.ClickAt(w.ScreenOf(new System.Numerics.Vector3(6f, 0f, -14f)));
        // One unit on the first click proves the click was read as a deployment and not as an
        // order or a camera move.
        Assert.Single(GameObject.FindGameObjectsWithTag("Knight"));
    }

    [Fact]
    public void The_unit_label_counts_both_sides_and_the_selected()
    {
        using var w = WithMission(true, 0, 0).BeginBattle();
        var knights = Enumerable.Range(0, 3).Select(i => w.Spawn("PlayerSwordsman", -10f + 3f * i, -20f)).ToList();
        for (int i = 0; i < 7; i++) w.Spawn("EnemySwordsman", -12f + 4f * i, 20f);
        // Marks are set after the units have had a frame, and a further frame then refreshes the
        // label.
        w.Tick();
        knights[0].selected = true;
        knights[2].selected = true;
        w.Tick();

        Assert.Equal("Player Units: 3  |  Enemy Units: 7  |  Selected Units: 2", w.Text("Units Label"));
    }

    [Fact]
    public void Show_hide_units_toggles_the_catalogue_and_its_sign()
    {
        using var w = WithMission(true, 0, 0).BeginBattle();
        w.TickSeconds(1f);
        Assert.True(w.Shown("Character Buttons"));
        Assert.Equal("-", w.Text("Show Hide Units Button"));

        w.Click("Show Hide Units Button");
        Assert.False(w.Shown("Character Buttons"));
        Assert.Equal("+", w.Text("Show Hide Units Button"));

        w.Click("Show Hide Units Button");
        Assert.True(w.Shown("Character Buttons"));
        Assert.Equal("-", w.Text("Show Hide Units Button"));
    }

    [Fact]
    public void The_strength_read_outs_follow_the_castles()
    {
        using var w = WithMission(true, 0, 0).BeginBattle();
        w.TickSeconds(1f);
        // The thousands separator is part of the expected text. The gate broken below accounts for
        // 1,500 of these 8,900, which leaves 7,400.
        Assert.Equal("8,900", w.Text("Enemy Strength Text"));

        var gate = w.Pieces("Enemy Castle").Single(p => p.name == "Castle gate");
        gate.lives = 0f;
        w.Tick(2);

        Assert.Equal("7,400", w.Text("Enemy Strength Text"));
        // The bar shows the share of the starting strength that is left: 7400 / 8900, about 0.831.
        Assert.Equal(7400f / 8900f, w.Object("Enemy Strength Bar").GetComponent<Platform.UI.Image>()!.fillAmount, 3);
    }

    [Fact]
    public void Escape_backs_out_of_one_thing_at_a_time_and_pauses_a_running_battle()
    {
        using var w = WithMission(true, 0, 0).BeginBattle();
        // The panel is opened before selection mode, and yet the first Escape closes the panel.
        // The order of backing out is therefore fixed by kind, not by which came last.
        w.Click("Mission Button");
        w.Click("Select Button");
        Assert.True(w.Shown("Mission Panel"));
        Assert.True(CharacterManager.selectionMode);

        Application.RequestBack();
        Assert.False(w.Shown("Mission Panel"));
        Assert.True(CharacterManager.selectionMode);

        Application.RequestBack();
        Assert.False(CharacterManager.selectionMode);

        // With nothing left to back out of, the same request opens the settings and stops the
        // clock; the next one closes them and lets the battle go on.
        Application.RequestBack();
        w.Tick();
        Assert.True(w.Shown("Settings Menu"));
        Assert.Equal(0f, Time.timeScale);

        Application.RequestBack();
        w.Tick();
        Assert.False(w.Shown("Settings Menu"));
        Assert.Equal(1f, Time.timeScale);
    }
}
