using Pebblegrove.Engine.Core;
using Pebblegrove.Game.GameFlow;
using Pebblegrove.Game.PlayerData;
using Pebblegrove.Tests.Harness;
using static Pebblegrove.Tests.GameFlow.Cycle;

namespace Pebblegrove.Tests.GameFlow;

public sealed class ResultLureTests
{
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
        h.Runtime.Random.Reseed(seed);
        return RkResultLure.ChooseAtRunEnd(Gm);
    }

    /// <summary>The choice from a record, with the given draws in order; fails on a draw it should not make.</summary>
    private static (RkResultLureType Lure, int Drawn) Pick(long score, long best, int all, int launch, int last,
        int[] draws, bool weekly = false, int entries = 0, bool mrec = true, bool banner = true)
    {
        int n = 0;
        var lure = RkResultLure.Choose(new RkResultLureInput(score, best, all, launch, last, weekly, entries, mrec, banner), () =>
        {
            Assert.True(n < draws.Length, $"draw {n + 1} was not expected");
            return draws[n++];
        });
        return (lure, n);
    }

    [Theory]
    [InlineData(301, 0, 1, 0, RkResultLureType.Rate)]       // first run ever, no earlier best
    [InlineData(301, 301, 1, 0, RkResultLureType.Rate)]     // a tie counts as a best
    [InlineData(301, 301, 40, 10, RkResultLureType.CoinFree)] // 40 is not above 10 + 30
    [InlineData(301, 301, 41, 10, RkResultLureType.Rate)]
    [InlineData(300, 300, 1, 0, RkResultLureType.CoinFree)] // the rate lure needs more than 300
    [InlineData(150, 150, 1, 0, RkResultLureType.CoinFree)]
    [InlineData(101, 101, 50, 0, RkResultLureType.CoinFree)]
    [InlineData(5000, 5000, 100, 90, RkResultLureType.CoinFree)]
    public void Good_scores_choose_rate_or_free_coins_without_a_draw(long score, long best, int all, int last, RkResultLureType expected)
    {
        Assert.Equal((expected, 0), Pick(score, best, all, launch: 5, last, draws: []));
        // a weekly ranking due changes nothing
        Assert.Equal((expected, 0), Pick(score, best, all, launch: 5, last, draws: [], weekly: true, entries: 3));
    }

    [Theory]
    [InlineData(1, 19)]   // first run ever: 20 draws in 100
    [InlineData(5, 15)]
    [InlineData(10, 10)]
    [InlineData(60, 10)]  // never below 10
    [InlineData(3, 17)]   // needs more than 3 runs in all for the later-run lures
    public void Other_scores_take_free_coins_when_the_draw_is_low_and_early_runs_keep_the_share_lure(int all, int threshold)
    {
        for (int draw = 0; draw < 100; draw++)
        {
            var expected = draw <= threshold ? RkResultLureType.CoinFree : RkResultLureType.Share;
            // a score under the best, and one over it that is too small to count (100)
            Assert.Equal((expected, 1), Pick(score: 50, best: 400, all, launch: 1, last: 0, draws: [draw]));
            Assert.Equal((expected, 1), Pick(score: 100, best: 0, all, launch: 1, last: 0, draws: [draw]));
            // more than one run this launch changes nothing before the fourth run in all
            if (all <= 3) Assert.Equal((expected, 1), Pick(score: 0, best: 400, all, launch: 2, last: 0, draws: [draw]));
        }
    }

    [Fact]
    public void The_weekly_ranking_is_offered_after_a_report_when_the_list_has_entries_and_the_draw_is_not_low()
    {
        for (int draw = 0; draw < 100; draw++)
        {
            var low = draw <= 10;
            Assert.Equal((low ? RkResultLureType.CoinFree : RkResultLureType.Leaderboard, 1),
                Pick(score: 50, best: 400, all: 30, launch: 1, last: 0, draws: [draw], weekly: true, entries: 1));
            // an empty weekly list never shows the ranking
            Assert.Equal((low ? RkResultLureType.CoinFree : RkResultLureType.Share, 1),
                Pick(score: 50, best: 400, all: 30, launch: 1, last: 0, draws: [draw], weekly: true, entries: 0));
        }
    }

    [Theory]
    // first draw: free coins at 10 or less; second: the ad at 80 or less; third: the cross promotion at 50 or less
    [InlineData(10, 0, 0, true, true, RkResultLureType.CoinFree, 1)]
    [InlineData(11, 80, 0, true, true, RkResultLureType.MRec, 2)]
    [InlineData(11, 0, 0, false, true, RkResultLureType.Banner, 2)]
    [InlineData(11, 80, 0, false, false, RkResultLureType.Share, 2)]
    [InlineData(11, 81, 50, true, true, RkResultLureType.CrossPromo, 3)]
    [InlineData(11, 81, 51, true, true, RkResultLureType.Share, 3)]
    [InlineData(99, 99, 0, false, false, RkResultLureType.CrossPromo, 3)]
    public void Later_runs_of_a_launch_draw_the_ad_or_the_cross_promotion(int d0, int d1, int d2, bool mrec, bool banner, RkResultLureType expected, int drawn)
    {
        Assert.Equal((expected, drawn), Pick(score: 0, best: 400, all: 30, launch: 2, last: 0, draws: [d0, d1, d2], mrec: mrec, banner: banner));
        // only the first run of a launch keeps the share lure
        Assert.Equal(d0 <= 10 ? RkResultLureType.CoinFree : RkResultLureType.Share,
            Pick(score: 0, best: 400, all: 30, launch: 1, last: 0, draws: [d0]).Lure);
    }

    [Fact]
    public void In_the_game_the_draws_come_from_its_random_source_and_the_ranking_is_offered_once()
    {
        using var h = GameHarness.Boot();
        var seen = new HashSet<RkResultLureType>();
        for (int seed = 0; seed < 60; seed++)
        {
            Setup(score: 0, best: 400, all: 30, launch: 2, last: 0);
            var d = Draws(seed);
            var expected = d[0] <= 10 ? RkResultLureType.CoinFree
                : d[1] <= 80 ? RkResultLureType.MRec
                : d[2] <= 50 ? RkResultLureType.CrossPromo
                : RkResultLureType.Share;
            var lure = Choose(h, seed);
            Assert.Equal(expected, lure);
            seen.Add(lure);
        }
        Assert.Equal([RkResultLureType.Share, RkResultLureType.CoinFree, RkResultLureType.CrossPromo, RkResultLureType.MRec], seen.Order());

        // the ranking once: the flag goes with it, and stays while the draw gave free coins
        int seedHigh = Enumerable.Range(0, 100).First(s => Draws(s)[0] > 10);
        int seedLow = Enumerable.Range(0, 100).First(s => Draws(s)[0] <= 10);
        Setup(score: 50, best: 400, all: 30, launch: 1, last: 0, weeklyFlag: true, weeklyEntries: 1);
        Assert.Equal(RkResultLureType.CoinFree, Choose(h, seedLow));
        Assert.True(Gm.needShowWeeklyRanking);
        Assert.Equal(RkResultLureType.Leaderboard, Choose(h, seedHigh));
        Assert.False(Gm.needShowWeeklyRanking);
        Assert.Equal(RkResultLureType.Share, Choose(h, seedHigh));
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
