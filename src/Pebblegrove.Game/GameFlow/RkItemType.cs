namespace Pebblegrove.Game.GameFlow;

/// <summary>The three consumable items of a run.</summary>
public enum RkItemType
{
    None = -1,
    NoCrash = 0,
    Color = 1,
    Slow = 2,
    End = 3,
}
