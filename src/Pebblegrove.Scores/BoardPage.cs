using Pebblegrove.Engine.Platform;

namespace Pebblegrove.Scores;

/// <summary>The best rows of a board, best first, and the player's own row (null when the player has no score there).</summary>
public sealed record BoardPage(IReadOnlyList<LeaderboardEntry> Rows, LeaderboardEntry? Me);
