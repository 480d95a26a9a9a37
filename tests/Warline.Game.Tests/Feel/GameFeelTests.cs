/*
 * Tests here build a game world, usually with seeded prefs, act on it by a click, a drag or a
 * direct call into game code, then tick frames and read scales, colours, texts, prefs and audio
 * state. Values caught in mid-effect are held to ranges or thresholds, while resting values are
 * mostly compared exactly or to a few decimals. Sound lists fill only from the moment of
 * subscribing, so they are hooked up just before the action under test. Waits are tied to the
 * length of the effects, so retiming an effect means revisiting them.
 */
using System.Numerics;
using Warline.Game.Feel;
using Warline.Game.Flow;
using Warline.Game.Tests.Run;
using Warline.Platform.Core;
using Warline.Platform.UI;

namespace Warline.Game.Tests.Feel;

/// <summary>The feedback of the game scene: what moves and sounds when the player does something.</summary>
public sealed class GameFeelTests
{
    /// <summary>
    /// Ticks the world itself and samples after each frame, so the caller's clock moves on by that
    /// many frames. A punch swings out and back, and a single reading could miss its top.
    /// </summary>
    static float Largest(GameWorld world, Transform t, int frames)
    {
        float most = 0f;
        for (int i = 0; i < frames; i++)
        {
            world.Tick();
            most = MathF.Max(most, t.localScale.X);
        }
        return most;
    }

