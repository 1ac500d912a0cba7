using System.Globalization;
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Storage;

namespace Pebblegrove.Game.Replays;

/// <summary>
/// The replays in the data folder's "replays": the last <see cref="KeepLast"/> runs and the best of all
/// time. Files are written atomically, off the main thread, one after another.
/// </summary>
public sealed class RkReplayStore
{
    public const string FolderName = "replays";
    public const string BestFileName = "best.pgreplay";
    public const string Extension = ".pgreplay";
    public const int KeepLast = 20;

    private readonly object _gate = new();
    private Task _writing = Task.CompletedTask;
    private long? _bestScore;

    public RkReplayStore(string dataDir) => Folder = Path.Combine(dataDir, FolderName);

    public string Folder { get; }

    /// <summary>A store that keeps nothing (the re-simulation of a replay is not a run of this player).</summary>
    public bool Disabled { get; init; }

    public static RkReplayStore? ForCurrentGame()
    {
        var rt = Runtime.CurrentOrNull;
        if (rt == null) return null;
        var store = rt.Services.Get<RkReplayStore>();
        if (store != null) return store;
        string? dir = rt.Services.Get<LaunchOptions>()?.DataDir;
        if (string.IsNullOrEmpty(dir)) return null;
        store = new RkReplayStore(dir);
        rt.Services.Register(store);
        return store;
    }

    /// <summary>The file of one run: its start and id, so a continued run replaces its own file.</summary>
    public static string FileNameOf(RkReplay rp) =>
        "run-" + rp.StartedUtc.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture) + "-" + rp.RunId.ToString("N")[..8] + Extension;

    /// <summary>Keeps the replay (and as the best when it beats it); the write runs in the background.</summary>
    public void Keep(RkReplay replay)
    {
        if (Disabled) return;
        // the log is the main thread's: the writer reports back through its queue; the packing (tens of
        // milliseconds for a long run) happens on the writer too, the replay being the run's own copy
        var main = Runtime.CurrentOrNull?.MainThread;
        lock (_gate)
        {
            _writing = _writing.ContinueWith(_ => Write(replay, replay.Encode(), main), TaskScheduler.Default);
        }
    }

    /// <summary>Waits for the writes asked so far (tests, and the quit).</summary>
    public bool Flush(TimeSpan timeout)
    {
        Task t;
        lock (_gate) t = _writing;
        try { return t.Wait(timeout); }
        catch (AggregateException) { return true; } // a write that failed is over too
    }

    private void Write(RkReplay replay, byte[] bytes, Engine.Platform.MainThreadQueue? main)
    {
        string? said = Write(replay, bytes);
        if (said == null) return;
        if (main != null) main.Post(() => Log.Info(said));
    }

    /// <summary>Writes the files; returns what the log should say (warnings are logged as they come).</summary>
    private string? Write(RkReplay replay, byte[] bytes)
    {
        try
        {
            // the data folder itself is never made here (a game that ended may have had it removed)
            if (!RegularFile.IsFolder(Path.GetDirectoryName(Folder)!)) return null;
            if (RegularFile.IsMissing(Folder)) Directory.CreateDirectory(Folder);
            else if (!RegularFile.IsFolder(Folder))
            {
                return $"Replays aren't kept: {Folder} is not a folder.";
            }
            string path = Path.Combine(Folder, FileNameOf(replay));
            if (RegularFile.Problem(path) is string why)
            {
                return $"The replay {path} isn't written: it is {why}.";
            }
            RegularFile.WriteAtomic(path, bytes);
            string kept = string.Create(CultureInfo.InvariantCulture, $"Replay kept: {path} (score {replay.Score}, {replay.FrameCount} frames, {bytes.Length} bytes).");
            if (replay.Score > BestScore())
            {
                string best = Path.Combine(Folder, BestFileName);
                if (RegularFile.Problem(best) == null)
                {
                    RegularFile.WriteAtomic(best, bytes);
                    _bestScore = replay.Score;
                }
            }
            Prune();
            return kept;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return "A replay couldn't be kept: " + ex.Message;
        }
    }

    private long BestScore()
    {
        if (_bestScore is long known) return known;
        var bytes = RegularFile.TryReadAll(Path.Combine(Folder, BestFileName), RkReplay.MaxBytes, out _);
        var best = bytes == null ? null : RkReplay.Decode(bytes, out _);
        _bestScore = best?.Score ?? long.MinValue;
        return _bestScore.Value;
    }

    /// <summary>The run files, the newest first (their names start with the start time).</summary>
    public List<string> RunFiles()
    {
        var list = new List<string>();
        if (!RegularFile.IsFolder(Folder)) return list;
        foreach (var f in Directory.EnumerateFiles(Folder, "run-*" + Extension))
        {
            if (RegularFile.Exists(f)) list.Add(f);
        }
        list.Sort(StringComparer.Ordinal);
        list.Reverse();
        return list;
    }

    private void Prune()
    {
        var files = RunFiles();
        for (int i = KeepLast; i < files.Count; i++)
        {
            try { File.Delete(files[i]); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        }
    }
}
