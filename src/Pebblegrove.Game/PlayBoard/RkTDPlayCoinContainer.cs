using Pebblegrove.Engine.Core;

namespace Pebblegrove.Game.PlayBoard;

/// <summary>The board coins. Skeleton: the play container creates it and forwards two hooks.</summary>
public sealed class RkTDPlayCoinContainer : SingletonBehaviour<RkTDPlayCoinContainer>
{
    public void Create()
    {
    }

    public void StartPlayBeginState()
    {
    }

    public void StartPlayDeadBeginState()
    {
    }
}
