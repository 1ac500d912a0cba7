/*
 * Pins down what a run does to the player record, and how items and coins are gained and spent.
 * The tests boot a harness, move the game through its states with the Cycle helpers or call the
 * record directly, and read the outcome from the static Data and Gm. A run is counted when play
 * begins, judged against the best score at death, and its score is cleared only when home ends, so
 * the order of the state calls matters. Where storing is the point, the files in the harness
 * folder are opened a second time, to see the disk and not the memory.
 */
using Pebblegrove.Engine.Storage;
using Pebblegrove.Game.GameFlow;
using Pebblegrove.Game.PlayerData;
using Pebblegrove.Tests.Harness;
using static Pebblegrove.Tests.GameFlow.Cycle;

namespace Pebblegrove.Tests.PlayerData;

public sealed class RunRulesTests
{
    /// <summary>
    /// Opens the file anew on each call, so an assertion sees what was really written and not a
    /// value held by the running game.
    /// </summary>
    private static SaveFile SaveOnDisk(GameHarness h) => new(Path.Combine(h.DataDir, SaveFile.FileName));

    [Fact]
    public void A_run_is_counted_at_play_begin_and_the_score_is_cleared_at_home_end()
    {
        using var h = GameHarness.Boot();
        HomeToPlay(h);
        Assert.Equal((1, 1), (Data.playCountThisSession, Data.playCountAllTime));
        Assert.Equal(RkDataManager.InitLifeCount, Data.GetCurrLife());
        Data.AddCurrentScore(1);
        Data.AddCurrentScore(10);
        Data.AddLife(-1);
        Assert.Equal(11, Data.GetCurrentScore());
        Assert.Equal(2, Data.GetCurrLife());
        Die(h);
        ResultToHome(h);
        // Death and the way home leave the score and the best flag standing; StartHomeEndState
        // below is what clears both.
        Assert.Equal(11, Data.GetCurrentScore());
        Assert.True(Data.isLastPlayScoreBest);
        Gm.StartHomeEndState();
        Assert.Equal(0, Data.GetCurrentScore());
        Assert.False(Data.isLastPlayScoreBest);
    }

    [Fact]
    public void Only_a_strictly_higher_score_is_a_new_best()
    {
        using var h = GameHarness.Boot();
        PlayRun(h, 80);
        Assert.Equal(80, Data.GetBestScore());
        // The fallback of -1 keeps a missing key from passing for a stored score.
        Assert.Equal(80, SaveOnDisk(h).GetLong(RkDataManager.KeyBestScore, -1));

        HomeToPlay(h);
        var playBeginStamp = h.Clock.Now;
        // Moves the clock off the stamp of play begin, so any write made at death would show up as
        // a later change time.
        h.Clock.Advance(TimeSpan.FromMinutes(1));
        Data.AddCurrentScore(80);
        Gm.StartPlayDeadBeginState();
        Assert.False(Data.isLastPlayScoreBest);
        Assert.Equal(80, Data.GetBestScore());
        // nothing was stored: the record's change time is still the one of PlayBegin
        Assert.Equal(playBeginStamp.Ticks, SaveOnDisk(h).GetLong(RkDataManager.KeySaveCloudServicesDate, -1));
    }

    [Fact]
    public void Scores_are_reported_when_better_or_at_the_latest_every_sixth_scoring_run()
    {
        using var h = GameHarness.Boot();
        // Run 1 has nothing to beat and is reported. Runs 2 to 6 stay below 50 and pass silently;
        // run 7 is the sixth after the report, so its 40 goes out although it is lower. The zero
        // is skipped, and 45 is then measured against the reported 40, not against the best of 50.
        int[] scores = [50, 40, 40, 40, 40, 40, 40, 0, 45];
        bool[] reported = [true, false, false, false, false, false, true, false, true];
        for (int i = 0; i < scores.Length; i++)
        {
            // Lowered before each run, so a raised flag can only come from the run just played.
            Gm.needShowWeeklyRanking = false;
            long lastBefore = Data.lastReportedLeaderboardScore;
            PlayRun(h, scores[i]);
            Assert.True(reported[i] == Gm.needShowWeeklyRanking, $"run {i + 1} with {scores[i]}");
            Assert.Equal(reported[i] ? scores[i] : lastBefore, Data.lastReportedLeaderboardScore);
        }
        // 45 beat the last reported 40: the count starts again
        Assert.Equal(1, Data.leaderboardScoreReportTryIndex);
    }

    [Fact]
    public void A_run_of_zero_does_not_advance_the_report_count()
    {
        using var h = GameHarness.Boot();
        PlayRun(h, 10);
        Assert.Equal(1, Data.leaderboardScoreReportTryIndex);
        PlayRun(h, 0);
        PlayRun(h, 0);
        Assert.Equal(1, Data.leaderboardScoreReportTryIndex);
        // Runs of zero still count as plays, even though the report count stands still.
        Assert.Equal(3, Data.playCountAllTime);
    }

