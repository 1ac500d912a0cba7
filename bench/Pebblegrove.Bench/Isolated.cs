using System.Diagnostics;

namespace Pebblegrove.Bench;

/// <summary>
/// Each benchmark in a process of its own: what an earlier one left behind (a warm heap, tiered code, a
/// collection just run) can't flatter the next. The child prints its figures as "result" lines.
/// </summary>
public static class Isolated
{
    public const string Mode = "bench";
    private static readonly TimeSpan Longest = TimeSpan.FromMinutes(45);

    /// <summary>In the child: runs one benchmark and prints its figures for the parent.</summary>
    public static int Child(IBenchmark benchmark)
    {
        foreach (var f in benchmark.Run()) Console.WriteLine(f.Serialize());
        return 0;
    }

    /// <summary>In the parent: the benchmark's figures, measured in a child of this program.</summary>
    public static List<Figure> Run(IBenchmark benchmark, IEnumerable<string> flags)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Pebblegrove.Bench.dll"), ChildProcess.ChildFlag, Mode, benchmark.Name }.Concat(flags))
            psi.ArgumentList.Add(a);
        var figures = new List<Figure>();
        foreach (var line in ChildProcess.RunToEnd(psi, Longest))
        {
            if (Figure.TryParse(line, out var f)) figures.Add(f);
            else Console.Error.WriteLine(line);
        }
        return figures;
    }

    /// <summary>The machine's load averages (1, 5 and 15 minutes), as /proc says them.</summary>
    public static string Load()
    {
        try
        {
            var parts = File.ReadAllText("/proc/loadavg").Split(' ');
            return $"{parts[0]} {parts[1]} {parts[2]} on {Environment.ProcessorCount} cores";
        }
        catch (IOException)
        {
            return "unknown";
        }
    }
}
