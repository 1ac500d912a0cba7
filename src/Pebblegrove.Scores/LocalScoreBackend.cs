using System.Text.Json;
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Platform;
using Pebblegrove.Engine.Storage;

namespace Pebblegrove.Scores;

/// <summary>
/// The leaderboards and achievements of this computer, in game-services.json in the data folder (a
/// store like the save file: written atomically, a damaged file kept aside). Every player name sharing
/// the machine has one row per board, its best score, as on the shared server: a continued run that
/// reports again, or a lower run, never adds a second row. Besides the all-time best the file keeps each
/// name's best of the recent weeks, so the weekly board shows who played this week.
/// </summary>
public sealed class LocalScoreBackend : IScoreBackend
{
    static LocalScoreBackend() => StoreRecords.Know(LocalRecordsJson.Default);

    public const string FileName = "game-services.json";

    /// <summary>Rows kept per board: every name's best of each week of the last two, the best ones beyond.</summary>
    public const int KeptBestRuns = 1000;
    public const int KeptDays = 14;

    private readonly SaveFile? _file;

    public LocalScoreBackend(string dataDir)
    {
        FilePath = Path.Combine(dataDir, FileName);
        var problem = CheckUsable(FilePath);
        if (problem != null)
        {
            Log.Error($"{FileName} {problem}; leaderboards and achievements are unavailable this run, and the file is left as it is.");
            return;
        }
        _file = new SaveFile(FilePath);
    }

    public string FilePath { get; }
    public string Description => "this computer";
    public bool Usable => _file != null;

    public void AddScore(string board, string playerId, string name, long score, DateTime localNow)
    {
        var data = Board(board);
        data.Runs.Add(new LocalRun { Id = playerId, Name = name, Score = score, Time = localNow });
        KeepBestPerWeek(data, localNow);
        Prune(data, localNow);
        File().SetRecord(BoardKey(board), data);
        if (File().WriteFailing) throw new IOException($"{FileName} couldn't be written.");
    }

    public BoardPage LoadTop(string board, LeaderboardTimeScope scope, int max, string playerId, DateTime localNow)
    {
        IEnumerable<LocalRun> runs = Board(board).Runs;
        if (scope != LeaderboardTimeScope.AllTime)
        {
            var from = scope == LeaderboardTimeScope.Week ? GameWeek.StartOf(localNow) : localNow.Date;
            var to = scope == LeaderboardTimeScope.Week ? from.AddDays(7) : from.AddDays(1);
            runs = runs.Where(r => r.Time >= from && r.Time < to);
        }
        // files written before rows were kept one per name may hold several: each name counts once, with its best
        var sorted = runs.GroupBy(r => r.Id ?? "", StringComparer.Ordinal).Select(Best).OrderByDescending(r => r.Score).ThenBy(r => r.Time).ToList();
        var rows = new List<LeaderboardEntry>(Math.Min(Math.Max(max, 0), sorted.Count));
        for (int i = 0; i < sorted.Count && i < max; i++) rows.Add(Entry(sorted[i], i + 1));
        int mine = sorted.FindIndex(r => r.Id == playerId);
        return new BoardPage(rows, mine < 0 ? null : Entry(sorted[mine], mine + 1));
    }

    public IReadOnlyDictionary<string, double> LoadAchievements(string playerId) => Achievements(playerId).Progress;

    public void Rename(string playerId, string name)
    {
        foreach (var key in BoardKeys())
        {
            var data = Board(key[BoardKey("").Length..]);
            var mine = data.Runs.Where(r => r.Id == playerId && r.Name != name).ToList();
            if (mine.Count == 0) continue;
            foreach (var r in mine) r.Name = name;
            File().SetRecord(key, data);
        }
    }

    /// <summary>Rows and achievements an earlier build kept under a name's id move to the player's id; the count of rows moved.</summary>
    public int CarryOver(string legacyId, string playerId, string name)
    {
        int moved = 0;
        foreach (var key in BoardKeys())
        {
            var data = Board(key[BoardKey("").Length..]);
            var old = data.Runs.Where(r => r.Id == legacyId).ToList();
            if (old.Count == 0) continue;
            foreach (var r in old)
            {
                r.Id = playerId;
                r.Name = name;
            }
            moved += old.Count;
            File().SetRecord(key, data);
        }
        if (File().HasKey(AchievementKey(legacyId)))
        {
            foreach (var (id, percent) in Achievements(legacyId).Progress) ReportAchievement(playerId, id, percent);
        }
        // not written: tried again at the next start
        if (File().WriteFailing) throw new IOException($"{FileName} couldn't be written.");
        return moved;
    }

