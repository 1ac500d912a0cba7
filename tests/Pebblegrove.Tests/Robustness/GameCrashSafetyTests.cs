using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Pebblegrove.Engine.Storage;
using Pebblegrove.Tests.Engine.Storage;
using Pebblegrove.Tests.Harness;
using Record = Pebblegrove.Tests.Robustness.GameSaveChild.Record;

namespace Pebblegrove.Tests.Robustness;

/// <summary>
/// The game, playing and saving in a child process, is killed 200 times, each time after a random number of
/// its saves and a random moment more (so the kills spread over the saves whatever the machine's speed); every restart
/// must load a whole record: the last one saved, or the one the interrupted save was writing. Between runs
/// the child takes a daily reward, a challenge reward and a shop video's coins, so the coins and the date
/// or taken state that go with them are either both on disk or neither.
/// </summary>
public sealed class GameCrashSafetyTests
{
    private const int Lanes = 8;
    private const int KillsPerLane = 25;
    /// <summary>A kill comes after 1 to this many saves of the round...</summary>
    private const int MaxSavesBeforeKill = 12;
    /// <summary>...and up to this much later, somewhere in the next save or between two (saves come every millisecond or so).</summary>
    private const int MaxKillDelayMs = 3;

    private sealed class Lane
    {
        public readonly List<string> Faults = [];
        public int Kills;
        public int KillsDuringASave;
        public int KillsBetweenSaves;
        public int SavesSeen;
    }

    [Fact]
    public void The_game_killed_while_saving_always_restarts_with_the_last_record_or_the_one_being_written()
    {
        int seed = 20261222;
        var lanes = Enumerable.Range(0, Lanes).Select(_ => new Lane()).ToArray();
        Parallel.For(0, Lanes, new ParallelOptions { MaxDegreeOfParallelism = Lanes }, i => RunLane(lanes[i], seed + i));

        var faults = lanes.SelectMany((l, i) => l.Faults.Select(f => $"lane {i}: {f}")).ToList();
        Assert.True(faults.Count == 0, string.Join("\n", faults.Take(20)));
        Assert.Equal(Lanes * KillsPerLane, lanes.Sum(l => l.Kills));
        // the kills hit both phases of the saving, inside a save (announced, not finished) and between two
        // after the last one was whole; how they split moves with the machine's load (a loaded machine saves
        // slower, so more kills land inside), so each phase needs only a fair share of its own
        int phaseFloor = Lanes * KillsPerLane / 20;
        Assert.True(lanes.Sum(l => l.KillsDuringASave) >= phaseFloor,
            $"only {lanes.Sum(l => l.KillsDuringASave)} of the kills landed inside a save");
        Assert.True(lanes.Sum(l => l.KillsBetweenSaves) >= phaseFloor,
            $"only {lanes.Sum(l => l.KillsBetweenSaves)} of the kills landed between two saves");
        Assert.True(lanes.Sum(l => l.SavesSeen) >= Lanes * KillsPerLane, $"only {lanes.Sum(l => l.SavesSeen)} saves between the kills");
    }

