using System.Numerics;
using Pebblegrove.Engine.Input;
using Pebblegrove.Engine.Storage;
using Pebblegrove.Game.GameFlow;
using Pebblegrove.Game.PlayBoard;
using Pebblegrove.Game.PlayerData;
using Pebblegrove.Game.PlayScreen;
using Pebblegrove.Game.Replays;
using Pebblegrove.Tests.Harness;

namespace Pebblegrove.Tests.Replays;

/// <summary>What a recorded monkey run ended with, as the game showed it.</summary>
public sealed record MonkeyRun(int Seed, RkReplay Replay, long Score, int Coins, int Frames, int Continues, int ItemsUsed, string DataDir);

/// <summary>
/// A seeded player of one run through the real scenes, by touch only: taps and flicks on the board's signs
/// and junctions, the item buttons, the back key's pause, the window going to the background, a continue
/// at the result; with uneven frame steps (the desktop's whole milliseconds, odd ones, hitches).
/// </summary>
public static class ReplayMonkey
{
    public const int MaxFrames = 60 * 60 * 20;

    public static MonkeyRun Play(int seed, bool takeContinue, bool firstRun = false)
    {
        var rnd = new Random(seed);
        var dir = Path.Combine(Path.GetTempPath(), "pg-replay-monkey-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(dir);
        if (!firstRun)
        {
            var prefs = PreferenceStore.InFolder(dir);
            prefs.SetInt(RkDataManager.KeyCoin, 5000);
            prefs.SetInt(RkDataManager.KeyItemNoCrash, 3);
            prefs.SetInt(RkDataManager.KeyItemColor, 3);
            prefs.SetInt(RkDataManager.KeyItemSlow, 3);
            prefs.Flush();
            var save = SaveFile.InFolder(dir);
            save.SetInt(RkDataManager.KeyPlayCountAllTime, 5 + seed % 7);
            save.SetInt(RkDataManager.KeyGDPR, 1);
        }
        using var h = GameHarness.Boot(new HarnessOptions { Seed = seed, DataDir = dir, Device = seed % 3 == 0 ? "tablet" : "phone" });
        // some time on the home screen first: the run must not depend on when it started; now and then
        // after hours of play, where the clock's floats are coarse
        if (seed % 7 == 3) h.Runtime.RestoreClock(new Pebblegrove.Engine.Time.ClockState(3 * 3600f + seed, 3 * 3600f + seed, 0.007f, GameHarness.FrameTime, GameHarness.FrameTime));
        h.Advance((float)(rnd.NextDouble() * 5));
        var gm = RkGameManager.instance!;
        gm.SetNextGameState(RkGameState.PlayBegin);
        gm.StartHomeEndState();
        h.StepUntil(() => gm.currGameState == RkGameState.Item, 10f);
        h.Advance((float)(rnd.NextDouble() * 2));
        int stepStyle = seed % 3;
        gm.SetNextGameState(RkGameState.PlayBegin);
        gm.StartItemEndState();
        // the frame the run begins in has a step of its own too: the rest of that frame runs on it
        for (int i = 0; gm.currGameState != RkGameState.PlayBegin; i++)
        {
            if (i > 600) throw new InvalidOperationException($"seed {seed}: the run didn't begin");
            h.Runtime.Step(NextStep(rnd, stepStyle));
        }

        int itemsUsed = 0;
        int frames = 0;
        int resumeIn = -1;
        bool background = false;
        while (true)
        {
            var state = gm.currGameState;
            if (state == RkGameState.Result)
            {
                if (takeContinue && gm.continueCount == 0 && RkDataManager.instance!.ContinueByUsingCoin())
                {
                    gm.ContinuePlayState(RkDataManager.instance.GetContinueCoinCount());
                }
                else break;
            }
            if (++frames > MaxFrames) throw new InvalidOperationException($"seed {seed}: the run never ended (state {state}, time scale {h.Runtime.Time.TimeScale})");

            var tuto = RkUIPlayTutoContainer.instance;
            if (tuto != null && tuto.IsShown && tuto.closeBtn?.IsShown == true && rnd.Next(30) == 0)
            {
                h.Tap(tuto.closeBtn.Node);
            }
            else if (resumeIn > 0 && --resumeIn == 0)
            {
                if (background)
                {
                    // back in front the run stays paused until a tap anywhere
                    h.Runtime.QueuePause(false);
                    background = false;
                    h.Runtime.Step(GameHarness.FrameTime);
                    h.TapScreen(new Vector2(h.Runtime.Screen.Width / 2f, h.Runtime.Screen.Height / 2f));
                }
                else h.Runtime.Input.QueueKey(Key.Escape);
            }
            else if (state == RkGameState.Play && resumeIn <= 0)
            {
                int roll = rnd.Next(1000);
                if (roll < 40) TapBoard(h, rnd);
                else if (roll < 60) FlickBoard(h, rnd);
                else if (roll < 64 && UseItem(h, rnd)) itemsUsed++;
                else if (roll < 66)
                {
                    h.Runtime.Input.QueueKey(Key.Escape);
                    resumeIn = 5 + rnd.Next(60);
                }
                else if (roll < 67)
                {
                    h.Runtime.QueuePause(true);
                    background = true;
                    resumeIn = 5 + rnd.Next(60);
                }
            }
            h.Runtime.Step(NextStep(rnd, stepStyle));
        }

        var rm = RkReplayManager.instance!;
        var rp = rm.lastReplay ?? throw new InvalidOperationException($"seed {seed}: the run kept no replay");
        var data = RkDataManager.instance!;
        var run = new MonkeyRun(seed, rp, data.GetCurrentScore(), rm.runCoins, rp.FrameCount, gm.continueCount, itemsUsed, dir);
        RkReplayStore.ForCurrentGame()!.Flush(TimeSpan.FromSeconds(30));
        return run;
    }

    /// <summary>Whole milliseconds as the desktop makes them, the tests' 1/60, or anything up to a hitch.</summary>
    private static float NextStep(Random rnd, int style) => style switch
    {
        0 => RkReplay.StepOf(rnd.Next(100) == 0 ? 120 + rnd.Next(300) : 14 + rnd.Next(6)),
        1 => GameHarness.FrameTime,
        _ => rnd.Next(200) == 0 ? 0.5f : (float)(0.004 + rnd.NextDouble() * 0.04),
    };

    private static RkTDPlatformCross RandomCross(Random rnd)
    {
        var all = RkTDPlatformCrossContainer.instance!.arrAllPlatformCross;
        return all[rnd.Next(all.Length)];
    }

    private static void TapBoard(GameHarness h, Random rnd)
    {
        var cross = RandomCross(rnd);
        var sign = cross.GetSignArrow((RkPlayMoveDirection)rnd.Next(4));
        var target = sign != null && rnd.Next(4) != 0 ? sign.Node : cross.Node;
        var p = h.ScreenPointOf(target);
        h.Runtime.Input.QueuePointer(PointerPhase.Down, p);
        h.Runtime.Step(GameHarness.FrameTime);
        h.Runtime.Input.QueuePointer(PointerPhase.Up, p);
    }

    private static void FlickBoard(GameHarness h, Random rnd)
    {
        var cross = RandomCross(rnd);
        var from = h.ScreenPointOf(cross.Node);
        var by = new Vector2(rnd.Next(-120, 121), rnd.Next(-120, 121));
        h.Runtime.Input.QueuePointer(PointerPhase.Down, from);
        h.Runtime.Step(GameHarness.FrameTime);
        h.Runtime.Input.QueuePointer(PointerPhase.Move, from + by * 0.5f);
        h.Runtime.Step(GameHarness.FrameTime);
        h.Runtime.Input.QueuePointer(PointerPhase.Up, from + by);
    }

    private static bool UseItem(GameHarness h, Random rnd)
    {
        var items = RkUIPlayItemContainer.instance!;
        RkUIPlayItemBtn? btn = rnd.Next(3) switch { 0 => items.noCrashBtn, 1 => items.colorBtn, _ => items.slowBtn };
        if (btn == null || !btn.IsReady || btn.itemData.GetCount() <= 0) return false;
        h.Tap(btn.Node);
        return true;
    }
}
