/*
 * Works out the data folder path from the override, the environment and the home folder, in that
 * order, without creating or checking anything on disk; the short overload passes the process
 * environment to the other, which takes any lookup function.
 */
namespace Pebblegrove.Engine.Storage;

/// <summary>Where the game keeps its files: --data-dir, else $XDG_DATA_HOME/Pebblegrove, else ~/.local/share/Pebblegrove.</summary>
public static class DataFolder
{
    public const string AppFolderName = "Pebblegrove";

    public static string Resolve(string? overrideDir) => Resolve(overrideDir, Environment.GetEnvironmentVariable);

    public static string Resolve(string? overrideDir, Func<string, string?> environment)
    {
        string? home = environment("HOME");
        if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (!string.IsNullOrWhiteSpace(overrideDir))
        {
            var dir = overrideDir.Trim();
            // Only a lone ~ or a leading ~/ is expanded: with HOME=/home/a, ~/x gives /home/a/x,
            // while ~b/x is resolved against the current directory.
            if (dir == "~") dir = home;
            else if (dir.StartsWith("~/", StringComparison.Ordinal)) dir = Path.Combine(home, dir[2..]);
            return Path.GetFullPath(dir);
        }
        // A relative XDG_DATA_HOME is invalid and ignored, as the base-directory rules say.
        string? xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
            return Path.Combine(Path.GetFullPath(xdg), AppFolderName);
        return Path.Combine(home, ".local", "share", AppFolderName);
    }
}