    [Fact]
    public void A_purchase_punches_its_card_rings_and_counts_the_label_down()
    {
        using var world = new GameWorld(("coins", 1000), ("isTutorailUpgradeOver", 1));
        var sounds = new List<string>();
        world.Engine.Audio.EffectStarted += (name, _) => sounds.Add(name);
        var card = world.Object("Energy Button").transform;

        world.Click("Energy Button");
        // The pref holds the new balance at once, while the label is still counting down towards
        // it.
        Assert.Equal(900, world.Prefs.GetInt("coins"));
        Assert.Contains("coin", sounds);
        world.Tick(3);
        // Separators are stripped so that the text parses whether thousands are grouped with a
        // comma or a point. The range leaves out both 1000 and 900, which proves the count has
        // begun and has not finished.
        int midway = int.Parse(world.Text("Coin Text").Replace(",", "").Replace(".", ""), System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(midway, 901, 999);
        Assert.True(Largest(world, card, 30) > 1.08f, "the card punched");
        world.TickSeconds(1f);
        Assert.Equal(Vector3.One, card.localScale);
        Assert.Equal("900", world.Text("Coin Text"));
    }

    [Fact]
    public void An_unaffordable_card_neither_punches_nor_rings()
    {
        using var world = new GameWorld(("coins", 10), ("isTutorailUpgradeOver", 1));
        var sounds = new List<string>();
        world.Engine.Audio.EffectStarted += (name, _) => sounds.Add(name);
        var card = world.Object("Gold Button").transform;
        // The result of the click is left unchecked, because what counts is that nothing moves or
        // sounds after it.
        world.Host.Click("Gold Button");
        Assert.Equal(1f, Largest(world, card, 20));
        Assert.Empty(sounds);
    }

    [Fact]
    public void Every_button_of_the_game_scene_punches_when_pressed_except_the_hidden_one()
    {
        using var world = new GameWorld();
        // Inactive buttons are included so that closed panels are covered. All is true for an
        // empty list, so a button counts as missing both when it has no preset and when its
        // presets play only on being switched on.
        var missing = world.Engine.FindObjectsOfType<Button>(includeInactive: true)
            .Where(b => b.gameObject.GetComponents<TweenPreset>().All(p => p.play == TweenPresetTrigger.OnEnable))
            .Select(b => b.name)
            .ToList();
        Assert.Equal(new[] { "Secret Button" }, missing);
    }

    [Fact]
    public void A_fallen_enemy_shows_plus_its_kill_bonus_which_rises_and_fades()
    {
        using var world = new GameWorld(("isTutorailUpgradeOver", 1));
        world.Click("Play Button");
        world.TickSeconds(0.6f);
        var enemy = GameObject.FindGameObjectsWithTag("Enemy")[0];
        // Worked out before OnDead runs, so that nothing the death changes can slip into the
        // expected figure.
        int pay = world.Prefs.GetInt("totalEarnedGold") + Warline.Game.Units.CharacterController.KillBonus(enemy.name);
        enemy.GetComponent<Warline.Game.Units.CharacterController>()!.OnDead();
        world.Tick();
        var layer = world.Object("Kill Bonus Layer").transform;
        Assert.Equal(1, layer.childCount);
        var label = layer.GetChild(0).GetComponentInChildren<Text>()!;
        Assert.Equal("+" + pay, label.text);
        float y0 = label.transform.position.Y;
        // From here the checks fall about 0.5 s, 1.05 s and 1.35 s after the label was first read:
        // risen and still opaque, then nearly transparent, then removed from the layer.
        world.TickSeconds(0.5f);
        Assert.True(label.transform.position.Y > y0 + 20f, "it rises");
        Assert.True(label.color.a > 0.9f, "still clear while it rises");
        world.TickSeconds(0.55f);
        Assert.True(label.color.a < 0.2f, "fading out");
        world.TickSeconds(0.3f);
        Assert.Equal(0, layer.childCount);
    }

    [Fact]
    public void The_double_coins_button_greys_once_its_reward_is_paid()
    {
        using var world = new GameWorld(("isTutorailUpgradeOver", 1));
        world.WinLevel();
        world.TickSeconds(2.6f);
        Assert.True(world.Shown("Level Complete"));
        var button = world.Object("Double Coins Button").GetComponent<Button>()!;
        Assert.True(button.interactable);
        // Starts the reward animation directly instead of pressing the button, so the greying has
        // to come from the payment and not from the press.
        Warline.Game.Economy.CollectAnim.collectAnim.EnableAnim();
        world.TickSeconds(0.5f);
        Assert.False(button.interactable);
        var text = world.Object("Double Coins Text").GetComponent<Text>()!;
        // White has equal channels too, so red must also be below 0.8 for the text to count as
        // grey.
        Assert.True(Math.Abs(text.color.r - text.color.b) < 0.02f && text.color.r < 0.8f, $"grey, got {text.color}");
    }

    [Fact]
    public void Hits_throw_sparks_big_enough_to_see_from_the_battle_camera()
    {
        using var world = new GameWorld(("isTutorailUpgradeOver", 1));
        world.Click("Play Button");
        world.Tick();
        var sparks = world.Object("Hit Sparks").GetComponent<Warline.Platform.Particles.ParticleSystem>()!;
        var enemy = GameObject.FindGameObjectsWithTag("Enemy")[0];
        // Damage is dealt straight to the health system, so the sparks are checked without waiting
        // for a fight.
        enemy.GetComponent<Warline.Game.Units.HealthSystem>()!.UpdateHealth(1f);
        Assert.InRange(sparks.particleCount, 5, 50);
        Assert.True(Vector3.Distance(sparks.transform.position, enemy.transform.position) < 2f);
        // A third of a unit at the start: several pixels wide from the camera's distance, not a speck.
        Assert.True(sparks.startSize >= 0.25f);
        var camera = Warline.Platform.Rendering.Camera.main!;
        // Projects the spark's centre and a point one spark's width to the camera's right. Z is
        // dropped before measuring because it is depth, not a distance across the screen.
        var near = camera.WorldToScreenPoint(sparks.transform.position);
        var far = camera.WorldToScreenPoint(sparks.transform.position + camera.transform.right * sparks.startSize);
        Assert.True(Vector3.Distance(near with { Z = 0 }, far with { Z = 0 }) >= 4f, "a spark spans a few pixels at 1280x720");
    }

    [Fact]
    public void The_music_volume_sits_beside_the_master_volume_in_the_settings_and_is_kept()
    {
        using var world = new GameWorld(("isTutorailUpgradeOver", 1));
        Assert.Equal(MusicCue.DefaultMusicVolume, world.Engine.Audio.MusicVolume);
        world.Click("Settings Button");
        var slider = world.Object("Music Slider").GetComponent<Slider>()!;
        Assert.Equal(MusicCue.DefaultMusicVolume, slider.value, 3);
        // Setting the value from code stands in for dragging the handle. The pref, the engine's
        // volume and the label must all follow.
        slider.value = 0.25f;
        world.Tick();
        Assert.Equal(0.25f, world.Prefs.GetFloat(MusicCue.MusicVolumeKey));
        Assert.Equal(0.25f, world.Engine.Audio.MusicVolume);
        Assert.Equal("25 %", world.Text("Music Value"));
        var volumeRow = world.Object("Volume Row").GetComponent<RectTransform>()!.ScreenRect;
        var musicRow = world.Object("Music Row").GetComponent<RectTransform>()!.ScreenRect;
        // Screen y grows upwards, so the lower row's top edge may not pass the upper row's bottom
        // edge, give or take half a pixel.
        Assert.True(musicRow.yMax <= volumeRow.yMin + 0.5f, "the music row sits under the volume row");
    }

    [Fact]
    public void The_castle_settings_sound_page_has_the_music_volume_too_and_its_screens_cue_their_music()
    {
        using var world = new Warline.Game.Tests.Castle.CastleWorld();
        Assert.Equal("menu", world.Engine.Audio.MusicTrack);
        var slider = world.Engine.FindAnyByName("Music Slider")!.GetComponent<Slider>()!;
        slider.value = 0.3f;
        // Checked with no tick in between, so the slider has to store and apply the volume within
        // the assignment itself.
        Assert.Equal(0.3f, world.Engine.Prefs.GetFloat(MusicCue.MusicVolumeKey));
        Assert.Equal(0.3f, world.Engine.Audio.MusicVolume);
        Assert.True(world.Host.Click("Start Button"));
        // The wait's result is not tested here: if it runs out, the next line fails and shows
        // which track was playing instead.
        world.Host.TickUntil(() => world.Engine.Audio.MusicTrack == "battle", 600);
        Assert.Equal("battle", world.Engine.Audio.MusicTrack);
    }

    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(720, 1280, 0.9f)]   // a tall window rests the panel smaller
    public void An_end_screen_scales_in_to_the_size_its_layout_gives_it(int width, int height, float rest)
    {
        using var world = new GameWorld(("isTutorailUpgradeOver", 1));
        // The size is set and ticked before the level is won, so the panel's layout already knows
        // the window's shape when it opens.
        world.Engine.ScreenSize = new Vector2(width, height);
        world.Tick();
        world.WinLevel();
        var panel = world.Object("Level Complete Panel").transform;
        Assert.True(world.Host.TickUntil(() => world.Shown("Level Complete Panel"), 300));
        world.Tick(2);
        // The margin keeps a panel that opens at its final size from passing: for a rest of 0.9
        // the scale must still be below 0.891.
        Assert.True(panel.localScale.X < rest * 0.99f, $"it starts smaller, at {panel.localScale.X}");
        world.TickSeconds(0.5f);
        Assert.Equal(rest, panel.localScale.X, 3);
    }

