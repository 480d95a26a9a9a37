using System.Numerics;
using Warline.Game.Flow;
using Warline.Game.Tests.Run;
using Warline.Game.Units;
using Warline.Platform.Core;
using Warline.Platform.Physics;
using Warline.Platform.Rendering;

namespace Warline.Game.Tests.Draw;

/// <summary>
/// Drawing a line of troops through the game scene with the pointer: a finger held on the drawing ground places
/// at most one troop per physics step, each more than one unit from the last point that passed the spacing rule,
/// paid from the elixir budget. The default troop is the spearman, at 2 elixir.
/// </summary>
public class ArmyDrawingTests
{
    const int SpearmanCost = 2;

    // A row across the drawing ground, in front of the camera, where no troop stands between camera and finger.
    static Vector3 Ground(float x, float z = -5f) => new(x, 0.03f, z);

    [Theory]
    [InlineData(0.9f, 1)]
    [InlineData(1.1f, 2)]
    public void A_point_within_one_unit_of_the_last_spaced_point_places_nothing(float step, int troops)
    {
        using var world = Playing(("totalElixir", 40));

        Down(world, Ground(0f));
        Move(world, Ground(step));

        Assert.Equal(troops, Troops());
    }

    [Fact]
    public void The_spacing_counts_from_the_last_point_that_passed_it_not_from_the_finger()
    {
        using var world = Playing(("totalElixir", 40));

        Down(world, Ground(0f));
        Move(world, Ground(0.6f));   // too close: the spacing point stays at 0
        Move(world, Ground(1.2f));   // 0.6 from the finger's last point, 1.2 from the spacing point

        Assert.Equal(2, Troops());
    }

    [Fact]
    public void The_first_troop_of_a_run_needs_its_point_more_than_one_unit_from_the_world_origin()
    {
        using var world = Playing(("totalElixir", 40));
        // Lay the drawing ground over the origin, where the spacing point of a new run starts.
        world.Object("Draw Area").transform.position = new Vector3(0f, 0.03f, 0f);

        Down(world, Ground(0.5f, 0f));
        Assert.Equal(0, Troops());
        Move(world, Ground(1.2f, 0f));
        Assert.Equal(1, Troops());
    }

    [Fact]
    public void A_refused_payment_moves_nothing_but_still_moves_the_spacing_point()
    {
        using var world = Playing(("totalElixir", SpearmanCost));
        var gc = GameController.instance;

        Down(world, Ground(0f));
        Assert.Equal(1, Troops());
        Assert.Equal(0, gc.totalElixir);

        Move(world, Ground(1.5f));   // passes the spacing, but the budget is spent
        Assert.Equal(1, Troops());
        Assert.Equal(0, gc.totalElixir);

        gc.takeBackSoldier(SpearmanCost);
        Move(world, Ground(2.3f));   // 2.3 from the troop, but only 0.8 from the refused point
        Assert.Equal(1, Troops());
        Move(world, Ground(2.7f));
        Assert.Equal(2, Troops());
        Assert.Equal(0, gc.totalElixir);
    }

    [Fact]
    public void The_first_paid_placement_shows_Start_Battle_and_later_ones_leave_it_alone()
    {
        using var world = Playing(("totalElixir", 40));
        Assert.False(world.Shown("Start Battle Button"));

        Down(world, Ground(0f));
        Assert.True(world.Shown("Start Battle Button"));

        GameController.instance.startBattleButton.SetActive(false);
        Move(world, Ground(1.5f));
        Assert.Equal(2, Troops());
        Assert.False(world.Shown("Start Battle Button"));
    }

    [Fact]
    public void The_first_ray_onto_the_ground_hides_the_demo_even_when_no_troop_is_placed()
    {
        // Too little elixir for the spearman: the touch is refused, yet the demo goes.
        using var world = Playing(("totalElixir", SpearmanCost - 1));
        Assert.True(world.Shown("Demo"));

        Down(world, Ground(0f));

        Assert.Equal(0, Troops());
        Assert.False(world.Shown("Demo"));
    }

