using System.Globalization;
using Pebblegrove.Engine.Core;
using StackExchange.Redis;

namespace Pebblegrove.Scores;

/// <summary>What a keeper made of one run; <paramref name="KeeperFault"/>: the keeper itself can't check runs (no verdict is written).</summary>
public sealed record KeeperVerdict(bool Verified, string Reason, bool KeeperFault = false);

/// <summary>The keeper's own game stopped working: it stops, and its run is left to the other keepers.</summary>
public sealed class KeeperFaultException(string message) : Exception(message);

/// <summary>
/// A board keeper: one of any number of processes in the consumer group of the boards' run streams. It
/// reads each run the games appended, re-simulates it (the checker it is given), and writes a matching
/// score to the boards; a run that doesn't match, comes from another build or is no run at all is kept
/// aside with its reason. An entry is acknowledged in the same script that writes its verdict, and a
/// run's verdict is written once: a run checked again after a crash changes nothing. Entries a keeper
/// took and never answered (it died) are claimed by the others once they have been idle long enough.
/// </summary>
public sealed class BoardKeeper : IDisposable
{
    /// <summary>An entry delivered this long ago and still not answered belongs to a dead keeper.</summary>
    public static readonly TimeSpan DefaultClaimAfter = TimeSpan.FromSeconds(60);
    /// <summary>One entry at a time: only the run being re-simulated is ever pending with a keeper.</summary>
    public const int Batch = 1;
    /// <summary>The replay of a refused run is kept aside only up to this size.</summary>
    public const int RefusedReplayBytes = 16 * 1024;
    private const int MaxNameChars = 200;
    private const int MaxBuildChars = 100;

    // the verdict, the boards and the acknowledgement at once; a claim with a verdict already is only acknowledged
    private const string VerdictScript =
        "if redis.call('EXISTS', KEYS[3]) == 0 then " +
        "  if ARGV[1] == '1' then " +
        "    local old = tonumber(redis.call('ZSCORE', KEYS[1], ARGV[2]) or '-1') " +
        "    redis.call('ZADD', KEYS[1], 'GT', ARGV[3], ARGV[2]) " +
        "    redis.call('ZADD', KEYS[2], 'GT', ARGV[3], ARGV[2]) " +
        "    redis.call('EXPIRE', KEYS[2], ARGV[4]) " +
        "    if tonumber(ARGV[3]) > old then " +
        "      redis.call('HSET', KEYS[4], ARGV[2], ARGV[9]) " +
        "      redis.call('HSET', KEYS[5], ARGV[2], ARGV[3]) " +
        "    end " +
        "  else " +
        "    redis.call('XADD', KEYS[7], 'MAXLEN', '~', ARGV[13], '*', 'entry', ARGV[8], 'run', ARGV[11], 'player', ARGV[2], 'name', ARGV[12], 'score', ARGV[3], 'reason', ARGV[10], 'replay', ARGV[9]) " +
        "  end " +
        "  redis.call('SET', KEYS[3], ARGV[5], 'EX', ARGV[6]) " +
        "end " +
        "redis.call('XACK', KEYS[6], ARGV[7], ARGV[8]) " +
        "redis.call('XDEL', KEYS[6], ARGV[8]) " +
        "return 1";

    private const string AsideScript =
        "redis.call('XADD', KEYS[2], 'MAXLEN', '~', ARGV[4], '*', 'entry', ARGV[2], 'reason', ARGV[3]) " +
        "redis.call('XACK', KEYS[1], ARGV[1], ARGV[2]) " +
        "redis.call('XDEL', KEYS[1], ARGV[2]) " +
        "return 1";

    private readonly RedisScoreBackend _server;
    private readonly IReadOnlyList<string> _boards;
    private readonly Func<RunSubmission, KeeperVerdict> _check;
    private readonly string _build;
    private readonly TimeSpan _claimAfter;
    private readonly Dictionary<string, RedisValue> _claimFrom = new(StringComparer.Ordinal);
    private readonly HashSet<string> _groupsMade = new(StringComparer.Ordinal);
    private bool _down;

    public BoardKeeper(RedisAddress address, string? password, string? caFile, IReadOnlyList<string> boards, Func<RunSubmission, KeeperVerdict> check, string build, TimeSpan? claimAfter = null, string? name = null)
    {
        _server = new RedisScoreBackend(address, password, caFile);
        _boards = boards;
        _check = check;
        _build = build;
        _claimAfter = claimAfter ?? DefaultClaimAfter;
        Name = name ?? string.Create(CultureInfo.InvariantCulture, $"keeper-{Environment.MachineName}-{Environment.ProcessId}-{Guid.NewGuid().ToString("N")[..6]}");
        Description = "the shared server " + address;
    }

    /// <summary>This keeper's name in the group.</summary>
    public string Name { get; }

    public string Description { get; }

    /// <summary>Runs this keeper gave a verdict (re-simulated or refused unseen).</summary>
    public int Answered { get; private set; }

