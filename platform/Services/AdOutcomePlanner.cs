using Warline.Platform.Core;

namespace Warline.Platform.Services;

/// <summary>
/// Decides, when a load is requested, whether it will find an advertisement. Draws come from a random stream of
/// their own, so advertisements never shift the battle's random numbers.
/// </summary>
public sealed class AdOutcomePlanner
{
    readonly AdvertisingSettings settings;
    readonly GameRandom random;

    public AdOutcomePlanner(AdvertisingSettings settings, int seed)
    {
        this.settings = settings;
        random = new GameRandom(unchecked(seed * 31 + 0x0AD5));
    }

    /// <summary>Null when the load will succeed, else the failure message (which never names an id).</summary>
    public string? FailureFor(AdKind kind, string unitId)
    {
        // One draw per load whatever the outcome, so a change in the configuration does not reorder later draws.
        float draw = random.Value;
        if (settings.ApplicationId.Length == 0) return "The advertising service has no application id configured.";
        var expected = settings.UnitIdFor(kind);
        if (expected.Length == 0) return $"No {kind.ToString().ToLowerInvariant()} unit id is configured.";
        if (!string.Equals(unitId, expected, StringComparison.Ordinal)) return $"The {kind.ToString().ToLowerInvariant()} request names an unknown unit id.";
        if (settings.FailLoads.Contains(kind)) return "The load was failed on purpose by the services configuration.";
        if (settings.FillRate < 1f && draw >= settings.FillRate) return "No fill.";
        return null;
    }
}
