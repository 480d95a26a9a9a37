/*
 * Plays the castle battle's settings through whole worlds built on a data directory. A test
 * constructs a CastleWorld, calls Begin (or BeginBattle), changes a setting through its control, a
 * click or a direct call, then compares the stored preferences, the engine's Quality values, the
 * CamController statics and the controls themselves. A restart is played by disposing one world
 * and beginning a second on the same directory, so what the second shows came through the store.
 * Whatever a test puts on the engine or on Settings between construction and Begin is the state
 * the start finds.
 */
using Warline.Game.Castle;
using Warline.Platform.Core;
using Warline.Platform.Rendering;
using Warline.Platform.UI;

namespace Warline.Game.Tests.Castle;

/// <summary>The castle battle's settings menu: stored under its keys, applied at once, restored at the next start.</summary>
public sealed class SettingsTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so cases never share a store,
    /// while the worlds opened within one case do.
    /// </summary>
    readonly string dataDir = CastleWorld.NewDataDir();

    /// <summary>
    /// Runs after the test method has returned, when its using declarations have already disposed
    /// the worlds, so no world is still open on the directory being deleted.
    /// </summary>
    public void Dispose() => CastleWorld.DeleteDataDir(dataDir);

    static Dropdown DropdownOf(CastleWorld w, string name) => w.Object(name).GetComponent<Dropdown>()!;

    static Slider SliderOf(CastleWorld w, string name) => w.Object(name).GetComponent<Slider>()!;

    [Fact]
    public void The_first_start_stores_the_engines_settings_and_the_sliders_positions_and_shows_them()
    {
        // Construction and Begin are kept apart so that the level and cascade count can be set
        // before the start reads them.
        using var w = new CastleWorld(dataDir);
        var q = w.Engine.Quality;
        q.SetLevel(4);
        // Set after SetLevel, so the count is four whatever the level itself brings.
        q.ShadowCascades = 4;
        w.Begin();

        var p = w.Prefs;
        // The fallback of -1 is a value no key here is expected to hold, so a missing key fails
        // the check instead of passing for a default.
        Assert.Equal(4, p.GetInt("QualityLevel", -1));
        Assert.Equal(4, p.GetInt("AntiAliasing", -1));
        Assert.Equal(1, p.GetInt("Vsync", -1));
        Assert.Equal(0, p.GetInt("textureQuality", -1));
        Assert.Equal(2, p.GetInt("blendWeights", -1));
        Assert.Equal(1, p.GetInt("anisotropicFiltering", -1));
        Assert.Equal(1, p.GetInt("shadowProjection", -1));
        Assert.Equal(2, p.GetInt("shadowCascades", -1));   // four cascades
        Assert.Equal(80, p.GetInt("shadowDistance", -1));
        Assert.Equal(0.42f, p.GetFloat("ambientLight", -1f), 4);
        Assert.Equal(0.8f, p.GetFloat("volume", -1f), 4);
        Assert.Equal(22f, p.GetFloat("camMoveSpeed", -1f));
        Assert.Equal(12f, p.GetFloat("camZoomSpeed", -1f));
        Assert.Equal(120f, p.GetFloat("camMouseSensitivity", -1f));
        Assert.Equal(80f, p.GetFloat("camClampAngle", -1f));

        Assert.Equal(4, DropdownOf(w, "Quality Dropdown").value);
        // Anti-aliasing is stored as its sample count but shown as an option: 4 samples are option
        // 2 of 0, 2, 4, 8. Cascades are stored as the option itself, so store and dropdown both
        // say 2.
        Assert.Equal(2, DropdownOf(w, "Anti Aliasing Dropdown").value);
        Assert.Equal(2, DropdownOf(w, "Shadow Cascades Dropdown").value);
        Assert.Equal(22f, CamController.movespeed);
        Assert.Equal(80f, CamController.clampAngle);
        Assert.Equal(0.42f, q.AmbientLight, 4);
        Assert.Equal(0.8f, q.MasterVolume, 4);
        Assert.Equal(80f, q.ShadowDistance);
        Assert.False(w.Shown("Settings Menu"));
    }

    /// <summary>
    /// The keys compared between a first start and a partly filled store. A new setting has to be
    /// added here, or the test below will not notice it missing.
    /// </summary>
    static readonly string[] Keys =
    {
        "QualityLevel", "AntiAliasing", "Vsync", "textureQuality", "blendWeights", "anisotropicFiltering", "ambientLight",
        "volume", "shadowDistance", "shadowCascades", "shadowProjection", "camMoveSpeed", "camZoomSpeed",
        "camMouseSensitivity", "camClampAngle",
    };

    /// <summary>
    /// Reads the key both as a float and as an int, so the caller need not know which type a
    /// setting is stored in. An absent key gives a word that no pair of numbers can equal.
    /// </summary>
    static string Stored(CastleWorld w, string key) =>
        w.Prefs.HasKey(key) ? w.Prefs.GetFloat(key, float.NaN) + "/" + w.Prefs.GetInt(key, int.MinValue) : "missing";

    [Theory]
    [InlineData("camMoveSpeed", 9.5f)]
    [InlineData("volume", 0.3f)]
    [InlineData("camZoomSpeed", 4.5f)]
    public void A_store_holding_some_keys_keeps_them_and_fills_each_missing_one_with_its_default(string key, float value)
    {
        // The expected defaults are recorded from a real first start in a directory of its own,
        // not written out as numbers, so they follow the defaults when those change.
        var fresh = new Dictionary<string, string>();
        string otherDir = CastleWorld.NewDataDir();
        try
        {
            // Disposed on leaving the try block, which comes before the finally deletes its
            // directory.
            using var first = new CastleWorld(otherDir).Begin();
            foreach (var k in Keys) fresh[k] = Stored(first, k);
        }
        finally { CastleWorld.DeleteDataDir(otherDir); }

        using var w = new CastleWorld(dataDir, (key, value)).Begin();

        Assert.Equal(value, w.Prefs.GetFloat(key, -1f));
        // The one seeded key is left out, since it must differ from a first start. The message
        // names the key, which a plain comparison inside the loop would not.
        foreach (var k in Keys.Where(k => k != key)) Assert.True(fresh[k] == Stored(w, k), $"{k}: {Stored(w, k)}, a first start stores {fresh[k]}");
        Assert.Equal(w.Prefs.GetFloat("camClampAngle", -1f), CamController.clampAngle);
        Assert.Equal(w.Prefs.GetFloat("volume", -1f), w.Engine.Quality.MasterVolume);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 2)]
    [InlineData(2, 4)]
    [InlineData(3, 8)]
    public void An_anti_aliasing_choice_stores_its_sample_count_and_is_shown_again_after_a_restart(int option, int samples)
    {
        using (var w = new CastleWorld(dataDir).Begin())
        {
            DropdownOf(w, "Anti Aliasing Dropdown").value = option;
            Assert.Equal(samples, w.Prefs.GetInt("AntiAliasing", -1));
            Assert.Equal(samples, w.Engine.Quality.AntiAliasing);
        }
        using (var again = new CastleWorld(dataDir))
        {
            // Set before Begin: with 0 stored the engine starts at 8, and with 8 stored it starts
            // at 0, so there the match afterwards can only come from the store.
            again.Engine.Quality.AntiAliasing = 8 - samples;
            again.Begin();
            Assert.Equal(option, DropdownOf(again, "Anti Aliasing Dropdown").value);
            Assert.Equal(samples, again.Engine.Quality.AntiAliasing);
        }
    }

    [Fact]
    public void A_cascade_option_doubles_into_the_cascade_count()
    {
        using var w = new CastleWorld(dataDir).Begin();
        // Option 2 gives 2 * 2 = 4 cascades on the engine, while the store keeps the option, not
        // the count.
        w.Settings.SetShadowCascades(2);

        Assert.Equal(4, w.Engine.Quality.ShadowCascades);
        Assert.Equal(2, w.Prefs.GetInt("shadowCascades", -1));
    }

    [Fact]
    public void A_shadow_distance_applies_at_once_and_comes_back_whole_after_a_restart()
    {
        using (var w = new CastleWorld(dataDir).Begin())
        {
            // The engine takes the slider's fraction as it is, but the store holds an int cut
            // down, not rounded: 37.8 is stored as 37, so the next start shows 37.
            SliderOf(w, "Shadow Distance Slider").value = 37.8f;
            Assert.Equal(37.8f, w.Engine.Quality.ShadowDistance, 4);
            Assert.Equal(37, w.Prefs.GetInt("shadowDistance", -1));
        }
        using (var again = new CastleWorld(dataDir).Begin())
        {
            Assert.Equal(37f, again.Engine.Quality.ShadowDistance);
            Assert.Equal(37f, SliderOf(again, "Shadow Distance Slider").value);
        }
    }

    [Fact]
    public void Mute_silences_the_game_stores_zero_and_moves_the_slider()
    {
        using var w = new CastleWorld(dataDir).Begin();
        w.Settings.openSettingsMenu();
        w.Tick();
        w.Click("Sound Tab Button");
        w.Click("Mute Button");

        Assert.Equal(0f, w.Engine.Quality.MasterVolume);
        // Zero is a real stored volume here; the -1 fallback tells it from a missing key.
        Assert.Equal(0f, w.Prefs.GetFloat("volume", -1f));
        Assert.Equal(0f, SliderOf(w, "Volume Slider").value);
    }

    /// <summary>
    /// whileOpen is the time scale expected while the menu is up: 0 stops the battle, 1 lets it run
    /// on. After closing, both cases must be at 1.
    /// </summary>
    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 1f)]
    public void Opening_the_menu_pauses_the_battle_unless_multiplayer_and_closing_resumes_it(bool multiplayer, float whileOpen)
    {
        using var w = new CastleWorld(dataDir);
        w.Settings.multiplayer = multiplayer;
        w.BeginBattle();

        w.Click("Settings Button");
        Assert.True(w.Shown("Settings Menu"));
        Assert.Equal(whileOpen, Time.timeScale);

        w.Click("Close Settings Button");
        Assert.False(w.Shown("Settings Menu"));
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void Every_control_stores_under_its_key_and_the_next_start_applies_it()
    {
        using (var w = new CastleWorld(dataDir).Begin())
        {
            // The values differ from those the first-start test finds, such as Vsync 2 against 1,
            // volume 0.25 against 0.8 and clamp angle 45 against 80, so those defaults cannot pass
            // for restored choices.
            DropdownOf(w, "Vsync Dropdown").value = 2;
            DropdownOf(w, "Texture Quality Dropdown").value = 3;
            DropdownOf(w, "Blend Weights Dropdown").value = 0;
            DropdownOf(w, "Anisotropic Filtering Dropdown").value = 2;
            DropdownOf(w, "Shadow Projection Dropdown").value = 0;
            SliderOf(w, "Brightness Slider").value = 0.7f;
            SliderOf(w, "Volume Slider").value = 0.25f;
            SliderOf(w, "Cam Move Speed Slider").value = 33f;
            SliderOf(w, "Cam Zoom Speed Slider").value = 7f;
            SliderOf(w, "Cam Mouse Sensitivity Slider").value = 200f;
            SliderOf(w, "Cam Clamp Angle Slider").value = 45f;
            Assert.Equal(AnisotropicFiltering.ForceEnable, w.Engine.Quality.AnisotropicFiltering);
            Assert.Equal(0.7f, w.Engine.Quality.AmbientLight, 4);
            Assert.Equal(33f, CamController.movespeed);
        }
        // These statics outlive the disposed world. Without clearing them, the first world's
        // values would satisfy the check below even if the new start applied nothing.
        CamController.movespeed = CamController.zoomSpeed = CamController.mouseSensitivity = CamController.clampAngle = 0f;
        using (var again = new CastleWorld(dataDir).Begin())
        {
            var q = again.Engine.Quality;
            Assert.Equal(2, q.VSyncCount);
            Assert.Equal(3, q.TextureLimit);
            // Stored options map to enum members: blend weights 0 is OneBone, anisotropic
            // filtering 2 is ForceEnable and shadow projection 0 is CloseFit.
            Assert.Equal(BlendWeights.OneBone, q.BlendWeights);
            Assert.Equal(AnisotropicFiltering.ForceEnable, q.AnisotropicFiltering);
            Assert.Equal(ShadowProjection.CloseFit, q.ShadowProjection);
            Assert.Equal(0.7f, q.AmbientLight, 4);
            Assert.Equal(0.25f, q.MasterVolume, 4);
            Assert.Equal((33f, 7f, 200f, 45f), (CamController.movespeed, CamController.zoomSpeed, CamController.mouseSensitivity, CamController.clampAngle));
            Assert.Equal(2, DropdownOf(again, "Vsync Dropdown").value);
            Assert.Equal(0.25f, SliderOf(again, "Volume Slider").value, 4);
            Assert.Equal(45f, SliderOf(again, "Cam Clamp Angle Slider").value);
        }
    }

    [Fact]
    public void A_level_chosen_for_the_run_stands_over_the_stored_one_which_is_kept()
    {
        // This using covers just the statement under it, so the level 1 is stored and the world
        // disposed before the next one opens the directory.
        using (var first = new CastleWorld(dataDir).Begin())
            DropdownOf(first, "Quality Dropdown").value = 1;
        using var w = new CastleWorld(dataDir);
        w.Engine.Quality.Level = 5;
        // With this flag set before Begin, the start keeps level 5 and does not apply the stored
        // 1, nor does it write 5 over it.
        w.Engine.Quality.LevelChosenForRun = true;
        w.Begin();

        Assert.Equal(5, w.Engine.Quality.Level);
        Assert.Equal(5, DropdownOf(w, "Quality Dropdown").value);
        Assert.Equal(1, w.Prefs.GetInt("QualityLevel", -1));
    }

    [Fact]
    public void A_quality_level_keeps_the_players_own_detail_choices()
    {
        using var w = new CastleWorld(dataDir).Begin();
        DropdownOf(w, "Anti Aliasing Dropdown").value = 3;
        DropdownOf(w, "Texture Quality Dropdown").value = 2;

        // Changed after the two detail choices, because the point is that applying a level does
        // not overwrite them. The render scale below proves the level really was applied.
        DropdownOf(w, "Quality Dropdown").value = 0;

        var q = w.Engine.Quality;
        Assert.Equal(0, q.Level);
        Assert.Equal(0, w.Prefs.GetInt("QualityLevel", -1));
        Assert.Equal(0.5f, q.RenderScale);   // the level's own setting
        Assert.Equal(8, q.AntiAliasing);     // the player's
        Assert.Equal(2, q.TextureLimit);
    }

    /// <summary>
    /// The bad values lie on both sides of the mappings: 7 and 2 above, -1 below.
    /// </summary>
    [Theory]
    [InlineData("blendWeights", 7)]
    [InlineData("anisotropicFiltering", -1)]
    [InlineData("shadowProjection", 2)]
    public void A_stored_value_outside_a_mapping_leaves_the_setting_the_quality_level_gave(string key, int value)
    {
        using (var w = new CastleWorld(dataDir).Begin())
        {
            // Valid choices unlike the level's own for all three, then one of them spoilt.
            w.Prefs.SetInt("blendWeights", 0);
            w.Prefs.SetInt("anisotropicFiltering", 0);
            w.Prefs.SetInt("shadowProjection", 0);
            // Overwrites one of the three zeros. With blendWeights at 7, blend weights must come
            // from the level, while the other two still read their 0 as Disable and CloseFit.
            w.Prefs.SetInt(key, value);
        }
        using var again = new CastleWorld(dataDir).Begin();
        var q = again.Engine.Quality;
        // Looked up by the level actually running, so the expectation does not depend on which
        // level a start uses.
        var level = QualitySettings.Levels[q.Level];

        Assert.Equal(key == "blendWeights" ? level.BlendWeights : BlendWeights.OneBone, q.BlendWeights);
        Assert.Equal(key == "anisotropicFiltering" ? level.AnisotropicFiltering : AnisotropicFiltering.Disable, q.AnisotropicFiltering);
        Assert.Equal(key == "shadowProjection" ? level.ShadowProjection : ShadowProjection.CloseFit, q.ShadowProjection);
    }

    [Fact]
    public void A_move_speed_saved_as_zero_is_kept_and_does_not_wipe_the_other_settings()
    {
        using (var w = new CastleWorld(dataDir).Begin())
        {
            SliderOf(w, "Volume Slider").value = 0.3f;
            // Written straight to the store, where zero must count as a saved value and not as a
            // missing key. Were it taken for an empty store, the defaults would put the volume
            // back to 0.8.
            w.Prefs.SetFloat("camMoveSpeed", 0f);
        }
        using var again = new CastleWorld(dataDir).Begin();

        Assert.Equal(0.3f, again.Prefs.GetFloat("volume", -1f), 4);
        // The static held the first world's speed until this start, so zero shows that the stored
        // value was applied.
        Assert.Equal(0f, CamController.movespeed);
    }

    [Fact]
    public void The_reset_switch_restores_the_defaults_at_every_start()
    {
        using (var w = new CastleWorld(dataDir).Begin()) SliderOf(w, "Volume Slider").value = 0.3f;
        using var again = new CastleWorld(dataDir);
        // Must be set before Begin, which is where the stored 0.3 gives way to the default 0.8.
        again.Settings.resetStoredSettings = true;
        again.Begin();

        Assert.Equal(0.8f, again.Prefs.GetFloat("volume", -1f), 4);
        Assert.Equal(0.8f, again.Engine.Quality.MasterVolume, 4);
    }

    [Theory]
    [InlineData("General Tab Button", "General Panel")]
    [InlineData("Sound Tab Button", "Sound Panel")]
    [InlineData("Lighting Tab Button", "Lighting Panel")]
    [InlineData("Camera Tab Button", "Camera Panel")]
    public void A_tab_shows_its_page_alone(string tab, string page)
    {
        using var w = new CastleWorld(dataDir).Begin();
        w.Settings.openSettingsMenu();
        w.Tick();
        w.Click(tab);

        // Checks all four pages, so a page left open beside the chosen one fails as surely as a
        // chosen page that stays hidden.
        foreach (var p in new[] { "General Panel", "Sound Panel", "Lighting Panel", "Camera Panel" })
            Assert.Equal(p == page, w.Shown(p));
    }
}
