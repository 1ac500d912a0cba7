using System.Diagnostics;
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Platform;
using Pebblegrove.Scores;

namespace Pebblegrove.Tests.Services;

/// <summary>
/// The contract on a shared Redis server of the test's own, through the Redis client's own process as the
/// game runs it, and what happens when the server goes away.
/// </summary>
public sealed class RedisGameServicesTests : GameServicesContract
{
    private RedisServer _server = new();

    static RedisGameServicesTests() => GameServicesFacility.SharedClientCommand = SharedClient.Command;

    protected override IScoreBackend? NewShared() => new SharedClientProcess(_server.Address, SharedClient.Command, SharedClient.NoSecrets);

    protected override IScoreBackend SeedTarget() => new RedisScoreBackend(_server.Address, null);

    [Fact]
    public void A_server_that_goes_away_mid_run_holds_no_frame_and_the_game_plays_on_with_this_computer()
    {
        // Bea's 900 and the player's own 500 make the two weekly rows expected below, which proves
        // that the shared board was in use before the stop.
        Seed("Bea", 900, Now.AddDays(-1));
        using var h = Boot();
        Assert.True(Facility!.SharedReachable);
        Manager.ReportScore(500);
        Settle(h);
        Assert.Equal(2, Data.lLeaderboardGlobalTopUserDataWeekly.Count);

        _server.Stop();
        // a whole second of frames while the next report and its reload fail over
        Manager.ReportScore(700);
        // Queued next to the score so that more than one kind of request meets the dead server.
        Manager.SubmitAchievementPlayCount(12);
        var worst = TimeSpan.Zero;
        var sw = Stopwatch.StartNew();
        // Runs for at least one second, then on until no request is pending and no callback waits
        // for the main thread; the 15 s limit turns a hang into a failure.
        while (sw.Elapsed < TimeSpan.FromSeconds(1) || Facility.Pending > 0 || h.Runtime.MainThread.Count > 0)
        {
            // Only the step is timed. The sleep below stays outside the measurement and gives
            // background work time to run.
            var f = Stopwatch.StartNew();
            h.Step();
            if (f.Elapsed > worst) worst = f.Elapsed;
            Thread.Sleep(2);
            Assert.True(sw.Elapsed < TimeSpan.FromSeconds(15), "the services never settled");
        }
        Settle(h);
        Assert.True(worst < TimeSpan.FromMilliseconds(50), $"a frame took {worst.TotalMilliseconds} ms");
        Assert.False(Facility.SharedReachable);
        Assert.Contains(h.Log.Messages(LogLevel.Warning), m => m.Contains("can't be reached", StringComparison.Ordinal) && m.Contains("this computer's leaderboard", StringComparison.Ordinal));

        // this computer's copy answers: my best on this machine, the server's other player unknown here
        Assert.Equal([700L], Data.lLeaderboardGlobalTopUserDataWeekly.Select(w => w.score));
        // The 700 was reported after the stop, so it can only have come from the local copy.
        Assert.Equal(700, Data.GetBestScore());
        Manager.ShowLeaderboardScore();
        Settle(h);
        Assert.Equal(GameServicesFacility.SharedNoticeTerm, Screens.Board!.Notice);
        Assert.True(Manager.IsAvailable());
    }

    private long? OnServer(string id)
    {
        using var b = SeedTarget();
        return b.LoadTop(Board, LeaderboardTimeScope.AllTime, 0, id, Now).Me?.Value;
    }

