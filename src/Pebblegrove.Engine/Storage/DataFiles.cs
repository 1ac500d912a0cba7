namespace Pebblegrove.Engine.Storage;

/// <summary>The stores' file helpers for the game's other files in the data folder (replays).</summary>
public static class DataFiles
{
    /// <summary>Replaces the file atomically (temporary file, flushed, renamed); no backup is kept.</summary>
    public static void WriteAtomic(string path, ReadOnlySpan<byte> content) => AtomicFile.Write(path, content, keepBackup: false);

    /// <summary>True for a regular file (not a link, a folder or anything else).</summary>
    public static bool IsRegularFile(string path) => DataEntry.Probe(path) == EntryKind.File;

    public static bool IsFolder(string path) => DataEntry.Probe(path) == EntryKind.Directory;

    public static bool IsMissing(string path) => DataEntry.Probe(path) == EntryKind.Missing;

    /// <summary>Null when a file may be written there (nothing there, or a file); else what is in the way.</summary>
    public static string? WhyNotWritable(string path)
    {
        var kind = DataEntry.Probe(path);
        return kind is EntryKind.Missing or EntryKind.File ? null : DataEntry.Describe(kind);
    }

    /// <summary>The bytes of a regular file of at most <paramref name="maxBytes"/>; null with the reason otherwise.</summary>
    public static byte[]? ReadRegular(string path, int maxBytes, out string? why)
    {
        why = null;
        var kind = DataEntry.Probe(path);
        if (kind == EntryKind.Missing) { why = "there is no such file"; return null; }
        if (kind != EntryKind.File) { why = "it is " + DataEntry.Describe(kind); return null; }
        try
        {
            // a pipe or a device reports no size: opening one could wait forever, so it is never opened
            long length = new FileInfo(path).Length;
            if (length == 0) { why = "it is empty or not a regular file"; return null; }
            if (length > maxBytes) { why = $"it is bigger than {maxBytes} bytes"; return null; }
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (fs.Length > maxBytes) { why = $"it is bigger than {maxBytes} bytes"; return null; }
            var bytes = new byte[fs.Length];
            fs.ReadExactly(bytes);
            return bytes;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            why = ex.Message;
            return null;
        }
    }
}
