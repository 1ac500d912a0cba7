using Pebblegrove.Engine.Core;

namespace Pebblegrove.Game.PlayBoard;

/// <summary>The board camera. Skeleton: a monster that costs a life shakes it.</summary>
public sealed class RkTDCamera : SingletonBehaviour<RkTDCamera>
{
    public void PlayDamageEffect()
    {
    }
}
