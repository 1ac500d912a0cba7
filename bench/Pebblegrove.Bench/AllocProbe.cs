/*
 * Brings the real game, in a window, to a run with a full board and the banner up, then prints the
 * managed bytes allocated per frame, for the whole frame and for its parts. Each part is measured
 * on the same running game, so comparing the printed lines shows where the allocation comes from.
 */
using Pebblegrove.Desktop.Rendering;
using Pebblegrove.Game.Scenes;
using Raylib_cs;

namespace Pebblegrove.Bench;

public static class AllocProbe
{
    public const string Mode = "alloc-probe";
    private const float Dt = 1f / 60f;

    public static int Run()
    {
        return WindowedChild.Run("pg-bench-probe-", 1, (host, runtime, errors) =>
        {
            var frame = host.Frame;
            Action draw = () => frame.RenderToWindow(runtime, Letterbox.Fit(Raylib.GetRenderWidth(), Raylib.GetRenderHeight(), frame.Width, frame.Height));
            Action step = () => runtime.Step(Dt, draw);
            GameScenes.Start(runtime);
            RunDriver.StepUntil(step, Game.GameFlow.RkGameState.Home, 60f, Dt);
            RunDriver.StartRun(step, Dt);
            EveryService.WaitForBanner(() => { step(); RunDriver.KeepBoardFull(runtime); }, TimeSpan.FromSeconds(30));
            for (int i = 0; i < 200; i++) { step(); RunDriver.KeepBoardFull(runtime); }
            void M(string name, Action a)
            {
                for (int i = 0; i < 50; i++) { a(); RunDriver.KeepBoardFull(runtime); }
                // The 50 rounds above absorb first-call allocations. The total covers the whole
                // process and the second number this thread alone, so the gap between them belongs
                // to other threads; the KeepBoardFull calls are counted too.
                long t = GC.GetTotalAllocatedBytes(true), c = GC.GetAllocatedBytesForCurrentThread();
                for (int i = 0; i < 300; i++) { a(); RunDriver.KeepBoardFull(runtime); }
                Console.WriteLine($"{name}: total {(GC.GetTotalAllocatedBytes(true) - t) / 300.0:0.0} B/frame, this thread {(GC.GetAllocatedBytesForCurrentThread() - c) / 300.0:0.0}");
            }
            M("step+draw", step);
            M("step only", () => runtime.Step(Dt, null));
            M("draw only", draw);
            // Held in a local because the frame's own reference is null while drawing without it
            // is measured.
            var overlay = frame.Overlay;
            frame.Overlay = null;
            M("draw, no overlay", draw);
            frame.Overlay = overlay;
            M("overlay only", () => overlay!(frame.Width, frame.Height));
            M("input x16", () => { for (int k = 0; k < 16; k++) { Raylib.PollInputEvents(); host.Input.Sample(); } });
            runtime.Quit();
            return 0;
        });
    }
}
