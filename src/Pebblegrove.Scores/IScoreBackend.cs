using Pebblegrove.Engine.Platform;

namespace Pebblegrove.Scores;

/// <summary>
/// Where the leaderboards and achievements live. Called on the services' worker thread only, one call
/// at a time; a back-end that can't answer throws (the facility falls back or reports the error).
/// </summary>
public interface IScoreBackend : IDisposable
{
    /// <summary>For the log: "this computer", "redis host:port".</summary>
    string Description { get; }

    /// <summary>False when it can't be used at all this run (the reason is logged once).</summary>
    bool Usable { get; }

    void AddScore(string board, string playerId, string name, long score, DateTime localNow);

    BoardPage LoadTop(string board, LeaderboardTimeScope scope, int max, string playerId, DateTime localNow);

    IReadOnlyDictionary<string, double> LoadAchievements(string playerId);

    /// <summary>The player's rows show this name from now on (nobody else's).</summary>
    void Rename(string playerId, string name);

    /// <summary>Progress 0..100; it never goes back.</summary>
    void ReportAchievement(string playerId, string achievementId, double percent);
}
