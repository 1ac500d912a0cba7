using System.Globalization;

namespace Pebblegrove.Game.GameFlow;

/// <summary>Formatting shared by the screens and the world HUD.</summary>
public static class RkGlobalFunctions
{
    /// <summary>Scores and coin amounts with "," between thousands; the millions part is written whole.</summary>
    public static string GetModifiedNumberText(int num) => GetModifiedNumberText((long)num);

    public static string GetModifiedNumberText(long num)
    {
        var inv = CultureInfo.InvariantCulture;
        if (num < 1000) return num.ToString(inv);
        if (num < 1_000_000) return string.Create(inv, $"{num / 1000},{num % 1000:D3}");
        return string.Create(inv, $"{num / 1_000_000},{num % 1_000_000 / 1000:D3},{num % 1000:D3}");
    }
}
