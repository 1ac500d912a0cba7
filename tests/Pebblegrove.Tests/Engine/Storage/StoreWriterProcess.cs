using System.Diagnostics;

namespace Pebblegrove.Tests.Engine.Storage;

/// <summary>Runs the StoreWriter console program (built with the tests) as a child process.</summary>
public static class StoreWriterProcess
{
    /// <summary>
    /// The program sits beside the test project's output: under $PG_BUILD_ROOT/bin/StoreWriter/... when the
    /// build is moved out of the tree, else under tests/StoreWriter/bin/....
    /// </summary>
    public static string FindDll()
    {
        var baseDir = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        string tfm = baseDir.Name;
        string config = baseDir.Parent!.Name;
        var candidates = new List<string>();
        var outOfTree = baseDir.Parent?.Parent?.Parent; // <root>/bin/Pebblegrove.Tests/<config>/<tfm>
        if (outOfTree != null) candidates.Add(Path.Combine(outOfTree.FullName, "StoreWriter", config, tfm, "StoreWriter.dll"));
        var inTree = baseDir.Parent?.Parent?.Parent?.Parent; // tests/Pebblegrove.Tests/bin/<config>/<tfm>
        if (inTree != null) candidates.Add(Path.Combine(inTree.FullName, "StoreWriter", "bin", config, tfm, "StoreWriter.dll"));
        var root = Environment.GetEnvironmentVariable("PG_BUILD_ROOT");
        if (!string.IsNullOrEmpty(root)) candidates.Add(Path.Combine(root, "bin", "StoreWriter", config, tfm, "StoreWriter.dll"));
        return candidates.FirstOrDefault(File.Exists)
            ?? throw new FileNotFoundException("StoreWriter.dll not found; looked in: " + string.Join(", ", candidates));
    }

    public static Process Start(params string[] args) => Start(false, args);

    /// <summary>
    /// Root reads and writes every file whatever its mode, so permission cases run the child as the
    /// user nobody when the tests run as root; false (with the reason) when that can't be done here.
    /// </summary>
    public static bool CanRunUnprivileged(out string reason)
    {
        reason = "";
        if (!RunningAsRoot || File.Exists("/usr/bin/setpriv")) return true;
        reason = "the tests run as root and setpriv, to run the child as an unprivileged user, is missing";
        return false;
    }

    private static int GetUid()
    {
        try { return int.Parse(File.ReadAllLines("/proc/self/status").First(l => l.StartsWith("Uid:", StringComparison.Ordinal)).Split('\t', StringSplitOptions.RemoveEmptyEntries)[1], System.Globalization.CultureInfo.InvariantCulture); }
        catch (Exception ex) when (ex is IOException or InvalidOperationException or FormatException) { return -1; }
    }

    public static bool RunningAsRoot => GetUid() == 0;

    /// <summary>The user the unprivileged child runs as (nobody), or the tests' own user.</summary>
    public const int NobodyId = 65534;

    /// <summary>Runs the child to its end; as nobody when the tests run as root. Returns its exit code and output.</summary>
    public static (int ExitCode, string Output) RunUnprivileged(params string[] args)
    {
        using var p = Start(RunningAsRoot, args);
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(60_000))
        {
            p.Kill();
            throw new TimeoutException("the store child hung");
        }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    private static Process Start(bool asNobody, string[] args)
    {
        var psi = new ProcessStartInfo(asNobody ? "/usr/bin/setpriv" : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        if (asNobody)
        {
            foreach (var a in new[] { $"--reuid={NobodyId}", $"--regid={NobodyId}", "--clear-groups", "dotnet" }) psi.ArgumentList.Add(a);
            // nobody has no home: dotnet keeps its few files in the temp folder
            psi.Environment["HOME"] = Path.GetTempPath();
            psi.Environment["DOTNET_CLI_HOME"] = Path.GetTempPath();
        }
        psi.ArgumentList.Add(FindDll());
        foreach (var a in args) psi.ArgumentList.Add(a);
        return Process.Start(psi) ?? throw new InvalidOperationException("dotnet did not start");
    }
}

/// <summary>A test that needs a user without root's rights; skipped, with the reason, where none can be had.</summary>
public sealed class UnprivilegedFactAttribute : FactAttribute
{
    public UnprivilegedFactAttribute()
    {
        if (!StoreWriterProcess.CanRunUnprivileged(out var reason)) Skip = reason;
    }
}
