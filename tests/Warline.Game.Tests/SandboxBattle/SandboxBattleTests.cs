using System.Numerics;
using Warline.Game.Replay;
using Warline.Platform.Core;
using Warline.Platform.Hosting;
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
        Draw(world, new Vector3(-12f, 0f, -4f), new Vector3(12f, 0f, -4f));
        battle.SelectRed();
        Draw(world, new Vector3(-3f, 0f, 4f), new Vector3(3f, 0f, 4f));
        int blue = battle.BlueCount, red = battle.RedCount;
        Assert.True(blue > red && red > 0, $"blue {blue}, red {red}");
        // Five rows a point by default: a column reaches back toward each side's own edge.
        Assert.Equal(0, blue % battle.Depth);

        world.Host.Click("Sandbox Start Button");
        Assert.True(battle.Started);
        Assert.True(world.Host.TickUntil(() => battle.Verdict is not null, 60 * 120), "no verdict within two minutes");
        Assert.Equal("blue", battle.Verdict);
        Assert.Equal("BLUE WINS", Text(world, "Status Text"));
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
        Assert.All(GameObject.FindGameObjectsWithTag("Knight"), u => Assert.NotNull(u.GetComponent<Warline.Game.Castle.Character>()));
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
        for (int i = 0; i < 2; i++) Draw(world, new Vector3(-50f, 0f, -3f - 22f * i), new Vector3(50f, 0f, -3f - 22f * i));
        battle.SelectRed();
        for (int i = 0; i < 2; i++) Draw(world, new Vector3(-50f, 0f, 3f + 22f * i), new Vector3(50f, 0f, 3f + 22f * i));
        Assert.Equal(FieldBattle.MaxUnits, battle.BlueCount + battle.RedCount);
        Assert.Contains("FULL", Text(world, "Status Text"));
        world.Host.Click("Sandbox Clear Button");
        world.Tick(2);
        Assert.Equal((0, 0), (battle.BlueCount, battle.RedCount));
        Assert.Empty(GameObject.FindGameObjectsWithTag("Knight"));
    }

    [Fact]
    public void The_main_menu_opens_the_sandbox_and_its_menu_button_or_escape_comes_back()
    {
        GameStatics.Reset();
        using var world = new WorldBuilder().GameContent().Components(typeof(FieldBattle).Assembly).Build();
        world.Host.LoadScene("game");
        world.Tick(10);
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
        GameStatics.Reset();
    }

    static HeadlessWorld Open(out List<Platform.Replay.Replay> recorded)
    {
        GameStatics.Reset();
        var world = new WorldBuilder().GameContent().Components(typeof(FieldBattle).Assembly).Build();
        var list = new List<Platform.Replay.Replay>();
        BattleRecorder.Attach(world.Engine).Recorded += list.Add;
        recorded = list;
        world.Host.LoadScene("sandbox-battle");
        // The framing camera settles over the empty field; the free camera then holds it still while drawing.
        world.Tick(120);
        world.Host.Click("Camera Button");
        return world;
    }

    static FieldBattle Controller(HeadlessWorld world) => GameObject.Find("Sandbox Battle")!.GetComponent<FieldBattle>()!;

    static string Text(HeadlessWorld world, string name) => GameObject.Find(name)!.GetComponent<Platform.UI.Text>()!.text;

    static void Draw(HeadlessWorld world, Vector3 from, Vector3 to)
    {
        var cam = Platform.Rendering.Camera.main!;
        Vector2 Screen(Vector3 p) { var s = cam.WorldToScreenPoint(p); return new Vector2(s.X, s.Y); }
        world.Host.PointerDown(Screen(from));
        world.Tick();
        for (int i = 1; i <= 20; i++)
        {
            world.Host.PointerMove(Screen(Vector3.Lerp(from, to, i / 20f)));
            world.Tick();
        }
        world.Host.PointerUp();
        world.Tick();
    }
}
