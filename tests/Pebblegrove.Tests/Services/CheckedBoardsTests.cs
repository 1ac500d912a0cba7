/*
 * Follows a run whose score counts on a shared board only once it has been checked.
 * GameServicesFacility puts the score on the local board, keeps the run with its replay in the
 * player store and appends it to a Redis stream; a BoardKeeper takes runs from that stream and
 * writes verdicts, which the facility reads back. The first two tests stand in for the keeper by
 * setting the verdict key by hand, while the last runs BoardKeeper itself on entries sent straight
 * to the stream. The facility's work ends in callbacks on a MainThreadQueue, so tests wait with
 * Until, which drains that queue.
 */
using System.Diagnostics;
using Pebblegrove.Engine.Platform;
using Pebblegrove.Scores;

namespace Pebblegrove.Tests.Services;

/// <summary>The game's side of the boards that take only checked runs: what it sends, keeps and reads back.</summary>
public sealed class CheckedBoardsTests : IDisposable
{
    /// <summary>
    /// Also part of the Redis key of the board's sorted set, "pebblegrove:{board}:all", which the
    /// tests read directly.
    /// </summary>
    private const string Board = "zorpletadventure.score";
    /// <summary>
    /// xUnit makes an instance per test, so each gets an empty folder, shared by its local board
    /// and its player store.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("pg-checked-").FullName;

    [Fact]
    public void A_run_made_while_the_server_is_away_waits_with_its_replay_is_appended_when_it_answers_and_its_verdict_is_read_back()
    {
        // The port is picked before any server runs on it: the facility gets its final address
        // now, finds nobody there, and meets the server started later on the same port.
        int port = RedisServer.FreePort();
        var main = new MainThreadQueue();
        var address = new RedisAddress("127.0.0.1", port, false, 0);
        using var facility = new GameServicesFacility(new LocalScoreBackend(_dir), new SharedClientProcess(address, SharedClient.Command, SharedClient.NoSecrets),
            main, false, "Me", null, new PlayerStore(_dir), checkedBoards: true);
        var run = Guid.NewGuid();
        byte[] replay = [80, 71, 82, 80, 1, 2, 3];
        // Null until the callback runs, which keeps "not reported yet" apart from a reported
        // failure.
        bool? reported = null;
        // the report, then the run's replay in the same frame, as the game hands them over
        facility.ReportScore(Board, 420, (ok, _) => reported = ok);
        facility.KeepProof(run, 420, "build-1", () => replay);
        // Stored comes last because it reads the store file, which must exist by then; the checks
        // before it short-circuit until the report is done.
        Until(() => reported != null && facility.Pending == 0 && main.Count == 0 && Stored("pending", "Reports").Count == 1, main, "the run kept for later");
        // The report succeeds with no server running: the local board has the score, and the
        // shared part goes on by itself.
        Assert.True(reported);
        Assert.Equal(ScoreCheckState.Checking, facility.StateOf(run));
        var waiting = Stored("pending", "Reports").Single();
        Assert.Equal(Convert.ToBase64String(replay), waiting.GetProperty("Replay").GetString());
        Assert.Equal(run.ToString("N"), waiting.GetProperty("RunId").GetString());
        // this computer's board has it at once
        using (var local = new LocalScoreBackend(_dir))
            Assert.Equal(420, local.LoadTop(Board, LeaderboardTimeScope.AllTime, 1, facility.LocalPlayerId, DateTime.Now).Me!.Value);

        using var server = new RedisServer(port: port);
        var stream = RunStreamKeys.Runs(Board).ToString();
        // Admin gives integer replies with the protocol's colon, so a length of one reads ":1";
        // text replies come bare, and a missing value comes as an empty string.
        Until(() => server.Admin("XLEN", stream) == ":1", main, "the run appended once the server answers");
        var entry = server.Admin("XRANGE", stream, "-", "+");
        // Newlines around both sides make each field match a whole line, so a score of 1420 would
        // not pass for 420.
        foreach (var field in new[] { "run", run.ToString("N"), "player", facility.LocalPlayerId, "name", "Me", "score", "420", "build", "build-1" })
            Assert.Contains("\n" + field + "\n", "\n" + entry + "\n");
        // the game wrote nothing of a board itself
        Assert.Equal("", server.Admin("ZSCORE", "pebblegrove:{" + Board + "}:all", facility.LocalPlayerId));
        Until(() => Stored("pending", "Reports").Count == 0, main, "the queue emptied");
        // Being appended is no verdict: the run leaves the pending list but stays in Checking
        // until a keeper has answered.
        Assert.Equal(ScoreCheckState.Checking, facility.StateOf(run));

        // a keeper's verdict, read back
        server.Admin("SET", RunStreamKeys.Verdict(Board, RunStreamKeys.ClaimId(run.ToString("N"), 420)).ToString(), "verified 420");
        Until(() => facility.StateOf(run) == ScoreCheckState.Verified, main, "the verdict read back");
        // The run has moved from "pending" to "awaiting" in the store; reading the verdict has to
        // clear it there too.
        Until(() => Stored("awaiting", "Runs").Count == 0, main, "the run no longer awaited");
    }

