using System.Text.Json;
using Pebblegrove.Engine.Core;

namespace Pebblegrove.Engine.Storage;

/// <summary>
/// The on-disk side of a key/value store: {"version": N, "values": {key: value}}. Loading never
/// throws: an unreadable file is moved aside, the backup is tried, then defaults; writing is atomic.
/// </summary>
internal sealed class StoreFile
{
    public const int CurrentVersion = 1;

    /// <summary>Larger files are not ours (or not sane): they are moved aside unread.</summary>
    public const long MaxFileBytes = 8L * 1024 * 1024;

    private static readonly JsonWriterOptions WriterOptions = new() { Indented = true };

    private readonly Dictionary<string, JsonElement> _values = new(StringComparer.Ordinal);
    private int _newerVersion;
    private bool _writeFailing;

    public StoreFile(string path)
    {
        FilePath = Path.GetFullPath(path);
        Load();
    }

    public string FilePath { get; }
    public string FileName => Path.GetFileName(FilePath);
    public Dictionary<string, JsonElement> Values => _values;

    /// <summary>The version the file on disk was written with (0 when there was none).</summary>
    public int LoadedVersion { get; private set; }

    /// <summary>Where a file from a newer build was copied before it was first overwritten.</summary>
    public string? NewerCopyPath { get; private set; }

    /// <summary>The last write failed; the values live in memory only.</summary>
    public bool WriteFailing => _writeFailing;

    /// <summary>The next write leaves the backup as it is: the file on disk is known to be worse than it.</summary>
    public bool HoldBackupOnce { get; set; }

    /// <summary>The file on disk couldn't be read for lack of permission: it is left alone and never written.</summary>
    public bool ReadDenied { get; private set; }

    /// <summary>Writes every value; false (and one error line per failing streak) when the disk refuses.</summary>
    public bool Save()
    {
        if (ReadDenied)
        {
            if (!_writeFailing)
                Log.Error($"{FileName} is not written: it couldn't be read, and writing would replace it; the change is kept in memory only.");
            _writeFailing = true;
            return false;
        }
        try
        {
            var dir = Path.GetDirectoryName(FilePath)!;
            Directory.CreateDirectory(dir);
            if (_newerVersion > 0) KeepNewerCopy();
            AtomicFile.Write(FilePath, Serialize(), keepBackup: !_backupDenied && !HoldBackupOnce);
            HoldBackupOnce = false;
            if (_writeFailing) Log.Info($"{FileName} is written again.");
            _writeFailing = false;
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            if (!_writeFailing) Log.Error($"{FileName} couldn't be written ({ex.Message}); the change is kept in memory only.");
            _writeFailing = true;
            return false;
        }
    }

