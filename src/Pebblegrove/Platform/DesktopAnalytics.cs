using System.Globalization;
using System.Text.Json;
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Platform;
using Pebblegrove.Engine.Storage;

namespace Pebblegrove.Platform;

/// <summary>Analytics kept on the machine: each event one JSON line in analytics.jsonl, only while collection is on.</summary>
public sealed class DesktopAnalytics : IAnalyticsService
{
    public const string FileName = "analytics.jsonl";
    public const string RotatedFileName = "analytics.1.jsonl";

    /// <summary>Past this size the file moves aside (one older file kept), so it never fills a disk.</summary>
    public const long MaxFileBytes = 5L * 1024 * 1024;

    private readonly string _path;
    private readonly string _rotatedPath;
    private readonly long _maxFileBytes;
    private volatile bool _collectionEnabled;
    private readonly MainThreadQueue _mainThread;
    private readonly Func<DateTime> _now;
    private bool _failed;
    private bool _asideFailed;

    public DesktopAnalytics(string dataDir, MainThreadQueue mainThread, Func<DateTime>? now = null, long maxFileBytes = MaxFileBytes)
    {
        _path = Path.Combine(dataDir, FileName);
        _rotatedPath = Path.Combine(dataDir, RotatedFileName);
        _maxFileBytes = maxFileBytes;
        _mainThread = mainThread;
        _now = now ?? (() => DateTime.UtcNow);
    }

    public bool CollectionEnabled
    {
        get => _collectionEnabled;
        set => _collectionEnabled = value;
    }

    public AnalyticsDependencyStatus CheckDependencies() => AnalyticsDependencyStatus.Available;

    public void FixDependencies(Action<AnalyticsDependencyStatus> completion)
    {
        ArgumentNullException.ThrowIfNull(completion);
        _mainThread.Post(() => completion(AnalyticsDependencyStatus.Available));
    }

    public void LogEvent(string name, params AnalyticsParameter[] parameters)
    {
        if (!CollectionEnabled || string.IsNullOrEmpty(name)) return;
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("time", _now().ToString("O", CultureInfo.InvariantCulture));
            w.WriteString("event", name);
            w.WriteStartObject("parameters");
            foreach (var p in parameters ?? [])
            {
                if (p.IsNumber) w.WriteNumber(p.Name, p.Number!.Value);
                else w.WriteString(p.Name, p.Text);
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        FileStream? f = null;
        long start = -1;
        try
        {
            MoveAsideWhenNoFile();
            RotateWhenFull(buffer.Length);
            // never through a link, and never waiting on a pipe for a reader
            f = RegularFile.OpenAppend(_path);
            start = f.Position;
            f.Write(buffer.GetBuffer(), 0, (int)buffer.Length);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // a line cut short by a full disk would run into the next one: the file keeps whole lines only
            if (f != null && start >= 0) TryCut(f, start);
            // analytics must never disturb the game: say it once
            if (!_failed) Log.Warning($"Analytics can't be written to {_path}: {ex.Message}");
            _failed = true;
        }
        finally
        {
            try { f?.Dispose(); }
            catch (IOException) { }
        }
    }

    private static void TryCut(FileStream f, long length)
    {
        try
        {
            // With 1000 bytes before the write and 60 of 120 written, the file goes from 1060 back
            // to 1000.
            if (f.Length > length) f.SetLength(length);
        }
        catch (IOException) { }
    }

    /// <summary>A link, a folder or a pipe in the file's place goes aside (said once each time), as the stores do with theirs.</summary>
    private void MoveAsideWhenNoFile()
    {
        foreach (var path in (ReadOnlySpan<string>)[_path, _rotatedPath])
        {
            if (RegularFile.Problem(path) is not { } what) continue;
            var aside = RegularFile.MoveAside(path, out var why);
            if (aside != null) Log.Warning($"{Path.GetFileName(path)} was {what}; it was moved aside to {aside}.");
            else if (!_asideFailed) Log.Warning($"{Path.GetFileName(path)} is {what} and couldn't be moved aside: {why}");
            _asideFailed |= aside == null;
        }
    }

    private void RotateWhenFull(long lineBytes)
    {
        var info = new FileInfo(_path);
        // An empty file is not moved, so a single line above the limit is still written. Reaching
        // the limit exactly is allowed.
        if (!info.Exists || info.Length == 0 || info.Length + lineBytes <= _maxFileBytes) return;
        File.Move(_path, _rotatedPath, overwrite: true);
    }
}
