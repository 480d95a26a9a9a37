/*
 * Plays the sandbox battle the way a player would: opens the scene, draws both armies with the
 * pointer, starts the fight and waits for a verdict. Open builds the world with a recorder
 * attached and the camera held still, Draw turns points on the field into a pointer stroke, and
 * the other helpers read counts, labels and units. Blue units carry the tag "Knight" and red ones
 * "Enemy", and both castle soldiers and main-game troops can stand on either side. The remaining
 * tests cover the unit cap, summoned skeletons, replays, the menu and the framing camera.
 */
using System.Numerics;
using Warline.Game.Replay;
using Warline.Platform.Core;
using Warline.Platform.Hosting;
using CastleUnit = Warline.Game.Castle.Character;
using FieldBattle = Warline.Game.SandboxBattle.SandboxBattle;

namespace Warline.Game.Tests.SandboxBattle;

public class SandboxBattleTests
{
    [Fact]
    public void Both_sides_drawn_by_hand_fight_to_a_verdict_and_the_battle_is_recorded()
    {
        using var world = Open(out var recorded);
        var battle = Controller(world);
        battle.SelectKind(0);
        // Blue's stroke is 24 units long and red's is 6, so blue gets more columns of the same
        // kind and is expected to win.
        Draw(world, new Vector3(-12f, 0f, -4f), new Vector3(12f, 0f, -4f));
        battle.SelectRed();
        Draw(world, new Vector3(-3f, 0f, 4f), new Vector3(3f, 0f, 4f));
        int blue = battle.BlueCount, red = battle.RedCount;
        Assert.True(blue > red && red > 0, $"blue {blue}, red {red}");
        // Five rows a point by default: a column reaches back toward each side's own edge.
        Assert.Equal(0, blue % battle.Depth);

        world.Host.Click("Sandbox Start Button");
        Assert.True(battle.Started);
        // The limit is in frames: 60 * 120 is 7200, two minutes at 60 frames a second.
        Assert.True(world.Host.TickUntil(() => battle.Verdict is not null, 60 * 120), "no verdict within two minutes");
        Assert.Equal("blue", battle.Verdict);
        Assert.Equal("BLUE WINS", Text(world, "Status Text"));
        // Gives the recorder time to hand over the finished recording before it is counted.
        world.Tick(2);
        Assert.Equal("blue", Assert.Single(recorded).End.Verdict);
    }

    [Fact]
    public void Castle_soldiers_and_the_main_games_troops_hurt_each_other()
    {
        using var world = Open(out _);
        var battle = Controller(world);
        world.Host.Click("Sandbox Swordsman Button");
        Draw(world, new Vector3(-8f, 0f, -3f), new Vector3(8f, 0f, -3f));
        battle.SelectRed();
        world.Host.Click("Sandbox Spearman Button");
        Draw(world, new Vector3(-8f, 0f, 3f), new Vector3(8f, 0f, 3f));
        int blue = battle.BlueCount, red = battle.RedCount;
        Assert.True(blue > 0 && red > 0);
        // Makes sure that blue really consists of castle units; otherwise the fight below would
        // say nothing about the two modes meeting.
        Assert.All(GameObject.FindGameObjectsWithTag("Knight"), u => Assert.NotNull(u.GetComponent<CastleUnit>()));
        world.Host.Click("Sandbox Start Button");
        Assert.True(world.Host.TickUntil(() => battle.Verdict is not null, 60 * 180), "no verdict within three minutes");
        // Whoever won, the winners took losses too: each mode's blows reached the other's units.
        Assert.True(battle.BlueCount < blue && battle.RedCount < red, $"blue {blue} -> {battle.BlueCount}, red {red} -> {battle.RedCount}");
    }

    [Fact]
    public void The_field_holds_at_most_4000_units_and_clear_empties_it()
    {
        using var world = Open(out _);
        var battle = Controller(world);
        world.Host.Click("Rows Button");
        world.Host.Click("Rows Button");   // 20 rows a point
        // Two strokes 100 units wide, the second 22 units behind the first. With red's two they
        // ask for more units than the field takes.
        for (int i = 0; i < 2; i++) Draw(world, new Vector3(-50f, 0f, -3f - 22f * i), new Vector3(50f, 0f, -3f - 22f * i));
        battle.SelectRed();
        for (int i = 0; i < 2; i++) Draw(world, new Vector3(-50f, 0f, 3f + 22f * i), new Vector3(50f, 0f, 3f + 22f * i));
        // Equality, not just a limit: drawing has to fill the field to the last place and then
        // stop.
        Assert.Equal(FieldBattle.MaxUnits, battle.BlueCount + battle.RedCount);
        Assert.Contains("FULL", Text(world, "Status Text"));
        world.Host.Click("Sandbox Clear Button");
        // Lets the removal finish, so that both the counters and the tag lookup can be empty.
        world.Tick(2);
        Assert.Equal((0, 0), (battle.BlueCount, battle.RedCount));
        Assert.Empty(GameObject.FindGameObjectsWithTag("Knight"));
    }

