namespace Pebblegrove.Engine.Platform;

/// <summary>Where a run's score stands on a board that takes only checked scores.</summary>
public enum ScoreCheckState
{
    /// <summary>The board takes scores as they are (or no such score was reported).</summary>
    None = 0,
    /// <summary>Sent with its replay (or waiting to be sent); the keeper hasn't answered yet.</summary>
    Checking = 1,
    Verified = 2,
    Refused = 3,
}

/// <summary>
/// The boards that re-simulate a run before they take its score: the game hands over each ended run's
/// replay, and asks how its reported score stands.
/// </summary>
public interface IRunProofs
{
    /// <summary>
    /// The seed a fresh run must have for such a board to take it (<see cref="Core.RunSeed"/> of this
    /// player); null: no such board, the seed is the game's own draw.
    /// </summary>
    int? SeedFor(Guid runId);

    /// <summary>A run's last life went: its replay (encoded on the caller's demand, off the main thread) proves <paramref name="score"/> on <paramref name="build"/>.</summary>
    void KeepProof(Guid runId, long score, string build, Func<byte[]> encode);

    /// <summary>How the run's last reported score stands (None: not reported to such a board).</summary>
    ScoreCheckState StateOf(Guid runId);
}
