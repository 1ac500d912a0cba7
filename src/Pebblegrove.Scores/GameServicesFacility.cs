using System.Collections.Concurrent;
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Platform;

namespace Pebblegrove.Scores;

/// <summary>
/// The game-services facility of the desktop: the player is this data folder's random id, shown under
/// the system user's name (or the name given); the boards live on this computer or on a shared server.
/// Every back-end call runs on one worker thread, so a slow disk or a dead server never holds a frame;
/// every completion is posted to the main thread. With a shared server, each score and achievement also
/// goes to this computer's file, and while the server can't be reached the game is answered from that
/// file; the scores it hasn't confirmed wait in the data folder and are sent when it answers again.
/// </summary>
public sealed partial class GameServicesFacility : IGameServices, IRunProofs, IDisposable
{
    public const string OfflineError = "Game services are offline.";
    public const string UnavailableError = "Game services are unavailable.";
    public const string SharedNoticeTerm = "Services/Shared Unreachable";
    /// <summary>What the screens say while the server turns the password down: waiting won't bring it back.</summary>
    public const string SharedRefusedNoticeTerm = "Services/Shared Refused";
    public const int ScreenRows = 10;
    /// <summary>A refused password is tried again after these waits, the last one over and over.</summary>
    public static readonly TimeSpan[] RefusedBackoff = [TimeSpan.FromSeconds(5), TimeSpan.FromSeconds(15), TimeSpan.FromSeconds(30), TimeSpan.FromMinutes(1)];

    private readonly IScoreBackend? _shared;
    private readonly IScoreBackend _local;
    private readonly MainThreadQueue _main;
    private readonly bool _offline;
    private readonly Func<DateTime> _now;
    private readonly BlockingCollection<Action> _work = new();
    private readonly Thread _worker;
    private volatile bool _sharedDown;
    private volatile bool _authenticated;
    private int _pending;
    private readonly PlayerStore _store;
    private readonly string _firstName;
    private bool _carryChecked;
    private bool _flushing;
    private int _refusals;
    // monotonic milliseconds: a clock set back must not stretch the wait
    private long _refusedUntil;

