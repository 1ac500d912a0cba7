using System.Globalization;
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Localization;
using Pebblegrove.Engine.UI;

namespace Pebblegrove.Game.Services;

/// <summary>The weekly leaderboard's title bar: the week's dates, Sunday to the next Sunday, in the game's language.</summary>
public sealed class RkUIResultLeaderboardTitleBar : Behaviour
{
    public Text? dateText;
    private Action? _onLanguage;

    protected override void Awake()
    {
        dateText = Node.Find("Date")?.GetComponent<Text>();
        _onLanguage = UpdateDate;
        Loc.LanguageChanged += _onLanguage;
        UpdateDate();
    }

    // the lure shows on later days too, and after a change of language in the settings
    protected override void OnEnable() => UpdateDate();

    protected override void OnDestroy()
    {
        if (_onLanguage != null) Loc.LanguageChanged -= _onLanguage;
        base.OnDestroy();
    }

    public void UpdateDate()
    {
        if (dateText != null) dateText.Value = GetWeekText(Runtime.Current.Clock.Now, Loc.Culture);
    }

    /// <summary>The week's start (this week's Sunday) and its end seven days on, in the culture's month-day form.</summary>
    public static string GetWeekText(DateTime now, CultureInfo culture)
    {
        var start = now.AddDays(-(int)now.DayOfWeek);
        var end = start.AddDays(7);
        return start.ToString("m", culture) + " ~ " + end.ToString("m", culture);
    }
}
