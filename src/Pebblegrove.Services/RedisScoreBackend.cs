/*
 * Keeps scores as sorted sets, which hold one entry per player id, and names and achievement
 * progress as hashes, all under one key prefix. Each public operation goes through Db, which
 * connects on first use and throws while the server is away, so callers must expect an exception
 * from any of them. "Keep the best" is decided on the server, by a conditional add for scores and
 * by a script for achievements, so several machines can report at once. The connection field has
 * no lock and relies on the interface's promise of one call at a time.
 */
using System.Globalization;
using Pebblegrove.Engine.Platform;
using StackExchange.Redis;

namespace Pebblegrove.Services;

/// <summary>
/// The leaderboards and achievements on a shared Redis server: a sorted set per board for all time and
/// one per week (a player's best score), a hash of display names, a hash per player for achievements.
/// Every call fails fast while the server is away; the client reconnects by itself.
/// </summary>
public sealed class RedisScoreBackend : IScoreBackend
{
    public const string Prefix = "pebblegrove:";
    public const int TimeoutMs = 1500;
    /// <summary>A week's board outlives its week long enough to be looked back at.</summary>
    public static readonly TimeSpan WeekKeyLife = TimeSpan.FromDays(42);

    /// <summary>
    /// Compares and writes in one step on the server, so two machines can't overwrite a higher
    /// value between a read and a write. A missing field counts as -1, so a first report of 0 is
    /// still stored. With 40 stored, a report of 25 changes nothing and 60 replaces it.
    /// </summary>
    private const string KeepMaxScript =
        "local o = tonumber(redis.call('HGET', KEYS[1], ARGV[1]) or '-1') " +
        "if tonumber(ARGV[2]) > o then redis.call('HSET', KEYS[1], ARGV[1], ARGV[2]) end return 1";

    private readonly RedisAddress _address;
    private readonly string? _password;
    private ConnectionMultiplexer? _mux;

    public RedisScoreBackend(RedisAddress address, string? password)
    {
        _address = address;
        // An empty password becomes null: no login is sent, and Scrub never asks Replace to search
        // for an empty text, which would throw.
        _password = string.IsNullOrEmpty(password) ? null : password;
    }

    public string Description => "the shared server " + _address;
    /// <summary>
    /// An outage doesn't show here but as an exception from the call that meets it, since the
    /// server may come back during the run.
    /// </summary>
    public bool Usable => true;

    public bool IsConnected => _mux?.IsConnected == true;

    /// <summary>Error texts without the password, whatever the client put in them.</summary>
    public string Scrub(string message) => _password == null ? message : message.Replace(_password, "***", StringComparison.Ordinal);

    /// <summary>
    /// Four separate commands, not a transaction: if one throws, the earlier ones stay written.
    /// Repeating the call is harmless, because a score is replaced only by a higher one.
    /// </summary>
    public void AddScore(string board, string playerId, string name, long score, DateTime localNow)
    {
        var db = Db();
        db.SortedSetAdd(AllKey(board), playerId, score, SortedSetWhen.GreaterThan);
        var week = WeekKey(board, localNow);
        db.SortedSetAdd(week, playerId, score, SortedSetWhen.GreaterThan);
        // The expiry starts again with each score, so a week's set lasts 42 days from the last
        // report to it.
        db.KeyExpire(week, WeekKeyLife);
        // Written even when the score was no improvement, so the boards show the name used last.
        db.HashSet(NamesKey, playerId, name);
    }

