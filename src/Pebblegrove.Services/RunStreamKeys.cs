using StackExchange.Redis;

namespace Pebblegrove.Services;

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

    public static RedisKey Runs(string board) => RedisScoreBackend.Prefix + "{" + board + "}:runs";

    public static RedisKey Verdict(string board, string runId) => RedisScoreBackend.Prefix + "{" + board + "}:run:" + runId;

    public static RedisKey Refused(string board) => RedisScoreBackend.Prefix + "{" + board + "}:refused";

    /// <summary>Player id to the replay of the player's best checked run.</summary>
    public static RedisKey Replays(string board) => RedisScoreBackend.Prefix + "{" + board + "}:replays";

    /// <summary>Player id to the score that replay reached.</summary>
    public static RedisKey ReplayScores(string board) => RedisScoreBackend.Prefix + "{" + board + "}:replay-scores";

    public static bool IsRunId(string? id) => id is { Length: 32 } && id.AsSpan().IndexOfAnyExcept("0123456789abcdef") < 0;
}
