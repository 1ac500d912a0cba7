namespace Pebblegrove.Game.PlayBoard;

/// <summary>Compass directions on the board: North is +z, East is +x.</summary>
public enum RkPlayMoveDirection
{
    None = -1,
    West = 0,
    North = 1,
    East = 2,
    South = 3,
    End = 4,
}
