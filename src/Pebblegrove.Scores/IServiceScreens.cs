namespace Pebblegrove.Scores;

/// <summary>The facility's own leaderboard and achievements screens, drawn by the host above the game.</summary>
public interface IServiceScreens
{
    void ShowLeaderboard(LeaderboardScreenData data, Action closed);

    void ShowAchievements(AchievementScreenData data, Action closed);
}

/// <summary>What the leaderboard screen shows: both tabs, the player's own rows marked by id.</summary>
public sealed record LeaderboardScreenData(BoardPage AllTime, BoardPage Week, string PlayerId, bool WeekFirst, string? Notice)
{
    /// <summary>The board shown.</summary>
    public string Board { get; init; } = "";

    /// <summary>Player id to the score of the checked run whose replay the server keeps: a row of that score can be watched.</summary>
    public IReadOnlyDictionary<string, long> Replays { get; init; } = new Dictionary<string, long>();

    public bool CanWatch(Pebblegrove.Engine.Platform.LeaderboardEntry row) => Replays.TryGetValue(row.UserId, out var score) && score == row.Value;
}

/// <summary>One achievement row: its catalog entry and the player's progress 0..100.</summary>
public sealed record AchievementRow(AchievementInfo Info, double Percent);

public sealed record AchievementScreenData(IReadOnlyList<AchievementRow> Rows, string? Notice);
