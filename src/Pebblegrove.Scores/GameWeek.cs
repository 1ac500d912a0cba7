namespace Pebblegrove.Scores;

/// <summary>The weekly boards run from Sunday 00:00 to the next Sunday, in local time.</summary>
public static class GameWeek
{
    public static DateTime StartOf(DateTime localNow) => localNow.Date.AddDays(-(int)localNow.DayOfWeek);

    /// <summary>The week's name in keys: its Sunday as yyyy-MM-dd.</summary>
    public static string KeyOf(DateTime localNow) => StartOf(localNow).ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);
}
