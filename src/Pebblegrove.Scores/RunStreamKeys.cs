using StackExchange.Redis;

namespace Pebblegrove.Scores;

/// <summary>
/// The keys of the checked boards, beside the board's own (same hash tag, one cluster slot): the stream the
/// games append their runs to, the keepers' group, each run's verdict, the refused runs kept aside, and the
/// replay of each player's best checked run.
/// </summary>
public static class RunStreamKeys
{
    public const string Group = "keepers";
    /// <summary>A verdict is kept this long for the game that sent the run to read back.</summary>
    public static readonly TimeSpan VerdictLife = TimeSpan.FromDays(30);
    /// <summary>The refused runs kept aside for a look (the oldest go first past this).</summary>
    public const int RefusedKept = 10_000;
    /// <summary>No replay the keeper reads or the game fetches is bigger (a 5-minute run is a few KB).</summary>
    public const int MaxReplayBytes = 128 * 1024;
    public const string VerifiedPrefix = "verified ";
    public const string RefusedPrefix = "refused ";

    /// <summary>
    /// What a game's account may do (after "ACL SETUSER NAME reset on &gt;PASSWORD"): read the boards, append runs
    /// to the stream, and keep its name and achievements; it can't write a board.
    /// </summary>
    public const string GameAccountRules =
        "resetchannels -@all +auth +hello +ping +echo +select +info +client|setname +client|id +cluster|nodes +cluster|slots " +
        "+zrange +zrevrange +zscore +zrevrank +hget +hmget +hset +hexists +hgetall +hstrlen +get +mget +eval +evalsha +script|load +xadd " +
        "%R~pebblegrove:* %W~pebblegrove:{*}:runs ~pebblegrove:names ~pebblegrove:achievements:*";

    /// <summary>What a keeper's account may do: read the stream as one of the group, and write the boards.</summary>
    public const string KeeperAccountRules =
        "resetchannels -@all +auth +hello +ping +echo +select +info +client|setname +client|id +cluster|nodes +cluster|slots " +
        "+zrange +zrevrange +zscore +zadd +hget +hset +hexists +hstrlen +get +set +exists +expire +eval +evalsha +script|load " +
        "+xadd +xack +xdel +xreadgroup +xautoclaim +xgroup|create ~pebblegrove:*";

    public static RedisKey Runs(string board) => RedisScoreBackend.Prefix + "{" + board + "}:runs";

    /// <summary>A run's claim: its id and the score it claims (a continued run claims again, higher).</summary>
    public static string ClaimId(string runId, long score) => runId + "." + score.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static bool IsClaimId(string? id) =>
        id is { Length: > 33 and <= 53 } && IsRunId(id[..32]) && id[32] == '.' && id.AsSpan(33).IndexOfAnyExcept("0123456789") < 0;

    public static RedisKey Verdict(string board, string claimId) => RedisScoreBackend.Prefix + "{" + board + "}:run:" + claimId;

    public static RedisKey Refused(string board) => RedisScoreBackend.Prefix + "{" + board + "}:refused";

    /// <summary>Player id to the replay of the player's best checked run.</summary>
    public static RedisKey Replays(string board) => RedisScoreBackend.Prefix + "{" + board + "}:replays";

    /// <summary>Player id to the score that replay reached.</summary>
    public static RedisKey ReplayScores(string board) => RedisScoreBackend.Prefix + "{" + board + "}:replay-scores";

    public static bool IsRunId(string? id) => id is { Length: 32 } && id.AsSpan().IndexOfAnyExcept("0123456789abcdef") < 0;
}
