/*
 * Runs the inherited contract against a real Redis server and adds two cases of its own: a server
 * killed in mid-run and a server that wants a password. Both backend overrides point at the same
 * server, so scores seeded through one are visible to the game through the other. xUnit builds a
 * new instance of the class for each test case, so each case starts with an empty server.
 */
using System.Diagnostics;
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Platform;
using Pebblegrove.Services;

namespace Pebblegrove.Tests.Services;

/// <summary>The contract on a shared Redis server of the test's own, and what happens when it goes away.</summary>
public sealed class RedisGameServicesTests : GameServicesContract
{
    /// <summary>
    /// A field initializer runs before the base constructor, so the server is already up if the
    /// base asks for a backend while it is being built.
    /// </summary>
    private readonly RedisServer _server = new();

    protected override IScoreBackend? NewShared() => new RedisScoreBackend(_server.Address, null);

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

    [Theory]
    [InlineData("wrong-secret-123", false)]
    [InlineData("pebble-secret-123", true)]
    public void The_password_comes_from_its_variable_and_never_reaches_the_log(string given, bool accepted)
    {
        // A second server, since the one in the field has no password.
        using var locked = new RedisServer("pebble-secret-123");
        var sink = new MemoryLogSink();
        Log.AddSink(sink);
        var before = Environment.GetEnvironmentVariable(RedisAddress.PasswordVariable);
        // The variable belongs to the whole process and has to be set before the facility is
        // created; the finally block puts back the earlier value, and a null there removes the
        // variable.
        Environment.SetEnvironmentVariable(RedisAddress.PasswordVariable, given);
        var facility = GameServicesFacility.Create(ServicesDir, locked.Address, false, new MainThreadQueue());
        try
        {
            facility.ReportScore("b", 5, (_, _) => { });
            var sw = Stopwatch.StartNew();
            while (facility.Pending > 0 && sw.Elapsed < TimeSpan.FromSeconds(10)) Thread.Sleep(5);
            Assert.Equal(accepted, facility.SharedReachable);
            // The two sides must agree: a refused password has to leave the warning, and an
            // accepted one must not.
            Assert.True(!accepted == sink.Lines.Any(l => l.Message.Contains("can't be reached (", StringComparison.Ordinal)), string.Join("\n", sink.Lines.Select(l => l.Message)));
            Assert.DoesNotContain(sink.Lines, l => l.Message.Contains(given, StringComparison.Ordinal));
        }
        finally
        {
            Environment.SetEnvironmentVariable(RedisAddress.PasswordVariable, before);
            Log.RemoveSink(sink);
            facility.Dispose();
        }
    }

    public override void Dispose()
    {
        // The base cleans up first, while the server can still answer whatever it closes.
        base.Dispose();
        _server.Dispose();
    }
}