    /// <summary>Of those, the runs that matched.</summary>
    public int Verified { get; private set; }

    /// <summary>
    /// Reads and checks until <paramref name="stop"/> is set; the server going away only pauses it. False when
    /// it stopped because its own game can't check runs any more.
    /// </summary>
    public bool Run(CancellationToken stop)
    {
        Log.Info($"Keeper {Name}: checking the runs of {string.Join(", ", _boards)} on {Description}, build {_build}.");
        while (!stop.IsCancellationRequested)
        {
            bool worked;
            try
            {
                worked = Step();
                if (_down)
                {
                    _down = false;
                    Log.Info($"Keeper {Name}: {Description} answers again.");
                }
            }
            catch (KeeperFaultException ex)
            {
                Log.Error(ex.Message);
                return false;
            }
            catch (Exception ex) when (ex is RedisException or IOException or TimeoutException or ObjectDisposedException)
            {
                if (!_down)
                {
                    _down = true;
                    Log.Warning($"Keeper {Name}: {Description} can't be reached ({_server.Scrub(FirstLine(ex.Message))}); trying again every second.");
                }
                stop.WaitHandle.WaitOne(1000);
                continue;
            }
            if (!worked) stop.WaitHandle.WaitOne(200);
        }
        Log.Info($"Keeper {Name}: stopped after {Answered} runs.");
        return true;
    }

    /// <summary>One look at every board's stream; true when there was something to check.</summary>
    public bool Step()
    {
        var db = _server.Database;
        bool worked = false;
        foreach (var board in _boards)
        {
            var stream = RunStreamKeys.Runs(board);
            MakeGroup(db, board, stream);
            // first what a dead keeper left
            var from = _claimFrom.TryGetValue(board, out var f) ? f : (RedisValue)"0-0";
            var claimed = db.StreamAutoClaim(stream, RunStreamKeys.Group, Name, (long)_claimAfter.TotalMilliseconds, from, Batch);
            _claimFrom[board] = claimed.NextStartId.IsNullOrEmpty ? "0-0" : claimed.NextStartId;
            foreach (var gone in claimed.DeletedIds ?? [])
                db.StreamAcknowledge(stream, RunStreamKeys.Group, gone);
            foreach (var e in claimed.ClaimedEntries ?? [])
            {
                Log.Info($"Keeper {Name}: took over run entry {e.Id} that another keeper left unanswered.");
                Handle(db, board, e);
                worked = true;
            }
            foreach (var e in db.StreamReadGroup(stream, RunStreamKeys.Group, Name, StreamPosition.NewMessages, Batch) ?? [])
            {
                Handle(db, board, e);
                worked = true;
            }
        }
        return worked;
    }

    private void MakeGroup(IDatabase db, string board, RedisKey stream)
    {
        if (_groupsMade.Contains(board)) return;
        try
        {
            // from the stream's start: the runs sent while no keeper ran are checked too
            db.StreamCreateConsumerGroup(stream, RunStreamKeys.Group, StreamPosition.Beginning, createStream: true);
        }
        catch (RedisServerException ex) when (ex.Message.StartsWith("BUSYGROUP", StringComparison.Ordinal)) { }
        _groupsMade.Add(board);
    }

    private void Handle(IDatabase db, string board, StreamEntry e)
    {
        var id = e.Id.ToString();
        var run = Parse(board, e, out string? malformed);
        if (run == null)
        {
            Log.Warning($"Keeper {Name}: run entry {id} kept aside: {malformed}.");
            db.ScriptEvaluate(AsideScript, [RunStreamKeys.Runs(board), RunStreamKeys.Refused(board)],
                [RunStreamKeys.Group, id, "no run: " + malformed, RunStreamKeys.RefusedKept]);
            Answered++;
            return;
        }
        KeeperVerdict verdict;
        if (run.Build != _build)
            verdict = new(false, $"it was made by build {run.Build} and this keeper is build {_build}: the rules may differ, so it is not re-simulated");
        else
        {
            try
            {
                verdict = _check(run);
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                verdict = new(false, "its re-simulation failed: " + FirstLine(ex.Message));
            }
        }
        if (verdict.KeeperFault) throw new KeeperFaultException($"Keeper {Name}: its game can't re-simulate runs any more ({verdict.Reason}); run entry {id} is left to the other keepers.");
        Write(db, board, id, run, verdict, EntryTime(e.Id));
        Answered++;
        if (verdict.Verified) Verified++;
        Log.Info(verdict.Verified
            ? $"Keeper {Name}: run {run.RunId} of {run.PlayerId}, score {run.Score}: verified."
            : $"Keeper {Name}: run {run.RunId} of {run.PlayerId}, score {run.Score}: refused: {verdict.Reason}.");
    }

