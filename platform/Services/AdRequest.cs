namespace Warline.Platform.Services;

/// <summary>One advertisement request. The game sends it empty: no keywords, no extras.</summary>
public sealed class AdRequest
{
    public List<string> Keywords { get; } = new();
    public Dictionary<string, string> Extras { get; } = new(StringComparer.Ordinal);
}