    [Fact]
    public void A_refused_run_is_said_so_and_a_score_without_a_replay_stays_on_this_computer()
    {
        using var server = new RedisServer();
        var main = new MainThreadQueue();
        using var facility = new GameServicesFacility(new LocalScoreBackend(_dir), new SharedClientProcess(server.Address, SharedClient.Command, SharedClient.NoSecrets),
            main, false, "Me", null, new PlayerStore(_dir), checkedBoards: true);
        var run = Guid.NewGuid();
        // a checked run's seed is its player's and its own; a board that takes scores as they are leaves the draw to the game
        Assert.Equal(Pebblegrove.Engine.Core.RunSeed.For(facility.LocalPlayerId, run), facility.SeedFor(run));
        // The seed depends on the run as well as the player, so another run id gives another seed.
        Assert.NotEqual(facility.SeedFor(run), facility.SeedFor(Guid.NewGuid()));
        // A folder of its own keeps the second facility off the first one's store file and board.
        var plainDir = Directory.CreateDirectory(Path.Combine(_dir, "plain")).FullName;
        using (var plain = new GameServicesFacility(new LocalScoreBackend(plainDir), new SharedClientProcess(server.Address, SharedClient.Command, SharedClient.NoSecrets),
            main, false, "Me", null, new PlayerStore(plainDir)))
            Assert.Null(plain.SeedFor(run));
        facility.ReportScore(Board, 77, (_, _) => { });
        facility.KeepProof(run, 77, "build-1", () => [1]);
        var stream = RunStreamKeys.Runs(Board).ToString();
        Until(() => server.Admin("XLEN", stream) == ":1", main, "the run appended");
        // The verdict's first word decides the state: "refused ..." becomes Refused here, as
        // "verified 420" became Verified above. The key is built from run id and score together,
        // so a verdict belongs to that one claim.
        server.Admin("SET", RunStreamKeys.Verdict(Board, RunStreamKeys.ClaimId(run.ToString("N"), 77)).ToString(), "refused the run ended at frame 9");
        Until(() => facility.StateOf(run) == ScoreCheckState.Refused, main, "the refusal read back");

        // a report whose run kept no replay (none handed over) never reaches the stream
        facility.ReportScore(Board, 90, (_, _) => { });
        Until(() => facility.Pending == 0 && main.Count == 0, main, "the report done");
        Assert.Equal(":1", server.Admin("XLEN", stream));
        using var local = new LocalScoreBackend(_dir);
        // The local board takes the score without any replay, and 90 now stands above the 77
        // reported earlier.
        Assert.Equal(90, local.LoadTop(Board, LeaderboardTimeScope.AllTime, 1, facility.LocalPlayerId, DateTime.Now).Me!.Value);
    }