    private void Write(IDatabase db, string board, string entryId, RunSubmission run, KeeperVerdict verdict, DateTimeOffset serverTime)
    {
        // the week is the player's, as the game's own writes had it, unless the game's clock is far off the server's
        var played = (run.Time - serverTime).Duration() <= TimeSpan.FromDays(2) ? run.Time : serverTime;
        var localNow = played.DateTime;
        if (verdict.Verified)
        {
            _server.CarryBoards(board, localNow);
            db.HashSet(RedisScoreBackend.NamesKey, run.PlayerId, run.Name);
        }
        var kept = verdict.Verified || run.Replay.Length <= RefusedReplayBytes ? run.Replay : [];
        string text = verdict.Verified
            ? RunStreamKeys.VerifiedPrefix + run.Score.ToString(CultureInfo.InvariantCulture)
            : RunStreamKeys.RefusedPrefix + Cut(verdict.Reason, 280);
        db.ScriptEvaluate(VerdictScript,
            [
                RedisScoreBackend.AllKey(board), RedisScoreBackend.WeekKey(board, localNow), RunStreamKeys.Verdict(board, RunStreamKeys.ClaimId(run.RunId, run.Score)),
                RunStreamKeys.Replays(board), RunStreamKeys.ReplayScores(board), RunStreamKeys.Runs(board), RunStreamKeys.Refused(board),
            ],
            [
                verdict.Verified ? "1" : "0", run.PlayerId, run.Score.ToString(CultureInfo.InvariantCulture),
                ((long)RedisScoreBackend.WeekKeyLife.TotalSeconds).ToString(CultureInfo.InvariantCulture), text,
                ((long)RunStreamKeys.VerdictLife.TotalSeconds).ToString(CultureInfo.InvariantCulture), RunStreamKeys.Group, entryId,
                kept, Cut(verdict.Reason, 1000), run.RunId, run.Name, RunStreamKeys.RefusedKept,
            ]);
    }

    /// <summary>A stream entry as a run, or null with what is wrong with it: nothing in it is trusted.</summary>
    internal static RunSubmission? Parse(string board, StreamEntry e, out string? why)
    {
        why = null;
        var values = e.Values ?? [];
        if (values.Length > 16) { why = $"{values.Length} fields"; return null; }
        var fields = new Dictionary<string, RedisValue>(StringComparer.Ordinal);
        foreach (var v in values)
        {
            string? field = v.Name;
            if (field == null || !fields.TryAdd(field, v.Value)) { why = "a field twice or without a name"; return null; }
        }
        string? Text(string field, int max)
        {
            if (!fields.TryGetValue(field, out var v) || v.IsNull) return null;
            var bytes = (byte[]?)v;
            if (bytes == null || bytes.Length > max * 4) return null;
            string s;
            try { s = new System.Text.UTF8Encoding(false, true).GetString(bytes); }
            catch (ArgumentException) { return null; }
            return s.Length > max || s.Any(char.IsControl) ? null : s;
        }
        var runId = Text("run", 32);
        if (!RunStreamKeys.IsRunId(runId)) { why = "no run id"; return null; }
        var player = Text("player", 64);
        if (player == null || !PlayerStore.IsId(player)) { why = "no player id"; return null; }
        var name = Text("name", MaxNameChars);
        if (string.IsNullOrWhiteSpace(name)) { why = "no name"; return null; }
        if (!long.TryParse(Text("score", 20), NumberStyles.None, CultureInfo.InvariantCulture, out var score)) { why = "no score"; return null; }
        var build = Text("build", MaxBuildChars);
        if (string.IsNullOrEmpty(build)) { why = "no build"; return null; }
        if (!DateTimeOffset.TryParseExact(Text("time", 40), "o", CultureInfo.InvariantCulture, DateTimeStyles.None, out var time)) { why = "no time"; return null; }
        if (!fields.TryGetValue("replay", out var replayValue) || replayValue.IsNull) { why = "no replay"; return null; }
        var replay = (byte[]?)replayValue;
        if (replay == null || replay.Length == 0) { why = "no replay"; return null; }
        if (replay.Length > RunStreamKeys.MaxReplayBytes) { why = $"a replay of {replay.Length} bytes, more than {RunStreamKeys.MaxReplayBytes}"; return null; }
        return new RunSubmission(board, runId!, player, PlayerName.Clean(name), score, build, time, replay);
    }

    /// <summary>The server's time of an entry: its id's milliseconds.</summary>
    private static DateTimeOffset EntryTime(RedisValue id)
    {
        var s = (string?)id ?? "";
        int dash = s.IndexOf('-');
        return dash > 0 && long.TryParse(s.AsSpan(0, dash), NumberStyles.None, CultureInfo.InvariantCulture, out var ms) && ms < 253402300799000
            ? DateTimeOffset.FromUnixTimeMilliseconds(ms)
            : DateTimeOffset.UtcNow;
    }

    private static string Cut(string s, int max) => s.Length <= max ? s : s[..max];

    private static string FirstLine(string message)
    {
        int i = message.IndexOfAny(['\r', '\n']);
        return i < 0 ? message : message[..i];
    }

    public void Dispose() => _server.Dispose();
}
