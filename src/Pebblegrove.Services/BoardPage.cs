using Pebblegrove.Engine.Platform;

namespace Pebblegrove.Services;

/// <summary>The best rows of a board, best first, and the player's own row (null when the player has no score there).</summary>
public sealed record BoardPage(IReadOnlyList<LeaderboardEntry> Rows, LeaderboardEntry? Me);