    [Fact]
    public void Scores_made_while_the_server_is_paused_reach_it_when_it_answers_again_and_after_a_restart()
    {
        using (var h = Boot())
        {
            Manager.ReportScore(300);
            Settle(h);
            Assert.Equal(300, OnServer(MyId));

            // the player is told the run counted (this computer's board has it) ...
            _server.Pause();
            Manager.ReportScore(700);
            Settle(h);
            Assert.Equal(700, Data.GetBestScore());
            Assert.Equal([700L], new PlayerStore(ServicesDir).Pending.Select(r => r.Score));
            _server.Resume();
            // ... and the server gets it with the next call that reaches it
            Manager.ReportScore(100);
            Settle(h);
            Assert.Equal(700, OnServer(MyId));
            Assert.Contains(h.Log.Messages(LogLevel.Info), m => m.StartsWith("Game services: 1 score sent late to ", StringComparison.Ordinal));

            // the server goes down for good; the game quits before it is back (empty, on the same port)
            _server.Stop();
            Manager.ReportScore(900);
            Manager.ReportScore(800);
            Settle(h);
        }
        Facility!.Dispose();
        Assert.Equal([900L, 800L], new PlayerStore(ServicesDir).Pending.Select(r => r.Score));
        int port = _server.Port;
        _server.Dispose();
        _server = new RedisServer(port: port);
        Assert.Null(OnServer(MyId));

        // the next start sends them in order; the board keeps the best, so sending again changes nothing
        using var again = Boot();
        Assert.Equal(900, OnServer(MyId));
        Assert.Contains(again.Log.Messages(LogLevel.Info), m => m.StartsWith("Game services: 2 scores sent late to ", StringComparison.Ordinal));
        Assert.Empty(new PlayerStore(ServicesDir).Pending);
        using var b = SeedTarget();
        Assert.Equal([900L], b.LoadTop(Board, LeaderboardTimeScope.Week, 10, MyId, Now).Rows.Where(r => r.UserId == MyId).Select(r => r.Value));
    }

    [Theory]
    [InlineData("wrong-secret-123", false)]
    [InlineData("pebble-secret-123", true)]
    public void The_password_comes_from_its_variable_and_a_refused_one_is_said_so_and_not_offered_every_second(string given, bool accepted)
    {
        using var locked = new RedisServer("pebble-secret-123");
        var sink = new MemoryLogSink();
        Log.AddSink(sink);
        var before = Environment.GetEnvironmentVariable(RedisAddress.PasswordVariable);
        Environment.SetEnvironmentVariable(RedisAddress.PasswordVariable, given);
        var main = new MainThreadQueue();
        var facility = GameServicesFacility.Create(ServicesDir, locked.Address, false, main);
        try
        {
            void Report(long score)
            {
                bool? ok = null;
                // the shared board takes a run with its replay, handed over in the same frame as the report
                facility.ReportScore("b", score, (s, _) => ok = s);
                facility.KeepProof(Guid.NewGuid(), score, "build", () => [1, 2, 3]);
                var sw = Stopwatch.StartNew();
                do
                {
                    main.Drain();
                    Thread.Sleep(5);
                }
                while ((facility.Pending > 0 || main.Count > 0) && sw.Elapsed < TimeSpan.FromSeconds(10));
            }
            // the refusal comes after this starts, so the server's first wait covers the runs below while
            // this reads less than it; a fixed time after the refusal would run past it on a loaded machine
            var sinceFirst = Stopwatch.StartNew();
            Report(5);
            Assert.Equal(accepted, facility.SharedReachable);
            string all = string.Join("\n", sink.Lines.Select(l => l.Message));
            Assert.True(accepted == !all.Contains($"refused the password (it is read from {RedisAddress.PasswordVariable})", StringComparison.Ordinal), all);
            Assert.DoesNotContain("can't be reached (", all, StringComparison.Ordinal);
            Assert.DoesNotContain(given, all, StringComparison.Ordinal);
            if (accepted) return;

            // more runs while refused: each one counts on this computer, none knocks on the server again
            long connections = Connections(locked);
            var quiet = GameServicesFacility.RefusedBackoff[0] - TimeSpan.FromSeconds(1);
            int more = 0;
            do Report(5 + ++more);
            while (sinceFirst.Elapsed < quiet);
            // the one more is the count's own connection
            Assert.Equal(connections + 1, Connections(locked));
            using var local = new LocalScoreBackend(ServicesDir);
            Assert.True(local.LoadTop("b", LeaderboardTimeScope.AllTime, 1, facility.LocalPlayerId, DateTime.Now).Me!.Value > 5);

            // the board says why it shows this computer's scores: waiting won't bring a refused password back
            var screens = new RecordingScreens();
            facility.Screens = screens;
            facility.ShowLeaderboard("b", LeaderboardTimeScope.AllTime, _ => { });
            var shown = Stopwatch.StartNew();
            while (screens.Board == null && shown.Elapsed < TimeSpan.FromSeconds(10))
            {
                main.Drain();
                Thread.Sleep(5);
            }
            Assert.Equal(GameServicesFacility.SharedRefusedNoticeTerm, screens.Board?.Notice);
        }
        finally
        {
            Environment.SetEnvironmentVariable(RedisAddress.PasswordVariable, before);
            Log.RemoveSink(sink);
            facility.Dispose();
        }
    }