    private static void RunLane(Lane lane, int seed)
    {
        using var dir = new TempFolder("crash-game");
        var random = new Random(seed);
        Record last = default;
        Record? pending = null;
        // one start more than kills: the last start checks the last kill
        for (int round = 0; round <= KillsPerLane && lane.Faults.Count == 0; round++)
        {
            using var child = StoreWriterProcess.Start(GameSaveChild.Mode, dir.Path, RepoPaths.Assets, (seed + round).ToString(CultureInfo.InvariantCulture));
            var lines = new BlockingCollection<string>();
            var pump = new Thread(() =>
            {
                string? l;
                while ((l = child.StandardOutput.ReadLine()) != null) lines.Add(l);
                lines.CompleteAdding();
            }) { IsBackground = true };
            pump.Start();
            var stderr = child.StandardError.ReadToEndAsync();

            string? loadedLine = null;
            var errors = new List<string>();
            var wait = Stopwatch.StartNew();
            while (loadedLine == null && wait.Elapsed < TimeSpan.FromSeconds(30))
            {
                if (!lines.TryTake(out var l, 100))
                {
                    if (lines.IsCompleted) break;
                    continue;
                }
                if (l.StartsWith("error ", StringComparison.Ordinal)) errors.Add(l);
                else if (l.StartsWith("loaded ", StringComparison.Ordinal)) loadedLine = l;
            }
            if (loadedLine == null)
            {
                Kill(child);
                lane.Faults.Add($"round {round}: no record loaded ({string.Join("; ", errors)}) {stderr.Result}");
                return;
            }
            if (errors.Count > 0) lane.Faults.Add($"round {round}: the restart logged errors: {string.Join("; ", errors)}");

            var loaded = Record.Parse(loadedLine["loaded ".Length..]);
            bool expected = round == 0 ? loaded.PlayCount == 0 && loaded.Coin == 0 : loaded == last || pending?.Admits(loaded) == true;
            if (!expected) lane.Faults.Add($"round {round}: loaded {loaded}, but the last saved was {last} and the one being written {pending?.ToString() ?? "none"}");
            last = loaded;
            pending = null;
            if (round == KillsPerLane)
            {
                Kill(child);
                break;
            }

            // the round's saves to wait for, read as they come
            int target = random.Next(1, MaxSavesBeforeKill + 1);
            var beforeKill = new List<string>();
            int saves = 0;
            wait.Restart();
            while (saves < target && wait.Elapsed < TimeSpan.FromSeconds(60))
            {
                if (!lines.TryTake(out var l, 100))
                {
                    if (lines.IsCompleted) break;
                    continue;
                }
                beforeKill.Add(l);
                if (l.StartsWith("rec ", StringComparison.Ordinal)) saves++;
            }
            if (saves < target)
            {
                Kill(child);
                lane.Faults.Add($"round {round}: the game saved {saves} times, not {target} ({stderr.Result})");
                return;
            }
            Thread.Sleep(random.Next(0, MaxKillDelayMs + 1));
            Kill(child);
            lane.Kills++;
            pump.Join(TimeSpan.FromSeconds(10));

            foreach (var l in beforeKill.Concat(lines.GetConsumingEnumerable()))
            {
                if (l.StartsWith("next ", StringComparison.Ordinal))
                {
                    pending = Record.Parse(l["next ".Length..]);
                }
                else if (l.StartsWith("rec ", StringComparison.Ordinal))
                {
                    var rec = Record.Parse(l["rec ".Length..]);
                    if (pending?.Admits(rec) != true) lane.Faults.Add($"round {round}: a save announced {pending} but reached {rec}");
                    last = rec;
                    pending = null;
                    lane.SavesSeen++;
                }
                else if (l.StartsWith("error ", StringComparison.Ordinal))
                {
                    lane.Faults.Add($"round {round}: {l}");
                }
            }
            if (pending != null) lane.KillsDuringASave++;
            else lane.KillsBetweenSaves++;
            CheckFilesAreWhole(dir.Path, round, lane);
        }
        if (Directory.GetFiles(dir.Path, "*.corrupt").Length > 0) lane.Faults.Add("a store file was moved aside as unreadable");
    }

    /// <summary>Whatever the moment of the kill, each store file on disk is one whole write.</summary>
    private static void CheckFilesAreWhole(string dir, int round, Lane lane)
    {
        foreach (var name in new[] { SaveFile.FileName, PreferenceStore.FileName })
        {
            var path = Path.Combine(dir, name);
            if (!File.Exists(path))
            {
                // a kill between keeping the backup and the rename leaves the backup
                if (!File.Exists(path + ".bak")) lane.Faults.Add($"round {round}: neither {name} nor its backup exists");
                continue;
            }
            try
            {
                using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
                if (!doc.RootElement.TryGetProperty("values", out var values) || values.ValueKind != JsonValueKind.Object)
                    lane.Faults.Add($"round {round}: {name} has no values");
            }
            catch (JsonException ex)
            {
                lane.Faults.Add($"round {round}: {name} is not whole: {ex.Message}");
            }
        }
    }

    private static void Kill(Process child)
    {
        try { child.Kill(entireProcessTree: true); }
        catch (InvalidOperationException) { }
        child.WaitForExit();
    }
}