    public BoardPage LoadTop(string board, LeaderboardTimeScope scope, int max, string playerId, DateTime localNow)
    {
        var db = Db();
        RedisKey key = scope == LeaderboardTimeScope.AllTime ? AllKey(board) : WeekKey(board, localNow);
        var top = max > 0 ? db.SortedSetRangeByRankWithScores(key, 0, max - 1, Order.Descending) : [];
        double? myScore = db.SortedSetScore(key, playerId);
        long? myRank = myScore == null ? null : db.SortedSetRank(key, playerId, Order.Descending);

        // The player's id takes one extra slot at the end, so a single request fetches all names.
        // With 10 rows, ids has 11 entries and names[10] is the player's own.
        var ids = new RedisValue[top.Length + 1];
        for (int i = 0; i < top.Length; i++) ids[i] = top[i].Element;
        ids[top.Length] = playerId;
        var names = db.HashGet(NamesKey, ids);

        var rows = new List<LeaderboardEntry>(top.Length);
        for (int i = 0; i < top.Length; i++) rows.Add(Entry(top[i].Element!, names[i], i + 1, top[i].Score));
        // Redis counts ranks from 0, so rank 0 is shown as 1, matching i + 1 in the rows above. A
        // player without a score on this board gets null.
        LeaderboardEntry? me = myScore == null || myRank == null
            ? null
            : Entry(playerId, names[top.Length], (int)Math.Min(myRank.Value + 1, int.MaxValue), myScore.Value);
        return new BoardPage(rows, me);
    }

    public IReadOnlyDictionary<string, double> LoadAchievements(string playerId)
    {
        var result = new Dictionary<string, double>(StringComparer.Ordinal);
        foreach (var e in Db().HashGetAll(AchievementKey(playerId)))
        {
            // A value that is no finite number is left out rather than failing the whole load.
            if (double.TryParse((string?)e.Value, NumberStyles.Float, CultureInfo.InvariantCulture, out var p) && double.IsFinite(p))
                result[(string)e.Name!] = Math.Clamp(p, 0, 100);
        }
        return result;
    }

    /// <summary>
    /// The invariant format keeps a point as the decimal sign, which the script's tonumber needs
    /// whatever the machine's language.
    /// </summary>
    public void ReportAchievement(string playerId, string achievementId, double percent) =>
        Db().ScriptEvaluate(KeepMaxScript, [AchievementKey(playerId)], [achievementId, percent.ToString("R", CultureInfo.InvariantCulture)]);

    public void Dispose()
    {
        try { _mux?.Dispose(); }
        catch (Exception ex) when (ex is RedisException or ObjectDisposedException) { }
        _mux = null;
    }

    /// <summary>
    /// The multiplexer is created once and kept even when it isn't connected, because it reconnects
    /// in the background. Until then each call ends here with an IOException.
    /// </summary>
    private IDatabase Db()
    {
        _mux ??= Connect();
        if (!_mux.IsConnected) throw new IOException($"no connection to {_address}");
        return _mux.GetDatabase(_address.Database);
    }

    /// <summary>
    /// With AbortOnConnectFail off, Connect returns a multiplexer even if the server can't be
    /// reached, which is why Db checks IsConnected afterwards.
    /// </summary>
    private ConnectionMultiplexer Connect()
    {
        var options = new ConfigurationOptions
        {
            EndPoints = { { _address.Host, _address.Port } },
            Ssl = _address.Tls,
            SslHost = _address.Tls ? _address.Host : null,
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
        };
        return ConnectionMultiplexer.Connect(options);
    }

    private static LeaderboardEntry Entry(string id, RedisValue name, int rank, double score) =>
        new(id, PlayerName.Clean(name.IsNullOrEmpty ? id : (string?)name), rank, ToLong(score));

    /// <summary>
    /// Redis scores are doubles, whole numbers being exact up to 2^53. The bounds are tested before
    /// the cast because a double outside the range of long has no meaningful conversion.
    /// </summary>
    private static long ToLong(double score) =>
        double.IsNaN(score) ? 0 : score >= long.MaxValue ? long.MaxValue : score <= long.MinValue ? long.MinValue : (long)Math.Round(score);

    private static RedisKey AllKey(string board) => Prefix + "board:" + board + ":all";

    private static RedisKey WeekKey(string board, DateTime localNow) => Prefix + "board:" + board + ":week:" + GameWeek.KeyOf(localNow);

    private static readonly RedisKey NamesKey = Prefix + "names";

    private static RedisKey AchievementKey(string playerId) => Prefix + "achievements:" + playerId;
}
