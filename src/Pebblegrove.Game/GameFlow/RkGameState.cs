namespace Pebblegrove.Game.GameFlow;

/// <summary>The states of the game cycle, in cycle order.</summary>
public enum RkGameState
{
    None = -1,
    HomeBegin = 0,
    Home = 1,
    HomeEnd = 2,
    ItemBegin = 3,
    Item = 4,
    ItemEnd = 5,
    PlayBegin = 6,
    Play = 7,
    PlayDeadBegin = 8,
    PlayEnd = 9,
    ResultBegin = 10,
    Result = 11,
    ResultEnd = 12,
    End = 13,
}
