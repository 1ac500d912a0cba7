using Pebblegrove.Engine.Core;
using Pebblegrove.Game.GameFlow;

namespace Pebblegrove.Game.PlayBoard;

/// <summary>
/// The rules of a run: wave count and play speed. Skeleton of the game cycle; the board work fills the
/// wave relay, the items and the speed run-down after death.
/// </summary>
public sealed class RkPlayManager : SingletonBehaviour<RkPlayManager>
{
    public const float DeadSlowDownDuration = 2f;

    public int wave { get; private set; } = 1;
    public float playSpeed { get; private set; } = 1f;

    public void StartHomeBeginState()
    {
        wave = 1;
    }

    public void StartPlayBeginState()
    {
        playSpeed = Math.Min(1.5f, 1.2f + 0.05f * (wave - 1));
    }

    /// <summary>The run slows to a stop, then the cycle goes on to PlayEnd.</summary>
    public void StartPlayDeadBeginState()
    {
        Schedule(nameof(FinishPlayDeadSlowDown), DeadSlowDownDuration, FinishPlayDeadSlowDown);
    }

    public void StartPlayEndState()
    {
    }

    private void FinishPlayDeadSlowDown()
    {
        playSpeed = 0f;
        RkGameManager.instance?.StartPlayEndState();
    }
}
