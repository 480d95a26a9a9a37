/*
 * Holds the two keys and derives from them whether events get recorded; its text form carries only
 * that flag, never a key.
 */
namespace Warline.Platform.Services;

/// <summary>The analytics service's keys (never logged, never compiled in).</summary>
public sealed class AnalyticsSettings
{
    public string GameKey { get; init; } = "";
    public string SecretKey { get; init; } = "";

    public bool IsConfigured => GameKey.Length > 0 && SecretKey.Length > 0;

    internal IEnumerable<string> Secrets() => new[] { GameKey, SecretKey };

    public override string ToString() => $"AnalyticsSettings(configured: {IsConfigured})";
}
