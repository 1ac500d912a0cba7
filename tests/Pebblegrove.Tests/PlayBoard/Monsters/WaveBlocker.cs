using Pebblegrove.Engine.Core;
using Pebblegrove.Game.PlayBoard;

namespace Pebblegrove.Tests.PlayBoard.Monsters;

/// <summary>
/// Keeps the waves off a case's board: every frame, after the wave banner may have begun a wave, the
/// spawning stops again, so only the monsters a case shows itself roll.
/// </summary>
internal sealed class WaveBlocker : Behaviour
{
    protected override void LateUpdate()
    {
        var mc = RkTDPlayMonContainer.instance;
        if (mc == null) return;
        mc.StopRoutine("EnuShowNewMonster");
        mc.StopRoutine("EnuPlayWaveEndeMode");
    }
}