    [Fact]
    public void The_music_steps_back_while_an_advertisement_holds_the_game()
    {
        using var world = new GameWorld(("isTutorailUpgradeOver", 1));
        world.Engine.Clock.Paused = true;
        // The music has to react within a single tick although the clock is paused, so its volume
        // cannot depend on game time passing.
        world.Tick();
        Assert.Equal(MusicCue.DefaultMusicVolume * MusicCue.PausedShare, world.Engine.Audio.MusicVolume, 4);
        world.Engine.Clock.Paused = false;
        world.Tick();
        Assert.Equal(MusicCue.DefaultMusicVolume, world.Engine.Audio.MusicVolume, 4);
    }

    [Fact]
    public void A_refused_troop_placement_is_silent()
    {
        using var world = new GameWorld(("isTutorailUpgradeOver", 1));
        world.Click("Play Button");
        world.TickSeconds(0.7f);
        // With no elixir left no troop can be paid for, which is what makes the game refuse the
        // placement.
        GameController.instance.totalElixir = 0;
        // The list starts after the Play press, so that button's own sound is not counted.
        var sounds = new List<string>();
        world.Engine.Audio.EffectStarted += (name, _) => sounds.Add(name);
        var host = world.Host;
        host.PointerDown(host.FromFraction(0.3f, 0.55f));
        world.Tick();
        // Twenty steps of 0.02 carry the pointer from 0.3 to 0.7 of the window's width.
        for (int i = 1; i <= 20; i++)
        {
            host.PointerMove(host.FromFraction(0.3f + 0.02f * i, 0.55f));
            world.Tick();
        }
        host.PointerUp();
        world.TickSeconds(0.5f);
        // No knight on the field proves the drag was refused. Without this, the silence could not
        // be pinned on a refusal.
        Assert.Empty(GameObject.FindGameObjectsWithTag("Knight"));
        Assert.Empty(sounds);
    }
}
