using System.Diagnostics;
using Pebblegrove.Rendering;
using Pebblegrove.Game.Scenes;
using Raylib_cs;

namespace Pebblegrove.Bench;

/// <summary>
/// The child of the windowed figure: the game in Play in its real window (16 monsters, the whole
/// interface), then a bare raylib program drawing the same frame in the same window, in alternating
/// blocks so both meet the same machine. Prints "figure" lines.
/// </summary>
public static class WindowedRun
{
    public const string Mode = "windowed";
    private const int Blocks = 4;
    private const int FramesPerBlock = 100;
    private const float FrameSeconds = 1f / 60f;
    private const int WarmupFrames = 30 * 60;


    public static int Run()
    {
        return WindowedChild.Run("pg-bench-win-", 1, (host, runtime, errors) =>
        {
            var frame = host.Frame;
            Action draw = () => frame.RenderToWindow(runtime, Letterbox.Fit(Raylib.GetRenderWidth(), Raylib.GetRenderHeight(), frame.Width, frame.Height), host.Smoothing);
            Action step = () => runtime.Step(FrameSeconds, draw);

            GameScenes.Start(runtime);
            RunDriver.StepUntil(step, Game.GameFlow.RkGameState.Home, 60f, FrameSeconds);
            RunDriver.StartRun(step, FrameSeconds);
            RunDriver.KeepBoardFull(runtime);
            EveryService.WaitForBanner(() =>
            {
                step();
                RunDriver.KeepBoardFull(runtime);
            }, TimeSpan.FromSeconds(30));
            // steady Play: every picture, mesh and capture target of a run drawn once (the first coins show after
            // a few seconds, the share animation's frames fill over its first seconds), as a longer run meets it
            for (int i = 0; i < WarmupFrames; i++)
            {
                step();
                RunDriver.KeepBoardFull(runtime);
            }

            using var bare = new BareRaylibFrame();
            var game = new List<double>();
            var plain = new List<double>();
            var gameBlocks = new List<double>();
            var bareBlocks = new List<double>();
            long allocated = 0;
            for (int b = 0; b < Blocks; b++)
            {
                // what the game's frames allocate, the refills between them left out; at a fixed step, so per
                // second of game time it is the same however fast the machine draws
                long bytes = GC.GetTotalAllocatedBytes(precise: true);
                for (int i = 0; i < FramesPerBlock; i++)
                {
                    long t0 = Stopwatch.GetTimestamp();
                    step();
                    double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                    // read before the sample is kept: the list's growth is the benchmark's, not the game's
                    allocated += GC.GetTotalAllocatedBytes(precise: true) - bytes;
                    game.Add(ms);
                    RunDriver.KeepBoardFull(runtime);
                    bytes = GC.GetTotalAllocatedBytes(precise: true);
                }
                gameBlocks.Add(Median(game.GetRange(game.Count - FramesPerBlock, FramesPerBlock)));
                bare.Capture(runtime, frame.Width, frame.Height);
                for (int i = 0; i < FramesPerBlock; i++)
                {
                    long t0 = Stopwatch.GetTimestamp();
                    bare.Draw(frame.Font);
                    plain.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                }
                bareBlocks.Add(Median(plain.GetRange(plain.Count - FramesPerBlock, FramesPerBlock)));
            }
            if (RunDriver.MonstersOnBoard != Game.PlayBoard.RkTDPlayMonContainer.MaxMonsterCount)
                throw new InvalidOperationException("the board was not full");
            if (!EveryService.BannerShown) throw new InvalidOperationException("the banner went away");
            if (errors.Count > 0) throw new InvalidOperationException("the game logged errors: " + string.Join(" | ", errors.First));

            double gameMedian = Median(game);
            double bareMedian = Median(plain);
            ChildProcess.PrintFigure("windowed_game_frame", gameMedian);
            ChildProcess.PrintFigure("windowed_bare_frame", bareMedian);
            ChildProcess.PrintFigure("windowed_ratio", gameMedian / bareMedian);
            for (int b = 0; b < Blocks; b++) ChildProcess.PrintFigure("windowed_ratio_round" + b, gameBlocks[b] / bareBlocks[b]);
            ChildProcess.PrintFigure("windowed_play_alloc", allocated / (Blocks * FramesPerBlock * (double)FrameSeconds));
            ChildProcess.PrintFigure("windowed_meshes", bare.MeshCount);
            ChildProcess.PrintFigure("windowed_bare_draws", bare.DrawCount);
            ChildProcess.PrintFigure("windowed_texts", bare.TextCount);
            runtime.Quit();
            return 0;
        });
    }

    private static double Median(List<double> values)
    {
        // Sorting a copy leaves the caller's samples in the order they were taken.
        var a = values.ToArray();
        Array.Sort(a);
        return FrameSampler.Median(a);
    }
}
