using System.Globalization;

namespace Pebblegrove.Platform;

/// <summary>Where shared pictures go: the desktop's pictures folder, subfolder Pebblegrove; files are never overwritten.</summary>
public static partial class PicturesFolder
{
    public const string SubFolder = "Pebblegrove";

    /// <summary>
    /// The desktop's pictures folder, as xdg-user-dir PICTURES names it: $XDG_PICTURES_DIR when it is an absolute
    /// path, else the XDG_PICTURES_DIR line of ~/.config/user-dirs.dirs (a German desktop's "$HOME/Bilder"),
    /// else ~/Pictures; then the game's subfolder.
    /// </summary>
    public static string Resolve(Func<string, string?>? env = null)
    {
        env ??= Environment.GetEnvironmentVariable;
        var home = env("HOME");
        if (string.IsNullOrWhiteSpace(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var xdg = env("XDG_PICTURES_DIR");
        string root;
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathFullyQualified(xdg)) root = xdg;
        else root = FromUserDirs(env, home) ?? Path.Combine(home, "Pictures");
        return Path.Combine(root, SubFolder);
    }

    /// <summary>The XDG_PICTURES_DIR line of user-dirs.dirs: "$HOME/..." or an absolute path in quotes; null when there is none.</summary>
    internal static string? FromUserDirs(Func<string, string?> env, string home)
    {
        var config = env("XDG_CONFIG_HOME");
        if (string.IsNullOrWhiteSpace(config) || !Path.IsPathFullyQualified(config)) config = Path.Combine(home, ".config");
        var file = Path.Combine(config, "user-dirs.dirs");
        string[] lines;
        try
        {
            // never blocks (a FIFO reads as empty) and reads a few lines at most (a device never ends)
            int fd = OpenNonBlocking(file, 0x800 /* O_NONBLOCK */ | 0x80000 /* O_CLOEXEC */);
            if (fd < 0) return null;
            using var handle = new Microsoft.Win32.SafeHandles.SafeFileHandle(fd, ownsHandle: true);
            using var stream = new FileStream(handle, FileAccess.Read, 1);
            var buffer = new byte[64 * 1024];
            int length = 0, n;
            while (length < buffer.Length && (n = stream.Read(buffer, length, buffer.Length - length)) > 0) length += n;
            lines = System.Text.Encoding.UTF8.GetString(buffer, 0, length).Split('\n');
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
        string? found = null;
        foreach (var raw in lines)
        {
            var line = raw.Trim();
            if (!line.StartsWith("XDG_PICTURES_DIR=", StringComparison.Ordinal)) continue;
            var value = line["XDG_PICTURES_DIR=".Length..].Trim();
            if (value.Length < 2 || value[0] != '"' || value[^1] != '"') continue;
            value = value[1..^1].Replace("\\\"", "\"", StringComparison.Ordinal);
            if (value.StartsWith("$HOME/", StringComparison.Ordinal)) value = Path.Combine(home, value["$HOME/".Length..]);
            else if (value == "$HOME") value = home;
            else if (!value.StartsWith('/')) continue;
            // the last line that says it counts, as with the shell that reads the file
            found = value.TrimEnd('/');
        }
        return string.IsNullOrEmpty(found) ? null : found;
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

    [System.Runtime.InteropServices.LibraryImport("libc", EntryPoint = "open", StringMarshalling = System.Runtime.InteropServices.StringMarshalling.Utf8)]
    private static partial int OpenNonBlocking(string path, int flags);
}
