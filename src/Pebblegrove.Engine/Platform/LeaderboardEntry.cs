namespace Pebblegrove.Engine.Platform;

/// <summary>One row of a leaderboard.</summary>
public sealed record LeaderboardEntry(string UserId, string UserName, int Rank, long Value);
