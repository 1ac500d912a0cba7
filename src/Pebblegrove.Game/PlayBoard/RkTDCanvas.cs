using Pebblegrove.Engine.Core;

namespace Pebblegrove.Game.PlayBoard;

/// <summary>The world HUD. Skeleton: the monsters update the score and switch off lives.</summary>
public sealed class RkTDCanvas : SingletonBehaviour<RkTDCanvas>
{
    public RkTDCanvasScoreContainer? currScore { get; private set; }

    /// <summary>The life icon at the index of the lives left goes dark.</summary>
    public void ReduceLife(int currLifeCount)
    {
    }
}
