using Pebblegrove.Engine.Core;

namespace Pebblegrove.Game.PlayBoard;

/// <summary>A road junction. Skeleton: the monsters ask it for its direction and its next step.</summary>
public sealed class RkTDPlatformCross : Behaviour
{
    public RkTDPlatformSign? selectedSign { get; private set; }

    /// <summary>The neighbouring junction the arrow points to, or none.</summary>
    public RkTDPlatformCross? GetNextCross() => null;

    /// <summary>True when the arrow points to a goal of this monster type.</summary>
    public bool IsNextStepGoalCorrect(int monsterTypeIndex) => false;
}
