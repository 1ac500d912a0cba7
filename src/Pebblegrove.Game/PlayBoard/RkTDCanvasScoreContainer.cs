using Pebblegrove.Engine.Core;

namespace Pebblegrove.Game.PlayBoard;

/// <summary>The world HUD's current score. Skeleton: the monsters refresh it.</summary>
public sealed class RkTDCanvasScoreContainer : Behaviour
{
    public void UpdateScore()
    {
    }
}
