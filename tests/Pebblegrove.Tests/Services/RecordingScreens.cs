using Pebblegrove.Scores;

namespace Pebblegrove.Tests.Services;

/// <summary>Stands in for the host's overlay: keeps what it was asked to show, closes on request.</summary>
public sealed class RecordingScreens : IServiceScreens
{
    private Action? _closed;

    public LeaderboardScreenData? Board { get; private set; }
    public AchievementScreenData? Achievements { get; private set; }

    public void ShowLeaderboard(LeaderboardScreenData data, Action closed)
    {
        Board = data;
        _closed = closed;
    }

    public void ShowAchievements(AchievementScreenData data, Action closed)
    {
        Achievements = data;
        _closed = closed;
    }

    public void Close()
    {
        var c = _closed;
        _closed = null;
        c?.Invoke();
    }
}
