/*
 * Loads a leaderboard on local Redis and reports throughput, latency percentiles and final board
 * size, once for a single server and once for a three-master cluster. Run gives each server to
 * Measure, which first fills the board, then starts one thread per client. Each thread runs Play,
 * which talks to the server through a client process of its own and writes its timings only to its
 * own two lists. Measure joins every thread before it merges and sorts those lists for Percentile.
 * BenchCluster starts the three nodes, joins them and waits until each reports the cluster ready.
 */
using System.Diagnostics;
using System.Globalization;
using Pebblegrove.Engine.Platform;
using Pebblegrove.Scores;
using StackExchange.Redis;

namespace Pebblegrove.Bench;

/// <summary>
/// Simulated players on a shared board of 100,000 entries, on one local server and on a local 3-master
/// cluster: 1,000 players each report 20 runs and after each read their rank and the weekly top four,
/// the way the game does, through the game's own client processes. Loopback only, bounded in count and time.
/// </summary>
public sealed class BoardsBenchmark : IBenchmark
{
    public const int Players = 1000;
    public const int RunsEach = 20;
    public const int BoardEntries = 100_000;
    /// <summary>
    /// With 1,000 players, each client gets 125 of them, so 2,500 timed reports and as many rank
    /// reads.
    /// </summary>
    public const int Clients = 8;
    /// <summary>
    /// Play checks this only before starting a player, so a player under way still finishes all its
    /// runs.
    /// </summary>
    public static readonly TimeSpan Bound = TimeSpan.FromSeconds(150);
    /// <summary>A player's rank read, at the 99th percentile, with the board full.</summary>
    public const double RankP99Milliseconds = 5;
    private const string Board = Game.Services.RkGameServiceManager.leaderboardIDScore;

    public string Name => "boards";

    /// <summary>
    /// Two kinds times six names make twelve figures; the names must match those Measure builds.
    /// </summary>
    public IReadOnlyList<string> Figures =>
        [.. new[] { "single", "cluster" }.SelectMany(k => new[] { $"boards_{k}_reports_per_s", $"boards_{k}_report_p50", $"boards_{k}_report_p99", $"boards_{k}_rank_p50", $"boards_{k}_rank_p99", $"boards_{k}_board_size" })];

    public IEnumerable<Figure> Run()
    {
        // Figures are collected inside the using and yielded after it, so the single server is
        // gone before the cluster starts and isn't held open while the caller handles results.
        List<Figure> figures;
        using (var single = RedisProcess.Start()) figures = Measure("single", single.Address).ToList();
        foreach (var f in figures) yield return f;
        using (var cluster = BenchCluster.Start()) figures = Measure("cluster", cluster.Address).ToList();
        foreach (var f in figures) yield return f;
    }

    private static IEnumerable<Figure> Measure(string kind, RedisAddress address)
    {
        // One time serves the filled week key and every client's calls, so a week ending mid-run
        // can't split them between two keys.
        var now = DateTime.Now;
        Fill(address, now);
        var reports = new List<double>[Clients];
        var ranks = new List<double>[Clients];
        var sw = Stopwatch.StartNew();
        // The final ToList matters: a lazy query would make new threads on each enumeration, and
        // Join would then meet threads that were never started.
        var threads = Enumerable.Range(0, Clients).Select(c =>
        {
            reports[c] = new List<double>(Players * RunsEach / Clients + 1);
            ranks[c] = new List<double>(Players * RunsEach / Clients + 1);
            return new Thread(() => Play(c, address, now, sw, reports[c], ranks[c])) { IsBackground = true };
        }).ToList();
        foreach (var t in threads) t.Start();
        foreach (var t in threads)
        {
            // The 30 seconds of slack let a client finish the player it began just before the
            // bound. Background threads don't keep the program alive if this throws.
            if (!t.Join(Bound + TimeSpan.FromSeconds(30))) throw new TimeoutException("the simulated players didn't finish");
        }
        double seconds = sw.Elapsed.TotalSeconds;
        // Percentile indexes straight into the array, so the merged timings must be sorted first.
        var allReports = reports.SelectMany(r => r).Order().ToArray();
        var allRanks = ranks.SelectMany(r => r).Order().ToArray();
        long size;
        using (var mux = Connect(address)) size = mux.GetDatabase().SortedSetLength((string)RedisScoreBackend.AllKey(Board)!);
        return
        [
            new Figure($"boards_{kind}_reports_per_s", Math.Round(allReports.Length / seconds), "1/s"),
            new Figure($"boards_{kind}_report_p50", Math.Round(Percentile(allReports, 0.50), 3), "ms"),
            new Figure($"boards_{kind}_report_p99", Math.Round(Percentile(allReports, 0.99), 3), "ms"),
            new Figure($"boards_{kind}_rank_p50", Math.Round(Percentile(allRanks, 0.50), 3), "ms"),
            new Figure($"boards_{kind}_rank_p99", Math.Round(Percentile(allRanks, 0.99), 3), "ms", RankP99Milliseconds),
            new Figure($"boards_{kind}_board_size", size, "entries"),
        ];
    }