    [Fact]
    public void A_troop_placed_after_the_battle_started_joins_it_at_once()
    {
        using var world = Playing(("totalElixir", 40));
        Down(world, Ground(0f));
        Up(world);
        world.Click("Start Battle Button");
        Assert.True(GameController.instance.isStartBattle);

        Down(world, Ground(3f, -9f));

        var late = GameObject.FindGameObjectsWithTag("Knight").Single(t => Vector3.Distance(t.transform.position, Ground(3f, -9f)) < 0.5f);
        Assert.True(late.GetComponent<CharacterController>()!.enabled);
        Assert.False(late.GetComponent<Rigidbody>()!.isKinematic);
        Assert.Contains(late, GameController.instance.troops);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Touches_before_play_or_during_the_glide_to_the_play_framing_place_nothing(bool playPressed)
    {
        using var world = new GameWorld(("totalElixir", 40));
        if (playPressed)
        {
            world.Click("Play Button");
            Assert.False(GameStatic.isCameraLocated);
        }

        Down(world, Ground(0f), frames: 6);
        Move(world, Ground(2f), frames: 6);

        Assert.Equal(0, Troops());
    }

    /// <summary>The game scene with play pressed and the camera at its play framing, where drawing begins.</summary>
    [Fact]
    public void Troops_of_a_line_are_in_the_oldest_generation_once_the_finger_lifts()
    {
        using var world = Playing(("totalElixir", 40));
        Down(world, Ground(0f));
        for (int i = 1; i <= 4; i++) Move(world, Ground(1.5f * i));
        var troops = GameObject.FindGameObjectsWithTag("Knight");
        Assert.Equal(5, troops.Length);

        Up(world);
        // The drawing is looked at in physics steps: the next one sees the finger gone.
        world.Tick(2);

        // Left young, the battle's first collections would carry the whole field into the older generations.
        foreach (var troop in troops)
        {
            Assert.Equal(GC.MaxGeneration, GC.GetGeneration(troop));
            Assert.Equal(GC.MaxGeneration, GC.GetGeneration(troop.GetComponent<HealthSystem>()!));
        }
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void Lifting_the_finger_settles_the_heap_before_the_battle_and_not_during_it(bool battleRunning, int settles)
    {
        using var world = Playing(("totalElixir", 40));
        Down(world, Ground(0f));
        Move(world, Ground(1.5f));
        Up(world);
        world.Tick(2);
        if (battleRunning)
        {
            world.Click("Start Battle Button");
            world.Tick(2);
        }
        int before = HeapSettle.Settles;

        Down(world, Ground(-3f));
        Move(world, Ground(-1.5f));
        Assert.Equal(before, HeapSettle.Settles);
        Up(world);
        world.Tick(2);

        // In the battle a settle would be the very pause the battle is kept free of.
        Assert.Equal(before + settles, HeapSettle.Settles);
    }

    static GameWorld Playing(params (string key, int value)[] prefs)
    {
        var world = new GameWorld(prefs);
        world.Click("Play Button");
        Assert.True(world.Host.TickUntil(() => GameStatic.isCameraLocated, 120), "the camera never reached its play framing");
        return world;
    }

    static int Troops() => GameObject.FindGameObjectsWithTag("Knight").Length;

    static Vector2 Screen(Vector3 ground)
    {
        var p = Camera.main!.WorldToScreenPoint(ground);
        return new Vector2(p.X, p.Y);
    }

    // Two frames at 60 a second always hold a physics step of 0.02 s.
    static void Down(GameWorld world, Vector3 ground, int frames = 2)
    {
        world.Host.PointerDown(Screen(ground));
        world.Tick(frames);
    }

    static void Move(GameWorld world, Vector3 ground, int frames = 2)
    {
        world.Host.PointerMove(Screen(ground));
        world.Tick(frames);
    }

    static void Up(GameWorld world)
    {
        world.Host.PointerUp();
        world.Tick();
    }
}
