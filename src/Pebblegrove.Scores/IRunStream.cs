namespace Pebblegrove.Scores;

/// <summary>
/// A shared server whose boards take only runs a keeper re-simulated: the game appends a run, reads back the
/// verdicts of the runs it sent, and fetches a best run's replay. Called on the services' worker only.
/// </summary>
public interface IRunStream
{
    void SubmitRun(RunSubmission run);

    /// <summary>Per claim asked (<see cref="RunStreamKeys.ClaimId"/>), its verdict ("verified N", "refused ...") or null while it waits.</summary>
    IReadOnlyList<string?> LoadVerdicts(string board, IReadOnlyList<string> claimIds);

    /// <summary>Per player id asked, the score of the best run whose replay the server keeps (null: none).</summary>
    IReadOnlyList<long?> LoadReplayScores(string board, IReadOnlyList<string> playerIds);

    /// <summary>The replay of the player's best checked run, or null (none, or bigger than a replay may be).</summary>
    byte[]? LoadReplay(string board, string playerId);
}

/// <summary>One run for the keepers: who, what it claims, and its replay.</summary>
public sealed record RunSubmission(string Board, string RunId, string PlayerId, string Name, long Score, string Build, DateTimeOffset Time, byte[] Replay);
