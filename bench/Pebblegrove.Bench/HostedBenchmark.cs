using System.Globalization;

namespace Pebblegrove.Bench;

/// <summary>
/// Under Xvfb, the game as it ships (compiled ahead of time) run by its own host (see <see cref="HostedRun"/>):
/// the power-save rates, frames and CPU time per second at Home, Item and Result against Play's.
/// </summary>
public sealed class HostedBenchmark(bool quick) : IBenchmark
{
    public string Name => "hosted";

    public IReadOnlyList<string> Figures =>
    [
        "play_fps", "play_cpu", "home_fps", "home_cpu", "home_cpu_share",
        "item_fps", "item_cpu", "item_cpu_share", "result_fps", "result_cpu", "result_cpu_share",
    ];

    public IEnumerable<Figure> Run()
    {
        double seconds = quick ? 4 : 10;
        Dictionary<string, double> f;
        using (var display = new XvfbDisplay())
        {
            var psi = ChildProcess.Native(display.Name, AotBuild.Bench, ChildProcess.ChildFlag, HostedRun.Mode, seconds.ToString(CultureInfo.InvariantCulture));
            f = ChildProcess.Figures(ChildProcess.RunToEnd(psi, TimeSpan.FromSeconds(4 * seconds + 180)));
        }
        if (!f.ContainsKey("play_cpu")) throw new InvalidOperationException("the hosted run printed no figures");
        double play = f["play_cpu"];
        yield return new Figure("play_fps", Math.Round(f["play_fps"], 1), "fps");
        yield return new Figure("play_cpu", Math.Round(play, 1), "ms/s");
        yield return Rate("home_fps", f["home_fps"], Budgets.HomeFramesPerSecond);
        yield return new Figure("home_cpu", Math.Round(f["home_cpu"], 1), "ms/s");
        // under software GL a frame's drawing is CPU time: the menus' lower rates and the world held behind
        // their cards keep them at a fraction of Play's
        yield return new Figure("home_cpu_share", Math.Round(f["home_cpu"] / play, 3), "x Play", Budgets.MenuCpuShareOfPlay, Shortened: quick);
        yield return Rate("item_fps", f["item_fps"], Budgets.HomeFramesPerSecond);
        yield return new Figure("item_cpu", Math.Round(f["item_cpu"], 1), "ms/s");
        yield return new Figure("item_cpu_share", Math.Round(f["item_cpu"] / play, 3), "x Play", Budgets.MenuCpuShareOfPlay, Shortened: quick);
        yield return Rate("result_fps", f["result_fps"], Budgets.ResultFramesPerSecond);
        yield return new Figure("result_cpu", Math.Round(f["result_cpu"], 1), "ms/s");
        yield return new Figure("result_cpu_share", Math.Round(f["result_cpu"] / play, 3), "x Play", Budgets.MenuCpuShareOfPlay, Shortened: quick);
    }

    private Figure Rate(string name, double value, double target) =>
        Figure.Between(name, Math.Round(value, 1), "fps", target - Budgets.FrameRateTolerance, target + Budgets.FrameRateTolerance) with { Shortened = quick };
}
