using System.Numerics;
using Pebblegrove.Engine.Core;

namespace Pebblegrove.Game.PlayBoard;

/// <summary>The junction network. Skeleton: the monsters ask it for the junction ahead.</summary>
public sealed class RkTDPlatformCrossContainer : SingletonBehaviour<RkTDPlatformCrossContainer>
{
    /// <summary>The junction at the same place as the point, or none.</summary>
    public RkTDPlatformCross? GetNextCross(Vector3 vec3ComparePos) => null;

    /// <summary>The neighbour in the junction's arrow direction, or none.</summary>
    public RkTDPlatformCross? GetNextCross(RkTDPlatformCross? currStepCross) => currStepCross?.GetNextCross();
}