    /// <summary>One game's client process plays its share of the players, one after another, as their games would.</summary>
    private static void Play(int client, RedisAddress address, DateTime now, Stopwatch bound, List<double> reports, List<double> ranks)
    {
        using var backend = new SharedClientProcess(address, SharedClientProcess.SelfCommand);
        // the first calls start the process, connect and compile: not a player's wait
        for (int i = 0; i < 200; i++)
        {
            backend.AddScore(Board, "warmup:" + client.ToString(CultureInfo.InvariantCulture), "Warm", 0, now);
            backend.LoadTop(Board, LeaderboardTimeScope.AllTime, 0, "warmup", now);
            backend.LoadTop(Board, LeaderboardTimeScope.Week, 4, "warmup", now);
        }
        // Seeding with the client's number gives each client the same scores from run to run.
        var random = new Random(client);
        // Steps by the client count so that shares never overlap: client 3 plays 3, 11, 19 and so
        // on up to 995.
        for (int p = client; p < Players && bound.Elapsed < Bound; p += Clients)
        {
            // The number is padded to 32 hex digits, so player 10 ends in 0a and all ids have
            // equal length.
            string id = PlayerStore.IdPrefix + p.ToString("x32", CultureInfo.InvariantCulture);
            string name = "Player " + p.ToString(CultureInfo.InvariantCulture);
            for (int run = 0; run < RunsEach; run++)
            {
                long t0 = Stopwatch.GetTimestamp();
                backend.AddScore(Board, id, name, random.Next(0, 5000), now);
                reports.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                t0 = Stopwatch.GetTimestamp();
                var me = backend.LoadTop(Board, LeaderboardTimeScope.AllTime, 0, id, now).Me;
                ranks.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                // Checked after the clock stops; a lost report would otherwise pass as a quick
                // rank read.
                if (me == null) throw new InvalidOperationException("a reported player has no rank");
                // Adds the weekly read to the load, but its time goes into neither list.
                backend.LoadTop(Board, LeaderboardTimeScope.Week, 4, id, now);
            }
        }
    }

    /// <summary>The board holds 100,000 other players before the simulated ones come.</summary>
    private static void Fill(RedisAddress address, DateTime now)
    {
        using var mux = Connect(address);
        var db = mux.GetDatabase();
        var random = new Random(1);
        RedisKey all = RedisScoreBackend.AllKey(Board), week = RedisScoreBackend.WeekKey(Board, now);
        for (int start = 0; start < BoardEntries; start += 1000)
        {
            // ToArray fixes the random scores, so both sorted sets get identical entries; batches
            // of 1,000 make 100 adds per set.
            var batch = Enumerable.Range(start, Math.Min(1000, BoardEntries - start))
                .Select(i => new SortedSetEntry("other:" + i.ToString(CultureInfo.InvariantCulture), random.Next(0, 5000))).ToArray();
            db.SortedSetAdd(all, batch);
            db.SortedSetAdd(week, batch);
        }
    }

