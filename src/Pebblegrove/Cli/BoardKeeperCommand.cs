using System.Runtime.InteropServices;
using Pebblegrove.Engine.Core;
using Pebblegrove.Game.Replays;
using Pebblegrove.Game.Services;
using Pebblegrove.Scores;

namespace Pebblegrove.Cli;

/// <summary>
/// "--board-keeper redis://...": no window and no player's data folder; the game's rules re-simulate the
/// runs of the server's stream until the process is told to stop (Ctrl+C, SIGTERM).
/// </summary>
public static class BoardKeeperCommand
{
    public static int Run(HostOptions options, TextWriter output)
    {
        var address = options.BoardKeeper!;
        // the keeper's own lines; the re-simulated game's chatter stays out
        Log.ClearSinks();
        Log.AddSink(new KeeperLines(output));
        using var stop = new CancellationTokenSource();
        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => { c.Cancel = true; stop.Cancel(); });
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, c => { c.Cancel = true; stop.Cancel(); });
        using var sim = RkReplaySimulator.Boot();
        using var keeper = new BoardKeeper(address, Environment.GetEnvironmentVariable(RedisAddress.PasswordVariable), Environment.GetEnvironmentVariable(RedisAddress.CaVariable),
            [RkGameServiceManager.leaderboardIDScore], run => Check(sim, run), RkReplay.CurrentBuild,
            options.ClaimAfter is int s ? TimeSpan.FromSeconds(s) : null);
        return keeper.Run(stop.Token) ? 0 : 1;
    }

    public const string SeedOfAnother = "the run's seed belongs to another player";

    /// <summary>The entry's claims against its replay, then the replay against the rules.</summary>
    public static KeeperVerdict Check(RkReplaySimulator sim, RunSubmission run)
    {
        var rp = RkReplay.Decode(run.Replay, out var why);
        if (rp == null) return new(false, why ?? "not a replay");
        if (rp.RunId.ToString("N") != run.RunId) return new(false, $"its replay is of run {rp.RunId:N}, not {run.RunId}");
        if (rp.Build != run.Build) return new(false, $"the entry says build {run.Build}, its replay {rp.Build}");
        if (rp.Score != run.Score) return new(false, $"the entry claims a score of {run.Score}, its replay {rp.Score}");
        // a replay put under another player's id: its board is the other player's
        if (rp.Seed != RunSeed.For(run.PlayerId, rp.RunId)) return new(false, SeedOfAnother);
        var verdict = sim.Check(rp);
        // the keeper's own game, not the run, is at fault: nobody's run is refused for it
        if (!verdict.Matches && verdict.Frames == 0 && verdict.Reason == RkReplaySimulator.NotStarted)
            return new(false, verdict.Reason, KeeperFault: true);
        return new(verdict.Matches, verdict.Matches ? "" : verdict.Reason);
    }

    private sealed class KeeperLines(TextWriter to) : ILogSink
    {
        public void Write(LogLevel level, string message)
        {
            if (level == LogLevel.Error || message.StartsWith("Keeper ", StringComparison.Ordinal) || message.StartsWith("Game services:", StringComparison.Ordinal))
            {
                lock (to)
                {
                    to.WriteLine(message);
                    to.Flush();
                }
            }
        }
    }
}
