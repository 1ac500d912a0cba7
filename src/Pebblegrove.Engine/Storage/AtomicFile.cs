using System.Runtime.InteropServices;

namespace Pebblegrove.Engine.Storage;

/// <summary>
/// Replaces a file so that a crash at any moment leaves either the old or the new content:
/// write a temporary file in the same folder, flush it to disk, keep the old file as ".bak", rename.
/// </summary>
internal static partial class AtomicFile
{
    public static string BackupPath(string path) => path + ".bak";

    /// <summary>Temporary files of a store: "SaveData.json.&lt;random&gt;.tmp" (and the fixed name older builds used).</summary>
    public static string TempPattern(string path) => Path.GetFileName(path) + ".*.tmp";

    public static string LegacyTempPath(string path) => path + ".tmp";

    public static void Write(string path, ReadOnlySpan<byte> content) => Write(path, content, keepBackup: true);

    public static void Write(string path, ReadOnlySpan<byte> content, bool keepBackup)
    {
        // A new file under a name nobody else has: an exclusive create never follows a link planted there.
        string tmp = $"{path}.{Guid.NewGuid():N}.tmp";
        try
        {
            using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.None))
            {
                fs.Write(content);
                fs.Flush(flushToDisk: true);
            }
            if (keepBackup && DataEntry.Probe(path) == EntryKind.File) KeepBackup(path);
            File.Move(tmp, path, overwrite: true);
        }
        catch
        {
            // a failed write leaves no stray temporary file behind
            try { File.Delete(tmp); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
            throw;
        }
        SyncFolder(Path.GetDirectoryName(Path.GetFullPath(path))!);
    }

    // The backup is swapped in by a rename too, so the main file and a backup exist at every moment.
    private static void KeepBackup(string path)
    {
        string bak = BackupPath(path);
        string bakNew = bak + ".new";
        File.Delete(bakNew);
        if (!TryHardLink(path, bakNew))
        {
            File.Copy(path, bakNew, overwrite: false);
            using var fs = new FileStream(bakNew, FileMode.Open, FileAccess.ReadWrite, FileShare.None);
            fs.Flush(flushToDisk: true);
        }
        File.Move(bakNew, bak, overwrite: true);
    }

    private static bool TryHardLink(string existing, string link)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS() && !OperatingSystem.IsFreeBSD()) return false;
        try { return Link(existing, link) == 0; }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { return false; }
    }

    // The renames themselves reach the disk only when the folder is flushed.
    private static void SyncFolder(string folder)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS() && !OperatingSystem.IsFreeBSD()) return;
        try
        {
            int fd = Open(folder, 0 /* O_RDONLY */);
            if (fd < 0) return;
            FSync(fd);
            Close(fd);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // best effort: the data is already flushed, only the rename may be late
        }
    }

    [LibraryImport("libc", EntryPoint = "link", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Link(string oldPath, string newPath);

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int FSync(int fd);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    private static partial int Close(int fd);
}
