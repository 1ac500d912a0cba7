using System.Globalization;
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Platform;
using StackExchange.Redis;

namespace Pebblegrove.Scores;

/// <summary>
/// The leaderboards and achievements on a shared Redis server or cluster: a sorted set per board for all
/// time and one per week (a player's best score), a hash of display names, a hash per player for
/// achievements. A board's keys carry its id as a hash tag, so they share a cluster slot and one script
/// writes a report to both at once. Boards under the key names of earlier builds are carried over once
/// (merged, the old keys left as they are). Every call fails fast while the server is away; the client
/// reconnects by itself, except after a refused password.
/// </summary>
public sealed class RedisScoreBackend : IScoreBackend, IRunStream
{
    public const string Prefix = "pebblegrove:";
    public const int TimeoutMs = 1500;
    /// <summary>A week's board outlives its week long enough to be looked back at.</summary>
    public static readonly TimeSpan WeekKeyLife = TimeSpan.FromDays(42);

    private const string KeepMaxScript =
        "local o = tonumber(redis.call('HGET', KEYS[1], ARGV[1]) or '-1') " +
        "if tonumber(ARGV[2]) > o then redis.call('HSET', KEYS[1], ARGV[1], ARGV[2]) end return 1";

    private const string AddScoreScript =
        "redis.call('ZADD', KEYS[1], 'GT', ARGV[2], ARGV[1]) " +
        "redis.call('ZADD', KEYS[2], 'GT', ARGV[2], ARGV[1]) " +
        "redis.call('EXPIRE', KEYS[2], ARGV[3]) return 1";

    private readonly RedisAddress _address;
    private readonly string? _password;
    private readonly string? _caFile;
    private readonly HashSet<string> _carriedChecked = new(StringComparer.Ordinal);
    private ConnectionMultiplexer? _mux;
    private volatile bool _refused;

    public RedisScoreBackend(RedisAddress address, string? password, string? caFile = null)
    {
        _address = address;
        _password = string.IsNullOrEmpty(password) ? null : password;
        _caFile = string.IsNullOrEmpty(caFile) ? null : caFile;
    }

    public string Description => "the shared server " + _address;
    public bool Usable => true;

    public bool IsConnected => _mux?.IsConnected == true;

    /// <summary>Error texts without the password, whatever the client put in them.</summary>
    public string Scrub(string message) => _password == null ? message : message.Replace(_password, "***", StringComparison.Ordinal);

    public void AddScore(string board, string playerId, string name, long score, DateTime localNow)
    {
        var db = Db();
        var all = AllKey(board);
        var week = WeekKey(board, localNow);
        CarryLegacy(db, board, all, LegacyAllKey(board), "all", null);
        CarryLegacy(db, board, week, LegacyWeekKey(board, localNow), "week:" + GameWeek.KeyOf(localNow), WeekKeyLife);
        db.ScriptEvaluate(AddScoreScript, [all, week],
            [playerId, score.ToString(CultureInfo.InvariantCulture), ((long)WeekKeyLife.TotalSeconds).ToString(CultureInfo.InvariantCulture)]);
        db.HashSet(NamesKey, playerId, name);
    }

    public BoardPage LoadTop(string board, LeaderboardTimeScope scope, int max, string playerId, DateTime localNow)
    {
        var db = Db();
        RedisKey key;
        if (scope == LeaderboardTimeScope.AllTime)
        {
            key = AllKey(board);
            CarryLegacy(db, board, key, LegacyAllKey(board), "all", null);
        }
        else
        {
            key = WeekKey(board, localNow);
            CarryLegacy(db, board, key, LegacyWeekKey(board, localNow), "week:" + GameWeek.KeyOf(localNow), WeekKeyLife);
        }
        // the top, the player's score, rank and name in one round trip; the top's names in a second
        var batch = db.CreateBatch();
        var topTask = max > 0 ? batch.SortedSetRangeByRankWithScoresAsync(key, 0, max - 1, Order.Descending) : Task.FromResult(Array.Empty<SortedSetEntry>());
        var scoreTask = batch.SortedSetScoreAsync(key, playerId);
        var rankTask = batch.SortedSetRankAsync(key, playerId, Order.Descending);
        var nameTask = batch.HashGetAsync(NamesKey, playerId);
        batch.Execute();
        // a thread of its own (the services' worker, the client process's main thread): the client's
        // replies are read on its own threads, so waiting here holds nothing they need
#pragma warning disable SER308
        var top = db.Wait(topTask);
        double? myScore = db.Wait(scoreTask);
        long? myRank = db.Wait(rankTask);
        var myName = db.Wait(nameTask);
#pragma warning restore SER308

        var names = Array.Empty<RedisValue>();
        if (top.Length > 0)
        {
            var ids = new RedisValue[top.Length];
            for (int i = 0; i < top.Length; i++) ids[i] = top[i].Element;
            names = db.HashGet(NamesKey, ids);
            if (names.Length != ids.Length) throw new IOException("the server answered with a wrong number of names");
        }

        var rows = new List<LeaderboardEntry>(top.Length);
        for (int i = 0; i < top.Length; i++) rows.Add(Entry(top[i].Element!, names[i], i + 1, top[i].Score));
        LeaderboardEntry? me = myScore == null || myRank == null
            ? null
            : Entry(playerId, myName, (int)Math.Min(myRank.Value + 1, int.MaxValue), myScore.Value);
        return new BoardPage(rows, me);
    }