    private List<string> BoardKeys() => File().Keys.Where(k => k.StartsWith("board:", StringComparison.Ordinal)).ToList();

    public void ReportAchievement(string playerId, string achievementId, double percent)
    {
        var key = AchievementKey(playerId);
        var data = Achievements(playerId);
        if (data.Progress.TryGetValue(achievementId, out var old) && old >= percent) return;
        data.Progress[achievementId] = percent;
        File().SetRecord(key, data);
        if (File().WriteFailing) throw new IOException($"{FileName} couldn't be written.");
    }

    public void Dispose() { }

    private SaveFile File() => _file ?? throw new InvalidOperationException($"{FileName} can't be used this run.");

    private readonly HashSet<string> _damageSaid = new(StringComparer.Ordinal);
    private string? _keptAside;

    /// <summary>
    /// A board as stored, read row by row: a row that is no run (a hand edit, a damaged file) is left out,
    /// not the board. The first time a board is found damaged the file is copied aside and it is said once;
    /// a board that can't be read at all is taken from the backup where that one holds it.
    /// </summary>
    private LocalBoard Board(string board)
    {
        string key = BoardKey(board);
        var file = File();
        var stored = file.GetRecord<LocalBoardRows>(key);
        if (stored == null && !file.HasKey(key)) return new LocalBoard();
        if (stored?.Runs is { } rows)
        {
            var data = new LocalBoard { Runs = ReadRows(rows, out int bad) };
            if (bad > 0) SayDamage(board, $"{bad} of its {rows.Count} rows can't be read and are left out");
            return data;
        }
        var fromBackup = BoardInBackup(key);
        SayDamage(board, fromBackup != null ? "it can't be read; it is taken from the backup" : "it can't be read; it starts empty");
        return fromBackup ?? new LocalBoard();
    }

    private static List<LocalRun> ReadRows(List<JsonElement> rows, out int bad)
    {
        var runs = new List<LocalRun>(rows.Count);
        bad = 0;
        foreach (var row in rows)
        {
            try
            {
                if (row.ValueKind == JsonValueKind.Object && row.Deserialize(LocalRecordsJson.Default.LocalRun) is { } run) runs.Add(run);
                else bad++;
            }
            catch (Exception ex) when (ex is JsonException or InvalidOperationException or FormatException)
            {
                bad++;
            }
        }
        return runs;
    }

    private LocalBoard? BoardInBackup(string key)
    {
        try
        {
            using var doc = JsonDocument.Parse(RegularFile.ReadAll(AtomicBackupPath, StoreMaxBytes));
            if (doc.RootElement.ValueKind != JsonValueKind.Object
                || !doc.RootElement.TryGetProperty("values", out var values) || values.ValueKind != JsonValueKind.Object
                || !values.TryGetProperty(key, out var board) || board.ValueKind != JsonValueKind.Object
                || board.Deserialize(LocalRecordsJson.Default.LocalBoardRows)?.Runs is not { } rows) return null;
            var runs = ReadRows(rows, out _);
            return runs.Count > 0 ? new LocalBoard { Runs = runs } : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException)
        {
            return null;
        }
    }

    private string AtomicBackupPath => FilePath + ".bak";
    private const long StoreMaxBytes = 8L * 1024 * 1024;

    // once per board and run; the file as it was is copied aside once, before anything is given up
    private void SayDamage(string board, string what)
    {
        if (!_damageSaid.Add(board)) return;
        _keptAside ??= RegularFile.CopyAside(FilePath);
        // the backup is the better file now: the first write of the mended board leaves it alone
        File().KeepBackupOverNextWrite();
        Log.Error($"{FileName}: the board \"{board}\" is damaged: {what}; the file as it was is kept as {_keptAside ?? "(could not copy)"}.");
    }

    private LocalAchievements Achievements(string playerId)
    {
        var data = File().GetRecord<LocalAchievements>(AchievementKey(playerId)) ?? new LocalAchievements();
        data.Progress ??= [];
        return data;
    }

    private static string BoardKey(string board) => "board:" + board;

    private static string AchievementKey(string playerId) => "achievements:" + playerId;

    private static LeaderboardEntry Entry(LocalRun r, int rank) => new(r.Id ?? "", PlayerName.Clean(r.Name), rank, r.Score);

    private static LocalRun Best(IEnumerable<LocalRun> runs) => runs.OrderByDescending(r => r.Score).ThenBy(r => r.Time).First();

