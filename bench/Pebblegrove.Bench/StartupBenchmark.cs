using System.Diagnostics;
using System.Globalization;

namespace Pebblegrove.Bench;

/// <summary>
/// Under Xvfb: the real program from launch to its first drawn (splash) frame, the median of a few
/// launches; and the peak memory of a scripted five-minute run of the game (thirty seconds with --quick).
/// Beside each, the same figure of a bare raylib window with the game's font: the floor the game stands on.
/// All three are the programs as they ship, compiled ahead of time (<see cref="AotBuild"/>).
/// </summary>
public sealed class StartupBenchmark(bool quick) : IBenchmark
{
    private const int Launches = 5;
    private const string FirstFrameLine = "First frame drawn";

    public string Name => "startup";

    public IReadOnlyList<string> Figures => ["startup_first_frame", "startup_first_frame_bare", "peak_memory", "peak_memory_bare", "managed_heap"];

    public IEnumerable<Figure> Run()
    {
        var results = new List<Figure>();
        using (var display = new XvfbDisplay())
        {
            var game = () => ChildProcess.Native(display.Name, AotBuild.Game, "--data-dir", TempDir(), "--mute", "--seed", "1", "--frames", "3");
            var bare = () => ChildProcess.Native(display.Name, AotBuild.Bench, ChildProcess.ChildFlag, BareWindowRun.Mode);
            // the first launches also warm the disk cache, as any launch after an install does
            FirstFrame(game());
            FirstFrame(bare());
            var gameTimes = new double[Launches];
            var bareTimes = new double[Launches];
            double barePeak = 0;
            for (int i = 0; i < Launches; i++)
            {
                gameTimes[i] = FirstFrame(game()).Milliseconds;
                var b = FirstFrame(bare());
                bareTimes[i] = b.Milliseconds;
                barePeak = Math.Max(barePeak, ChildProcess.Figures(b.Lines).GetValueOrDefault("peak_memory_bare"));
            }
            Array.Sort(gameTimes);
            Array.Sort(bareTimes);
            // judged against the bare window's of the same run (see Derived)
            results.Add(new Figure("startup_first_frame", Math.Round(FrameSampler.Median(gameTimes), 1), "ms"));
            results.Add(new Figure("startup_first_frame_bare", Math.Round(FrameSampler.Median(bareTimes), 1), "ms"));

            double seconds = quick ? 30 : 300;
            var lines = ChildProcess.RunToEnd(ChildProcess.Native(display.Name, AotBuild.Bench, ChildProcess.ChildFlag, ScriptedRun.Mode, seconds.ToString(CultureInfo.InvariantCulture)), TimeSpan.FromSeconds(seconds + 120));
            var f = ChildProcess.Figures(lines);
            if (!f.TryGetValue("peak_memory", out var peak)) throw new InvalidOperationException("the scripted run printed no figures");
            if (f.GetValueOrDefault("scripted_runs") < 1) throw new InvalidOperationException("the scripted run played no run");
            if (f.GetValueOrDefault("scripted_errors") > 0) throw new InvalidOperationException("the scripted run logged errors");
            results.Add(new Figure("peak_memory", Math.Round(peak, 1), "MB", Math.Round(barePeak + Budgets.PeakMegabytesOverBare, 1), Shortened: quick));
            results.Add(new Figure("peak_memory_bare", Math.Round(barePeak, 1), "MB"));
            results.Add(new Figure("managed_heap", Math.Round(f.GetValueOrDefault("managed_heap"), 1), "MB", Shortened: quick));
        }
        return results;
    }

    private static string TempDir() => Path.Combine(Path.GetTempPath(), "pg-bench-start-" + Guid.NewGuid().ToString("N")[..12]);

    /// <summary>Launches the program and times the moment its first-frame line arrives.</summary>
    private static (double Milliseconds, List<string> Lines) FirstFrame(ProcessStartInfo psi)
    {
        var sw = Stopwatch.StartNew();
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("the program didn't start");
        var stderr = p.StandardError.ReadToEndAsync();
        double at = -1;
        var lines = new List<string>();
        string? line;
        while ((line = p.StandardOutput.ReadLine()) != null)
        {
            if (at < 0 && line.Contains(FirstFrameLine, StringComparison.Ordinal)) at = sw.Elapsed.TotalMilliseconds;
            lines.Add(line);
        }
        p.WaitForExit();
        // the game's data folder is the one after --data-dir
        int d = psi.ArgumentList.IndexOf("--data-dir");
        if (d >= 0)
        {
            try { Directory.Delete(psi.ArgumentList[d + 1], true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
        if (at < 0) throw new InvalidOperationException($"no \"{FirstFrameLine}\" line (exit {p.ExitCode}): {stderr.Result}");
        return (at, lines);
    }
}