    public IReadOnlyDictionary<string, double> LoadAchievements(string playerId)
    {
        var result = new Dictionary<string, double>(StringComparer.Ordinal);
        foreach (var e in Db().HashGetAll(AchievementKey(playerId)))
        {
            if (double.TryParse((string?)e.Value, NumberStyles.Float, CultureInfo.InvariantCulture, out var p) && double.IsFinite(p))
                result[(string)e.Name!] = Math.Clamp(p, 0, 100);
        }
        return result;
    }

    public void Rename(string playerId, string name)
    {
        var db = Db();
        // only a player who has rows gets a name: a rename never makes an entry
        if (db.HashExists(NamesKey, playerId)) db.HashSet(NamesKey, playerId, name);
    }

    public void ReportAchievement(string playerId, string achievementId, double percent) =>
        Db().ScriptEvaluate(KeepMaxScript, [AchievementKey(playerId)], [achievementId, percent.ToString("R", CultureInfo.InvariantCulture)]);

    // ---- the checked boards ----

    public void SubmitRun(RunSubmission run) =>
        Db().StreamAdd(RunStreamKeys.Runs(run.Board),
        [
            new NameValueEntry("run", run.RunId),
            new NameValueEntry("player", run.PlayerId),
            new NameValueEntry("name", run.Name),
            new NameValueEntry("score", run.Score.ToString(CultureInfo.InvariantCulture)),
            new NameValueEntry("build", run.Build),
            new NameValueEntry("time", run.Time.ToString("o", CultureInfo.InvariantCulture)),
            new NameValueEntry("replay", run.Replay),
        ]);

    public IReadOnlyList<string?> LoadVerdicts(string board, IReadOnlyList<string> claimIds)
    {
        if (claimIds.Count == 0) return [];
        var keys = claimIds.Select(id => RunStreamKeys.Verdict(board, id)).ToArray();
        var values = Db().StringGet(keys);
        if (values.Length != keys.Length) throw new IOException("the server answered with a wrong number of verdicts");
        return values.Select(v => v.IsNull ? null : (string?)v).ToList();
    }

