namespace Pebblegrove.Engine.Platform;

/// <summary>The answer of a top-score load: entries best first (null on failure) and the local player's entry.</summary>
public sealed record LeaderboardScores(IReadOnlyList<LeaderboardEntry>? Scores, LeaderboardEntry? LocalPlayer, string? Error);
