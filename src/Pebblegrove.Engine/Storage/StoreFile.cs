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

    /// <summary>Writes every value; false (and one error line per failing streak) when the disk refuses.</summary>
    public bool Save()
    {
        try
        {
            var dir = Path.GetDirectoryName(FilePath)!;
            Directory.CreateDirectory(dir);
            if (_newerVersion > 0) KeepNewerCopy();
            AtomicFile.Write(FilePath, Serialize());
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
        if (File.Exists(FilePath))
        {
            var copy = UniqueName($"{FilePath}.v{_newerVersion}-{Stamp()}.newer");
            File.Copy(FilePath, copy);
            NewerCopyPath = copy;
            Log.Warning($"{FileName} came from a newer version (v{_newerVersion}); its original is kept as {copy}.");
        }
        _newerVersion = 0;
    }

    private void Load()
    {
        string bak = AtomicFile.BackupPath(FilePath);
        bool mainExists = File.Exists(FilePath);
        string? mainProblem = null;
        string? mainAside = null;
        if (mainExists)
        {
            if (TryRead(FilePath, out mainProblem)) return;
            mainAside = MoveAside(FilePath);
        }
        if (!File.Exists(bak))
        {
            if (mainExists)
                Log.Error($"{FileName} couldn't be read ({mainProblem}); it was moved aside to {mainAside ?? "(could not move)"}; there is no backup, so the defaults are used.");
            return;
        }
        if (TryRead(bak, out var bakProblem))
        {
            if (mainExists)
                Log.Error($"{FileName} couldn't be read ({mainProblem}); it was moved aside to {mainAside ?? "(could not move)"} and the backup {Path.GetFileName(bak)} was loaded.");
            else
                Log.Warning($"{FileName} was missing; the backup {Path.GetFileName(bak)} was loaded.");
            return;
        }
        var bakAside = MoveAside(bak);
        Log.Error(mainExists
            ? $"{FileName} couldn't be read ({mainProblem}) and neither could its backup ({bakProblem}); both were moved aside ({mainAside}, {bakAside}) and the defaults are used."
            : $"{FileName} was missing and its backup couldn't be read ({bakProblem}); the backup was moved aside to {bakAside} and the defaults are used.");
    }

    private bool TryRead(string file, out string? problem)
    {
        _values.Clear();
        LoadedVersion = 0;
        _newerVersion = 0;
        try
        {
            var info = new FileInfo(file);
            if (info.Length == 0) { problem = "empty"; return false; }
            if (info.Length > MaxFileBytes) { problem = $"too large: {info.Length} bytes"; return false; }
            var bytes = File.ReadAllBytes(file);
            using var doc = JsonDocument.Parse(bytes);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) { problem = "wrong shape: not an object"; return false; }
            int version = 0;
            if (root.TryGetProperty("version", out var v))
            {
                if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out version) || version < 0)
                {
                    problem = "wrong shape: bad version";
                    return false;
                }
            }
            if (!root.TryGetProperty("values", out var values) || values.ValueKind != JsonValueKind.Object)
            {
                problem = "wrong shape: no values";
                return false;
            }
            foreach (var p in values.EnumerateObject()) _values[p.Name] = p.Value.Clone();
            LoadedVersion = version;
            if (version > CurrentVersion)
            {
                _newerVersion = version;
                Log.Warning($"{Path.GetFileName(file)} was written by a newer version (v{version}); the keys this version knows are read, and the file is copied aside before it is first written.");
            }
            problem = null;
            return true;
        }
        catch (JsonException ex)
        {
            problem = "not JSON: " + FirstLine(ex.Message);
        }
        catch (Exception ex)
        {
            // whatever the bytes are, the store must start
            problem = "unreadable: " + FirstLine(ex.Message);
        }
        _values.Clear();
        return false;
    }

    /// <summary>Moves a bad file to a timestamped ".corrupt" name next to it; never deletes it.</summary>
    private static string? MoveAside(string file)
    {
        var target = UniqueName($"{file}.{Stamp()}.corrupt");
        try
        {
            File.Move(file, target);
            return target;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            try
            {
                File.Copy(file, target);
                return target;
            }
            catch (Exception ex2) when (ex2 is IOException or UnauthorizedAccessException)
            {
                Log.Error($"{file} couldn't be moved aside: {ex.Message}");
                return null;
            }
        }
    }

    private static string Stamp() => DateTime.Now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);

    private static string UniqueName(string candidate)
    {
        if (!File.Exists(candidate)) return candidate;
        for (int i = 2; ; i++)
        {
            var c = $"{candidate}.{i}";
            if (!File.Exists(c)) return c;
        }
    }

    private static string FirstLine(string s)
    {
        int i = s.IndexOfAny(['\r', '\n']);
        return i < 0 ? s : s[..i];
    }
}
