using Pebblegrove.Engine.Core;

namespace Pebblegrove.Game.PlayBoard;

/// <summary>A junction's direction sign. Skeleton: the monsters read the selected sign's direction.</summary>
public sealed class RkTDPlatformSign : Behaviour
{
    public RkPlayMoveDirection direction { get; set; } = RkPlayMoveDirection.None;
}
