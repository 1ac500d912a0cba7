/*
 * Checks which lure the result screen offers after a run. Most cases set the scores, run counts
 * and flags directly, seed the game's random source and compare ChooseResultLure with an
 * expectation worked out from the same seed's draws. Setup has to run again before each choice,
 * since a choice can clear the weekly flag. The last case plays a real run instead and reads the
 * lure picked at PlayEnd.
 */
using Pebblegrove.Engine.Core;
using Pebblegrove.Game.GameFlow;
using Pebblegrove.Game.PlayerData;
using Pebblegrove.Tests.Harness;
using static Pebblegrove.Tests.GameFlow.Cycle;

namespace Pebblegrove.Tests.GameFlow;

public sealed class ResultLureTests
{
    /// <summary>
    /// Enough seeds for each outcome to turn up; the checks after the loops fail if one never did.
    /// </summary>
    private const int Seeds = 300;

    /// <summary>
    /// The data manager's HomeEnd step comes first because it resets the current score. Otherwise
    /// scores would add up over a loop: at 50 a seed, the eighth would already tie the best of 400.
    /// The argument launch is the number of runs in this session, last the run count stored for the
    /// latest rate request.
    /// </summary>
    private static void Setup(long score, long best, int all, int launch, int last, bool weeklyFlag = false, int weeklyEntries = 0)
    {
        var d = Data;
        d.StartHomeEndState();
        d.AddCurrentScore((int)score);
        d.SetBestScore(best);
        d.SetPlayCountAllTime(all);
        d.playCountThisSession = launch;
        d.SetRequestLureRate(last);
        d.lLeaderboardGlobalTopUserDataWeekly.Clear();
        for (int i = 0; i < weeklyEntries; i++) d.lLeaderboardGlobalTopUserDataWeekly.Add(new RkLeaderboardUserData("id" + i, "player " + i, i + 1, 1000 - i));
        Gm.needShowWeeklyRanking = weeklyFlag;
    }

    /// <summary>The draws the lure choice will see for a seed, in order.</summary>
    private static int[] Draws(int seed)
    {
        // Repeats the game's own sequence, so a draw added or moved in ChooseResultLure shifts
        // these values and breaks the expectations.
        var r = new RandomSource(seed);
        return [r.Range(0, 100), r.Range(0, 100), r.Range(0, 100)];
    }

    private static RkResultLureType Choose(GameHarness h, int seed)
    {
        // Reseeds directly before the choice, so that its first draw is the first one of the seed.
        h.Runtime.Random.Reseed(seed);
        return Gm.ChooseResultLure();
    }

    /// <summary>
    /// The score must reach the best in each case. Rate then needs a score above 300 and a run
    /// count above last + 30; if either fails, free coins come instead. With 100 runs and last at
    /// 90, 100 is not above 120.
    /// </summary>
    [Theory]
    [InlineData(301, 0, 1, 0, RkResultLureType.Rate)]       // first run ever, no earlier best
    [InlineData(301, 301, 1, 0, RkResultLureType.Rate)]     // a tie counts as a best
    [InlineData(301, 301, 40, 10, RkResultLureType.CoinFree)] // 40 is not above 10 + 30
    [InlineData(301, 301, 41, 10, RkResultLureType.Rate)]
    [InlineData(300, 300, 1, 0, RkResultLureType.CoinFree)] // the rate lure needs more than 300
    [InlineData(150, 150, 1, 0, RkResultLureType.CoinFree)]
    [InlineData(101, 101, 50, 0, RkResultLureType.CoinFree)]
    [InlineData(5000, 5000, 100, 90, RkResultLureType.CoinFree)]
    public void Good_scores_choose_rate_or_free_coins_whatever_the_draw(long score, long best, int all, int last, RkResultLureType expected)
    {
        using var h = GameHarness.Boot();
        for (int seed = 0; seed < 20; seed++)
        {
            Setup(score, best, all, launch: 5, last);
            Assert.Equal(expected, Choose(h, seed));
        }
    }

    /// <summary>
    /// The threshold is 20 minus the runs so far, but at least 10: 1 gives 19, 5 gives 15, and 60
    /// would give -40 and so stays at 10. The draw may equal it, so 19 covers 0 to 19.
    /// </summary>
    [Theory]
    [InlineData(1, 19)]   // first run ever: 20 draws in 100
    [InlineData(5, 15)]
    [InlineData(10, 10)]
    [InlineData(60, 10)]  // never below 10
    public void Other_scores_take_free_coins_when_the_draw_is_low(int all, int threshold)
    {
        using var h = GameHarness.Boot();
        int coinFree = 0;
        for (int seed = 0; seed < Seeds; seed++)
        {
            Setup(score: 50, best: 400, all, launch: 1, last: 0);
            var expected = Draws(seed)[0] <= threshold ? RkResultLureType.CoinFree : RkResultLureType.Share;
            var lure = Choose(h, seed);
            Assert.Equal(expected, lure);
            if (lure == RkResultLureType.CoinFree) coinFree++;
        }
        Assert.InRange(coinFree, 1, Seeds - 1);
    }

