using System.Globalization;

namespace Pebblegrove.Desktop.Platform;

/// <summary>Where shared pictures go: the desktop's pictures folder, subfolder Pebblegrove; files are never overwritten.</summary>
public static class PicturesFolder
{
    public const string SubFolder = "Pebblegrove";

    /// <summary>$XDG_PICTURES_DIR when it is an absolute path, else ~/Pictures; then the game's subfolder.</summary>
    public static string Resolve(Func<string, string?>? env = null)
    {
        env ??= Environment.GetEnvironmentVariable;
        var xdg = env("XDG_PICTURES_DIR");
        string root;
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathFullyQualified(xdg)) root = xdg;
        else
        {
            var home = env("HOME");
            if (string.IsNullOrWhiteSpace(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            root = Path.Combine(home, "Pictures");
        }
        return Path.Combine(root, SubFolder);
    }

    /// <summary>
    /// Writes the bytes into a new file named after the moment ("Pebblegrove 2026-06-15 10-30-00.png"),
    /// adding " (2)", " (3)", ... while a name is taken. The bytes go to a temporary file first, which takes
    /// its name only once it is whole: a full disk leaves no partial or empty picture. Returns the path written.
    /// </summary>
    public static string WriteNew(string folder, DateTime now, string extension, ReadOnlySpan<byte> bytes)
    {
        Directory.CreateDirectory(folder);
        string stem = "Pebblegrove " + now.ToString("yyyy-MM-dd HH-mm-ss", CultureInfo.InvariantCulture);
        string temp = PictureFiles.TempBeside(Path.Combine(folder, stem + extension));
        try
        {
            PictureFiles.WriteTemp(temp, bytes);
            for (int n = 1; n < 10000; n++)
            {
                string name = n == 1 ? stem + extension : string.Create(CultureInfo.InvariantCulture, $"{stem} ({n}){extension}");
                string path = Path.Combine(folder, name);
                if (Path.Exists(path) || new FileInfo(path).LinkTarget != null) continue;
                try
                {
                    // no overwrite: anything already there, a link included, keeps its name
                    File.Move(temp, path, overwrite: false);
                    return path;
                }
                catch (IOException) when (Path.Exists(path) || new FileInfo(path).LinkTarget != null)
                {
                }
            }
            throw new IOException("No free file name is left in " + folder);
        }
        finally
        {
            if (File.Exists(temp)) PictureFiles.TryDelete(temp);
        }
    }
}
