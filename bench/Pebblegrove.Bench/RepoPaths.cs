/*
 * Finds the repository root once, in a static initializer, so a failed search surfaces as a type
 * initialization error, and derives the asset path from it.
 */
using System.Reflection;

namespace Pebblegrove.Bench;

/// <summary>The repository the benchmark was built from: its assets and its build outputs.</summary>
public static class RepoPaths
{
    public static string Root { get; } = FindRoot();

    public static string Assets => Path.Combine(Root, "assets");

    private static string FindRoot()
    {
        var baked = typeof(RepoPaths).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .FirstOrDefault(a => a.Key == "RepoRoot")?.Value;
        // The path baked into the assembly counts only while it still holds the solution file.
        if (baked != null && File.Exists(Path.Combine(baked, "Pebblegrove.slnx"))) return baked;
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            // Climbs towards the drive root, whose Parent is null and ends the walk.
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, "Pebblegrove.slnx"))) return dir.FullName;
            }
        }
        throw new InvalidOperationException("repository root not found");
    }
}
