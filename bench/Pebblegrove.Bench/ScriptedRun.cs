using System.Diagnostics;
using System.Globalization;
using Pebblegrove.Game.Scenes;

namespace Pebblegrove.Bench;

/// <summary>
/// The child of the memory figure: the game in its real window, run by its own host at its own frame
/// rates for the given real time while <see cref="ScriptDriver"/> plays run after run. Prints the peak
/// resident memory of the process.
/// </summary>
public static class ScriptedRun
{
    public const string Mode = "scripted";
    public const string SceneName = "Bench Script";

    public static int Run(double seconds)
    {
        return WindowedChild.Run("pg-bench-mem-", 7, (host, runtime, errors) =>
        {
            GameScenes.Start(runtime);
            runtime.RegisterScene(SceneName, scene => scene.CreateRoot("Script").AddComponent<ScriptDriver>().Seconds = seconds);
            runtime.LoadScene(SceneName);
            int code = host.Run();
            var driver = ScriptDriver.Last;
            ChildProcess.PrintFigure("peak_memory", PeakResidentMegabytes());
            ChildProcess.PrintFigure("managed_heap", GC.GetGCMemoryInfo().TotalCommittedBytes / 1048576.0);
            ChildProcess.PrintFigure("scripted_runs", driver?.Runs ?? 0);
            ChildProcess.PrintFigure("scripted_frames", host.FrameCount);
            ChildProcess.PrintFigure("scripted_errors", errors.Count);
            foreach (var e in errors.First) Console.Error.WriteLine("error: " + e);
            return code;
        });
    }

    /// <summary>The process's resident high-water mark (VmHWM), in megabytes.</summary>
    public static double PeakResidentMegabytes()
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
        {
            if (!line.StartsWith("VmHWM:", StringComparison.Ordinal)) continue;
            var kb = line["VmHWM:".Length..].Trim().Split(' ')[0];
            return double.Parse(kb, CultureInfo.InvariantCulture) / 1024.0;
        }
        return Process.GetCurrentProcess().PeakWorkingSet64 / (1024.0 * 1024.0);
    }
}
