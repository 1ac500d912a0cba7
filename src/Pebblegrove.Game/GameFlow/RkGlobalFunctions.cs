using System.Globalization;
using Pebblegrove.Engine.Localization;

namespace Pebblegrove.Game.GameFlow;

/// <summary>Formatting shared by the screens and the world HUD.</summary>
public static class RkGlobalFunctions
{
    /// <summary>
    /// Scores and coin amounts with the game language's separator between thousands ("," in English, a
    /// narrow no-break space in French, "." in German); the millions part is written whole.
    /// </summary>
    public static string GetModifiedNumberText(int num) => GetModifiedNumberText((long)num);

    public static string GetModifiedNumberText(long num)
    {
        var inv = CultureInfo.InvariantCulture;
        if (num < 1000) return num.ToString(inv);
        string sep = GroupSeparator();
        if (num < 1_000_000) return string.Create(inv, $"{num / 1000}{sep}{num % 1000:D3}");
        return string.Create(inv, $"{num / 1_000_000}{sep}{num % 1_000_000 / 1000:D3}{sep}{num % 1000:D3}");
    }

    /// <summary>The game language's digit-group separator; a space is kept from breaking the number.</summary>
    public static string GroupSeparator()
    {
        string sep = Loc.Culture.NumberFormat.NumberGroupSeparator;
        return sep == " " ? "\u00A0" : sep.Length == 0 ? "," : sep;
    }
}
