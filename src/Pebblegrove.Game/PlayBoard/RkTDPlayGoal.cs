using Pebblegrove.Engine.Core;

namespace Pebblegrove.Game.PlayBoard;

/// <summary>A goal pad: a monster of its type that rolls in scores, any other costs a life.</summary>
public sealed class RkTDPlayGoal : Behaviour
{
    /// <summary>The monster type this goal accepts; -1 until the scene sets it.</summary>
    public int MonsterTypeIndex { get; set; } = -1;
}
