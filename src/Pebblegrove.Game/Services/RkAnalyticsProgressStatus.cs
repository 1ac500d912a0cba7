namespace Pebblegrove.Game.Services;

/// <summary>How far a daily challenge has come; sent by its member name.</summary>
public enum RkAnalyticsProgressStatus
{
    None = -1,
    Start = 0,
    Ongoing = 1,
    Fail = 2,
    Complete = 3,
    End = 4,
}
