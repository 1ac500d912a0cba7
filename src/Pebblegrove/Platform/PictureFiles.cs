using Pebblegrove.Engine.Core;
using Raylib_cs;

namespace Pebblegrove.Platform;

/// <summary>
/// Pictures encoded and written off the main thread (a PNG of a phone screen takes longer than a frame),
/// each file whole or not at all. The host waits for what is still being written before it ends.
/// </summary>
public static unsafe class PictureFiles
{
    private static readonly object Gate = new();
    private static readonly List<Task> Pending = [];

    /// <summary>Encodes the picture (taken over: unloaded when done) and writes it on a worker; the callback runs there too.</summary>
    public static Task EncodeInBackground(Image image, Func<byte[], string> write, Action<string> saved, Action<Exception> failed)
    {
        var task = Task.Run(() =>
        {
            try
            {
                var png = EncodePng(image) ?? throw new IOException("the picture couldn't be encoded");
                saved(write(png));
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                failed(ex);
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        });
        Track(task);
        return task;
    }

    public static void Track(Task task)
    {
        lock (Gate)
        {
            Pending.RemoveAll(t => t.IsCompleted);
            Pending.Add(task);
        }
    }

    /// <summary>Waits for the pictures still being written (at quit), at most the given time.</summary>
    public static bool WaitForPending(TimeSpan timeout)
    {
        Task[] tasks;
        lock (Gate) tasks = [.. Pending];
        try
        {
            return Task.WaitAll(tasks, timeout);
        }
        catch (AggregateException)
        {
            return true;
        }
    }

    /// <summary>A PNG of the picture (raylib's encoder: CPU only, safe on any thread).</summary>
    public static byte[]? EncodePng(Image img)
    {
        int size = 0;
        sbyte* ext = stackalloc sbyte[5] { (sbyte)'.', (sbyte)'p', (sbyte)'n', (sbyte)'g', 0 };
        byte* data = Raylib.ExportImageToMemory(img, ext, &size);
        if (data == null || size <= 0) return null;
        var bytes = new ReadOnlySpan<byte>(data, size).ToArray();
        Raylib.MemFree(data);
        return bytes;
    }

    /// <summary>
    /// Replaces or makes the file through a temporary file beside it, renamed into place only once it is
    /// whole on disk: a full disk leaves neither a partial nor an empty picture.
    /// </summary>
    public static string WriteWhole(string path, ReadOnlySpan<byte> bytes)
    {
        string temp = TempBeside(path);
        try
        {
            WriteTemp(temp, bytes);
            File.Move(temp, path, overwrite: true);
            return path;
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    internal static string TempBeside(string path) =>
        Path.Combine(Path.GetDirectoryName(Path.GetFullPath(path))!, $".{Path.GetFileName(path)}.{Guid.NewGuid():N}.tmp");

    internal static void WriteTemp(string temp, ReadOnlySpan<byte> bytes)
    {
        // a name nobody else has: never a link planted beforehand
        using var file = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None);
        file.Write(bytes);
        file.Flush(true);
    }

    internal static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { Log.Warning($"{path} couldn't be removed: {ex.Message}"); }
    }
}
