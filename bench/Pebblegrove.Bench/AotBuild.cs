using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Pebblegrove.Bench;

/// <summary>
/// The programs as they ship: the game and this benchmark compiled ahead of time, as run.sh builds
/// the game. Published once per benchmark run into a build folder of their own, so the outputs the
/// running benchmark was loaded from are never written over.
/// </summary>
public static class AotBuild
{
    private static readonly Lazy<(string Game, string Bench)> Built = new(Publish);

    /// <summary>The game's program.</summary>
    public static string Game => Built.Value.Game;

    /// <summary>This benchmark's program, with the game inside it.</summary>
    public static string Bench => Built.Value.Bench;

    public static string RuntimeId => RuntimeInformation.OSArchitecture == Architecture.Arm64 ? "linux-arm64" : "linux-x64";

    private static (string, string) Publish()
    {
        string root = Path.Combine(Path.GetTempPath(), "pg-bench-aot-" + Environment.UserName);
        string game = PublishProject(Path.Combine(RepoPaths.Root, "src", "Pebblegrove", "Pebblegrove.csproj"), Path.Combine(root, "game"), root);
        string bench = PublishProject(Path.Combine(RepoPaths.Root, "bench", "Pebblegrove.Bench", "Pebblegrove.Bench.csproj"), Path.Combine(root, "bench"), root);
        return (Path.Combine(game, "Pebblegrove"), Path.Combine(bench, "Pebblegrove.Bench"));
    }

    private static string PublishProject(string project, string output, string buildRoot)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in new[] { "publish", project, "-c", "Release", "-r", RuntimeId, "-o", output, "-nologo", "-v", "q" }) psi.ArgumentList.Add(a);
        psi.Environment["PG_BUILD_ROOT"] = Path.Combine(buildRoot, "build");
        Console.Error.WriteLine($"compiling {Path.GetFileNameWithoutExtension(project)} ahead of time...");
        var lines = ChildProcess.RunToEnd(psi, TimeSpan.FromMinutes(10));
        if (!Directory.Exists(output)) throw new InvalidOperationException("the ahead-of-time build made nothing: " + string.Join(" | ", lines.TakeLast(8)));
        return output;
    }
}
