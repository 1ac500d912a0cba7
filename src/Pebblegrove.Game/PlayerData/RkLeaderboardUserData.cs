namespace Pebblegrove.Game.PlayerData;

/// <summary>One leaderboard entry; stored as one value of the save file, so the field names are the saved names.</summary>
public sealed record RkLeaderboardUserData(string? userId, string? name, int rank, long score)
{
    public const int MaxRank = 999999;

    /// <summary>No id, no name, no rank (-1), no score (-1).</summary>
    public static readonly RkLeaderboardUserData Empty = new(null, null, -1, -1);
}
