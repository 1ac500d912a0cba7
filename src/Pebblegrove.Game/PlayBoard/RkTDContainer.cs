using Pebblegrove.Engine.Core;

namespace Pebblegrove.Game.PlayBoard;

/// <summary>Root of the 3D world. Skeleton of the game cycle; the board work fills its creation and state hooks.</summary>
public sealed class RkTDContainer : SingletonBehaviour<RkTDContainer>
{
    public bool isCreated { get; private set; }

    public void Create()
    {
        isCreated = true;
    }

    public void StartHomeBeginState() { }
    public void StartHomeEndState() { }
    public void StartItemBeginState() { }
    public void StartItemEndState() { }
    public void StartPlayBeginState() { }
    public void StartPlayDeadBeginState() { }
    public void StartPlayEndState() { }
    public void StartResultBeginState() { }
    public void StartResultEndState() { }
    public void StartPlayWaveBeginMode() { }
    public void StartPlayWaveEndMode() { }
}
