/*
 * Stands in for an online game service by keeping scores and achievement progress in memory and in
 * one JSON file. The constructor reads that file once into _data; later calls work on this copy,
 * and a report writes the whole of it back through Save. Authenticate has to come first, because
 * the score, achievement and screen calls pass through CanUse and otherwise answer with its error
 * text. State changes at once on the calling thread, and only the outcome is queued through Post.
 * The two screen calls share Show, which uses the host's overlay or the log.
 */
using System.Text.Json;
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Platform;

namespace Pebblegrove.Desktop.Platform;

/// <summary>
/// Leaderboards and achievements kept in the data folder for the one player of this machine (named
/// after the system user). Offline, every call fails as a real service would. Every completion runs
/// on the main thread at the next frame.
/// </summary>
public sealed class LocalGameServices : IGameServices
{
    public const string FileName = "game-services.json";
    /// <summary>
    /// The limit counts per leaderboard, not over the whole file.
    /// </summary>
    private const int KeptScores = 200;

    private readonly string _path;
    private readonly MainThreadQueue _mainThread;
    private readonly Func<DateTime> _now;
    private readonly LocalGameServicesData _data;
    private readonly string _userName;

    public LocalGameServices(string dataDir, bool offline, MainThreadQueue mainThread, Func<DateTime>? now = null, string? userName = null)
    {
        _path = Path.Combine(dataDir, FileName);
        IsAvailable = !offline;
        _mainThread = mainThread;
        _now = now ?? (() => DateTime.Now);
        // A blank name given by the caller becomes "Player"; only null falls back to the system
        // user. The name also ends up in PlayerId.
        _userName = string.IsNullOrWhiteSpace(userName ?? Environment.UserName) ? "Player" : (userName ?? Environment.UserName);
        // Load reads _path, so this must stay after the path is set.
        _data = Load();
    }

    public bool IsAvailable { get; }
    public bool IsAuthenticated { get; private set; }
    public string? PlayerId { get; private set; }
    public string? PlayerName { get; private set; }

    /// <summary>An overlay drawn by the host: (title, rows, closed). Null leaves the screens to the log.</summary>
    public Action<string, IReadOnlyList<string>, Action>? ShowOverlay { get; set; }

    public void Authenticate(Action<bool, string?> completion)
    {
        if (!IsAvailable)
        {
            Post(() => completion(false, "Game services are offline."));
            return;
        }
        // Sign-in takes effect before the completion runs, so a score reported right after this
        // call, in the same frame, is already accepted.
        IsAuthenticated = true;
        PlayerId = "local:" + _userName;
        PlayerName = _userName;
        Post(() => completion(true, null));
    }

    public void SignOut(Action<bool, string?> completion)
    {
        // Only the identity is dropped. Scores and progress stay in _data and are there again
        // after the next sign-in, and signing out succeeds offline too.
        IsAuthenticated = false;
        PlayerId = null;
        PlayerName = null;
        Post(() => completion(true, null));
    }

    public void ReportScore(string leaderboardId, long score, Action<bool, string?> completion)
    {
        if (!CanUse(out var error))
        {
            Post(() => completion(false, error));
            return;
        }
        if (!_data.Leaderboards.TryGetValue(leaderboardId, out var list)) _data.Leaderboards[leaderboardId] = list = [];
        list.Add(new LocalScore(score, _now()));
        // One score in, at most one out: the 201st entry pushes out index 0, or index 1 when index
        // 0 is itself the best. This relies on the list being in order of reporting.
        if (list.Count > KeptScores)
        {
            // keep the best one however old, drop the oldest of the rest
            var best = list.MaxBy(s => s.Value)!;
            list.RemoveAt(list[0] == best ? 1 : 0);
        }
        // When saving fails the score still stays in memory, so the next save that succeeds writes
        // it as well.
        bool saved = Save();
        Post(() => completion(saved, saved ? null : "The score couldn't be saved."));
    }

    public void LoadTopScores(string leaderboardId, int maxResults, LeaderboardTimeScope timeScope, Action<LeaderboardScores> completion)
    {
        if (!CanUse(out var error))
        {
            Post(() => completion(new LeaderboardScores(null, null, error)));
            return;
        }
        var best = Best(leaderboardId, timeScope);
        // With a single player the best score is rank 1 by definition. A maxResults of 0 or less
        // empties the rows, but the player's own entry is still returned.
        LeaderboardEntry? mine = best == null ? null : new LeaderboardEntry(PlayerId!, PlayerName!, 1, best.Value);
        IReadOnlyList<LeaderboardEntry> rows = mine == null || maxResults <= 0 ? [] : [mine];
        Post(() => completion(new LeaderboardScores(rows, mine, null)));
    }

