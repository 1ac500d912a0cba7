using System.Diagnostics;
using Pebblegrove.Engine.Platform;
using Pebblegrove.Game.GameFlow;
using Pebblegrove.Game.PlayBoard;
using Pebblegrove.Game.Replays;
using EngineResources = Pebblegrove.Engine.Resources.Resources;

namespace Pebblegrove.Bench;

/// <summary>
/// What a board keeper costs: seeded runs are played and recorded headless (a player tapping signs now and
/// then), then re-simulated one after another on one core by the headless game a keeper runs; every one must
/// match. The 5-minute figure is the re-simulation's frame rate applied to 18,000 frames.
/// </summary>
public sealed class ReplayCheckBenchmark : IBenchmark
{
    public const int Runs = 12;
    public const int FiveMinutesOfFrames = 5 * 60 * 60;
    private const string Player = "id:be4c40000000000000000000000000be";

    public string Name => "replays";

    public IReadOnlyList<string> Figures => ["replay_check_5min_seconds", "replay_check_frames_per_second", "replays_verified_per_second", "keeper_runs_verified_per_second"];

    public IEnumerable<Figure> Run()
    {
        var replays = Record();
        EngineResources.Root = RepoPaths.Assets;
        using var sim = RkReplaySimulator.Boot();
        // warm: the first check compiles what the others reuse
        Check(sim, replays[0]);
        long frames = 0;
        var sw = Stopwatch.StartNew();
        foreach (var rp in replays)
        {
            Check(sim, rp);
            frames += rp.FrameCount;
        }
        sw.Stop();
        double fps = frames / sw.Elapsed.TotalSeconds;
        yield return new Figure("replay_check_5min_seconds", Math.Round(FiveMinutesOfFrames / fps, 3), "s", Budgets.ReplayCheckFiveMinutesSeconds);
        yield return new Figure("replay_check_frames_per_second", Math.Round(fps), "frames/s");
        yield return new Figure("replays_verified_per_second", Math.Round(replays.Count / sw.Elapsed.TotalSeconds, 2), $"runs/s (runs of {frames / replays.Count} frames)");
        yield return Keeper(sim, replays);
    }

    /// <summary>
    /// One keeper as it runs (the stream of a local Redis server read as one of the group, each run re-simulated,
    /// its verdict written with its acknowledgement) over the same runs, each sent ten times (a run's seed is its
    /// player's and its id's, so a copy keeps both; each is re-simulated again, its verdict written once).
    /// </summary>
    private static Figure Keeper(RkReplaySimulator sim, List<RkReplay> replays)
    {
        const string board = "zorpletadventure.score";
        using var redis = RedisProcess.Start();
        var runs = new List<Pebblegrove.Scores.RunSubmission>();
        for (int copy = 0; copy < 10; copy++)
        {
            foreach (var rp in replays)
            {
                runs.Add(new(board, rp.RunId.ToString("N"), Player, "Bench", rp.Score, rp.Build, DateTimeOffset.Now, rp.Encode()));
            }
        }
        using (var game = new Pebblegrove.Scores.RedisScoreBackend(redis.Address, null))
            foreach (var r in runs) game.SubmitRun(r);
        using var keeper = new Pebblegrove.Scores.BoardKeeper(redis.Address, null, null, [board], r => Cli.BoardKeeperCommand.Check(sim, r), RkReplay.CurrentBuild);
        var sw = Stopwatch.StartNew();
        while (keeper.Answered < runs.Count)
        {
            if (sw.Elapsed > TimeSpan.FromMinutes(10)) throw new InvalidOperationException("the keeper didn't answer every run");
            keeper.Step();
        }
        sw.Stop();
        if (keeper.Verified != runs.Count) throw new InvalidOperationException($"the keeper verified {keeper.Verified} of {runs.Count} recorded runs");
        return new Figure("keeper_runs_verified_per_second", Math.Round(runs.Count / sw.Elapsed.TotalSeconds, 2), $"runs/s per keeper ({runs.Count} runs through a local Redis stream)");
    }

    private static void Check(RkReplaySimulator sim, RkReplay rp)
    {
        var verdict = sim.Check(rp);
        if (!verdict.Matches) throw new InvalidOperationException("a recorded run didn't re-simulate: " + verdict.Describe());
    }

    private static List<RkReplay> Record()
    {
        var list = new List<RkReplay>();
        // seeded as a checked board wants them, for the keeper's figure
        using var game = HeadlessGame.Boot(seed: 7, rt => rt.Services.Register<IRunProofs>(new RkBoundSeeds { PlayerId = Player }));
        var rnd = new Random(7);
        var gm = RkGameManager.instance!;
        for (int run = 0; run < Runs; run++)
        {
            RunDriver.StartRun(game.Frame, HeadlessGame.FrameSeconds);
            for (int f = 0; gm.currGameState != RkGameState.Result; f++)
            {
                if (f > 60 * 60 * 30) throw new InvalidOperationException("a run never ended");
                if (gm.currGameState == RkGameState.Play && rnd.Next(25) == 0) TapASign(rnd);
                game.Frame();
            }
            list.Add(RkReplayManager.instance!.lastReplay ?? throw new InvalidOperationException("no replay kept"));
            gm.SetNextGameState(RkGameState.HomeBegin);
            gm.StartResultEndState();
            RunDriver.StepUntil(game.Frame, RkGameState.Home, 10f, HeadlessGame.FrameSeconds);
        }
        return list;
    }

    /// <summary>A tap on a sign, as the board's touch input passes it on.</summary>
    private static void TapASign(Random rnd)
    {
        var all = RkTDPlatformCrossContainer.instance!.arrAllPlatformCross;
        var sign = all[rnd.Next(all.Length)].GetSignArrow((RkPlayMoveDirection)rnd.Next(4));
        if (sign == null || !sign.IsActivated()) return;
        RkReplayManager.instance?.RecordClick(sign);
        sign.Clicked();
    }
}
