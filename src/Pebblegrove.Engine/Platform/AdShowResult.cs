namespace Pebblegrove.Engine.Platform;

/// <summary>How a full-screen ad ended (carried by the Closed event).</summary>
public enum AdShowResult
{
    Finished = 0,
    Skipped = 1,
    Failed = 2,
}
