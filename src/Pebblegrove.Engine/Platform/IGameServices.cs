namespace Pebblegrove.Engine.Platform;

/// <summary>Leaderboards and achievements. Every completion is called once, on the main thread.</summary>
public interface IGameServices
{
    /// <summary>The service can be used at all (offline: false).</summary>
    bool IsAvailable { get; }

    bool IsAuthenticated { get; }

    /// <summary>The signed-in player's id and display name; null before sign-in.</summary>
    string? PlayerId { get; }
    string? PlayerName { get; }

    /// <summary>The name the player chose for the boards: the player's own rows show it from then on (the player stays one entry).</summary>
    void SetPlayerName(string name);

    /// <summary>Signs the local player in: (success, error).</summary>
    void Authenticate(Action<bool, string?> completion);

    void SignOut(Action<bool, string?> completion);

    void ReportScore(string leaderboardId, long score, Action<bool, string?> completion);

    /// <summary>Loads the best entries of a leaderboard, best first, and the local player's own entry.</summary>
    void LoadTopScores(string leaderboardId, int maxResults, LeaderboardTimeScope timeScope, Action<LeaderboardScores> completion);

    /// <summary>The player's achievements; null list on failure.</summary>
    void LoadAchievements(Action<IReadOnlyList<AchievementProgress>?, string?> completion);

    /// <summary>Reports progress 0..100 of an achievement.</summary>
    void ReportAchievement(string achievementId, double percentCompleted, Action<bool, string?> completion);

    /// <summary>Opens the leaderboard overlay; the completion runs when it closes (error or null).</summary>
    void ShowLeaderboard(string leaderboardId, LeaderboardTimeScope timeScope, Action<string?> closed);

    void ShowAchievements(Action<string?> closed);
}
