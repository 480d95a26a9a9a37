using System.Globalization;

namespace Warline.Game.UI;

/// <summary>The two number formats of the interface: grouped ("n0", the player's own separator) and plain digits.</summary>
public static class NumberText
{
    /// <summary>Grouped by thousands with the current culture's separator, rounded to a whole number.</summary>
    public static string Grouped(double n) => n.ToString("n0", CultureInfo.CurrentCulture);

    /// <summary>Decimal digits with no grouping, whatever the culture.</summary>
    public static string Plain(int n) => n.ToString(CultureInfo.InvariantCulture);
}