    public IReadOnlyList<long?> LoadReplayScores(string board, IReadOnlyList<string> playerIds)
    {
        if (playerIds.Count == 0) return [];
        var values = Db().HashGet(RunStreamKeys.ReplayScores(board), playerIds.Select(id => (RedisValue)id).ToArray());
        if (values.Length != playerIds.Count) throw new IOException("the server answered with a wrong number of replays");
        return values.Select(v => long.TryParse((string?)v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : (long?)null).ToList();
    }

    public byte[]? LoadReplay(string board, string playerId)
    {
        var db = Db();
        // its size first: a replay is small, and an answer that isn't is never read
        long size = db.HashStringLength(RunStreamKeys.Replays(board), playerId);
        if (size <= 0 || size > RunStreamKeys.MaxReplayBytes) return null;
        byte[]? bytes = db.HashGet(RunStreamKeys.Replays(board), playerId);
        return bytes == null || bytes.Length > RunStreamKeys.MaxReplayBytes ? null : bytes;
    }

    /// <summary>The connection, for the keeper's own commands.</summary>
    internal IDatabase Database => Db();

    /// <summary>A board's keys of earlier builds merged into today's (the keeper does it before it writes).</summary>
    internal void CarryBoards(string board, DateTime localNow)
    {
        var db = Db();
        CarryLegacy(db, board, AllKey(board), LegacyAllKey(board), "all", null);
        CarryLegacy(db, board, WeekKey(board, localNow), LegacyWeekKey(board, localNow), "week:" + GameWeek.KeyOf(localNow), WeekKeyLife);
    }

    public void Dispose()
    {
        try { _mux?.Dispose(); }
        catch (Exception ex) when (ex is RedisException or ObjectDisposedException) { }
        _mux = null;
    }

    /// <summary>
    /// A board key of earlier builds is merged into today's once (a player's best stays the best) and
    /// marked as carried on the server, so the other players' games don't do it again; it stays as it was.
    /// </summary>
    private void CarryLegacy(IDatabase db, string board, RedisKey key, RedisKey legacy, string field, TimeSpan? life)
    {
        if (_carriedChecked.Contains(key.ToString())) return;
        var marks = CarriedKey(board);
        try
        {
            CarryLegacy(db, key, legacy, field, life, marks);
        }
        catch (RedisServerException ex) when (ex.Message.StartsWith("NOPERM", StringComparison.Ordinal))
        {
            // a game's account reads the boards only: the keeper, which writes them, carries them over
        }
        _carriedChecked.Add(key.ToString());
    }

    private static void CarryLegacy(IDatabase db, RedisKey key, RedisKey legacy, string field, TimeSpan? life, RedisKey marks)
    {
        if (!db.HashExists(marks, field))
        {
            var old = db.SortedSetRangeByRankWithScores(legacy, 0, -1);
            if (old.Length > 0)
            {
                db.SortedSetAdd(key, old, SortedSetWhen.GreaterThan);
                if (life != null) db.KeyExpire(key, life);
                Log.Info($"Game services: {old.Length} entries of {legacy} carried over to {key}; the old key is left as it is.");
            }
            db.HashSet(marks, field, "1");
            if (life != null) db.KeyExpire(marks, WeekKeyLife, ExpireWhen.HasNoExpiry);
        }
    }

    private IDatabase Db()
    {
        _mux ??= Connect();
        if (!_mux.IsConnected)
        {
            if (!_refused)
            {
                // the client keeps why it isn't connected in what a call says
                try { _mux.GetDatabase(_address.Database).Ping(); }
                catch (RedisException ex) when (LooksRefused(ex.Message)) { _refused = true; }
            }
            if (_refused)
            {
                // the client would offer it again every second: the facility decides when
                Dispose();
                _refused = false;
                throw new SharedRefusedException($"{_address} refused the password");
            }
            throw new IOException($"no connection to {_address}");
        }
        return _mux.GetDatabase(_address.Database);
    }

    private ConnectionMultiplexer Connect()
    {
        var options = new ConfigurationOptions
        {
            EndPoints = { { _address.Host, _address.Port } },
            Ssl = _address.Tls,
            SslHost = _address.Tls ? _address.Host : null,
            User = _address.User,
            Password = _password,
            AbortOnConnectFail = false,
            ConnectTimeout = TimeoutMs,
            SyncTimeout = TimeoutMs,
            AsyncTimeout = TimeoutMs,
            ConnectRetry = 1,
            KeepAlive = 5,
            ReconnectRetryPolicy = new LinearRetry(1000),
            // a call made while the server is away fails at once instead of waiting in a queue
            BacklogPolicy = BacklogPolicy.FailFast,
            ClientName = "pebblegrove",
            DefaultDatabase = _address.Database,
            // the game's account may touch only its own keys and commands: no tie-breaker key, no
            // configuration channel, no reading of the server's configuration
            TieBreaker = "",
            ConfigurationChannel = "",
            CommandMap = CommandMap.Create(new HashSet<string> { "CONFIG" }, available: false),
        };
        if (_address.Tls && _caFile != null)
        {
            var ca = TrustedCa.Load(_caFile);
            options.CertificateValidation += (_, cert, _, errors) => TrustedCa.Accepts(ca, cert, errors);
        }
        // what the handshake met is told only in the client's connect log (kept in memory, never written)
        using var said = new StringWriter();
        var mux = ConnectionMultiplexer.Connect(options, said);
        mux.ConnectionFailed += (_, e) =>
        {
            // the client calls an untrusted certificate an authentication failure too: only the server's own word counts
            if (e.FailureType == ConnectionFailureType.AuthenticationFailure && LooksRefused(e.Exception?.ToString() ?? "")) _refused = true;
        };
        if (!mux.IsConnected && LooksRefused(said.ToString())) _refused = true;
        return mux;
    }

    /// <summary>The server's own refusals of an account or password (not a certificate the client didn't trust).</summary>
    private static bool LooksRefused(string message) =>
        message.Contains("WRONGPASS", StringComparison.Ordinal) || message.Contains("NOAUTH", StringComparison.Ordinal)
        || message.Contains("invalid password", StringComparison.OrdinalIgnoreCase) || message.Contains("invalid username-password", StringComparison.OrdinalIgnoreCase);

    private static LeaderboardEntry Entry(string id, RedisValue name, int rank, double score) =>
        new(id, PlayerName.Clean(name.IsNullOrEmpty ? id : (string?)name), rank, ToLong(score));

    private static long ToLong(double score) =>
        double.IsNaN(score) ? 0 : score >= long.MaxValue ? long.MaxValue : score <= long.MinValue ? long.MinValue : (long)Math.Round(score);

    // one board's keys share the hash tag {board}: one cluster slot
    internal static RedisKey AllKey(string board) => Prefix + "{" + board + "}:all";

    internal static RedisKey WeekKey(string board, DateTime localNow) => Prefix + "{" + board + "}:week:" + GameWeek.KeyOf(localNow);

    private static RedisKey CarriedKey(string board) => Prefix + "{" + board + "}:carried";

    internal static RedisKey LegacyAllKey(string board) => Prefix + "board:" + board + ":all";

    internal static RedisKey LegacyWeekKey(string board, DateTime localNow) => Prefix + "board:" + board + ":week:" + GameWeek.KeyOf(localNow);

    internal static readonly RedisKey NamesKey = Prefix + "names";

    private static RedisKey AchievementKey(string playerId) => Prefix + "achievements:" + playerId;
}

/// <summary>The shared server refused the account or password: trying it again soon won't help.</summary>
public sealed class SharedRefusedException(string message) : IOException(message);
