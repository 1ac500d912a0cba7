namespace Pebblegrove.Engine.Storage;

/// <summary>What sits at a path in the data folder, looked at without following a symbolic link.</summary>
internal enum EntryKind { Missing, File, Directory, Link, Special }

/// <summary>
/// Path helpers of the stores and the lock. None of them follows a symbolic link: a link in the data
/// folder could point anywhere, and writing through it would overwrite what it points to.
/// </summary>
internal static class DataEntry
{
    public static EntryKind Probe(string path)
    {
        try
        {
            if (new FileInfo(path).LinkTarget != null) return EntryKind.Link;
            if (Directory.Exists(path)) return EntryKind.Directory;
            if (!File.Exists(path)) return EntryKind.Missing;
            // a pipe, a device or a socket: opening one may wait for ever
            return RegularFile.IsSpecial(path) ? EntryKind.Special : EntryKind.File;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // can't even look: treat it as a file, so reading it reports what is wrong
            return File.Exists(path) ? EntryKind.File : EntryKind.Missing;
        }
    }

    public static string Describe(EntryKind kind) => kind switch
    {
        EntryKind.Link => "a symbolic link, which is never followed",
        EntryKind.Directory => "a folder, not a file",
        EntryKind.Special => "not a regular file (a pipe, a device or a socket)",
        _ => "not a file",
    };

    /// <summary>A free name: the candidate, else the candidate with .2, .3 and so on.</summary>
    public static string UniqueName(string candidate)
    {
        if (Probe(candidate) == EntryKind.Missing) return candidate;
        for (int i = 2; ; i++)
        {
            var c = $"{candidate}.{i}";
            if (Probe(c) == EntryKind.Missing) return c;
        }
    }

    public static string Stamp() => DateTime.Now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Moves what is at the path to a timestamped ".corrupt" name beside it, never deleting it: a file, a
    /// folder or a link (the link itself, not what it points to). A file that can't be renamed is copied.
    /// Returns the new name, or null with the reason.
    /// </summary>
    public static string? MoveAside(string path, out string? failure)
    {
        var kind = Probe(path);
        var target = UniqueName($"{path}.{Stamp()}.corrupt");
        failure = null;
        try
        {
            if (kind == EntryKind.Directory) Directory.Move(path, target);
            else
            {
                try { File.Move(path, target); }
                // a link to a folder is renamed as a folder entry
                catch (Exception) when (kind == EntryKind.Link) { Directory.Move(path, target); }
            }
            return target;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            failure = ex.Message;
            if (kind != EntryKind.File) return null;
            try
            {
                File.Copy(path, target);
                return target;
            }
            catch (Exception ex2) when (ex2 is IOException or UnauthorizedAccessException)
            {
                return null;
            }
        }
    }
}
