namespace Pebblegrove.Game.GameFlow;

/// <summary>Phone or tablet, from the screen's size in density-independent pixels.</summary>
public enum RkDeviceType
{
    None = -1,
    Phone = 0,
    Tablet = 1,
    End = 2,
}
