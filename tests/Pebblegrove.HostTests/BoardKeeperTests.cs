using System.Globalization;
using System.Text.RegularExpressions;
using Pebblegrove.Game.Replays;
using Pebblegrove.Scores;
using Pebblegrove.Tests.Services;

namespace Pebblegrove.HostTests;

/// <summary>
/// Board keepers (the real program with --board-keeper) against a Redis server of the test's own, with the
/// two accounts a club sets up: the game's, which may only append runs and read the boards, and the keepers'.
/// </summary>
public sealed partial class BoardKeeperTests : IDisposable
{
    private const string Board = Game.Services.RkGameServiceManager.leaderboardIDScore;
    private const string AdminPassword = "admin-secret-9";
    private const string GamePassword = "game-secret-3";
    private const string KeeperPassword = "keeper-secret-7";
    private readonly RedisServer _server = new(AdminPassword);

    public BoardKeeperTests()
    {
        Assert.Equal("OK", _server.Admin(["ACL", "SETUSER", "pebblegrove", "reset", "on", ">" + GamePassword, .. RunStreamKeys.GameAccountRules.Split(' ')]).TrimStart('+'));
        Assert.Equal("OK", _server.Admin(["ACL", "SETUSER", "keeper", "reset", "on", ">" + KeeperPassword, .. RunStreamKeys.KeeperAccountRules.Split(' ')]).TrimStart('+'));
    }

    private RedisAddress GameAccount => _server.Address with { User = "pebblegrove" };

    [Fact]
    public void The_game_s_account_appends_runs_and_reads_the_boards_but_cannot_write_them()
    {
        string all = "pebblegrove:{" + Board + "}:all";
        string me = "id:" + Guid.NewGuid().ToString("N");
        string refused(params string[] c) => _server.As("pebblegrove", GamePassword, c);
        // every way onto a board is refused: the sorted sets, the replays a keeper keeps, a verdict, a script
        Assert.StartsWith("-NOPERM", refused("ZADD", all, "999999", me));
        Assert.StartsWith("-NOPERM", refused("HSET", RunStreamKeys.Replays(Board).ToString(), me, "x"));
        Assert.StartsWith("-NOPERM", refused("SET", RunStreamKeys.Verdict(Board, Guid.NewGuid().ToString("N")).ToString(), "verified 999999"));
        Assert.StartsWith("-NOPERM", refused("EVAL", "return redis.call('ZADD', KEYS[1], 999999, ARGV[1])", "1", all, me));
        Assert.StartsWith("-NOPERM", refused("XACK", RunStreamKeys.Runs(Board).ToString(), RunStreamKeys.Group, "1-1"));
        Assert.StartsWith("-NOPERM", refused("XDEL", RunStreamKeys.Runs(Board).ToString(), "1-1"));
        Assert.Equal("", _server.Admin("ZSCORE", all, me));

        // through the game's own client: a run goes into the stream, and the boards are read (the carry-over of
        // an earlier build's keys, a write, is the keeper's)
        _server.Admin("ZADD", "pebblegrove:board:" + Board + ":all", "40", "id:" + new string('a', 32));
        using var game = new RedisScoreBackend(GameAccount, GamePassword);
        var run = new RunSubmission(Board, Guid.NewGuid().ToString("N"), me, "Jörg", 12, "x", DateTimeOffset.Now, [1, 2, 3]);
        game.SubmitRun(run);
        Assert.Equal("1", _server.Admin("XLEN", RunStreamKeys.Runs(Board).ToString()).TrimStart(':'));
        var page = game.LoadTop(Board, Engine.Platform.LeaderboardTimeScope.AllTime, 10, me, DateTime.Now);
        Assert.Empty(page.Rows);
        Assert.Equal([null], game.LoadVerdicts(Board, [RunStreamKeys.ClaimId(run.RunId, run.Score)]));
        Assert.Null(game.LoadReplay(Board, me));
    }

