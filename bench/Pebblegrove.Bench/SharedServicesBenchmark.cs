using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Pebblegrove.Engine.Platform;
using Pebblegrove.Game.Services;
using Pebblegrove.Scores;

namespace Pebblegrove.Bench;

/// <summary>
/// The headless Play frame with the game services busy (a score report and its reload chain every
/// second, as after each run): this computer's boards, then a local Redis server, then a dead one.
/// </summary>
public sealed class SharedServicesBenchmark : IBenchmark
{
    private const int ReportEvery = 60;

    public string Name => "services";

    public IReadOnlyList<string> Figures => ["services_local_frame_median", "services_redis_frame_median", "services_redis_ratio", "services_dead_server_worst_frame", "services_local_worst_frame"];

    public IEnumerable<Figure> Run()
    {
        double local = Median(null, out _);
        using var server = RedisProcess.Start();
        double redis = Median(server.Address, out _);
        server.Dispose();
        // the same address with nothing behind it now: every call fails over to this computer;
        // beside it the same loop without a server, for the machine's own noise
        Worst(server.Address, out double worst);
        Worst(null, out double worstLocal);

        // judged against the calibration frame of the same run (see Derived)
        yield return new Figure("services_local_frame_median", Math.Round(local, 2), "us");
        yield return new Figure("services_redis_frame_median", Math.Round(redis, 2), "us");
        yield return new Figure("services_redis_ratio", Math.Round(redis / local, 3), "x", Budgets.SharedServicesFrameRatio);
        yield return new Figure("services_dead_server_worst_frame", Math.Round(worst, 2), "ms", Budgets.DeadServerFrameMilliseconds);
        yield return new Figure("services_local_worst_frame", Math.Round(worstLocal, 2), "ms");
    }

    private static double Median(RedisAddress? shared, out GameServicesFacility facility)
    {
        using var game = Boot(shared, out facility);
        int n = 0;
        void Between()
        {
            game.KeepBoardFull();
            // The score grows with the count, so successive reports differ: call 60 sends 160,
            // call 120 sends 220.
            if (++n % ReportEvery == 0) RkGameServiceManager.instance?.ReportScore(100 + n);
        }
        var result = FrameSampler.Measure(game.Frame, Between, warmupFrames: 3000, frames: 20000);
        facility.Dispose();
        return result.MedianMicroseconds;
    }

    private static void Worst(RedisAddress? shared, out double worstMs)
    {
        using var game = Boot(shared, out var facility);
        worstMs = 0;
        var sw = Stopwatch.StartNew();
        // Bounded by six seconds of real time, not by a frame count, so slow failovers mean fewer
        // frames rather than a longer run.
        for (int i = 0; sw.Elapsed < TimeSpan.FromSeconds(6); i++)
        {
            // Only Frame is timed; refilling the board, reporting the score and the sleep stay
            // outside the figure.
            long t0 = Stopwatch.GetTimestamp();
            game.Frame();
            double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            // the first second is the JIT's, as in every frame figure
            if (sw.Elapsed > TimeSpan.FromSeconds(1)) worstMs = Math.Max(worstMs, ms);
            game.KeepBoardFull();
            if (i % 30 == 0) RkGameServiceManager.instance?.ReportScore(100 + i);
            Thread.Sleep(1);
        }
        facility.Dispose();
    }

    private static HeadlessGame Boot(RedisAddress? shared, out GameServicesFacility facility)
    {
        GameServicesFacility? made = null;
        var dir = Path.Combine(Path.GetTempPath(), "pg-bench-gs-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        var game = HeadlessGame.Boot(1, rt =>
        {
            // the game's own way to the server: its Redis client in a process of its own (this program again)
            made = new GameServicesFacility(new LocalScoreBackend(dir), shared == null ? null : new SharedClientProcess(shared, SharedClientProcess.SelfCommand), rt.MainThread, false, "Bench");
            rt.Services.Register<IGameServices>(made);
        });
        game.StartRun();
        game.KeepBoardFull();
        facility = made!;
        return game;
    }

}

/// <summary>A Redis server of the benchmark's own on a free loopback port (extra arguments: a cluster node).</summary>
internal sealed class RedisProcess : IDisposable
{
    private readonly Process _p;

    private RedisProcess(Process p, int port, string dir)
    {
        _p = p;
        _dir = dir;
        Address = new RedisAddress("127.0.0.1", port, false, 0);
    }

    private readonly string _dir;

    public RedisAddress Address { get; }

    public static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    public static RedisProcess Start(params string[] extra)
    {
        int port = FreePort();
        var dir = Path.Combine(Path.GetTempPath(), "pg-bench-redis-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        var psi = new ProcessStartInfo("redis-server") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = dir };
        foreach (var a in new[] { "--port", port.ToString(System.Globalization.CultureInfo.InvariantCulture), "--bind", "127.0.0.1", "--save", "", "--appendonly", "no", "--dir", dir }.Concat(extra))
            psi.ArgumentList.Add(a);
        Process p;
        try { p = Process.Start(psi)!; }
        catch (System.ComponentModel.Win32Exception) { throw new InvalidOperationException("redis-server is not installed (apt-get install redis-server)"); }
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        var sw = Stopwatch.StartNew();
        while (true)
        {
            try
            {
                using var c = new TcpClient();
                c.Connect(IPAddress.Loopback, port);
                break;
            }
            catch (SocketException) when (sw.Elapsed < TimeSpan.FromSeconds(10)) { Thread.Sleep(20); }
        }
        return new RedisProcess(p, port, dir);
    }

    public void Dispose()
    {
        if (!_p.HasExited)
        {
            _p.Kill(true);
            _p.WaitForExit(5000);
        }
        try { Directory.Delete(_dir, true); }
        catch (IOException) { }
    }
}