    [Fact]
    public void The_main_menu_opens_the_sandbox_and_its_menu_button_or_escape_comes_back()
    {
        GameStatics.Reset();
        // Built by hand and not through Open, because this test has to begin in the main game's
        // scene.
        using var world = new WorldBuilder().GameContent().Components(typeof(FieldBattle).Assembly).Build();
        world.Host.LoadScene("game");
        world.Tick(10);
        // Click reports whether it found something to press, so a missing or covered button fails
        // here and not later at the scene name.
        Assert.True(world.Host.Click("Sandbox Button"));
        world.Tick(2);
        Assert.Equal("sandbox-battle", world.Engine.Scenes.ActiveSceneName);
        Assert.True(world.Host.Click("Sandbox Menu Button"));
        world.Tick(2);
        Assert.Equal("game", world.Engine.Scenes.ActiveSceneName);
        // Escape backs out of the sandbox too.
        world.Host.Click("Sandbox Button");
        world.Tick(2);
        world.Host.PressKey(Platform.Input.KeyCode.Escape);
        world.Tick(2);
        Assert.Equal("game", world.Engine.Scenes.ActiveSceneName);
        // The main scene has been running, so its static state is cleared for the next test.
        GameStatics.Reset();
    }

    [Fact]
    public void Wizards_on_both_sides_summon_skeletons_that_count_and_fight_for_them_and_the_battle_replays()
    {
        // The frame trace is switched on so that a replay which drifts can be pinned to the frame
        // where it first differs.
        using var world = Open(out var recorded, out var recorder, traceFrames: true);
        var battle = Controller(world);
        OneRow(world);
        Assert.True(world.Host.Click("Sandbox Wizard Button"));
        Assert.Equal("WIZARD", Text(world, "Kind Text"));
        Draw(world, new Vector3(-6f, 0f, -18f), new Vector3(6f, 0f, -18f));
        world.Host.Click("Red Side Button");
        Draw(world, new Vector3(-6f, 0f, 18f), new Vector3(6f, 0f, 18f));
        // Main-game troops beside the red wizards: the skeletons fight them by the cross-mode rules.
        world.Host.Click("Sandbox Viking Button");
        Draw(world, new Vector3(-4f, 0f, 12f), new Vector3(4f, 0f, 12f));
        int blueWizards = battle.BlueCount;
        // Both wizard strokes have the same length, so red's surplus is its vikings.
        Assert.True(blueWizards > 0 && battle.RedCount > blueWizards);
        // Summoning must not begin while the armies are still being drawn.
        Assert.Empty(Summoned(world));

        world.Host.Click("Sandbox Start Button");
        // Waits until each side has at least one skeleton, since the two sides need not summon in
        // the same frame.
        Assert.True(world.Host.TickUntil(() => Summoned(world).Any(u => u.CompareTag("Knight")) && Summoned(world).Any(u => u.CompareTag("Enemy")), 60 * 5),
            "no skeletons on both sides within five seconds of the start");
        // One more frame, so that the counters and their labels include the newest skeletons.
        world.Tick();
        // Every unit on the field is in its side's count, skeletons too, and the counters say so.
        Assert.Equal(GameObject.FindGameObjectsWithTag("Knight").Length, battle.BlueCount);
        Assert.Equal(GameObject.FindGameObjectsWithTag("Enemy").Length, battle.RedCount);
        Assert.True(battle.BlueCount > blueWizards);
        Assert.Equal("BLUE " + battle.BlueCount.ToString(System.Globalization.CultureInfo.InvariantCulture), Text(world, "Blue Count Text"));
        Assert.All(Summoned(world), u => Assert.NotNull(u.GetComponent<Warline.Game.SandboxBattle.CrossModeCombat>()));

        // An if instead of Assert.True, so the long listing of standing units is built only when
        // time has run out.
        if (!world.Host.TickUntil(() => battle.Verdict is not null, 60 * 240)) Assert.Fail("no verdict within four minutes; standing:\n" + Standing());
        world.Tick(2);
        var replay = Assert.Single(recorded);
        var trace = new List<string>();
        // The replay goes to text and back before it is played, so a value lost in the file format
        // would also show up as a difference. Playing fills trace with one state per frame.
        var played = Warline.Game.Tests.Replay.RecordedBattles.PlayHeadless(Platform.Replay.ReplayFile.Parse(Platform.Replay.ReplayFile.ToText(replay), "memory"), trace);
        Assert.NotNull(played);
        var recordedTrace = recorder.LastTrace!;
        // Index of the first frame whose states differ, or -1 if there is none: traces that agree
        // on frames 0 to 299 and part on the next give 300. Only the length they share is
        // compared, so a difference in length is left to the final check.
        int parted = Enumerable.Range(0, Math.Min(trace.Count, recordedTrace.Count)).FirstOrDefault(i => trace[i] != recordedTrace[i], -1);
        Assert.True(parted < 0, $"the replay's state first differs after frame {parted}");
        // The verdict alone could match by luck; the state hash ties the replay to the same final
        // state.
        Assert.Equal((replay.End.Verdict, replay.End.StateHash), (played!.Verdict, played.StateHash));
    }

