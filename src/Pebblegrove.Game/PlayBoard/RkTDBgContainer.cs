using Pebblegrove.Engine.Core;

namespace Pebblegrove.Game.PlayBoard;

/// <summary>The static board: the junction network and the ground. It declares the grid the monsters roll on.</summary>
public sealed class RkTDBgContainer : SingletonBehaviour<RkTDBgContainer>
{
    /// <summary>The edge of one road step, the size of a monster cube.</summary>
    public const float BlockSize = 1.0f;
    /// <summary>Road steps from one junction to the next.</summary>
    public const int BlockDistStepCount = 4;
    /// <summary>Distance between neighbouring junction centres along x or z.</summary>
    public const float BlockDistance = 4.0f;

    /// <summary>After the play container: the network links the goals it made.</summary>
    public void Create()
    {
        RkTDPlatformCrossContainer.instance?.Create();
        RkTDGround.instance?.Create();
    }

    public void StartPlayEndState() => RkTDPlatformCrossContainer.instance?.StartPlayEndState();

    public void StartResultEndState() => RkTDPlatformCrossContainer.instance?.StartResultEndState();

    public void StartPlayWaveBeginMode()
    {
    }

    public void StartPlayWaveEndMode() => RkTDPlatformCrossContainer.instance?.StartPlayWaveEndMode();
}