    [Fact]
    public void A_thousand_runs_and_two_keepers_one_killed_midway_every_run_answered_once_and_nothing_lost()
    {
        var rnd = new Random(35);
        var players = Enumerable.Range(0, 50).Select(_ => "id:" + Guid.NewGuid().ToString("N")).ToArray();
        var cheater = "id:" + Guid.NewGuid().ToString("N");
        // each run played by its own player: a run's seed is its player's
        var owners = Enumerable.Range(0, 1000).Select(_ => players[rnd.Next(players.Length)]).ToList();
        var honest = RecordRuns([.. owners, .. Enumerable.Repeat(cheater, 4)]);
        var best = new Dictionary<string, long>();
        var expected = new Dictionary<string, string>(); // run id -> what its verdict must say
        var entries = new List<RunSubmission>();
        for (int i = 0; i < 1000; i++)
        {
            var rp = honest[i];
            var player = owners[i];
            entries.Add(Entry(rp, player));
            expected[Claim(rp)] = "verified " + rp.Score.ToString(CultureInfo.InvariantCulture);
            best[player] = Math.Max(best.GetValueOrDefault(player, -1), rp.Score);
        }
        // forged ones among them: a score raised with its hash made anew, a claim beside its replay, another build, no replay at all
        for (int i = 0; i < 4; i++)
        {
            var rp = Copy(honest[1000 + i]);
            rp.Score += 50;
            entries.Insert(100 + i * 200, Entry(rp, cheater));
            expected[Claim(rp)] = $"refused the replay claims a score of {rp.Score}";
        }
        var claimOnly = Copy(honest[1]);
        claimOnly.RunId = Guid.NewGuid();
        entries.Insert(333, Entry(claimOnly, cheater) with { Score = claimOnly.Score + 500 });
        expected[RunStreamKeys.ClaimId(claimOnly.RunId.ToString("N"), claimOnly.Score + 500)] = $"refused the entry claims a score of {claimOnly.Score + 500}, its replay {claimOnly.Score}";
        var foreign = Copy(honest[2]);
        foreign.RunId = Guid.NewGuid();
        entries.Insert(666, Entry(foreign, cheater) with { Build = "0.9.0+0123456789ab" });
        expected[Claim(foreign)] = "refused it was made by build 0.9.0+0123456789ab and this keeper is build " + RkReplay.CurrentBuild + ": the rules may differ, so it is not re-simulated";
        var junk = Guid.NewGuid().ToString("N");
        entries.Insert(777, new RunSubmission(Board, junk, cheater, "Cheat", 99999, RkReplay.CurrentBuild, DateTimeOffset.Now, "PGRP not really a replay"u8.ToArray()));
        expected[RunStreamKeys.ClaimId(junk, 99999)] = "refused replay format 32, this build reads format 1";

        // the games append them through their own account: nothing of a board is written yet
        using (var game = new RedisScoreBackend(GameAccount, GamePassword))
            foreach (var e in entries) game.SubmitRun(e);
        // and some that are no runs at all, put there by hand
        var stream = RunStreamKeys.Runs(Board).ToString();
        _server.Admin("XADD", stream, "*", "run", "nope");
        _server.Admin("XADD", stream, "*", "score", "1", "score", "2");
        Assert.Equal("", _server.Admin("ZSCORE", "pebblegrove:{" + Board + "}:all", players[0]));

        using var first = StartKeeper();
        Assert.NotNull(first.WaitForLine("checking the runs of " + Board, TimeSpan.FromSeconds(60)));
        WaitFor(() => Answers(first).Count >= 60, "the first keeper's first 60 runs");
        using var second = StartKeeper();
        Assert.NotNull(second.WaitForLine("checking the runs of " + Board, TimeSpan.FromSeconds(60)));
        WaitFor(() => Answers(second).Count >= 20, "the second keeper's first 20 runs, side by side with the first");
        // killed mid-stream, with the entries it had taken still unanswered
        first.Kill();
        // every line it printed before it died, read to the end of its output
        first.WaitForExit(TimeSpan.FromSeconds(30));
        var firstDone = Answers(first);

        using var admin = new RedisScoreBackend(_server.Address, AdminPassword);
        var ids = expected.Keys.ToList();
        WaitFor(() => admin.LoadVerdicts(Board, ids).All(v => v != null) && Pending(stream) == 0 && Length(stream) == 0,
            "every run's verdict, nothing pending and the stream empty");

        var verdicts = admin.LoadVerdicts(Board, ids);
        for (int i = 0; i < ids.Count; i++)
            Assert.StartsWith(expected[ids[i]], verdicts[i]!);
        // each run answered by one keeper once: the one killed never answered what it had taken
        var answered = firstDone.Concat(Answers(second)).ToList();
        Assert.All(answered, a => Assert.Contains(a, ids));
        Assert.Equal(answered.Count, answered.Distinct().Count());
        // the killed one takes one entry at a time: its last may have been written and acknowledged (one
        // script) and the kill have come before it logged it, so at most one verdict has no answer line
        Assert.InRange(answered.Count, ids.Count - 1, ids.Count);
        Assert.Contains(second.Lines, l => l.Contains("that another keeper left unanswered", StringComparison.Ordinal));
        Assert.Equal(2, first.Lines.Concat(second.Lines).Count(l => l.Contains("kept aside: ", StringComparison.Ordinal)));
        // the boards hold each player's best checked score, and the cheater's none
        foreach (var (player, score) in best)
            Assert.Equal(score.ToString(CultureInfo.InvariantCulture), _server.Admin("ZSCORE", "pebblegrove:{" + Board + "}:all", player));
        Assert.Equal("", _server.Admin("ZSCORE", "pebblegrove:{" + Board + "}:all", cheater));
        // the refused ones kept aside with their reasons, readable
        var aside = _server.Admin("XRANGE", RunStreamKeys.Refused(Board).ToString(), "-", "+");
        Assert.Contains("the replay claims a score of", aside);
        Assert.Contains("no run: no run id", aside);
        Assert.Equal("9", _server.Admin("XLEN", RunStreamKeys.Refused(Board).ToString()).TrimStart(':'));

        // a run sent again (a game that didn't hear the server's answer) is answered and changes nothing
        using (var game = new RedisScoreBackend(GameAccount, GamePassword))
        {
            game.SubmitRun(entries[0]);
            game.SubmitRun(entries[100]);
        }
        WaitFor(() => Length(stream) == 0 && Pending(stream) == 0, "the runs sent again answered");
        Assert.Equal("9", _server.Admin("XLEN", RunStreamKeys.Refused(Board).ToString()).TrimStart(':'));
        // a player's best replay is there to be watched, and it is the best run's
        var top = players.OrderByDescending(p => best.GetValueOrDefault(p, -1)).First();
        var watched = RkReplay.Decode(admin.LoadReplay(Board, top)!, out _);
        Assert.Equal(best[top], watched!.Score);
        Assert.Equal([best[top]], admin.LoadReplayScores(Board, [top]));
        second.Kill();
        Assert.DoesNotContain(KeeperPassword, first.Output + second.Output);
    }

