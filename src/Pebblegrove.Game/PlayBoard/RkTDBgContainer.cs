using Pebblegrove.Engine.Core;

namespace Pebblegrove.Game.PlayBoard;

/// <summary>The static board. Skeleton: the grid constants the monsters roll by.</summary>
public sealed class RkTDBgContainer : SingletonBehaviour<RkTDBgContainer>
{
    public const float BlockSize = 1.0f;
    public const int BlockDistStepCount = 4;
    public const float BlockDistance = 4.0f;
}