    [Fact]
    public void A_side_whose_summoner_fell_stands_while_its_skeletons_live()
    {
        using var world = Open(out _);
        var battle = Controller(world);
        OneRow(world);
        world.Host.Click("Sandbox Wizard Button");
        // A stroke half a unit long with one row places a single unit, which the next line
        // confirms.
        Draw(world, new Vector3(0f, 0f, -25f), new Vector3(0.5f, 0f, -25f));
        var wizard = Assert.Single(CastleUnits(world));
        battle.SelectRed();
        world.Host.Click("Sandbox Swordsman Button");
        // 70 units away from the wizard, which gives him time to summon before the swordsman
        // arrives.
        Draw(world, new Vector3(0f, 0f, 45f), new Vector3(0.5f, 0f, 45f));
        world.Host.Click("Sandbox Start Button");
        // Three means the wizard and two skeletons.
        Assert.True(world.Host.TickUntil(() => battle.BlueCount >= 3, 60 * 5), "the wizard summoned nobody");

        // Takes the wizard's health directly, so his fall does not depend on how the fight goes.
        wizard.lives = 0f;
        world.Tick(2);
        // A fallen unit may already be dead or only marked for removal; either will do.
        Assert.False(wizard.IsAlive() && !wizard.gameObject.IsDestroyRequested, "the wizard should have fallen");
        var skeletons = Summoned(world).Where(u => u.CompareTag("Knight")).ToList();
        Assert.Equal(2, skeletons.Count);
        // The count drops from 3 to 2 with the wizard, and while it is above zero blue has not
        // lost.
        Assert.Equal(2, battle.BlueCount);
        Assert.Null(battle.Verdict);

        // With the skeletons gone too, blue has nobody left and red must be declared the winner.
        foreach (var s in skeletons) s.GetComponent<CastleUnit>()!.lives = 0f;
        world.Tick(3);
        Assert.Equal("red", battle.Verdict);
    }

    [Fact]
    public void Once_decided_the_winners_wizards_summon_no_more()
    {
        using var world = Open(out _);
        var battle = Controller(world);
        OneRow(world);
        world.Host.Click("Sandbox Wizard Button");
        Draw(world, new Vector3(-3f, 0f, -2f), new Vector3(3f, 0f, -2f));
        battle.SelectRed();
        world.Host.Click("Sandbox Archer Button");
        // A single archer against a row of wizards, so that blue wins quickly and with wizards
        // still standing.
        Draw(world, new Vector3(0f, 0f, 2f), new Vector3(0.5f, 0f, 2f));
        world.Host.Click("Sandbox Start Button");
        Assert.True(world.Host.TickUntil(() => battle.Verdict is not null, 60 * 60), "no verdict within a minute");
        Assert.Equal("blue", battle.Verdict);
        // Taken at the moment of the verdict; any skeleton called up in the 25 seconds that follow
        // would raise it.
        int standing = battle.BlueCount;
        world.Host.TickSeconds(25f);
        Assert.Equal(standing, battle.BlueCount);
        Assert.Equal(standing, GameObject.FindGameObjectsWithTag("Knight").Length);
        // Nor may a wizard be left in the middle of a summoning.
        Assert.All(CastleUnits(world), c => Assert.False(c.isSummoning));
    }

