using System.Globalization;
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Ui;

namespace Pebblegrove.Game.Services;

/// <summary>The weekly leaderboard's title bar: the week's dates, Sunday to the next Sunday.</summary>
public sealed class RkUIResultLeaderboardTitleBar : Behaviour
{
    public Text? dateText;

    protected override void Awake()
    {
        dateText = Node.Find("Date")?.GetComponent<Text>();
        if (dateText != null) dateText.Value = GetWeekText(Runtime.Current.Clock.Now, CultureInfo.CurrentCulture);
    }

    /// <summary>The week's start (this week's Sunday) and its end seven days on, in the culture's month-day form.</summary>
    public static string GetWeekText(DateTime now, CultureInfo culture)
    {
        var start = now.AddDays(-(int)now.DayOfWeek);
        var end = start.AddDays(7);
        return start.ToString("m", culture) + " ~ " + end.ToString("m", culture);
    }
}
