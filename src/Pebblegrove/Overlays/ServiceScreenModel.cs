using Pebblegrove.Hosting;
using Pebblegrove.Engine.Localization;
using Pebblegrove.Scores;

namespace Pebblegrove.Overlays;

/// <summary>What the services' screen shows: the leaderboard and its tab, or the achievements, and their texts.</summary>
internal sealed class ServiceScreenModel
{
    private readonly List<string> _rowTitles = [];
    // the texts in the current language, looked up when a screen opens or the language changes
    private int _termsRevision = -1;

    public LeaderboardScreenData? Board { get; private set; }
    public AchievementScreenData? Achievements { get; private set; }
    public bool WeekTab { get; set; }

    /// <summary>Whether rows with a checked run offer their play button (someone listens for the tap).</summary>
    public bool Watchable { get; set; }

    /// <summary>The rows' play buttons as last drawn (pixels, y down), with their players.</summary>
    public List<(Raylib_cs.Rectangle Button, string PlayerId)> Watch { get; } = [];

    public bool IsVisible => Board != null || Achievements != null;

    public string Title { get; private set; } = "";
    public string TabAll { get; private set; } = "";
    public string TabWeek { get; private set; } = "";
    public string NoScores { get; private set; } = "";
    public string? Notice { get; private set; }
    public IReadOnlyList<string> RowTitles => _rowTitles;

    public void Show(LeaderboardScreenData board)
    {
        Clear();
        Board = board;
        WeekTab = board.WeekFirst;
    }

    public void Show(AchievementScreenData achievements)
    {
        Clear();
        Achievements = achievements;
        WeekTab = false;
    }

    public void Clear()
    {
        Board = null;
        Achievements = null;
        // the buttons of rows no longer shown take no tap before the next draw
        Watch.Clear();
        _termsRevision = -1;
    }

    public void RefreshTerms()
    {
        int revision = Loc.Revision;
        if (revision == _termsRevision) return;
        _termsRevision = revision;
        Title = Loc.Get(Board != null ? ServiceOverlay.TermLeaderboard : ServiceOverlay.TermAchievements);
        TabAll = Loc.Get(ServiceOverlay.TermAllTime);
        TabWeek = Loc.Get(ServiceOverlay.TermThisWeek);
        NoScores = Loc.Get(ServiceOverlay.TermNoScores);
        var notice = Board?.Notice ?? Achievements?.Notice;
        Notice = notice == null ? null : Loc.Get(notice);
        _rowTitles.Clear();
        if (Achievements != null)
            foreach (var a in Achievements.Rows) _rowTitles.Add(Loc.Get(a.Info.TitleTerm));
    }
}