    /// <summary>
    /// One row per name and week, its best; weeks that ended more than two weeks ago keep only the name's
    /// all-time best. The best of a name is never dropped, so a file of older days keeps it too.
    /// </summary>
    private static void KeepBestPerWeek(LocalBoard data, DateTime localNow)
    {
        var firstKept = localNow.Date.AddDays(-KeptDays - 7);
        var keep = new HashSet<LocalRun>();
        foreach (var player in data.Runs.GroupBy(r => r.Id ?? "", StringComparer.Ordinal))
        {
            keep.Add(Best(player));
            foreach (var week in player.GroupBy(r => WeekOf(r.Time)))
                if (week.Key >= firstKept) keep.Add(Best(week));
        }
        data.Runs.RemoveAll(r => !keep.Contains(r));
    }

    // a hand-edited time in the first days of year 1 has no Sunday before it
    private static DateTime WeekOf(DateTime time) => time < DateTime.MinValue.AddDays(7) ? DateTime.MinValue : GameWeek.StartOf(time);

    private static void Prune(LocalBoard data, DateTime localNow)
    {
        if (data.Runs.Count <= KeptBestRuns) return;
        var recent = localNow.Date.AddDays(-KeptDays);
        var best = data.Runs.OrderByDescending(r => r.Score).ThenBy(r => r.Time).Take(KeptBestRuns).ToHashSet();
        data.Runs.RemoveAll(r => r.Time < recent && !best.Contains(r));
    }

    /// <summary>
    /// Null when the store can start. A file we may not read is never touched, and a damaged one in a
    /// folder where it can't be kept aside is not written over: both leave the services unavailable.
    /// </summary>
    private static string? CheckUsable(string path)
    {
        // a link, a folder or a pipe is moved aside by the store, where the folder lets it
        if (RegularFile.Problem(path) is { } what) return FolderWritable(path) ? null : $"is {what} and its folder is read-only";
        if (!System.IO.File.Exists(path)) return null;
        byte[] bytes;
        try
        {
            bytes = RegularFile.ReadAll(path);
        }
        catch (UnauthorizedAccessException)
        {
            return "can't be read (permission denied)";
        }
        catch (IOException ex)
        {
            return FolderWritable(path) ? null : $"can't be read ({ex.Message}) and its folder is read-only";
        }
        if (LooksLikeStore(bytes) || FolderWritable(path)) return null;
        return "is damaged and its folder is read-only, so it can't be kept aside";
    }

    private static bool LooksLikeStore(byte[] bytes)
    {
        try
        {
            using var doc = JsonDocument.Parse(bytes.AsMemory(), new JsonDocumentOptions { AllowTrailingCommas = false });
            return doc.RootElement.ValueKind == JsonValueKind.Object
                && doc.RootElement.TryGetProperty("values", out var v) && v.ValueKind == JsonValueKind.Object;
        }
        catch (Exception ex) when (ex is JsonException or ArgumentException)
        {
            return false;
        }
    }

    private static bool FolderWritable(string path)
    {
        var probe = Path.Combine(Path.GetDirectoryName(path)!, $".{FileName}.{Guid.NewGuid():N}.probe");
        try
        {
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}

/// <summary>One board of game-services.json: its runs (a name's best of each recent week and of all time), in the order they were played.</summary>
public sealed class LocalBoard
{
    public List<LocalRun> Runs { get; set; } = [];
}

public sealed class LocalRun
{
    public string? Id { get; set; }
    public string? Name { get; set; }
    public long Score { get; set; }
    /// <summary>When it was played, local time.</summary>
    public DateTime Time { get; set; }
}

/// <summary>A board as stored, its rows unread: each is read on its own, so one bad row costs only itself.</summary>
public sealed class LocalBoardRows
{
    public List<JsonElement>? Runs { get; set; }
}

/// <summary>A player's achievements in game-services.json: progress 0..100 by id.</summary>
public sealed class LocalAchievements
{
    public Dictionary<string, double> Progress { get; set; } = [];
}

[System.Text.Json.Serialization.JsonSourceGenerationOptions(IncludeFields = true)]
[System.Text.Json.Serialization.JsonSerializable(typeof(LocalBoard))]
[System.Text.Json.Serialization.JsonSerializable(typeof(LocalAchievements))]
[System.Text.Json.Serialization.JsonSerializable(typeof(LocalBoardRows))]
[System.Text.Json.Serialization.JsonSerializable(typeof(LocalRun))]
internal sealed partial class LocalRecordsJson : System.Text.Json.Serialization.JsonSerializerContext;
