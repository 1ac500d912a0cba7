using System.Collections.Concurrent;
using System.Diagnostics;

namespace Pebblegrove.EndToEnd.Support;

/// <summary>The real game executable run as a player would (`dotnet Pebblegrove.dll ...` or the shipped program), its output read line by line.</summary>
public sealed class GameProcess : IDisposable
{
    private readonly Process _process;
    private readonly ConcurrentQueue<string> _lines = new();
    private readonly List<string> _all = [];
    private readonly object _gate = new();
    private readonly TaskCompletionSource _stdoutDone = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly TaskCompletionSource _stderrDone = new(TaskCreationOptions.RunContinuationsAsynchronously);

    private GameProcess(Process process)
    {
        _process = process;
    }

    /// <summary>
    /// The game's program: Pebblegrove.dll beside this test assembly (the project reference puts it
    /// there), or the build named by PG_GAME_PROGRAM (test.sh names the shipped one, compiled ahead of time).
    /// </summary>
    public static string ProgramPath
    {
        get
        {
            var shipped = Environment.GetEnvironmentVariable("PG_GAME_PROGRAM");
            var path = string.IsNullOrEmpty(shipped) ? Path.Combine(AppContext.BaseDirectory, "Pebblegrove.dll") : shipped;
            if (!File.Exists(path)) throw new FileNotFoundException("the game's program is not beside the tests", path);
            return path;
        }
    }

    /// <summary>The program is an executable of its own rather than an assembly for dotnet.</summary>
    public static bool IsNative => !ProgramPath.EndsWith(".dll", StringComparison.Ordinal);

    public static GameProcess Start(string? display, params string[] args) => Start(display, args, null);

    public static GameProcess Start(string? display, string[] args, IReadOnlyDictionary<string, string>? environment) =>
        Start(display, args, environment, AppContext.BaseDirectory, null);

    /// <summary>Started from the given folder; through a launcher script (run.sh) instead of the program when one is given.</summary>
    public static GameProcess Start(string? display, string[] args, IReadOnlyDictionary<string, string>? environment, string workingDirectory, string? script)
    {
        var psi = new ProcessStartInfo(script != null ? "bash" : IsNative ? ProgramPath : "dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            WorkingDirectory = workingDirectory,
        };
        if (script != null) psi.ArgumentList.Add(script);
        else if (!IsNative) psi.ArgumentList.Add(ProgramPath);
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (display != null) psi.Environment["DISPLAY"] = display;
        else psi.Environment.Remove("DISPLAY");
        if (environment != null)
        {
            foreach (var (k, v) in environment) psi.Environment[k] = v;
            // dotnet itself keeps its files where it always does
            psi.Environment["DOTNET_CLI_HOME"] = Environment.GetEnvironmentVariable("DOTNET_CLI_HOME") ?? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        }
        var p = new Process { StartInfo = psi };
        var gp = new GameProcess(p);
        p.OutputDataReceived += (_, e) => gp.OnLine(e.Data, gp._stdoutDone);
        p.ErrorDataReceived += (_, e) => gp.OnLine(e.Data, gp._stderrDone);
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return gp;
    }

    public int ProcessId => _process.Id;

    /// <summary>Everything printed so far, stdout and stderr in arrival order.</summary>
    public IReadOnlyList<string> Lines
    {
        get { lock (_gate) return _all.ToArray(); }
    }

    public string Output => string.Join("\n", Lines);

    private void OnLine(string? line, TaskCompletionSource done)
    {
        if (line == null)
        {
            done.TrySetResult();
            return;
        }
        lock (_gate) _all.Add(line);
        _lines.Enqueue(line);
    }

    /// <summary>Waits for a printed line containing the text; null when the time (an idle machine's, scaled) ran out or the game ended first.</summary>
    public string? WaitForLine(string contains, TimeSpan timeout)
    {
        timeout = TestTime.Scaled(timeout);
        var sw = Stopwatch.StartNew();
        int seen = 0;
        while (sw.Elapsed < timeout)
        {
            var lines = Lines;
            for (; seen < lines.Count; seen++)
            {
                if (lines[seen].Contains(contains, StringComparison.Ordinal)) return lines[seen];
            }
            if (_process.HasExited && _stdoutDone.Task.IsCompleted) return null;
            Thread.Sleep(10);
        }
        return null;
    }

    public bool HasExited => _process.HasExited;

    /// <summary>Waits for the end; kills the game when it overstays. Returns the exit code.</summary>
    public int WaitForExit(TimeSpan timeout)
    {
        timeout = TestTime.Scaled(timeout);
        if (!_process.WaitForExit(timeout))
        {
            Kill();
            throw new TimeoutException($"the game didn't end within {timeout.TotalSeconds:0} s. Output:\n{Output}");
        }
        Task.WaitAll([_stdoutDone.Task, _stderrDone.Task], TimeSpan.FromSeconds(5));
        return _process.ExitCode;
    }

    public void Kill()
    {
        try
        {
            if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        }
        catch (InvalidOperationException)
        {
            // gone already
        }
    }

    public void Dispose()
    {
        Kill();
        _process.Dispose();
    }

    /// <summary>Runs a tool to its end (xdotool, import); returns its exit code and output.</summary>
    public static (int ExitCode, string Output) RunTool(string display, string tool, params string[] args)
    {
        var psi = new ProcessStartInfo(tool)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi) ?? throw new InvalidOperationException($"{tool} didn't start");
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TestTime.Of(30)))
        {
            p.Kill();
            throw new TimeoutException($"{tool} hung");
        }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }
}
