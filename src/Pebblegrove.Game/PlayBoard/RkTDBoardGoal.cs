using System.Numerics;

namespace Pebblegrove.Game.PlayBoard;

/// <summary>One goal of a board file: where its pad lies and the monster type it accepts.</summary>
public sealed class RkTDBoardGoal(Vector3 position, int monsterTypeIndex)
{
    public Vector3 Position { get; } = position;
    public int MonsterTypeIndex { get; } = monsterTypeIndex;
}
