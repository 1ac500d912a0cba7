using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Platform;

namespace Pebblegrove.Game.Replays;

/// <summary>
/// Runs seeded for a player as a checked board wants them, with no board behind: the keepers' own recorded
/// runs and their measure. No player set: the game draws its seeds itself.
/// </summary>
public sealed class RkBoundSeeds : IRunProofs
{
    /// <summary>The player whose runs are recorded now; null: none.</summary>
    public string? PlayerId { get; set; }

    public int? SeedFor(Guid runId) => PlayerId == null ? null : RunSeed.For(PlayerId, runId);

    public void KeepProof(Guid runId, long score, string build, Func<byte[]> encode) { }

    public ScoreCheckState StateOf(Guid runId) => ScoreCheckState.None;
}