    [Fact]
    public void A_full_field_calls_up_no_skeletons()
    {
        using var world = Open(out _);
        var battle = Controller(world);
        world.Host.Click("Rows Button");
        world.Host.Click("Rows Button");   // 20 rows a point
        world.Host.Click("Sandbox Wizard Button");
        Draw(world, new Vector3(-50f, 0f, -3f), new Vector3(50f, 0f, -3f));
        world.Host.Click("Sandbox Spearman Button");
        // The spearmen behind the wizards, together with red's two strokes, use up the remaining
        // places.
        Draw(world, new Vector3(-50f, 0f, -25f), new Vector3(50f, 0f, -25f));
        battle.SelectRed();
        for (int i = 0; i < 2; i++) Draw(world, new Vector3(-50f, 0f, 30f + 22f * i), new Vector3(50f, 0f, 30f + 22f * i));
        // The field must be exactly full, otherwise there would be room for a skeleton and the
        // test would prove nothing.
        Assert.Equal(FieldBattle.MaxUnits, battle.BlueCount + battle.RedCount);
        world.Host.Click("Sandbox Start Button");
        // The wizards' first summoning falls half a second after the start, the second skeleton a second later.
        world.Host.TickSeconds(2f);
        Assert.Empty(Summoned(world));
        // At most, not equal: units may already have fallen in these two seconds.
        Assert.True(battle.BlueCount + battle.RedCount <= FieldBattle.MaxUnits);
    }

    /// <summary>
    /// Wide, upright, nearly square and very wide windows, because the shape decides whether height
    /// or width limits the view.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    [InlineData(1024, 768)]
    [InlineData(2560, 1080)]
    public void The_framing_camera_keeps_both_armies_between_the_controls_and_the_status_lines(int width, int height)
    {
        using var world = Open(out _, out _, screen: new Vector2(width, height));
        var battle = Controller(world);
        OneRow(world);
        world.Host.Click("Sandbox Wizard Button");
        // The armies differ in width and in distance from the middle, so a camera that merely
        // looks at the centre of the field is not enough.
        Draw(world, new Vector3(-20f, 0f, -30f), new Vector3(20f, 0f, -30f));
        world.Host.Click("Red Side Button");
        world.Host.Click("Sandbox Cavalry Button");
        Draw(world, new Vector3(-8f, 0f, 22f), new Vector3(8f, 0f, 22f));
        Assert.True(battle.BlueCount > 0 && battle.RedCount > 0);
        // Open left the free camera on; this press goes back to the framing one, which then gets
        // four seconds to settle.
        world.Host.Click("Camera Button");
        world.Host.TickSeconds(4f);

        var cam = Platform.Rendering.Camera.main!;
        // The heights of the controls and the status lines are in canvas units; the scale factor
        // turns them into the pixels that WorldToScreenPoint returns.
        float scale = GameObject.Find("HUD Canvas")!.GetComponent<Platform.UI.Canvas>()!.scaleFactor;
        var framing = cam.GetComponent<Game.SandboxBattle.SandboxFramingCamera>()!;
        // Screen Y grows upward: the controls take the band below low, the status lines the one
        // above high.
        float low = framing.controlsHeight * scale, high = height - framing.statusHeight * scale;
        var units = GameObject.FindGameObjectsWithTag("Knight").Concat(GameObject.FindGameObjectsWithTag("Enemy")).ToList();
        var screen = units.Select(u => cam.WorldToScreenPoint(u.transform.position)).ToList();
        Assert.All(screen, s => Assert.InRange(s.Y, low, high));
        Assert.All(screen, s => Assert.InRange(s.X, 0f, width));
        // Framed, not merely in view: the armies fill the band's height or the window's width.
        float spanY = screen.Max(s => s.Y) - screen.Min(s => s.Y), spanX = screen.Max(s => s.X) - screen.Min(s => s.X);
        // One of the two is enough, as the tighter direction sets the distance. In a window 720
        // wide, the armies must span more than 432 pixels across if they do not fill the height.
        Assert.True(spanY > 0.6f * (high - low) || spanX > 0.6f * width, $"the armies span {spanX:0} x {spanY:0} pixels");
    }

