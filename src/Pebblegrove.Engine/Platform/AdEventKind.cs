namespace Pebblegrove.Engine.Platform;

public enum AdEventKind
{
    Loaded = 0,
    FailedToLoad = 1,
    /// <summary>A full-screen ad started showing.</summary>
    Opened = 2,
    /// <summary>A rewarded video was watched to the end.</summary>
    Rewarded = 3,
    Closed = 4,
    /// <summary>The player clicked the ad and left the game.</summary>
    LeftApplication = 5,
}
