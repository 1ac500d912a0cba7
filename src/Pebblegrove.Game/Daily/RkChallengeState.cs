namespace Pebblegrove.Game.Daily;

/// <summary>A challenge's day: not drawn, running, goal reached (reward waiting), reward taken.</summary>
public enum RkChallengeState
{
    None = -1,
    Ongoing = 0,
    Success = 1,
    End = 2,
}
