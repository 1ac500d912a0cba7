/*
 * Passes each setup or state call straight on to the singleton containers, skipping one whose
 * instance is null; goals and spawn points take part only in Create, while coins also follow the
 * beginning of play and of death.
 */
using Pebblegrove.Engine.Core;

namespace Pebblegrove.Game.PlayBoard;

/// <summary>The play area of the world: creates goals, spawn points, monsters and coins, and forwards the world's hooks.</summary>
public sealed class RkTDPlayContainer : SingletonBehaviour<RkTDPlayContainer>
{
    public void Create()
    {
        RkTDPlayGoalContainer.instance?.Create();
        RkTDPlaySpawnContainer.instance?.Create();
        RkTDPlayMonContainer.instance?.Create();
        RkTDPlayCoinContainer.instance?.Create();
    }

    public void StartHomeBeginState() => RkTDPlayMonContainer.instance?.StartHomeBeginState();

    public void StartPlayBeginState()
    {
        RkTDPlayMonContainer.instance?.StartPlayBeginState();
        // Restarts the coin routine from its first delay. Coins are first put out after 5 + 3 = 8
        // s, and each then adds its own wait of 3 to 6 s before it shows.
        RkTDPlayCoinContainer.instance?.StartPlayBeginState();
    }

    public void StartPlayDeadBeginState()
    {
        RkTDPlayMonContainer.instance?.StartPlayDeadBeginState();
        RkTDPlayCoinContainer.instance?.StartPlayDeadBeginState();
    }

    public void StartPlayEndState()
    {
    }

    public void StartResultBeginState() => RkTDPlayMonContainer.instance?.StartResultBeginState();

    public void StartPlayWaveBeginMode() => RkTDPlayMonContainer.instance?.StartPlayWaveBeginMode();

    public void StartPlayWaveEndMode() => RkTDPlayMonContainer.instance?.StartPlayWaveEndMode();
}
