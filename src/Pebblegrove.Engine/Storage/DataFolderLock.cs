using System.Diagnostics.CodeAnalysis;

namespace Pebblegrove.Engine.Storage;

/// <summary>
/// Keeps a second running copy of the game off a data folder: an exclusive lock on a file in it,
/// held for the life of the process (the system drops it when the process dies).
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string LockFileName = "pebblegrove.lock";

    private FileStream? _stream;

    private DataFolderLock(string folder, FileStream stream)
    {
        Folder = folder;
        _stream = stream;
    }

    public string Folder { get; }

    public bool IsHeld => _stream != null;

    public static bool TryAcquire(string folder, [NotNullWhen(true)] out DataFolderLock? folderLock, out string message)
    {
        folderLock = null;
        string full;
        try
        {
            full = Path.GetFullPath(folder);
            Directory.CreateDirectory(full);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            message = $"The data folder {folder} can't be used: {ex.Message}";
            return false;
        }
        string file = Path.Combine(full, LockFileName);
        string? note = null;
        var kind = DataEntry.Probe(file);
        if (kind is EntryKind.Link or EntryKind.Directory or EntryKind.Special)
        {
            // opening a link would lock and truncate whatever it points to
            var aside = DataEntry.MoveAside(file, out var why);
            if (aside == null)
            {
                message = $"The data folder {full} can't be used: {LockFileName} is {DataEntry.Describe(kind)} and couldn't be moved aside ({why}).";
                return false;
            }
            note = $"{LockFileName} was {DataEntry.Describe(kind)}; it was moved aside to {aside}.";
        }
        FileStream fs;
        try
        {
            // unbuffered: a pid that doesn't fit on a full disk fails here, not later at quit
            fs = new FileStream(file, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 0);
        }
        catch (IOException ex) when (IsHeldElsewhere(ex))
        {
            message = $"Pebblegrove is already running with the data folder {full}. Close the other copy first, or start this one with --data-dir pointing to another folder.";
            return false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            message = $"The data folder {full} can't be written: {ex.Message}";
            return false;
        }
        try
        {
            fs.SetLength(0);
            var pid = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\n");
            fs.Write(pid);
            fs.Flush();
        }
        catch (IOException)
        {
            // the lock is what matters; the pid inside is only a courtesy
        }
        folderLock = new DataFolderLock(full, fs) { Note = note };
        message = "";
        return true;
    }

    /// <summary>What happened to the lock file on the way in (a link moved aside), for the log once it is open.</summary>
    public string? Note { get; private init; }

    // The lock is taken with a non-blocking flock: "would block" is the one answer meaning another copy holds it.
    private static bool IsHeldElsewhere(IOException ex)
    {
        const int ERROR_SHARING_VIOLATION = unchecked((int)0x80070020), ERROR_LOCK_VIOLATION = unchecked((int)0x80070021);
        if (OperatingSystem.IsWindows()) return ex.HResult is ERROR_SHARING_VIOLATION or ERROR_LOCK_VIOLATION;
        int wouldBlock = OperatingSystem.IsLinux() ? 11 : 35;
        return ex.HResult == wouldBlock;
    }

    /// <summary>Never throws: releasing the lock is the last thing a quit does.</summary>
    public void Dispose()
    {
        try { _stream?.Dispose(); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // the handle is closed and the lock gone either way
        }
        _stream = null;
    }
}