    [Fact]
    public void Each_launch_reports_its_first_scoring_run()
    {
        // Restart replaces the harness, so a using declaration does not fit; the finally block
        // disposes whichever one is current and then removes the folder.
        var h = GameHarness.Boot();
        string dir = h.DataDir;
        try
        {
            PlayRun(h, 500);
            h = h.Restart();
            Gm.needShowWeeklyRanking = false;
            // 20 is far below the 500 reported before the restart, so the last reported score is
            // evidently not carried over to a new launch.
            PlayRun(h, 20);
            Assert.True(Gm.needShowWeeklyRanking);
            Assert.Equal(20, Data.lastReportedLeaderboardScore);
        }
        finally
        {
            h.Dispose();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// The level is best score / 50 plus runs / 50, each cut to a whole number on its own, with 20
    /// as the cap. The run being played counts: 119 runs before it become 120, which gives 2.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 30, 0)]        // first run after install: 30 / 50 + 1 / 50 = 0, below the 1 read before
    [InlineData(0, 0, 0, 0)]
    [InlineData(400, 119, 10, 10)]   // 8 + 2
    [InlineData(150, 49, 10, 4)]     // 3 + 1
    [InlineData(0, 98, 100, 3)]      // this run's best: 2 + 1
    [InlineData(1200, 49, 10, 20)]   // 24 + 1, capped at 20
    public void The_user_level_follows_best_score_and_runs(long bestBefore, int runsBefore, int score, int expected)
    {
        using var h = GameHarness.Boot();
        if (bestBefore > 0) Data.SetBestScore(bestBefore);
        Data.SetPlayCountAllTime(runsBefore);
        // Setting the best score and the run count does not touch the level; it changes only once
        // a run has been played.
        Assert.Equal(1, Data.GetUserLevel());
        PlayRun(h, score);
        Assert.Equal(expected, Data.GetUserLevel());
        Assert.Equal(expected, SaveOnDisk(h).GetInt(RkDataManager.KeyUserLevel, -1));
    }

    [Fact]
    public void Once_at_the_top_level_the_level_is_no_longer_recomputed()
    {
        using var h = GameHarness.Boot();
        Data.SetBestScore(1200);
        Data.SetPlayCountAllTime(49);
        PlayRun(h, 10);
        Assert.Equal(20, Data.GetUserLevel());
        // With a best of 10 and 51 runs the formula would give 1, so a level still at 20 proves
        // that it was not applied.
        Data.SetBestScore(0);
        PlayRun(h, 10);
        Assert.Equal(20, Data.GetUserLevel());

        Data.SetUserLevel(19); // a level of 19 is still recomputed: best 10, 52 runs
        PlayRun(h, 10);
        Assert.Equal(1, Data.GetUserLevel());
    }

    [Fact]
    public void Items_never_go_below_zero_and_unknown_types_are_refused()
    {
        using var h = GameHarness.Boot();
        var d = Data;
        Assert.Equal(1, d.AddItem(RkItemType.NoCrash));
        Assert.Equal(1, d.AddItem(RkItemType.Color));
        Assert.Equal(1, d.AddItem(RkItemType.Slow));
        // 1 - 5 stops at 0 instead of going to -4.
        Assert.Equal(0, d.AddItemSlow(-5));
        Assert.Equal(7, d.AddItemColor(6)); // rewards may pass the shop's limit of 5
        Assert.Equal(0, d.AddItemNoCrash(-1));
        Assert.Equal(0, d.AddItemNoCrash(-1));

        // Covers both marker members of the enum and a number outside it. Each is refused with a
        // result of 0 and a logged error, and the counts checked below stay as they were.
        foreach (var bad in new[] { RkItemType.None, RkItemType.End, (RkItemType)42 })
        {
            Assert.Equal(0, d.AddItem(bad));
            Assert.Contains(bad + " is not defined.", h.Errors);
        }
        Assert.Equal((0, 7, 0), (d.GetItemNoCrashCount(), d.GetItemColorCount(), d.GetItemSlowCount()));
    }

    [Fact]
    public void Buying_an_item_takes_100_coins_and_a_bad_type_takes_nothing()
    {
        using var h = GameHarness.Boot();
        var d = Data;
        d.AddCoin(100);
        Assert.Equal(1, d.BuyItem(RkItemType.Slow));
        Assert.Equal(0, d.GetCurrCoin());
        Assert.Equal(1, d.GetItemSlowCount());

        d.AddCoin(150);
        // The type is checked before payment: the result is 0 and all 150 coins remain.
        Assert.Equal(0, d.BuyItem(RkItemType.End));
        Assert.Contains("End is not defined.", h.Errors);
        Assert.Equal(150, d.GetCurrCoin());
        Assert.Equal(1, d.BuyItem(RkItemType.NoCrash));
        Assert.Equal(50, d.GetCurrCoin());
    }

    [Fact]
    public void A_bought_or_rewarded_item_is_on_disk_with_its_payment_before_anything_else_happens()
    {
        using var h = GameHarness.Boot();
        var d = Data;
        d.AddCoin(100);
        d.BuyItem(RkItemType.Color);
        d.AddItem(RkItemType.Slow);
        // what a process killed right now would find on the next start
        var onDisk = Pebblegrove.Engine.Storage.PreferenceStore.InFolder(h.DataDir);
        // The test calls no Flush itself, so the buying and rewarding calls must have written the
        // file. The keys are spelled out here, so changing a stored key name fails this test.
        Assert.Equal(0, onDisk.GetInt("coin", -1));
        Assert.Equal(1, onDisk.GetInt("item_color", -1));
        Assert.Equal(1, onDisk.GetInt("item_slow", -1));
    }

    [Fact]
    public void A_coin_continue_needs_the_full_price()
    {
        using var h = GameHarness.Boot();
        var d = Data;
        Assert.Equal(100, d.GetContinueCoinCount());
        // One coin short is refused and nothing is taken; the next coin makes exactly 100, which
        // is enough.
        d.AddCoin(99);
        Assert.False(d.ContinueByUsingCoin());
        Assert.Equal(99, d.GetCurrCoin());
        d.AddCoin(1);
        Assert.True(d.ContinueByUsingCoin());
        Assert.Equal(0, d.GetCurrCoin());
        d.AddCoin(-30); // callers check the balance; the record takes what it is given
        Assert.Equal(-30, d.GetCurrCoin());
    }
}
