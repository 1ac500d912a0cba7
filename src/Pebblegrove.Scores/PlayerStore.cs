using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Storage;

namespace Pebblegrove.Scores;

/// <summary>
/// This data folder's player on the boards, in game-services-player.json (a store like the save: written
/// atomically, a damaged file kept aside): a random id made at the first start, never shown and never
/// made from the name, and the score reports the shared server has not confirmed yet, oldest first.
/// Used from the services' worker thread only.
/// </summary>
public sealed class PlayerStore
{
    static PlayerStore() => StoreRecords.Know(PlayerRecordsJson.Default);

    public const string FileName = "game-services-player.json";
    public const string IdPrefix = "id:";
    /// <summary>A week's reports of a busy player fit many times; beyond it the oldest lesser ones go.</summary>
    public const int MaxPending = 500;

    private const string IdKey = "id";
    private const string CarriedKey = "carried";
    private const string PendingKey = "pending";
    private const string AwaitingKey = "awaiting";
    /// <summary>Runs sent to the keepers whose verdict is still to be read back.</summary>
    public const int MaxAwaiting = 200;

    private readonly SaveFile? _file;
    private readonly List<PendingReport> _pending;

    /// <summary>The store of a data folder, or one that lives in memory only (null folder).</summary>
    public PlayerStore(string? dataDir)
    {
        if (dataDir != null) _file = new SaveFile(Path.Combine(dataDir, FileName));
        var id = _file?.GetString(IdKey);
        if (id != null && IsId(id))
        {
            PlayerId = id;
        }
        else
        {
            if (id != null) Log.Warning($"Game services: {FileName} held no usable player id; this computer's player gets a new one.");
            PlayerId = IdPrefix + Guid.NewGuid().ToString("N");
            IsNew = true;
            _file?.SetString(IdKey, PlayerId);
        }
        CarriedOver = _file?.GetBool(CarriedKey) ?? true;
        var stored = _file?.GetRecord<PendingReports>(PendingKey)?.Reports ?? [];
        _pending = stored.Where(r => r != null && r.Board is { Length: > 0 } && r.PlayerId is { Length: > 0 } && r.Score >= 0).ToList();
        var awaiting = _file?.GetRecord<AwaitingRuns>(AwaitingKey)?.Runs ?? [];
        _awaiting = awaiting.Where(r => r != null && r.Board is { Length: > 0 } && RunStreamKeys.IsRunId(r.RunId)).ToList();
    }

    private readonly List<AwaitingRun> _awaiting;

    public IReadOnlyList<AwaitingRun> Awaiting => _awaiting;

    public void Await(AwaitingRun run)
    {
        _awaiting.Add(run);
        if (_awaiting.Count > MaxAwaiting) _awaiting.RemoveAt(0);
        _file?.SetRecord(AwaitingKey, new AwaitingRuns { Runs = [.. _awaiting] });
    }

    public void Answered(IReadOnlyCollection<AwaitingRun> runs)
    {
        if (_awaiting.RemoveAll(runs.Contains) > 0) _file?.SetRecord(AwaitingKey, new AwaitingRuns { Runs = [.. _awaiting] });
    }

    public string PlayerId { get; }

    /// <summary>The id was made by this run.</summary>
    public bool IsNew { get; }

    /// <summary>Rows of earlier builds (keyed by the name) were carried over to the id, or there were none to carry.</summary>
    public bool CarriedOver { get; private set; }

    public void MarkCarriedOver()
    {
        CarriedOver = true;
        _file?.SetBool(CarriedKey, true);
    }

    public IReadOnlyList<PendingReport> Pending => _pending;

    public void Add(PendingReport report)
    {
        _pending.Add(report);
        if (_pending.Count > MaxPending)
        {
            // the best of the held ones always stays: the boards keep only the best anyway
            var keep = _pending.OrderByDescending(r => r.Score).First();
            _pending.RemoveAt(_pending.FindIndex(r => !ReferenceEquals(r, keep)));
        }
        Save();
    }

    public void Remove(PendingReport report)
    {
        if (_pending.Remove(report)) Save();
    }

    private void Save() => _file?.SetRecord(PendingKey, new PendingReports { Reports = [.. _pending] });

    public static bool IsId(string id) =>
        id.Length == IdPrefix.Length + 32 && id.StartsWith(IdPrefix, StringComparison.Ordinal)
        && id.AsSpan(IdPrefix.Length).IndexOfAnyExcept("0123456789abcdef") < 0;
}

/// <summary>A score report the shared server has not confirmed: sent again as it was (the boards keep the best).</summary>
public sealed class PendingReport
{
    public string? Board { get; set; }
    public string? PlayerId { get; set; }
    public string? Name { get; set; }
    public long Score { get; set; }
    /// <summary>When it was played, local time: its week.</summary>
    public DateTime Time { get; set; }
    /// <summary>The server it was made for (its address as the log names it).</summary>
    public string? Server { get; set; }
    /// <summary>For a board that takes only checked runs: the run, its build and its replay.</summary>
    public string? RunId { get; set; }
    public string? Build { get; set; }
    public DateTimeOffset Stamp { get; set; }
    // left out when there is none: the generated writer would put an empty text there, read back as an empty run
    [System.Text.Json.Serialization.JsonIgnore(Condition = System.Text.Json.Serialization.JsonIgnoreCondition.WhenWritingNull)]
    public byte[]? Replay { get; set; }
}

/// <summary>A run the keepers have (or will have) in their stream; its verdict is read back from the server.</summary>
public sealed class AwaitingRun
{
    public string? Board { get; set; }
    public string? RunId { get; set; }
    public long Score { get; set; }
}

public sealed class AwaitingRuns
{
    public List<AwaitingRun> Runs { get; set; } = [];
}

public sealed class PendingReports
{
    public List<PendingReport> Reports { get; set; } = [];
}

[System.Text.Json.Serialization.JsonSerializable(typeof(PendingReports))]
[System.Text.Json.Serialization.JsonSerializable(typeof(AwaitingRuns))]
internal sealed partial class PlayerRecordsJson : System.Text.Json.Serialization.JsonSerializerContext;
