using Pebblegrove.Engine.Core;
using Pebblegrove.Game.GameFlow;
using Pebblegrove.Game.PlayBoard;
using Pebblegrove.Game.PlayerData;
using Pebblegrove.Game.PlayScreen;

namespace Pebblegrove.Bench;

/// <summary>Drives a booted game, headless or in a window, into a run that never ends: 16 monsters on the board.</summary>
public static class RunDriver
{
    public static RkGameManager Gm => RkGameManager.instance ?? throw new InvalidOperationException("no game manager");
    public static RkDataManager Data => RkDataManager.instance ?? throw new InvalidOperationException("no data manager");
    public static RkTDPlayMonContainer Monsters => RkTDPlayMonContainer.instance ?? throw new InvalidOperationException("no monster container");

    public static int MonstersOnBoard => Monsters.llUsingMonster.Count;

    public static void StepUntil(Action frame, RkGameState state, float maxSeconds, float frameSeconds)
    {
        for (float t = 0; RkGameManager.instance?.currGameState != state; t += frameSeconds)
        {
            if (t > maxSeconds) throw new TimeoutException($"the game did not reach {state} (it is in {RkGameManager.instance?.currGameState})");
            // the first run's tutorial holds the run until it is closed, as its close button does
            if (RkUIPlayTutoContainer.instance is { IsShown: true } tutorial) tutorial.Hide();
            frame();
        }
    }

    /// <summary>Home to Play through the operations the play buttons call.</summary>
    public static void StartRun(Action frame, float frameSeconds)
    {
        Gm.StartHomeEndState();
        StepUntil(frame, RkGameState.Item, 5f, frameSeconds);
        Gm.SetNextGameState(RkGameState.PlayBegin);
        Gm.StartItemEndState();
        StepUntil(frame, RkGameState.Play, 5f, frameSeconds);
    }

    /// <summary>
    /// Keeps the run going with a full board: every pooled monster that left the board drops in again at a
    /// spawn point, and lost lives are given back. Collisions are off, as under the no-crash item.
    /// </summary>
    public static void KeepBoardFull(Runtime runtime)
    {
        var mon = Monsters;
        var spawns = RkTDPlaySpawnContainer.instance?.arrSpawnTrans;
        if (spawns == null || spawns.Length == 0) throw new InvalidOperationException("no spawn points");
        if (!mon.isItemNoCrashBeingUsed) mon.SetAllMonsterDisableCollision();
        while (mon.llUnusedMonster.First is { } node)
        {
            mon.llUnusedMonster.Remove(node);
            mon.llUsingMonster.AddLast(node);
            var spawn = spawns[runtime.Random.Range(0, spawns.Length)];
            node.Value.Show(spawn.Position, runtime.Random.Range(0, RkTDPlayMonContainer.MonsterTypeCount));
            node.Value.DisableCollision();
        }
        var data = Data;
        // a frame can take several lives at once: keep far more than one frame can take
        if (data.GetCurrLife() < 50) data.AddLife(100 - data.GetCurrLife());
    }
}
