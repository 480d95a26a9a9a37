/*
 * Holds the result of one battle and carries it as a line of CSV, both for the report and from
 * worker processes back to the run that started them. ToCsv and TryParse are each other's
 * counterpart and must keep the same seven columns in the same order as Header.
 */
using System.Globalization;

namespace Warline.App;

/// <summary>One battle of the balance report: a layout, a seed, and how the bot's battle went.</summary>
internal readonly record struct BalanceRow(int Level, int Seed, string Verdict, double Seconds, int CoinsEarned, int TroopsSpent, int Survivors)
{
    public const string Header = "level,seed,verdict,battle_seconds,coins_earned,troops_spent,survivors";

    /// <summary>
    /// Seconds are rounded to two decimals, so 12.346 is read back as 12.35.
    /// </summary>
    public string ToCsv() => string.Create(CultureInfo.InvariantCulture,
        $"{Level},{Seed},{Verdict},{Seconds:0.00},{CoinsEarned},{TroopsSpent},{Survivors}");

    public static bool TryParse(string line, out BalanceRow row)
    {
        row = default;
        var p = line.Split(',');
        // Verdict is written without quoting, so a comma inside it would make eight parts and the
        // line would be refused here.
        if (p.Length != 7) return false;
        var inv = CultureInfo.InvariantCulture;
        if (!int.TryParse(p[0], inv, out var level) || !int.TryParse(p[1], inv, out var seed) || !double.TryParse(p[3], NumberStyles.Float, inv, out var seconds)
            || !int.TryParse(p[4], inv, out var coins) || !int.TryParse(p[5], inv, out var troops) || !int.TryParse(p[6], inv, out var survivors))
            return false;
        row = new BalanceRow(level, seed, p[2], seconds, coins, troops, survivors);
        return true;
    }
}