    [Fact]
    public void A_run_is_its_player_s_another_player_s_id_on_its_replay_is_refused()
    {
        var victim = "id:" + Guid.NewGuid().ToString("N");
        var thief = "id:" + Guid.NewGuid().ToString("N");
        var run = RecordRuns([victim])[0];
        var all = "pebblegrove:{" + Board + "}:all";
        using var keeper = StartKeeper();
        using var admin = new RedisScoreBackend(_server.Address, AdminPassword);
        using var game = new RedisScoreBackend(GameAccount, GamePassword);
        string VerdictOf(RunSubmission e)
        {
            var claim = RunStreamKeys.ClaimId(e.RunId, e.Score);
            WaitFor(() => admin.LoadVerdicts(Board, [claim])[0] != null, "the verdict of run " + claim);
            return admin.LoadVerdicts(Board, [claim])[0]!;
        }

        // the player's own run is verified, and its replay is there for anyone to fetch
        var honest = Entry(run, victim);
        game.SubmitRun(honest);
        Assert.Equal("verified " + run.Score.ToString(CultureInfo.InvariantCulture), VerdictOf(honest));
        var fetched = game.LoadReplay(Board, victim)!;
        var stolen = RkReplay.Decode(fetched, out _)!;

        // the thief's ways of sending it again as his: the same run once its verdict is gone, a run id of his
        // own, his seed made anew for it (another board, which the stolen inputs don't reach), a replay beside
        // another run's id
        _server.Admin("DEL", RunStreamKeys.Verdict(Board, RunStreamKeys.ClaimId(honest.RunId, honest.Score)).ToString());
        var renamed = Copy(stolen);
        renamed.RunId = Guid.NewGuid();
        var reseeded = Copy(stolen);
        reseeded.RunId = Guid.NewGuid();
        reseeded.Seed = Engine.Core.RunSeed.For(thief, reseeded.RunId);
        Assert.NotEqual(stolen.Seed, reseeded.Seed);
        var cases = new (RunSubmission Entry, string[] Reasons)[]
        {
            (Entry(stolen, thief), [Cli.BoardKeeperCommand.SeedOfAnother]),
            (Entry(renamed, thief), [Cli.BoardKeeperCommand.SeedOfAnother]),
            (Entry(reseeded, thief), ["the run ended at frame", "the replay claims a score of", "the run still had lives"]),
            (Entry(reseeded, thief) with { RunId = Guid.NewGuid().ToString("N") }, ["its replay is of run " + reseeded.RunId.ToString("N")]),
        };
        foreach (var c in cases) game.SubmitRun(c.Entry);
        foreach (var (entry, reasons) in cases)
        {
            var verdict = VerdictOf(entry);
            Assert.StartsWith("refused ", verdict);
            Assert.True(reasons.Any(r => verdict.Contains(r, StringComparison.Ordinal)), verdict);
        }
        // the board has the player's score, the thief's nothing; the replay to watch is still the player's
        Assert.Equal(run.Score.ToString(CultureInfo.InvariantCulture), _server.Admin("ZSCORE", all, victim));
        Assert.Equal("", _server.Admin("ZSCORE", all, thief));
        Assert.Null(admin.LoadReplay(Board, thief));
        Assert.Equal(fetched, admin.LoadReplay(Board, victim));
        Assert.Contains(Cli.BoardKeeperCommand.SeedOfAnother, _server.Admin("XRANGE", RunStreamKeys.Refused(Board).ToString(), "-", "+"));
        keeper.Kill();
    }