    public void LoadAchievements(Action<IReadOnlyList<AchievementProgress>?, string?> completion)
    {
        if (!CanUse(out var error))
        {
            Post(() => completion(null, error));
            return;
        }
        // ToList copies the progress now, so a report made before the completion runs doesn't
        // alter what it receives.
        var list = _data.Achievements.Select(a => new AchievementProgress(a.Key, a.Value, a.Value >= 100.0)).ToList();
        Post(() => completion(list, null));
    }

    public void ReportAchievement(string achievementId, double percentCompleted, Action<bool, string?> completion)
    {
        if (!CanUse(out var error))
        {
            Post(() => completion(false, error));
            return;
        }
        // Math.Clamp lets NaN through, hence the separate test. With 40 stored, a report of 25
        // leaves 40 and one of 130 stores 100.
        double p = double.IsNaN(percentCompleted) ? 0 : Math.Clamp(percentCompleted, 0, 100);
        // progress never goes back, as on the real services
        if (!_data.Achievements.TryGetValue(achievementId, out var old) || p > old) _data.Achievements[achievementId] = p;
        bool saved = Save();
        Post(() => completion(saved, saved ? null : "The achievement couldn't be saved."));
    }

    public void ShowLeaderboard(string leaderboardId, LeaderboardTimeScope timeScope, Action<string?> closed)
    {
        if (!CanUse(out var error))
        {
            Post(() => closed(error));
            return;
        }
        var best = Best(leaderboardId, timeScope);
        var rows = best == null ? new[] { "No score yet." } : new[] { $"1. {PlayerName}  {best.Value}" };
        string scope = timeScope switch
        {
            LeaderboardTimeScope.Today => "today",
            LeaderboardTimeScope.Week => "this week",
            _ => "all time",
        };
        Show($"Leaderboard, {scope}", rows, closed);
    }

    public void ShowAchievements(Action<string?> closed)
    {
        if (!CanUse(out var error))
        {
            Post(() => closed(error));
            return;
        }
        // Sorted by id so that the rows don't depend on the order of the dictionary.
        var rows = _data.Achievements.Count == 0
            ? new[] { "No achievement yet." }
            : _data.Achievements.OrderBy(a => a.Key, StringComparer.Ordinal).Select(a => $"{a.Key}  {a.Value:0}%").ToArray();
        Show("Achievements", rows, closed);
    }

    private void Show(string title, IReadOnlyList<string> rows, Action<string?> closed)
    {
        var overlay = ShowOverlay;
        if (overlay == null)
        {
            Log.Info($"{title}: {string.Join("; ", rows)}");
            Post(() => closed(null));
            return;
        }
        // The overlay's own callback only queues closed, so the caller hears of it in the same way
        // as without an overlay.
        overlay(title, rows, () => Post(() => closed(null)));
    }

    /// <summary>
    /// Returns null when the board is unknown, empty or has no score within the scope.
    /// </summary>
    private LocalScore? Best(string leaderboardId, LeaderboardTimeScope scope)
    {
        if (!_data.Leaderboards.TryGetValue(leaderboardId, out var list) || list.Count == 0) return null;
        var now = _now();
        DateTime from = scope switch
        {
            LeaderboardTimeScope.Today => now.Date,
            LeaderboardTimeScope.Week => now.Date.AddDays(-6),
            _ => DateTime.MinValue,
        };
        LocalScore? best = null;
        foreach (var s in list)
        {
            // The strict comparison lets the earlier of two equal scores win.
            if (s.Time >= from && (best == null || s.Value > best.Value)) best = s;
        }
        return best;
    }

    private bool CanUse(out string? error)
    {
        // Offline is tested first, so it is the reason given even when nobody is signed in.
        error = !IsAvailable ? "Game services are offline." : !IsAuthenticated ? "The player is not signed in." : null;
        return error == null;
    }

    private void Post(Action a) => _mainThread.Post(a);

    private LocalGameServicesData Load()
    {
        try
        {
            if (!File.Exists(_path)) return new LocalGameServicesData();
            // A file holding just the JSON word null deserializes to null and counts as empty.
            return JsonSerializer.Deserialize<LocalGameServicesData>(File.ReadAllBytes(_path)) ?? new LocalGameServicesData();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException)
        {
            // never lose the player's file: it is moved aside, and the services start empty
            Log.Error($"The game services file {_path} can't be read ({ex.Message}); starting empty.");
            try { File.Move(_path, _path + ".unreadable", overwrite: true); }
            catch (IOException) { }
            return new LocalGameServicesData();
        }
    }

    private bool Save()
    {
        try
        {
            // Written beside the real file and then renamed over it, so a write that fails halfway
            // leaves the previous file whole.
            var tmp = _path + ".tmp";
            File.WriteAllBytes(tmp, JsonSerializer.SerializeToUtf8Bytes(_data, new JsonSerializerOptions { WriteIndented = true }));
            File.Move(tmp, _path, overwrite: true);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The game services file {_path} can't be written: {ex.Message}");
            return false;
        }
    }
}
