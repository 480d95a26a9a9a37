/*
 * Checks the rules QualitySettings keeps on the values it is given: the order of the preset
 * levels, the copying of a preset over single details, and the clamping or rounding of bad input.
 * Each test assigns a property on a fresh instance and reads it back, so the setters are what is
 * under test. No engine is started.
 */
using Warline.Platform.Rendering;

namespace Warline.Render.Tests;

[Collection(TestCollections.NoEngine)]
public sealed class QualitySettingsTests
{
    [Fact]
    public void Six_levels_from_very_low_to_ultra_each_costing_at_least_as_much_as_the_one_below()
    {
        Assert.Equal(new[] { "Very Low", "Low", "Medium", "High", "Very High", "Ultra" }, QualitySettings.Levels.Select(l => l.Name));
        for (int i = 1; i < QualitySettings.Levels.Count; i++)
        {
            var lo = QualitySettings.Levels[i - 1];
            var hi = QualitySettings.Levels[i];
            // The enum and number comparisons need ShadowKind declared from cheapest to dearest.
            // TextureLimit runs the other way: it may only stay or fall as the level rises.
            Assert.True(hi.RenderScale >= lo.RenderScale && hi.Shadows >= lo.Shadows && hi.AntiAliasing >= lo.AntiAliasing
                && hi.TextureLimit <= lo.TextureLimit && hi.ParticleBudget >= lo.ParticleBudget && hi.ShadowDistance >= lo.ShadowDistance,
                $"{hi.Name} is cheaper than {lo.Name} somewhere");
        }
        // The ends differ where a player can see it.
        Assert.Equal(ShadowKind.None, QualitySettings.Levels[0].Shadows);
        Assert.Equal(ShadowKind.Map, QualitySettings.Levels[5].Shadows);
        Assert.True(QualitySettings.Levels[0].RenderScale < 1f);
    }

    [Fact]
    public void Choosing_a_level_replaces_details_changed_one_by_one()
    {
        // The settings menu sets a level and then re-applies its own stored details: the level must win first.
        var q = new QualitySettings();
        q.Level = 4;
        q.AntiAliasing = 0;
        q.ShadowCascades = 1;
        q.TextureLimit = 3;
        Assert.Equal(4, q.Level);
        // Level already reads 4 here, so the setter has to apply the preset even when the number
        // does not change; skipping equal values would leave TextureLimit at 3 instead of 0.
        q.Level = 4;
        Assert.Equal(QualitySettings.Levels[4].AntiAliasing, q.AntiAliasing);
        Assert.Equal(QualitySettings.Levels[4].ShadowCascades, q.ShadowCascades);
        Assert.Equal(0, q.TextureLimit);
    }

    [Theory]
    [InlineData(-1, 0)]
    [InlineData(6, 5)]
    [InlineData(int.MaxValue, 5)]
    public void A_level_out_of_range_is_clamped_and_still_has_a_name(int asked, int applied)
    {
        var q = new QualitySettings();
        // Starts outside 0 to 5, so an event that is not raised fails the test. Listeners must get
        // the clamped level: asking for 6 reports 5.
        int reported = -99;
        q.LevelChanged += l => reported = l;
        q.Level = asked;
        Assert.Equal(applied, q.Level);
        Assert.Equal(applied, reported);
        Assert.Equal(QualitySettings.Names[applied], q.LevelName);
    }

    [Theory]
    // Samples asked for, samples the renderer can give (and the settings menu reads back).
    [InlineData(0, 0)]
    [InlineData(1, 0)]
    [InlineData(2, 2)]
    [InlineData(3, 2)]
    [InlineData(4, 4)]
    [InlineData(8, 8)]
    [InlineData(16, 8)]
    [InlineData(-4, 0)]
    public void Anti_aliasing_takes_only_supported_sample_counts(int asked, int kept)
    {
        // Counts round down to a supported one, so 3 gives 2 and 16 gives 8; 1 and negatives mean
        // off.
        var q = new QualitySettings { AntiAliasing = asked };
        Assert.Equal(kept, q.AntiAliasing);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 2)]
    [InlineData(4, 4)]
    [InlineData(6, 4)]
    public void Shadow_cascades_are_one_two_or_four(int asked, int kept)
    {
        // Rounds down as well, 3 to 2 and 6 to 4, but the floor is one cascade, not zero.
        var q = new QualitySettings { ShadowCascades = asked };
        Assert.Equal(kept, q.ShadowCascades);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(-3f)]
    public void Broken_numbers_never_reach_the_renderer(float bad)
    {
        var q = new QualitySettings { RenderScale = bad, ShadowDistance = bad, MasterVolume = bad };
        Assert.InRange(q.RenderScale, 0.25f, 1f);
        // NaN already fails the comparison, but positive infinity passes it, hence the separate
        // finite check.
        Assert.True(q.ShadowDistance >= 0f && float.IsFinite(q.ShadowDistance));
        Assert.InRange(q.MasterVolume, 0f, 1f);
    }
}