    /// <summary>The facility over this computer's board and, unless offline, the shared one.</summary>
    /// <param name="local">This computer's board, written directly.</param>
    /// <param name="shared">The shared boards, or null.</param>
    /// <param name="mainThread">Where answers are handed back to the game.</param>
    /// <param name="offline">The shared boards are not asked at all.</param>
    /// <param name="playerName">The name the player first had, if any.</param>
    /// <param name="now">The clock, for the tests; the system's by default.</param>
    /// <param name="store">The player's record of ids, names and waiting scores.</param>
    /// <param name="checkedBoards">The shared boards take a score only from a keeper that re-simulated its run: the game sends the replay.</param>
    public GameServicesFacility(IScoreBackend local, IScoreBackend? shared, MainThreadQueue mainThread, bool offline, string? playerName = null, Func<DateTime>? now = null, PlayerStore? store = null, bool checkedBoards = false)
    {
        _runs = checkedBoards ? shared as IRunStream : null;
        _local = local;
        _shared = shared;
        _main = mainThread;
        _offline = offline;
        _now = now ?? (() => DateTime.Now);
        _store = store ?? new PlayerStore(null);
        _firstName = Scores.PlayerName.Clean(playerName ?? Scores.PlayerName.SystemUser());
        _player = new Player(_store.PlayerId, _firstName);
        _worker = new Thread(Work) { IsBackground = true, Name = "Game services" };
        _worker.Start();
        // what an earlier run couldn't send goes first
        if (shared != null && !offline && _store.Pending.Any(r => r.Server == null || r.Server == shared.Description)) Queue(() => Flush(null));
        if (_runs != null && !offline) StartVerdictWatch();
        if (offline) Log.Info("Game services: offline.");
        else if (!IsAvailable) Log.Warning("Game services: unavailable this run (see above).");
        else Log.Info($"Game services: {(shared != null ? shared.Description + ", and this computer when it can't be reached" : local.Description)}.");
    }

    /// <summary>This computer's boards, and the shared server's in front of them when one is given (its password from the environment).</summary>
    public static GameServicesFacility Create(string dataDir, RedisAddress? shared, bool offline, MainThreadQueue mainThread)
    {
        var local = new LocalScoreBackend(dataDir);
        IScoreBackend? server = shared == null || offline ? null : Server(shared);
        return new GameServicesFacility(local, server, mainThread, offline, store: new PlayerStore(dataDir), checkedBoards: true);
    }

    /// <summary>What starts the Redis client's own process: this program again (tests name a program of theirs).</summary>
    public static Func<IReadOnlyList<string>> SharedClientCommand { get; set; } = SharedClientProcess.SelfCommand;

    // the Redis client runs in a process of its own, so a server's answer can't crash the game
    private static IScoreBackend Server(RedisAddress shared) => new SharedClientProcess(shared, SharedClientCommand);

    private static string Scrub(IScoreBackend shared, string message)
    {
        if (shared is RedisScoreBackend r) return r.Scrub(message);
        var password = Environment.GetEnvironmentVariable(RedisAddress.PasswordVariable);
        return string.IsNullOrEmpty(password) ? message : message.Replace(password, "***", StringComparison.Ordinal);
    }

    // swapped whole, so the worker reads one name
    private sealed record Player(string Id, string Name);

    private volatile Player _player;

    public string DisplayName => _player.Name;
    public string LocalPlayerId => _player.Id;

    public void SetPlayerName(string name)
    {
        var player = new Player(_player.Id, Scores.PlayerName.Clean(name));
        if (player == _player) return;
        _player = player;
        Log.Info("Game services: the player's name changed.");
        if (IsAvailable)
        {
            // this player's rows only; a board written before the name was known carries it over first
            Queue(() =>
            {
                CarryOverOnce();
                Write(b => b.Rename(player.Id, player.Name));
            });
        }
    }

    /// <summary>The host's screens; without them a show only logs what it would draw.</summary>
    public IServiceScreens? Screens { get; set; }

    /// <summary>False while the shared server can't be reached (the game is answered from this computer).</summary>
    public bool SharedReachable => _shared != null && !_sharedDown;

    /// <summary>Requests still being worked on (for tests and the benchmark).</summary>
    public int Pending => Volatile.Read(ref _pending);

    public bool IsAvailable => !_offline && (_local.Usable || _shared != null);
    public bool IsAuthenticated => _authenticated;
    public string? PlayerId => _authenticated ? LocalPlayerId : null;
    public string? PlayerName => _authenticated ? DisplayName : null;

    public void Authenticate(Action<bool, string?> completion)
    {
        if (!IsAvailable)
        {
            Post(() => completion(false, Error()));
            return;
        }
        Queue(CarryOverOnce);
        Post(() =>
        {
            _authenticated = true;
            completion(true, null);
        });
    }

    public void SignOut(Action<bool, string?> completion) =>
        Post(() =>
        {
            _authenticated = false;
            completion(true, null);
        });

    /// <summary>The one way a score reaches the boards: this computer's, and the shared server's through the queue.</summary>
    public void ReportScore(string leaderboardId, long score, Action<bool, string?> completion)
    {
        if (_runs != null && IsAvailable)
        {
            ReportCheckedScore(leaderboardId, score, completion);
            return;
        }
        Run(() =>
        {
            var player = _player;
            var report = new PendingReport { Board = leaderboardId, PlayerId = player.Id, Name = player.Name, Score = score, Time = _now(), Server = _shared?.Description };
            bool sent = false;
            if (_shared != null)
            {
                // kept until the server confirms it, across a restart too
                _store.Add(report);
                sent = Flush(report);
            }
            try
            {
                if (_local.Usable) _local.AddScore(leaderboardId, report.PlayerId, report.Name!, score, report.Time);
                else if (!sent && _shared == null) throw new IOException(UnavailableError);
            }
            catch (Exception) when (_shared != null)
            {
                // the score reached the server or waits for it; this computer's copy is only the stand-in
            }
            return true;
        }, ok => completion(true, null), error => completion(false, error));
    }

    public void LoadTopScores(string leaderboardId, int maxResults, LeaderboardTimeScope timeScope, Action<LeaderboardScores> completion) =>
        Run(() => Read(b => b.LoadTop(leaderboardId, timeScope, maxResults, LocalPlayerId, _now())),
            page => completion(new LeaderboardScores(page.Rows, page.Me, null)),
            error => completion(new LeaderboardScores(null, null, error)));

    public void LoadAchievements(Action<IReadOnlyList<AchievementProgress>?, string?> completion) =>
        Run(() => Read(b => b.LoadAchievements(LocalPlayerId)),
            map => completion(map.Select(a => new AchievementProgress(a.Key, a.Value, a.Value >= 100.0)).ToList(), null),
            error => completion(null, error));

    public void ReportAchievement(string achievementId, double percentCompleted, Action<bool, string?> completion)
    {
        double p = double.IsNaN(percentCompleted) ? 0 : Math.Clamp(percentCompleted, 0, 100);
        Run(() =>
        {
            Write(b => b.ReportAchievement(LocalPlayerId, achievementId, p));
            return true;
        }, _ => completion(true, null), error => completion(false, error));
    }

    public void ShowLeaderboard(string leaderboardId, LeaderboardTimeScope timeScope, Action<string?> closed) =>
        Run(() =>
        {
            var now = _now();
            var all = Read(b => b.LoadTop(leaderboardId, LeaderboardTimeScope.AllTime, ScreenRows, LocalPlayerId, now));
            var week = Read(b => b.LoadTop(leaderboardId, LeaderboardTimeScope.Week, ScreenRows, LocalPlayerId, now));
            return new LeaderboardScreenData(all, week, LocalPlayerId, timeScope == LeaderboardTimeScope.Week, Notice())
            {
                Board = leaderboardId,
                Replays = WatchableRuns(leaderboardId, all, week),
            };
        }, data =>
        {
            var screens = Screens;
            if (screens == null)
            {
                Log.Info($"Leaderboard: {string.Join("; ", data.AllTime.Rows.Select(r => $"{r.Rank}. {r.UserName} {r.Value}"))}");
                Post(() => closed(null));
                return;
            }
            screens.ShowLeaderboard(data, () => Post(() => closed(null)));
        }, error => closed(error));

    public void ShowAchievements(Action<string?> closed) =>
        Run(() =>
        {
            var map = Read(b => b.LoadAchievements(LocalPlayerId));
            var rows = AchievementCatalog.PlayCounts.Select(a => new AchievementRow(a, map.TryGetValue(a.Id, out var p) ? p : 0)).ToList();
            return new AchievementScreenData(rows, Notice());
        }, data =>
        {
            var screens = Screens;
            if (screens == null)
            {
                Log.Info($"Achievements: {string.Join("; ", data.Rows.Select(r => $"{r.Info.Id} {r.Percent:0}%"))}");
                Post(() => closed(null));
                return;
            }
            screens.ShowAchievements(data, () => Post(() => closed(null)));
        }, error => closed(error));

    public void Dispose()
    {
        _verdictTimer?.Dispose();
        _work.CompleteAdding();
        _worker.Join(TimeSpan.FromSeconds(3));
        _shared?.Dispose();
        _local.Dispose();
    }

    // ---- the worker ----

    private void Queue(Action job)
    {
        Interlocked.Increment(ref _pending);
        try
        {
            _work.Add(() =>
            {
                try { job(); }
                finally { Interlocked.Decrement(ref _pending); }
            });
        }
        catch (InvalidOperationException)
        {
            Interlocked.Decrement(ref _pending);
        }
    }

    /// <summary>
    /// Sends the waiting reports in the order they were made, until one fails; true when <paramref name="current"/>
    /// (the report just made) reached the server. A resend is harmless: the boards keep the best.
    /// </summary>
    private bool Flush(PendingReport? current)
    {
        if (_shared == null || _flushing) return false;
        _flushing = true;
        int late = 0;
        bool currentSent = false;
        try
        {
            // a score made for another server waits for that one
            foreach (var r in _store.Pending.Where(r => r.Server == null || r.Server == _shared.Description).ToList())
            {
                if (_runs != null)
                {
                    if (!SendChecked(r)) break;
                }
                else if (!TryShared(b => { b.AddScore(r.Board!, r.PlayerId!, r.Name ?? Scores.PlayerName.Fallback, r.Score, r.Time); return true; }, out _)) break;
                _store.Remove(r);
                if (ReferenceEquals(r, current)) currentSent = true;
                else late++;
            }
        }
        finally
        {
            _flushing = false;
        }
        if (late > 0) Log.Info($"Game services: {late} {(late == 1 ? "score" : "scores")} sent late to {_shared.Description}; {_store.Pending.Count} still waiting.");
        return currentSent;
    }

    /// <summary>Rows an earlier build kept under this player's names move to the id, once per data folder.</summary>
    private void CarryOverOnce()
    {
        if (_carryChecked || _store.CarriedOver) return;
        _carryChecked = true;
        if (_local is not LocalScoreBackend local || !local.Usable) return;
        var player = _player;
        int moved = 0;
        try
        {
            foreach (var name in new[] { _firstName, player.Name }.Distinct(StringComparer.Ordinal))
                moved += local.CarryOver(Scores.PlayerName.LegacyIdOf(name), player.Id, player.Name);
        }
        catch (Exception ex) when (ex is IOException or InvalidOperationException)
        {
            Log.Warning($"Game services: this computer's rows couldn't be carried over to the player's id ({ex.Message}).");
            return;
        }
        _store.MarkCarriedOver();
        if (moved > 0) Log.Info($"Game services: {moved} {(moved == 1 ? "row" : "rows")} of this computer's leaderboard carried over from the player's name to the player's id.");
    }

    private void Run<T>(Func<T> work, Action<T> done, Action<string> failed)
    {
        if (!IsAvailable)
        {
            var error = Error();
            Post(() => failed(error));
            return;
        }
        Interlocked.Increment(ref _pending);
        try
        {
            _work.Add(() =>
            {
                T result;
                try
                {
                    result = work();
                }
                catch (Exception ex)
                {
                    var message = Clean(ex.Message);
                    Post(() => failed(message));
                    return;
                }
                finally
                {
                    Interlocked.Decrement(ref _pending);
                }
                Post(() => done(result));
            });
        }
        catch (InvalidOperationException)
        {
            // shut down: nothing more is answered
            Interlocked.Decrement(ref _pending);
        }
    }

    private void Work()
    {
        foreach (var job in _work.GetConsumingEnumerable())
        {
            try { job(); }
            catch (Exception ex) { Log.Error($"Game services: {ex.Message}"); }
        }
    }

    // Reads come from the shared server while it answers, else from this computer.
    private T Read<T>(Func<IScoreBackend, T> op)
    {
        if (_shared != null && TryShared(op, out var r))
        {
            if (_store.Pending.Any(p => p.Server == null || p.Server == _shared.Description)) Flush(null);
            return r;
        }
        return op(_local.Usable ? _local : throw new IOException(UnavailableError));
    }

    // Writes go to both, so this computer's file can stand in for the server.
    private void Write(Action<IScoreBackend> op)
    {
        bool sharedOk = _shared != null && TryShared(b => { op(b); return true; }, out _);
        if (_local.Usable)
        {
            try
            {
                op(_local);
            }
            catch (Exception) when (sharedOk)
            {
                // the score reached the server; this computer's copy is only the stand-in
            }
        }
        else if (!sharedOk)
        {
            throw new IOException(UnavailableError);
        }
    }

    private bool TryShared<T>(Func<IScoreBackend, T> op, out T result)
    {
        result = default!;
        // a refused password isn't offered again every second
        if (_refusals > 0 && Environment.TickCount64 < _refusedUntil) return false;
        try
        {
            result = op(_shared!);
            if (_sharedDown)
            {
                _sharedDown = false;
                _refusals = 0;
                Log.Info($"Game services: {_shared!.Description} answers again.");
            }
            return true;
        }
        catch (SharedRefusedException)
        {
            var wait = RefusedBackoff[Math.Min(_refusals, RefusedBackoff.Length - 1)];
            _refusals++;
            _refusedUntil = Environment.TickCount64 + (long)wait.TotalMilliseconds;
            if (!_sharedDown || _refusals == 1)
            {
                _sharedDown = true;
                Log.Warning($"Game services: {_shared!.Description} refused the password (it is read from {RedisAddress.PasswordVariable}); playing on with this computer's leaderboard, and trying again in a minute at the latest.");
            }
            return false;
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            if (!_sharedDown)
            {
                _sharedDown = true;
                Log.Warning($"Game services: {_shared!.Description} can't be reached ({Clean(ex.Message)}); playing on with this computer's leaderboard.");
            }
            return false;
        }
    }

    private string? Notice() => _shared == null || !_sharedDown ? null : _refusals > 0 ? SharedRefusedNoticeTerm : SharedNoticeTerm;

    private string Error() => _offline ? OfflineError : UnavailableError;

    private string Clean(string message)
    {
        if (_shared != null) message = Scrub(_shared, message);
        int i = message.IndexOfAny(['\r', '\n']);
        return i < 0 ? message : message[..i];
    }

    private void Post(Action a) => _main.Post(a);
}
