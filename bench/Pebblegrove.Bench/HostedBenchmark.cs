using System.Globalization;

namespace Pebblegrove.Bench;

/// <summary>
/// Under Xvfb, the game run by its own host (see <see cref="HostedRun"/>): what the whole process's
/// managed code allocates per frame of steady Play in the window, and the power-save rates: frames and
/// CPU time per second at Home, Item and Result against Play's.
/// </summary>
public sealed class HostedBenchmark(bool quick) : IBenchmark
{
    public string Name => "hosted";

    public IReadOnlyList<string> Figures =>
    [
        "windowed_play_alloc", "play_fps", "play_cpu", "home_fps", "home_cpu", "home_cpu_share",
        "item_fps", "item_cpu", "result_fps", "result_cpu", "result_cpu_share",
    ];

    public IEnumerable<Figure> Run()
    {
        double seconds = quick ? 4 : 10;
        Dictionary<string, double> f;
        using (var display = new XvfbDisplay())
        {
            var psi = ChildProcess.Bench(display.Name, HostedRun.Mode, seconds.ToString(CultureInfo.InvariantCulture));
            f = ChildProcess.Figures(ChildProcess.RunToEnd(psi, TimeSpan.FromSeconds(4 * seconds + 180)));
        }
        if (!f.ContainsKey("windowed_play_alloc")) throw new InvalidOperationException("the hosted run printed no figures");
        double play = f["play_cpu"];
        yield return new Figure("windowed_play_alloc", Math.Round(f["windowed_play_alloc"], 1), "bytes/frame", Budgets.WindowedPlayBytesPerFrame, Shortened: quick);
        yield return new Figure("play_fps", Math.Round(f["play_fps"], 1), "fps");
        yield return new Figure("play_cpu", Math.Round(play, 1), "ms/s");
        yield return Rate("home_fps", f["home_fps"], Budgets.HomeFramesPerSecond);
        yield return new Figure("home_cpu", Math.Round(f["home_cpu"], 1), "ms/s");
        // reported beside the rates: under software GL a frame's drawing is CPU time, and Home's and
        // Result's frames draw more than Play's, so the shares sit above the rates' own
        yield return new Figure("home_cpu_share", Math.Round(f["home_cpu"] / play, 3), "x Play", Shortened: quick);
        yield return Rate("item_fps", f["item_fps"], Budgets.HomeFramesPerSecond);
        yield return new Figure("item_cpu", Math.Round(f["item_cpu"], 1), "ms/s");
        yield return Rate("result_fps", f["result_fps"], Budgets.ResultFramesPerSecond);
        yield return new Figure("result_cpu", Math.Round(f["result_cpu"], 1), "ms/s");
        yield return new Figure("result_cpu_share", Math.Round(f["result_cpu"] / play, 3), "x Play", Shortened: quick);
    }

    private Figure Rate(string name, double value, double target) =>
        Figure.Between(name, Math.Round(value, 1), "fps", target - Budgets.FrameRateTolerance, target + Budgets.FrameRateTolerance) with { Shortened = quick };
}