    private GameProcess StartKeeper() =>
        GameProcess.Start(null, ["--board-keeper", $"redis://keeper@127.0.0.1:{_server.Port}", "--claim-after", "2"],
            new Dictionary<string, string> { [RedisAddress.PasswordVariable] = KeeperPassword });

    /// <summary>The runs a keeper gave a verdict, as its log says.</summary>
    private static List<string> Answers(GameProcess keeper) =>
        keeper.Lines.Select(l => AnswerLine().Match(l)).Where(m => m.Success).Select(m => m.Groups[1].Value + "." + m.Groups[2].Value).ToList();

    [GeneratedRegex(@"^Keeper \S+: run ([0-9a-f]{32}) of \S+, score (\d+): ")]
    private static partial Regex AnswerLine();

    private long Pending(string stream)
    {
        var reply = _server.Admin("XPENDING", stream, RunStreamKeys.Group);
        return long.Parse(reply.Split('\n')[0].TrimStart(':'), CultureInfo.InvariantCulture);
    }

    private long Length(string stream) => long.Parse(_server.Admin("XLEN", stream).TrimStart(':'), CultureInfo.InvariantCulture);

    private static void WaitFor(Func<bool> done, string what)
    {
        if (!DataFolder.WaitFor(done, 240)) throw new TimeoutException("waited in vain for " + what);
    }

    private static RunSubmission Entry(RkReplay rp, string player) =>
        new(Board, rp.RunId.ToString("N"), player, "Player " + player[3..7], rp.Score, rp.Build, DateTimeOffset.Now, rp.Encode());

    private static string Claim(RkReplay rp) => RunStreamKeys.ClaimId(rp.RunId.ToString("N"), rp.Score);

    private static RkReplay Copy(RkReplay rp) => RkReplay.Decode(rp.Encode(), out _)!;

    /// <summary>Real runs of this build, one for each of <paramref name="players"/>, played untouched on the headless game a keeper runs.</summary>
    private static List<RkReplay> RecordRuns(IReadOnlyList<string> players)
    {
        using var sim = RkReplaySimulator.Boot();
        var list = new List<RkReplay>();
        for (int i = 0; i < players.Count; i++)
            list.Add(sim.RecordUntouchedRun(players[i], 0.05f + 0.01f * (i % 3)) ?? throw new InvalidOperationException("an untouched run didn't end"));
        return list;
    }

    public void Dispose() => _server.Dispose();
}
