using System.Diagnostics;
using System.Globalization;

namespace Pebblegrove.Bench;

/// <summary>
/// Runs a program on a display and collects its output lines. The windowed figures run in children:
/// the display must be in the environment before raylib starts, and each figure gets a fresh process.
/// </summary>
public static class ChildProcess
{
    public const string ChildFlag = "--child";

    /// <summary>This benchmark program again, in one of its child modes.</summary>
    public static ProcessStartInfo Bench(string display, params string[] args) =>
        WithArgs(Dotnet(display, Path.Combine(AppContext.BaseDirectory, "Pebblegrove.Bench.dll")), [ChildFlag, .. args]);

    /// <summary>The game's own program, copied beside the benchmark by the build.</summary>
    public static ProcessStartInfo Game(string display, params string[] args)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "Pebblegrove.dll");
        if (!File.Exists(dll)) throw new InvalidOperationException($"the game's program is not beside the benchmark ({dll})");
        return WithArgs(Dotnet(display, dll), args);
    }

    /// <summary>A program compiled ahead of time (see <see cref="AotBuild"/>), run on the display.</summary>
    public static ProcessStartInfo Native(string display, string program, params string[] args)
    {
        var psi = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        psi.Environment["DISPLAY"] = display;
        return WithArgs(psi, args);
    }

    private static ProcessStartInfo WithArgs(ProcessStartInfo psi, IEnumerable<string> args)
    {
        foreach (var a in args) psi.ArgumentList.Add(a);
        return psi;
    }

    private static ProcessStartInfo Dotnet(string display, string dll)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        psi.ArgumentList.Add(dll);
        psi.Environment["DISPLAY"] = display;
        return psi;
    }

    /// <summary>Runs to the end; returns the output lines. Throws when it fails or overruns.</summary>
    public static List<string> RunToEnd(ProcessStartInfo psi, TimeSpan timeout)
    {
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("the child didn't start");
        var lines = new List<string>();
        var err = new List<string>();
        p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (lines) lines.Add(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (err) err.Add(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"the child ran longer than {timeout.TotalSeconds.ToString(CultureInfo.InvariantCulture)} s");
        }
        p.WaitForExit();
        if (p.ExitCode != 0)
            throw new InvalidOperationException($"the child ended with {p.ExitCode}: " + string.Join(" | ", err.Concat(lines).TakeLast(8)));
        return lines;
    }

    /// <summary>The figures a child printed as "figure name value".</summary>
    public static Dictionary<string, double> Figures(IEnumerable<string> lines)
    {
        var d = new Dictionary<string, double>(StringComparer.Ordinal);
        foreach (var l in lines)
        {
            if (!l.StartsWith("figure ", StringComparison.Ordinal)) continue;
            var p = l.Split(' ');
            if (p.Length >= 3) d[p[1]] = double.Parse(p[2], CultureInfo.InvariantCulture);
        }
        return d;
    }

    public static void PrintFigure(string name, double value) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"figure {name} {value:R}"));
}
