namespace Pebblegrove.Engine.Platform;

public enum AdPosition
{
    Bottom = 0,
    Top = 1,
    /// <summary>At AdSlot.X, AdSlot.Y.</summary>
    Custom = 2,
}
