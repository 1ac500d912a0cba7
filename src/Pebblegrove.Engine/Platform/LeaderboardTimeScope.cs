/*
 * Picks the period for LoadTopScores and ShowLeaderboard; the default value is Today.
 */
namespace Pebblegrove.Engine.Platform;

public enum LeaderboardTimeScope
{
    Today = 0,
    Week = 1,
    AllTime = 2,
}
