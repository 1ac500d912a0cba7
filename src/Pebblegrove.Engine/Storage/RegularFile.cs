using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Pebblegrove.Engine.Storage;

/// <summary>A path that holds something other than a regular file: a link, a folder, a pipe, a device or a socket.</summary>
public sealed class NotRegularFileException(string path, string what) : IOException($"{Path.GetFileName(path)} is {what}")
{
    public string What { get; } = what;
}

/// <summary>
/// The one way the game opens its files: regular files only. A link is never followed, and a pipe, a
/// device or a socket is refused at once instead of waiting for a writer that never comes (an open of a
/// FIFO blocks, and no signal ends it). Also: moving such an entry aside, the way the stores do.
/// </summary>
public static partial class RegularFile
{
    /// <summary>Whether a regular file is at the path (a link is followed only when asked: assets may be links).</summary>
    public static bool Exists(string path, bool followLinks = false)
    {
        if (followLinks) return File.Exists(path) && TypeAt(path, followLinks: true) is FileType.Regular or FileType.Unknown;
        return DataEntry.Probe(path) == EntryKind.File;
    }

    /// <summary>What is at the path, in words, when it is neither missing nor a regular file; else null.</summary>
    public static string? Problem(string path)
    {
        var kind = DataEntry.Probe(path);
        return kind is EntryKind.Missing or EntryKind.File ? null : DataEntry.Describe(kind);
    }

    /// <summary>Whether a folder (not a link to one) is at the path.</summary>
    public static bool IsFolder(string path) => DataEntry.Probe(path) == EntryKind.Directory;

    /// <summary>Whether nothing at all is at the path (not even a dangling link).</summary>
    public static bool IsMissing(string path) => NothingAt(path) ?? DataEntry.Probe(path) == EntryKind.Missing;

    /// <summary>Replaces the file atomically (temporary file, flushed, renamed), as the stores write; no backup is kept.</summary>
    public static void WriteAtomic(string path, ReadOnlySpan<byte> content) => AtomicFile.Write(path, content, keepBackup: false);

    /// <summary>The bytes of a regular, non-empty file of at most <paramref name="maxBytes"/>; null with the reason in words otherwise.</summary>
    public static byte[]? TryReadAll(string path, long maxBytes, out string? why)
    {
        why = null;
        var kind = DataEntry.Probe(path);
        if (kind == EntryKind.Missing) { why = "there is no such file"; return null; }
        if (kind != EntryKind.File) { why = "it is " + DataEntry.Describe(kind); return null; }
        try
        {
            var bytes = ReadAll(path, maxBytes);
            if (bytes.Length == 0) why = "it is empty";
            return bytes.Length == 0 ? null : bytes;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            why = ex is NotRegularFileException nr ? "it is " + nr.What : ex.Message;
            return null;
        }
    }

    /// <summary>Moves a link, a folder or a special file at the path to a ".corrupt" name beside it; the new name, or null with the reason.</summary>
    public static string? MoveAside(string path, out string? failure) => DataEntry.MoveAside(path, out failure);

