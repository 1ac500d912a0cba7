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
        try
        {
            var fs = new FileStream(file, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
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
            folderLock = new DataFolderLock(full, fs);
            message = "";
            return true;
        }
        catch (UnauthorizedAccessException ex)
        {
            message = $"The data folder {full} can't be used: {ex.Message}";
            return false;
        }
        catch (IOException)
        {
            message = $"Pebblegrove is already running with the data folder {full}. Close the other copy first, or start this one with --data-dir pointing to another folder.";
            return false;
        }
    }

    public void Dispose()
    {
        _stream?.Dispose();
        _stream = null;
    }
}