    private static long Connections(RedisServer server)
    {
        var line = server.Admin("INFO", "stats").Split('\n').First(l => l.StartsWith("total_connections_received:", StringComparison.Ordinal));
        return long.Parse(line.AsSpan(line.IndexOf(':') + 1).Trim(), System.Globalization.CultureInfo.InvariantCulture);
    }

    [Fact]
    public void A_server_holding_the_earlier_key_names_is_read_as_it_is_carried_over_once_and_never_emptied()
    {
        // as the earlier build wrote them: Bo under a name id, in the old keys
        string oldAll = "pebblegrove:board:" + Board + ":all", oldWeek = "pebblegrove:board:" + Board + ":week:" + GameWeek.KeyOf(Now);
        _server.Admin("ZADD", oldAll, "900", "player:bo");
        _server.Admin("ZADD", oldWeek, "900", "player:bo");
        _server.Admin("HSET", "pebblegrove:names", "player:bo", "Bo");
        using (var h = Boot())
        {
            Manager.ReportScore(300);
            Settle(h);
            Assert.Equal(2, NaviRank);
            Assert.Equal([("player:bo", "Bo", 900L), (MyId, Me, 300L)], Data.lLeaderboardGlobalTopUserDataWeekly.Select(w => (w.userId!, w.name!, w.score)));
            Assert.Contains(h.Log.Messages(LogLevel.Info), m => m.Contains("entries of " + oldAll + " carried over", StringComparison.Ordinal));
        }
        Facility!.Dispose();
        Assert.Equal(":1", _server.Admin("ZCARD", oldAll));
        Assert.Equal(":1", _server.Admin("ZCARD", oldWeek));

        // once: what an old build writes to the old keys later is not carried again
        _server.Admin("ZADD", oldAll, "5000", "player:late");
        using var again = Boot();
        Assert.Equal(2, NaviRank);
        Assert.DoesNotContain(again.Log.Messages(LogLevel.Info), m => m.Contains("carried over", StringComparison.Ordinal));
    }

    public override void Dispose()
    {
        // The base cleans up first, while the server can still answer whatever it closes.
        base.Dispose();
        _server.Dispose();
    }
}

/// <summary>The Redis client's process for the tests: the StoreWriter program in the game's client mode.</summary>
public static class SharedClient
{
    public static IReadOnlyList<string> Command() => ["dotnet", Pebblegrove.Tests.Engine.Storage.StoreWriterProcess.FindDll()];

    /// <summary>No password or CA from the test process's environment (another test may have set one).</summary>
    public static readonly IReadOnlyDictionary<string, string?> NoSecrets = new Dictionary<string, string?>
    {
        [RedisAddress.PasswordVariable] = null,
        [RedisAddress.CaVariable] = null,
    };

    public static IReadOnlyDictionary<string, string?> Secrets(string? password, string? caFile) => new Dictionary<string, string?>
    {
        [RedisAddress.PasswordVariable] = password,
        [RedisAddress.CaVariable] = caFile,
    };
}
