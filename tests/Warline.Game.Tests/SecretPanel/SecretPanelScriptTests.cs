/*
 * Calls the panel script's methods directly on the small SecretPanelRig scene, then ticks so that
 * reloads and first-frame work take effect before the checks. The rig resets the process-wide
 * switches when built and when disposed, so a test starts from the first look with undead mode
 * off. Panel is looked up again on each use, which matters because a reload replaces the script
 * object.
 */
using Warline.Game.Flow;
using Warline.Platform.Diagnostics;
using Warline.Platform.Storage;

namespace Warline.Game.Tests.SecretPanel;

public class SecretPanelScriptTests
{
    [Fact]
    public void The_camera_button_visits_each_camera_alone_then_none_and_comes_round_again()
    {
        // The first press gives CamB because the cycle starts from the first camera's position,
        // although the scene data has the three cameras off. Three cameras and the "none" step
        // make a cycle of four, so eight presses show that it wraps twice in the same order.
        using var rig = new SecretPanelRig();
        var seen = new List<string>();
        for (int press = 0; press < 8; press++)
        {
            rig.Panel.changeCamera();
            rig.Host.Tick();
            seen.Add(rig.ActiveCameras());
        }
        Assert.Equal(new[] { "CamB", "CamC", "", "CamA", "CamB", "CamC", "", "CamA" }, seen);
    }

    [Fact]
    public void Two_model_swaps_reload_twice_and_return_to_the_first_look()
    {
        using var rig = new SecretPanelRig();
        Assert.True(rig.IsActive("Look1"));
        Assert.False(rig.IsActive("Look2"));   // both were left on in the data
        int loads = rig.Engine.Scenes.LoadCount;

        rig.Panel.changeCharacters();
        // After the swap, the ticks give the reload time to happen and the new unit time to choose
        // its look from the static setting.
        rig.Host.Tick(2);
        Assert.Equal(1, GameStatic.selectedCharacterType);
        Assert.Equal(loads + 1, rig.Engine.Scenes.LoadCount);
        Assert.False(rig.IsActive("Look1"));
        Assert.True(rig.IsActive("Look2"));

        rig.Panel.changeCharacters();
        rig.Host.Tick(2);
        Assert.Equal(0, GameStatic.selectedCharacterType);
        Assert.Equal(loads + 2, rig.Engine.Scenes.LoadCount);
        Assert.True(rig.IsActive("Look1"));
        Assert.False(rig.IsActive("Look2"));
    }

    [Fact]
    public void The_undead_mode_flips_without_a_reload_and_outlasts_a_retry_and_a_reset()
    {
        using var rig = new SecretPanelRig();
        int loads = rig.Engine.Scenes.LoadCount;
        rig.Panel.changeUndead();
        rig.Host.Tick();
        Assert.True(GameStatic.isUndead);
        Assert.Equal(loads, rig.Engine.Scenes.LoadCount);

        rig.Engine.Scenes.ReloadActive();   // a retry
        rig.Host.Tick(2);
        Assert.True(GameStatic.isUndead);

        // Swapping the model first gives the reset two non-default switches to leave alone. Both
        // are static values rather than saved keys, so clearing the saved data doesn't touch them.
        rig.Panel.changeCharacters();
        rig.Host.Tick(2);
        rig.Panel.resetGame();
        rig.Host.Tick(2);
        Assert.True(GameStatic.isUndead);
        Assert.Equal(1, GameStatic.selectedCharacterType);

        rig.Panel.changeUndead();
        Assert.False(GameStatic.isUndead);
    }

    [Fact]
    public void The_reset_clears_every_saved_key_and_reloads()
    {
        using var rig = new SecretPanelRig();
        PlayerPrefs.SetInt("levelno", 12);
        PlayerPrefs.SetInt("coins", 5000);
        PlayerPrefs.SetInt("isTutorailUpgradeOver", 1);
        PlayerPrefs.SetFloat("volume", 0.5f);
        // Held from before the reset so that the last check can tell a real reload, which makes a
        // new script, from a reset that merely clears keys.
        var before = rig.Panel;

        rig.Panel.resetGame();
        rig.Host.Tick(2);

        Assert.False(PlayerPrefs.HasKey("levelno"));
        Assert.False(PlayerPrefs.HasKey("coins"));
        Assert.False(PlayerPrefs.HasKey("isTutorailUpgradeOver"));
        Assert.False(PlayerPrefs.HasKey("volume"));
        Assert.Equal(0, PlayerPrefs.GetInt("coins"));
        Assert.NotSame(before, rig.Panel);
    }

    [Fact]
    public void Close_hides_the_panel()
    {
        using var rig = new SecretPanelRig();
        rig.Engine.FindAnyByName("SecretPanel")!.SetActive(true);
        rig.Panel.closeSecretPanel();
        Assert.False(rig.IsActive("SecretPanel"));
    }

    /// <summary>
    /// Zero selects the first look; 1 and 2 both select the second, so a value beyond the two
    /// normal settings still shows exactly one model. The log is cleared just before the call so
    /// that the "sd" line can come only from this explicit change.
    /// </summary>
    [Theory]
    [InlineData(0, "Look1", "Look2")]
    [InlineData(1, "Look2", "Look1")]
    [InlineData(2, "Look2", "Look1")]
    public void The_look_follows_the_model_swap_setting(int selected, string shown, string hidden)
    {
        using var rig = new SecretPanelRig();
        GameStatic.selectedCharacterType = selected;
        Log.ClearRecent();
        var unit = rig.Engine.FindObjectOfType<Warline.Game.UI.CharacterChangeScript>()!;
        unit.changeCharacter();

        Assert.True(rig.IsActive(shown));
        Assert.False(rig.IsActive(hidden));
        Assert.Contains("[info] sd", Log.Recent);
    }

    [Fact]
    public void The_first_frame_choice_writes_nothing_to_the_log()
    {
        // Must come before the rig is built, because its constructor loads the scene and runs the
        // first frame, where the look is first chosen.
        Log.ClearRecent();
        using var rig = new SecretPanelRig();
        Assert.DoesNotContain("[info] sd", Log.Recent);
    }

    [Fact]
    public void The_stats_panel_starts_hidden_shows_on_hover_and_hides_on_leave_and_press()
    {
        using var rig = new SecretPanelRig();
        Assert.False(rig.IsActive("Stats"));   // visible in the data

        // This is the button's anchored position. At 200 by 80 it spans x -400 to -200 and y -240
        // to -160, so (300, 200) is well outside it.
        rig.PointerAt(-300, -200);
        Assert.True(rig.IsActive("Stats"));
        rig.PointerAt(300, 200);
        Assert.False(rig.IsActive("Stats"));

        rig.PointerAt(-300, -200);
        Assert.True(rig.IsActive("Stats"));
        // PointerDown takes screen pixels, so the centre of the 1280 by 720 screen is added by
        // hand: (340, 160). The pointer is still on the button here, which shows that the press
        // itself hides the stats.
        rig.Host.PointerDown(new System.Numerics.Vector2(640 - 300, 360 - 200));
        rig.Host.Tick();
        Assert.False(rig.IsActive("Stats"));
    }
}
