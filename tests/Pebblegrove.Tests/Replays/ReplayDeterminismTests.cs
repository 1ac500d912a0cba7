using Pebblegrove.Game.Replays;
using Pebblegrove.Tests.Harness;
using EngineResources = Pebblegrove.Engine.Resources.Resources;

namespace Pebblegrove.Tests.Replays;

/// <summary>
/// Every run is kept as a replay that the same build re-simulates to the same score, coins and frame
/// count: seeded monkey runs through the real scenes (some across a continue, with all three items, a first
/// run with its lesson), each re-simulated on a fresh headless game.
/// </summary>
public sealed class ReplayDeterminismTests
{
    public const int Runs = 50;

    private static List<MonkeyRun> Record(int count, int firstSeed)
    {
        var runs = new List<MonkeyRun>();
        for (int i = 0; i < count; i++)
        {
            int seed = firstSeed + i;
            runs.Add(ReplayMonkey.Play(seed, takeContinue: i % 3 != 2, firstRun: i % 10 == 9));
        }
        return runs;
    }

    internal static RkReplaySimulator BootSimulator()
    {
        EngineResources.Root = RepoPaths.Assets;
        return RkReplaySimulator.Boot();
    }

    [Fact]
    public void Fifty_monkey_runs_re_simulate_to_the_same_score_coins_and_frames()
    {
        var runs = Record(Runs, 3500);
        try
        {
            // the runs cover what they must: continues, every item, real scores
            Assert.True(runs.Count(r => r.Continues > 0) >= 20, "too few runs went on after a continue");
            Assert.True(runs.Sum(r => r.ItemsUsed) >= 30, "too few items were used");
            foreach (var item in new[] { 0, 1, 2 })
                Assert.Contains(runs, r => r.Replay.Inputs.Any(i => i.Kind == RkReplayInputKind.Item && i.Value == item));
            Assert.Contains(runs, r => r.Replay.Inputs.Any(i => i.Kind == RkReplayInputKind.Drag));
            Assert.Contains(runs, r => r.Replay.Scales.Count > 0);
            Assert.True(runs.Count(r => r.Score > 0) >= Runs / 2, "too few runs scored");

            using var sim = BootSimulator();
            var failures = new List<string>();
            foreach (var run in runs)
            {
                // what the game showed is what the replay claims
                Assert.Equal(run.Score, run.Replay.Score);
                Assert.Equal(run.Coins, run.Replay.Coins);
                Assert.Equal(run.Continues, run.Replay.Continues);
                // through its file, as the keeper gets it
                var file = run.Replay.Encode();
                var back = RkReplay.Decode(file, out var why) ?? throw new Xunit.Sdk.XunitException($"seed {run.Seed}: {why}");
                var verdict = sim.Check(back);
                if (!verdict.Matches || verdict.Score != run.Score || verdict.Coins != run.Coins || verdict.Frames != run.Frames)
                    failures.Add($"seed {run.Seed} (score {run.Score}, coins {run.Coins}, {run.Frames} frames, {run.Continues} continues): {verdict.Describe()}");
            }
            Assert.True(failures.Count == 0, string.Join("\n", failures));
        }
        finally
        {
            foreach (var r in runs) TryDelete(r.DataDir);
        }
    }

    [Fact]
    public void A_run_keeps_its_replay_file_in_the_data_folder_a_continue_replacing_it()
    {
        var run = ReplayMonkey.Play(4242, takeContinue: true);
        try
        {
            var store = new RkReplayStore(run.DataDir);
            var files = store.RunFiles();
            var file = Assert.Single(files);
            Assert.Equal(RkReplayStore.FileNameOf(run.Replay), Path.GetFileName(file));
            var kept = RkReplay.Decode(File.ReadAllBytes(file), out var why);
            Assert.True(kept != null, why);
            // the file holds the whole run, continue included, and it is the best so far
            Assert.Equal(run.Continues, kept!.Continues);
            Assert.Equal(run.Score, kept.Score);
            Assert.Equal(run.Frames, kept.FrameCount);
            Assert.True(File.Exists(Path.Combine(store.Folder, RkReplayStore.BestFileName)));
            // a few KB a minute of play
            double minutes = run.Replay.Seconds / 60;
            Assert.True(File.ReadAllBytes(file).Length < 4096 + minutes * 4096, $"{File.ReadAllBytes(file).Length} bytes for {minutes:0.0} minutes");
        }
        finally
        {
            TryDelete(run.DataDir);
        }
    }

    internal static void TryDelete(string dir)
    {
        try { Directory.Delete(dir, true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