    private byte[] Serialize()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, WriterOptions))
        {
            w.WriteStartObject();
            w.WriteNumber("version", Math.Max(CurrentVersion, LoadedVersion));
            w.WriteStartObject("values");
            foreach (var key in _values.Keys.Order(StringComparer.Ordinal))
            {
                w.WritePropertyName(key);
                _values[key].WriteTo(w);
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    // A newer build's file is read for the keys we know; its original is kept before we overwrite it.
    private void KeepNewerCopy()
    {
        if (DataEntry.Probe(FilePath) == EntryKind.File)
        {
            var copy = DataEntry.UniqueName($"{FilePath}.v{_newerVersion}-{DataEntry.Stamp()}.newer");
            File.Copy(FilePath, copy);
            NewerCopyPath = copy;
            Log.Warning($"{FileName} came from a newer version (v{_newerVersion}); its original is kept as {copy}.");
        }
        _newerVersion = 0;
    }

    private enum ReadResult { Loaded, Missing, Unusable, Denied }

    private bool _backupDenied;

    private void Load()
    {
        string bak = AtomicFile.BackupPath(FilePath);
        RemoveStaleTemps();
        var main = TryRead(FilePath, out var mainProblem);
        if (main == ReadResult.Loaded)
        {
            // a folder or a link in the backup's place would make every later write fail
            var bakKind = DataEntry.Probe(bak);
            if (bakKind is EntryKind.Directory or EntryKind.Link or EntryKind.Special)
            {
                var aside = DataEntry.MoveAside(bak, out var why);
                Log.Warning($"{Path.GetFileName(bak)} was {DataEntry.Describe(bakKind)}; it was moved aside to {aside ?? $"(could not move: {why})"}.");
            }
            return;
        }
        if (main == ReadResult.Denied)
        {
            // an intact record we may not read: leave it be, and play on from the backup or the defaults
            ReadDenied = true;
            bool fromBackup = TryRead(bak, out _) == ReadResult.Loaded;
            if (!fromBackup) _values.Clear();
            Log.Error($"{FileName} can't be read ({mainProblem}); it is left as it is and not written over; the game plays on {(fromBackup ? "from its backup" : "with the defaults")}, in memory only.");
            return;
        }
        bool mainExists = main == ReadResult.Unusable;
        string? mainAside = null;
        if (mainExists)
        {
            mainAside = DataEntry.MoveAside(FilePath, out var why);
            if (mainAside == null) Log.Error($"{FileName} couldn't be moved aside: {why}");
        }
        var backup = TryRead(bak, out var bakProblem);
        if (backup == ReadResult.Missing)
        {
            if (mainExists)
                Log.Error($"{FileName} couldn't be read ({mainProblem}); it was moved aside to {mainAside ?? "(could not move)"}; there is no backup, so the defaults are used.");
            return;
        }
        if (backup == ReadResult.Loaded)
        {
            if (mainExists)
                Log.Error($"{FileName} couldn't be read ({mainProblem}); it was moved aside to {mainAside ?? "(could not move)"} and the backup {Path.GetFileName(bak)} was loaded.");
            else
                Log.Warning($"{FileName} was missing; the backup {Path.GetFileName(bak)} was loaded.");
            // written back at once, so the next start finds its file again
            if (mainAside != null || !mainExists) Save();
            return;
        }
        if (backup == ReadResult.Denied)
        {
            _backupDenied = true;
            _values.Clear();
            Log.Error(mainExists
                ? $"{FileName} couldn't be read ({mainProblem}); it was moved aside to {mainAside ?? "(could not move)"}; its backup can't be read ({bakProblem}) and is left as it is; the defaults are used."
                : $"{FileName} was missing and its backup can't be read ({bakProblem}); the backup is left as it is and the defaults are used.");
            return;
        }
        var bakAside = DataEntry.MoveAside(bak, out _);
        Log.Error(mainExists
            ? $"{FileName} couldn't be read ({mainProblem}) and neither could its backup ({bakProblem}); both were moved aside ({mainAside}, {bakAside}) and the defaults are used."
            : $"{FileName} was missing and its backup couldn't be read ({bakProblem}); the backup was moved aside to {bakAside} and the defaults are used.");
    }

    // Temporary files of writes cut short by a crash; links are left alone, they are not ours.
    private void RemoveStaleTemps()
    {
        try
        {
            var dir = Path.GetDirectoryName(FilePath)!;
            if (!Directory.Exists(dir)) return;
            var stale = Directory.EnumerateFiles(dir, AtomicFile.TempPattern(FilePath)).Append(AtomicFile.LegacyTempPath(FilePath));
            foreach (var t in stale)
            {
                if (DataEntry.Probe(t) == EntryKind.File) File.Delete(t);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // tidying only
        }
    }

    private ReadResult TryRead(string file, out string? problem)
    {
        _values.Clear();
        LoadedVersion = 0;
        _newerVersion = 0;
        problem = null;
        var kind = DataEntry.Probe(file);
        if (kind == EntryKind.Missing) return ReadResult.Missing;
        if (kind != EntryKind.File)
        {
            problem = DataEntry.Describe(kind);
            return ReadResult.Unusable;
        }
        try
        {
            var info = new FileInfo(file);
            if (info.Length == 0) { problem = "empty"; return ReadResult.Unusable; }
            if (info.Length > MaxFileBytes) { problem = $"too large: {info.Length} bytes"; return ReadResult.Unusable; }
            ReadOnlyMemory<byte> bytes = RegularFile.ReadAll(file, MaxFileBytes);
            if (bytes.Length == 0) { problem = "empty"; return ReadResult.Unusable; }
            // a byte-order mark is how some editors save UTF-8: the text after it is what counts
            if (bytes.Span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) bytes = bytes[3..];
            using var doc = JsonDocument.Parse(bytes);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) { problem = "wrong shape: not an object"; return ReadResult.Unusable; }
            int version = 0;
            if (root.TryGetProperty("version", out var v))
            {
                if (!StoreValues.TryGetWhole(v, out long version64) || version64 < 0 || version64 > int.MaxValue)
                {
                    problem = "wrong shape: bad version";
                    return ReadResult.Unusable;
                }
                version = (int)version64;
            }
            if (!root.TryGetProperty("values", out var values) || values.ValueKind != JsonValueKind.Object)
            {
                problem = "wrong shape: no values";
                return ReadResult.Unusable;
            }
            foreach (var p in values.EnumerateObject()) _values[p.Name] = p.Value.Clone();
            LoadedVersion = version;
            if (version > CurrentVersion)
            {
                _newerVersion = version;
                Log.Warning($"{Path.GetFileName(file)} was written by a newer version (v{version}); the keys this version knows are read, and the file is copied aside before it is first written.");
            }
            return ReadResult.Loaded;
        }
        catch (UnauthorizedAccessException ex)
        {
            _values.Clear();
            problem = "permission denied: " + FirstLine(ex.Message);
            return ReadResult.Denied;
        }
        catch (JsonException ex)
        {
            problem = "not JSON: " + FirstLine(ex.Message);
        }
        catch (NotRegularFileException ex)
        {
            // swapped in after the look above
            problem = ex.What;
        }
        catch (Exception ex)
        {
            // whatever the bytes are, the store must start
            problem = "unreadable: " + FirstLine(ex.Message);
        }
        _values.Clear();
        return ReadResult.Unusable;
    }

    private static string FirstLine(string s)
    {
        int i = s.IndexOfAny(['\r', '\n']);
        return i < 0 ? s : s[..i];
    }
}