    /// <summary>
    /// One endpoint is enough for the cluster too, as the client library discovers the other nodes
    /// from it.
    /// </summary>
    private static ConnectionMultiplexer Connect(RedisAddress a) =>
        ConnectionMultiplexer.Connect(new ConfigurationOptions { EndPoints = { { a.Host, a.Port } }, ConnectTimeout = 5000, SyncTimeout = 10000 });

    /// <summary>
    /// Nearest rank: for four values and q 0.5, the ceiling of 2 minus 1 gives index 1, the second
    /// smallest. The clamp keeps q 0 from giving index -1.
    /// </summary>
    private static double Percentile(double[] sorted, double q) =>
        sorted.Length == 0 ? double.NaN : sorted[Math.Clamp((int)Math.Ceiling(q * sorted.Length) - 1, 0, sorted.Length - 1)];
}

/// <summary>Three cluster-enabled servers of the benchmark's own, joined with redis-cli; torn down on dispose.</summary>
internal sealed class BenchCluster : IDisposable
{
    private readonly List<RedisProcess> _nodes;

    private BenchCluster(List<RedisProcess> nodes) => _nodes = nodes;

    public RedisAddress Address => _nodes[0].Address;

    public static BenchCluster Start()
    {
        // The bus port is set explicitly because Redis otherwise adds 10,000 to the client port,
        // which can pass 65,535 for a high free port.
        var nodes = Enumerable.Range(0, 3).Select(_ => RedisProcess.Start(
            "--cluster-enabled", "yes", "--cluster-config-file", "nodes.conf", "--cluster-node-timeout", "5000",
            "--cluster-port", RedisProcess.FreePort().ToString(CultureInfo.InvariantCulture))).ToList();
        // Takes ownership before joining, so a failure below can stop all three nodes through
        // Dispose.
        var cluster = new BenchCluster(nodes);
        try
        {
            var psi = new ProcessStartInfo("redis-cli") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { "--cluster", "create" }.Concat(nodes.Select(n => $"{n.Address.Host}:{n.Address.Port.ToString(CultureInfo.InvariantCulture)}")).Concat(["--cluster-replicas", "0", "--cluster-yes"]))
                psi.ArgumentList.Add(a);
            using (var p = Process.Start(psi) ?? throw new InvalidOperationException("redis-cli didn't start"))
            {
                // Output is drained in the background while errors are read; otherwise redis-cli
                // could block on a full pipe and neither side would move.
                var output = p.StandardOutput.ReadToEndAsync();
                p.StandardError.ReadToEnd();
                if (!p.WaitForExit(60000) || p.ExitCode != 0) throw new InvalidOperationException("redis-cli --cluster create failed: " + output.Result);
            }
            // The 30 seconds are shared by all three nodes, not granted to each.
            var sw = Stopwatch.StartNew();
            foreach (var n in nodes)
            {
                using var mux = ConnectionMultiplexer.Connect(new ConfigurationOptions { EndPoints = { { n.Address.Host, n.Address.Port } }, AllowAdmin = true });
                // Nodes learn the cluster's state separately, so each is polled; an empty reply
                // counts as not ready.
                while (!((string?)mux.GetServer(n.Address.Host, n.Address.Port).Execute("CLUSTER", "INFO") ?? "").Contains("cluster_state:ok", StringComparison.Ordinal))
                {
                    if (sw.Elapsed > TimeSpan.FromSeconds(30)) throw new TimeoutException("the cluster never came up");
                    Thread.Sleep(50);
                }
            }
            return cluster;
        }
        catch
        {
            cluster.Dispose();
            throw;
        }
    }

    public void Dispose()
    {
        foreach (var n in _nodes) n.Dispose();
    }
}