    [Fact]
    public void A_keeper_whose_own_game_fails_leaves_its_run_to_another_and_entries_that_are_no_runs_never_stop_one()
    {
        using var server = new RedisServer();
        string player = "id:" + Guid.NewGuid().ToString("N"), run = Guid.NewGuid().ToString("N");
        // Sends the run straight to the stream without a facility, so nothing but the keepers acts
        // on it afterwards.
        using (var game = new RedisScoreBackend(server.Address, null))
            game.SubmitRun(new RunSubmission(Board, run, player, "Ann", 321, "b1", DateTimeOffset.Now, [9, 9]));
        var stream = RunStreamKeys.Runs(Board).ToString();
        // no run at all: a name that isn't text, a replay past the size a replay may be
        server.Admin("XADD", stream, "*", "run", Guid.NewGuid().ToString("N"), "player", player, "name", "\u0001", "score", "1", "build", "b1", "time", DateTimeOffset.Now.ToString("o"), "replay", "x");
        server.Admin("XADD", stream, "*", "run", Guid.NewGuid().ToString("N"), "player", player, "name", "Ann", "score", "1", "build", "b1", "time", DateTimeOffset.Now.ToString("o"), "replay", new string('x', RunStreamKeys.MaxReplayBytes + 1));

        // KeeperFault marks a failure of the keeper's own game rather than of the run, so Run
        // gives up and returns false instead of refusing the run.
        using (var broken = new BoardKeeper(server.Address, null, null, [Board], _ => new KeeperVerdict(false, "the game didn't start", KeeperFault: true), "b1", name: "broken"))
            Assert.False(broken.Run(CancellationToken.None));
        // nothing answered: the run is still the broken keeper's, unacknowledged, with no verdict
        Assert.StartsWith(":1", server.Admin("XPENDING", stream, RunStreamKeys.Group));
        Assert.Equal("", server.Admin("GET", RunStreamKeys.Verdict(Board, RunStreamKeys.ClaimId(run, 321)).ToString()));

        var seen = new List<RunSubmission>();
        using var good = new BoardKeeper(server.Address, null, null, [Board], r => { seen.Add(r); return new KeeperVerdict(true, ""); }, "b1", TimeSpan.FromMilliseconds(1), name: "good");
        // A step may answer nothing, so it is repeated; the limit of 50 turns a stuck keeper into
        // a failed assertion instead of an endless loop.
        for (int i = 0; i < 50 && good.Answered < 3; i++) good.Step();
        // Three answers are one real run plus the two malformed entries, yet the judge below saw
        // only the real one: the others are turned down before it is called.
        Assert.Equal(3, good.Answered);
        Assert.Equal([run], seen.Select(r => r.RunId));
        Assert.Equal("verified 321", server.Admin("GET", RunStreamKeys.Verdict(Board, RunStreamKeys.ClaimId(run, 321)).ToString()));
        // The score reaches the shared board through the keeper's verification; SubmitRun only
        // appended the run.
        Assert.Equal("321", server.Admin("ZSCORE", "pebblegrove:{" + Board + "}:all", player));
        // Answered entries are removed from the stream; the malformed ones are set aside in the
        // Refused stream with their reasons.
        Assert.Equal(":0", server.Admin("XLEN", stream));
        var aside = server.Admin("XRANGE", RunStreamKeys.Refused(Board).ToString(), "-", "+");
        Assert.Contains("no run: no name", aside);
        Assert.Contains("no run: a replay of " + (RunStreamKeys.MaxReplayBytes + 1) + " bytes", aside);
    }

    /// <summary>What the store file holds now (read as text: a second store on the file would tidy the writer's temporary files away).</summary>
    private List<System.Text.Json.JsonElement> Stored(string key, string list)
    {
        // Throws while the store file does not exist yet, so call it only once something has been
        // saved.
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(_dir, PlayerStore.FileName)));
        // A key not written yet counts as an empty list, which lets Until poll for it. The
        // elements are cloned because they would be unusable once the document is disposed.
        return doc.RootElement.GetProperty("values").TryGetProperty(key, out var v) ? v.GetProperty(list).EnumerateArray().Select(e => e.Clone()).ToList() : [];
    }

    /// <summary>
    /// Waits in real time, as the server and the client process don't follow a game clock. Draining
    /// here runs the queued callbacks on the test's own thread; without it, conditions that depend
    /// on a callback would never come true.
    /// </summary>
    private static void Until(Func<bool> done, MainThreadQueue main, string what)
    {
        var sw = Stopwatch.StartNew();
        while (!done())
        {
            // Generous, since it only bounds a failure: a condition that holds returns at once.
            if (sw.Elapsed > TimeSpan.FromSeconds(60)) throw new TimeoutException("waited in vain for " + what);
            main.Drain();
            Thread.Sleep(10);
        }
    }

    public void Dispose()
    {
        // A file still in use must not fail a test that has passed; the folder is then left
        // behind.
        try { Directory.Delete(_dir, true); }
        catch (IOException) { }
    }
}