    /// <summary>Copies a regular file to a ".corrupt" name beside it before a part of it is given up; the copy's name, or null.</summary>
    public static string? CopyAside(string path)
    {
        try
        {
            var target = DataEntry.UniqueName($"{path}.{DataEntry.Stamp()}.corrupt");
            var bytes = ReadAll(path);
            using (var fs = new FileStream(target, FileMode.CreateNew, FileAccess.Write, FileShare.None)) fs.Write(bytes);
            return target;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Reads a whole regular file, at most <paramref name="maxBytes"/>; throws <see cref="NotRegularFileException"/> for anything else.</summary>
    public static byte[] ReadAll(string path, long maxBytes = long.MaxValue)
    {
        using var handle = OpenHandle(path, write: false);
        long length = RandomAccess.GetLength(handle);
        if (length > maxBytes) throw new IOException($"{Path.GetFileName(path)} is too large: {length} bytes");
        var bytes = new byte[length];
        int done = 0;
        while (done < bytes.Length)
        {
            int n = RandomAccess.Read(handle, bytes.AsSpan(done), done);
            if (n <= 0) return bytes[..done];
            done += n;
        }
        return bytes;
    }

    /// <summary>Opens a regular file for appending (created when missing), positioned at its end.</summary>
    public static FileStream OpenAppend(string path)
    {
        var handle = OpenHandle(path, write: true);
        try
        {
            var fs = new FileStream(handle, FileAccess.Write, bufferSize: 0);
            fs.Seek(0, SeekOrigin.End);
            return fs;
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    // ---- the system calls ----

    private enum FileType { Regular, Directory, Link, Special, Unknown }

    private const int ONonBlock = 0x800, OCloExec = 0x80000, OWrite = 0x1, OCreate = 0x40, OAppend = 0x400;
    private const int ELoop = 40, ENoEnt = 2, EAccess = 13, EPerm = 1, ENxIo = 6, EIsDir = 21, ENotDir = 20;
    private const int AtFdCwd = -100, AtSymlinkNoFollow = 0x100, AtEmptyPath = 0x1000, StatxType = 0x1;

    // differs between the architectures the game is built for
    private static int ONoFollow => RuntimeInformation.ProcessArchitecture switch
    {
        Architecture.X64 or Architecture.X86 => 0x20000,
        Architecture.Arm64 or Architecture.Arm => 0x8000,
        _ => 0,
    };

    private static bool Native => OperatingSystem.IsLinux();

    private static SafeFileHandle OpenHandle(string path, bool write)
    {
        var kind = DataEntry.Probe(path);
        if (kind is EntryKind.Link or EntryKind.Directory or EntryKind.Special) throw new NotRegularFileException(path, DataEntry.Describe(kind));
        if (!Native)
            return File.OpenHandle(path, write ? FileMode.Append : FileMode.Open, write ? FileAccess.Write : FileAccess.Read, FileShare.Read);
        int flags = ONonBlock | OCloExec | ONoFollow | (write ? OWrite | OCreate | OAppend : 0);
        int fd;
        try
        {
            fd = Open(path, flags, Convert.ToInt32("666", 8));
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return File.OpenHandle(path, write ? FileMode.Append : FileMode.Open, write ? FileAccess.Write : FileAccess.Read, FileShare.Read);
        }
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            string message = Marshal.GetPInvokeErrorMessage(errno);
            throw errno switch
            {
                ELoop => new NotRegularFileException(path, DataEntry.Describe(EntryKind.Link)),
                EIsDir => new NotRegularFileException(path, DataEntry.Describe(EntryKind.Directory)),
                ENxIo => new NotRegularFileException(path, DataEntry.Describe(EntryKind.Special)),
                ENoEnt or ENotDir => new FileNotFoundException($"{Path.GetFileName(path)}: {message}", path),
                EAccess or EPerm => new UnauthorizedAccessException($"{path}: {message}"),
                _ => new IOException($"{path}: {message}"),
            };
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        var type = TypeOf(fd);
        if (type is FileType.Regular or FileType.Unknown) return handle;
        handle.Dispose();
        throw new NotRegularFileException(path, DataEntry.Describe(type == FileType.Directory ? EntryKind.Directory : EntryKind.Special));
    }

    /// <summary>What the path itself is (a link is not followed); Unknown where the system can't say.</summary>
    internal static bool IsSpecial(string path) => Native && TypeAt(path, followLinks: false) == FileType.Special;

    private static FileType TypeAt(string path, bool followLinks) => Stat(AtFdCwd, path, followLinks ? 0 : AtSymlinkNoFollow, out _);

    private static FileType TypeOf(int fd) => Stat(fd, "", AtEmptyPath, out _);

    // asked of the system itself, a link not followed, with nothing allocated (a tick asks every second); null where it can't say
    private static bool? NothingAt(string path)
    {
        if (Stat(AtFdCwd, path, AtSymlinkNoFollow, out int errno) != FileType.Unknown) return false;
        return errno is ENoEnt or ENotDir ? true : null;
    }

    // statx: one layout on every architecture, unlike stat; errno is the system's answer when it refused, else 0
    private static unsafe FileType Stat(int dirFd, string path, int flags, out int errno)
    {
        errno = 0;
        if (!Native) return FileType.Unknown;
        byte* buf = stackalloc byte[256];
        try
        {
            if (Statx(dirFd, path, flags, StatxType, buf) != 0)
            {
                errno = Marshal.GetLastPInvokeError();
                return FileType.Unknown;
            }
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return FileType.Unknown;
        }
        int mode = *(ushort*)(buf + 28) & 0xF000;
        return mode switch
        {
            0x8000 => FileType.Regular,
            0x4000 => FileType.Directory,
            0xA000 => FileType.Link,
            _ => FileType.Special,
        };
    }

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Open(string path, int flags, int mode);

    [LibraryImport("libc", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static unsafe partial int Statx(int dirFd, string path, int flags, uint mask, byte* buffer);
}