    [Fact]
    public void The_weekly_ranking_is_offered_once_after_a_report_when_the_list_has_entries()
    {
        using var h = GameHarness.Boot();
        int leaderboard = 0;
        for (int seed = 0; seed < Seeds; seed++)
        {
            Setup(score: 50, best: 400, all: 30, launch: 1, last: 0, weeklyFlag: true, weeklyEntries: 1);
            // With 30 runs the threshold is at its floor of 10, and free coins go before the
            // ranking.
            bool low = Draws(seed)[0] <= 10;
            var lure = Choose(h, seed);
            Assert.Equal(low ? RkResultLureType.CoinFree : RkResultLureType.Leaderboard, lure);
            // The flag is used up only when the ranking is really chosen; a low draw that gives
            // free coins leaves it set for a later result.
            Assert.Equal(low, Gm.needShowWeeklyRanking);
            if (!low) leaderboard++;
        }
        Assert.InRange(leaderboard, 1, Seeds - 1);

        // an empty weekly list never shows the ranking and keeps the flag
        for (int seed = 0; seed < 50; seed++)
        {
            Setup(score: 50, best: 400, all: 30, launch: 1, last: 0, weeklyFlag: true, weeklyEntries: 0);
            Assert.NotEqual(RkResultLureType.Leaderboard, Choose(h, seed));
            Assert.True(Gm.needShowWeeklyRanking);
        }
    }

    [Fact]
    public void Later_runs_of_a_launch_draw_the_MRec_or_the_cross_promotion()
    {
        using var h = GameHarness.Boot();
        var seen = new HashSet<RkResultLureType>();
        for (int seed = 0; seed < Seeds; seed++)
        {
            Setup(score: 0, best: 400, all: 30, launch: 2, last: 0);
            var d = Draws(seed);
            // The draws are tried in turn. For example 11 and 80 give MRec, 11, 81 and 50 give
            // CrossPromo, and 11, 81 and 51 fall through to Share.
            var expected = d[0] <= 10 ? RkResultLureType.CoinFree
                : d[1] <= 80 ? RkResultLureType.MRec
                : d[2] <= 50 ? RkResultLureType.CrossPromo
                : RkResultLureType.Share;
            var lure = Choose(h, seed);
            Assert.Equal(expected, lure);
            seen.Add(lure);
        }
        // Order sorts by the enum's numeric values, so the expected list has to stand in that
        // order.
        Assert.Equal([RkResultLureType.Share, RkResultLureType.CoinFree, RkResultLureType.CrossPromo, RkResultLureType.MRec], seen.Order());
    }

    [Theory]
    [InlineData(3, 2)]   // needs more than 3 runs in all
    [InlineData(30, 1)]  // and more than 1 in this launch
    public void Early_runs_keep_the_share_lure(int all, int launch)
    {
        using var h = GameHarness.Boot();
        // 3 runs give 17 and 30 runs give 10.
        int threshold = Math.Max(10, 20 - all);
        for (int seed = 0; seed < Seeds; seed++)
        {
            Setup(score: 0, best: 400, all, launch, last: 0);
            var expected = Draws(seed)[0] <= threshold ? RkResultLureType.CoinFree : RkResultLureType.Share;
            Assert.Equal(expected, Choose(h, seed));
        }
    }

    [Theory]
    [InlineData(0, 150, 0, RkResultLureType.CoinFree)]   // no earlier best
    [InlineData(0, 301, 0, RkResultLureType.Rate)]
    [InlineData(39, 301, 10, RkResultLureType.CoinFree)] // this run makes 40: not above 10 + 30
    [InlineData(40, 301, 10, RkResultLureType.Rate)]     // this run makes 41
    public void A_played_run_chooses_its_lure_at_play_end_after_the_best_score_was_raised(int priorRuns, int score, int last, RkResultLureType expected)
    {
        using var h = GameHarness.Boot();
        // Set before the run starts, because the run adds itself: 39 becomes 40, which is not
        // above 10 + 30, while 40 becomes 41.
        Data.SetPlayCountAllTime(priorRuns);
        Data.SetRequestLureRate(last);
        HomeToPlay(h);
        Data.AddCurrentScore(score);
        Gm.StartPlayDeadBeginState();
        WaitFor(h, RkGameState.PlayEnd);
        Assert.Equal(expected, Gm.lureType);
        // The best is already this run's score at the choice, so the run ties it and takes the
        // good-score path: 150 gives free coins, 301 can give Rate.
        Assert.Equal(score, Data.GetBestScore());
        Assert.True(Data.isLastPlayScoreBest);
    }
}
