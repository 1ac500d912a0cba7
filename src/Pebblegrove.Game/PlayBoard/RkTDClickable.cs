using System.Numerics;
using Pebblegrove.Engine.Core;

namespace Pebblegrove.Game.PlayBoard;

/// <summary>Everything the player can touch on the board: junctions and their signs. The touch input drives it.</summary>
public abstract class RkTDClickable : Behaviour
{
    /// <summary>A flick counts from 10 pixels on (squared, so no root is taken).</summary>
    public const float MinDragSqrLength = 100f;

    /// <summary>False for a junction, true for a sign.</summary>
    public bool hasDirectionality { get; protected set; }

    public virtual void Clicked()
    {
    }

    /// <summary><paramref name="dragDir"/>: screen pixels from press to release, x right, y up. True for a drag long enough to count.</summary>
    public virtual bool Dragged(Vector2 dragDir) => IsLongEnough(dragDir);

    public static bool IsLongEnough(Vector2 dragDir) => dragDir != Vector2.Zero && dragDir.LengthSquared() >= MinDragSqrLength;

    /// <summary>
    /// The direction a flick's screen quadrant names: on the diagonal board view North is up and to the
    /// right, East down-right, South down-left, West up-left.
    /// </summary>
    public static RkPlayMoveDirection GetDragDirection(Vector2 dragDir)
    {
        if (dragDir.X < 0f) return dragDir.Y < 0f ? RkPlayMoveDirection.South : RkPlayMoveDirection.West;
        return dragDir.Y < 0f ? RkPlayMoveDirection.East : RkPlayMoveDirection.North;
    }
}
