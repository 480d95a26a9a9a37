using Warline.Platform.Core;

namespace Warline.Game.Castle;

/// <summary>
/// Keeps the books of a battle that counts its units by army rather than by tag: it may refuse a summoning (a full
/// field, a decided battle) and takes every summoned unit into the summoner's army.
/// </summary>
public interface ISummonHost
{
    /// <summary>Whether <paramref name="summoner"/> may call up one more unit now.</summary>
    bool MaySummon(Character summoner);

    /// <summary><paramref name="unit"/> was just called up by <paramref name="summoner"/> and fights for its side.</summary>
    void Summoned(Character summoner, GameObject unit);
}
