namespace Pebblegrove.Game.Ads;

/// <summary>Load state of one ad slot of a network.</summary>
public enum RkADStatus
{
    None = -1,
    Loading = 0,
    LoadFail = 1,
    LoadSuccess = 2,
    End = 3,
}