    static HeadlessWorld Open(out List<Platform.Replay.Replay> recorded) => Open(out recorded, out _);

    /// <summary>
    /// Opens the battle scene ready for drawing. The statics are reset first, and the screen size
    /// and the recorder are set before the scene loads, so that they apply from its first frame. A
    /// null screen keeps the engine's own size.
    /// </summary>
    static HeadlessWorld Open(out List<Platform.Replay.Replay> recorded, out BattleRecorder recorder, bool traceFrames = false, Vector2? screen = null)
    {
        GameStatics.Reset();
        var world = new WorldBuilder().GameContent().Components(typeof(FieldBattle).Assembly).Build();
        if (screen is { } size) world.Engine.ScreenSize = size;
        var list = new List<Platform.Replay.Replay>();
        recorder = BattleRecorder.Attach(world.Engine);
        recorder.TraceFrames = traceFrames;
        // The caller receives this same list, which is still empty now and gains an entry when a
        // battle has been recorded.
        recorder.Recorded += list.Add;
        recorded = list;
        world.Host.LoadScene("sandbox-battle");
        // The framing camera settles over the empty field; the free camera then holds it still while drawing.
        world.Tick(120);
        world.Host.Click("Camera Button");
        return world;
    }

    /// <summary>Every unit still on the field with its health and target, for a battle that does not end.</summary>
    static string Standing() => string.Join("\n", GameObject.FindGameObjectsWithTag("Knight").Concat(GameObject.FindGameObjectsWithTag("Enemy")).Select(u =>
        u.GetComponent<CastleUnit>() is { } c
            ? $"{u.name} at {u.transform.position}, lives {c.lives}, after {c.currentTarget?.name} at {c.currentTarget?.position}"
            : $"{u.name} at {u.transform.position}, health {u.GetComponent<Units.HealthSystem>()?.health}"));

    /// <summary>One unit a point: the rows go 5, 10, 20, 1.</summary>
    static void OneRow(HeadlessWorld world)
    {
        // Starts from the default of 5 rows; the assertion catches a changed default or a changed
        // cycle. Call it once per world, before drawing.
        for (int i = 0; i < 3; i++) world.Host.Click("Rows Button");
        Assert.Equal(1, Controller(world).Depth);
    }

    /// <summary>Units a wizard called up (the skeletons), of either side.</summary>
    static List<GameObject> Summoned(HeadlessWorld world) =>
        CastleUnits(world).Where(c => c.name.Contains("Skeleton", StringComparison.Ordinal)).Select(c => c.gameObject).ToList();

    /// <summary>The castle mode's units standing on the field, asleep or awake.</summary>
    static List<CastleUnit> CastleUnits(HeadlessWorld world) =>
        GameObject.FindGameObjectsWithTag("Knight").Concat(GameObject.FindGameObjectsWithTag("Enemy"))
            .Where(u => !u.IsDestroyRequested).Select(u => u.GetComponent<CastleUnit>()).OfType<CastleUnit>().ToList();

    static FieldBattle Controller(HeadlessWorld world) => GameObject.Find("Sandbox Battle")!.GetComponent<FieldBattle>()!;

    static string Text(HeadlessWorld world, string name) => GameObject.Find(name)!.GetComponent<Platform.UI.Text>()!.text;

    /// <summary>
    /// Draws a stroke between two points on the field with the pointer, for the side and kind
    /// selected at the time. The camera has to stand still meanwhile, because each point is
    /// projected when it is needed; Open sees to that.
    /// </summary>
    static void Draw(HeadlessWorld world, Vector3 from, Vector3 to)
    {
        var cam = Platform.Rendering.Camera.main!;
        Vector2 Screen(Vector3 p) { var s = cam.WorldToScreenPoint(p); return new Vector2(s.X, s.Y); }
        world.Host.PointerDown(Screen(from));
        world.Tick();
        // Twenty even moves with a frame after each, so the controller sees the stroke grow. From
        // x = -12 to 12 the pointer advances 1.2 units per frame.
        for (int i = 1; i <= 20; i++)
        {
            world.Host.PointerMove(Screen(Vector3.Lerp(from, to, i / 20f)));
            world.Tick();
        }
        // The release gets its own frame, so the stroke is finished before the caller counts
        // units.
        world.Host.PointerUp();
        world.Tick();
    }
}
