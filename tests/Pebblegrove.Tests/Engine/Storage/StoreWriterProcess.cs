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

    public static Process Start(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(FindDll());
        foreach (var a in args) psi.ArgumentList.Add(a);
        return Process.Start(psi) ?? throw new InvalidOperationException("dotnet did not start");
    }
}
