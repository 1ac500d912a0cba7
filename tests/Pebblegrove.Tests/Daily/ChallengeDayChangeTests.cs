using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Localization;
using Pebblegrove.Game.Daily;
using Pebblegrove.Game.GameFlow;
using Pebblegrove.Game.PlayerData;
using Pebblegrove.Tests.Harness;
using static Pebblegrove.Tests.Daily.DailyFixture;
using static Pebblegrove.Tests.GameFlow.Cycle;
using Sr = Pebblegrove.Tests.Screens.ScreensRun;
using T = Pebblegrove.Game.Daily.RkChallengeType;
using S = Pebblegrove.Game.Daily.RkChallengeState;

namespace Pebblegrove.Tests.Daily;

/// <summary>
/// The challenges' day as the player lives it: runs across midnight, the open screen at midnight, a quit in
/// the middle of a run, clocks set far ahead, and days of 23 and 25 hours.
/// </summary>
public sealed class ChallengeDayChangeTests
{
    private static readonly DateTime Evening = new(2026, 12, 22, 23, 59, 50, DateTimeKind.Local);

    private static RkUIDailyChallengePanel Panel => RkUIDailyChallengePanel.instance ?? throw new InvalidOperationException("no daily challenge panel");
    private static RkUIDailyChallengeToast Toast => RkUIDailyChallengeToast.instance ?? throw new InvalidOperationException("no challenge toast");
    private static int Badge => Sr.Home.dailyChallengeBtn!.rewardNotiCount;

    private static void OpenPanel(GameHarness h)
    {
        h.Advance(1.5f);
        h.Tap(Sr.Home.dailyChallengeBtn!.Node);
        Assert.True(Panel.isShown);
        Sr.Settle(h);
    }

    [Fact]
    public void A_success_of_a_run_that_ends_after_midnight_is_paid_at_the_next_home_with_a_toast_and_only_once()
    {
        using var first = GameHarness.Boot(new HarnessOptions { Now = Evening });
        Data.SetBestScore(1000);
        using var h = With(first, new(T.ScoreDailyBest, 150), new(T.ScoreDailyTotal, 9000, 20));
        int coins = Data.GetCurrCoin();
        int day = RkDailyChallengeManager.GetTodayDayNumber();

        // the run starts at 23:59:50 and ends after midnight
        Sr.TapHomePlay(h);
        Sr.TapItemPlay(h);
        h.Clock.Now = Evening.AddSeconds(30);
        Data.AddCurrentScore(200);
        Gm.StartPlayDeadBeginState();
        WaitFor(h, RkGameState.Result);
        h.Advance(3f);
        // the result counts it for the day the challenges were drawn on, and the badge says a reward waits
        Assert.Equal((S.Success, 200, 150), Of(T.ScoreDailyBest));
        Assert.Equal((S.Ongoing, 220, 9000), Of(T.ScoreDailyTotal));
        Assert.Equal(1, Badge);
        Assert.Equal(day, Data.preferenceStore.GetInt(RkDailyChallengeManager.KeyDay));

        Sr.TapResultHome(h);
        // the new day's challenges came, and the reward shown came with them
        Assert.Equal(day + 1, Data.preferenceStore.GetInt(RkDailyChallengeManager.KeyDay));
        Assert.All(Dc.arrTodayChallengeType, t => Assert.Equal((S.Ongoing, 0), (Dc.GetChallengeState(t), Dc.GetChallengeOngoingValue(t))));
        Assert.Equal(coins + 100, Data.GetCurrCoin());
        Assert.Equal(coins + 100, OnDisk(h).GetInt(RkDataManager.KeyCoin));
        Assert.Equal(0, Badge);
        Assert.True(Toast.isShown);
        Assert.Equal("+100", Toast.amountText!.Value);
        // the bar tells of them with the toast
        Assert.Equal("+100", Pebblegrove.Game.UI.RkUINaviCoinContainer.instance!.addContainer!.countText!.Value);
        Assert.Equal(1f, Toast.canvasGroup!.Alpha, 3);
        Assert.Equal(Loc.Get(RkUIDailyChallengeToast.TitleTerm), Toast.Node.FindDeep(RkNodeNames.Title)!.GetComponent<Pebblegrove.Engine.UI.Text>()!.Value);
        // it takes no tap: the home screen's buttons beneath work
        Assert.False(Toast.canvasGroup.BlocksRaycasts);
        h.Advance(RkUIDailyChallengeToast.HoldSeconds + 1f);
        Assert.False(Toast.isShown);
        Assert.Equal(0f, Toast.canvasGroup.Alpha, 3);

        // another home visit, and a restart, pay nothing more and show no toast
        HomeTrip(h);
        Assert.False(Toast.isShown);
        using var again = h.Restart();
        Assert.Equal(coins + 100, Data.GetCurrCoin());
        Assert.False(Toast.isShown);
        Assert.Empty(again.Errors);
    }

    [Fact]
    public void A_reward_left_waiting_when_the_game_quit_is_paid_at_the_next_days_start_once_a_crash_or_not()
    {
        using var first = GameHarness.Boot(new HarnessOptions { Now = Evening });
        using var h = With(first, new(T.CoinPlayTotal, 5, 5, S.Success), new(T.ContinueDailyTotal, 2, 2, S.Success));
        int coins = Data.GetCurrCoin();
        using var next = h.Restart(o => o.Now = Evening.AddHours(10));
        Assert.Equal(coins + 200, Data.GetCurrCoin());
        // the first home screen tells of them
        Assert.True(Toast.isShown);
        Assert.Equal("+200", Toast.amountText!.Value);
        Assert.Contains(next.Log.Messages(LogLevel.Info), m => m.Contains("+200 coins", StringComparison.Ordinal));
        Assert.Equal(0, Badge);

        // the coins and the taken states went out in one write: a start from that write alone pays nothing again
        using var later = next.Restart(o => o.Now = Evening.AddDays(2));
        Assert.Equal(coins + 200, Data.GetCurrCoin());
        Assert.False(Toast.isShown);
    }

    [Fact]
    public void The_open_screen_at_midnight_says_new_challenges_are_ready_and_a_tap_draws_them_with_the_kept_reward()
    {
        using var first = GameHarness.Boot(new HarnessOptions { Now = Evening.AddSeconds(7) }); // 23:59:57.000
        using var h = With(first, new(T.ScoreDailyTotal, 400, 410, S.Success), new(T.CoinPlayTotal, 12, 3));
        h.Clock.Now = Evening.AddSeconds(7.5); // half a second later: two and a half seconds left
        Loc.CurrentLanguage = "German";
        try
        {
            OpenPanel(h);
            var next = Panel.nextContainer!;
            var label = next.Node.Find(RkNodeNames.Label)!.GetComponent<Pebblegrove.Engine.UI.Text>()!;
            Assert.Equal("00:00:03", next.timeText!.Value);
            Assert.Equal(Loc.Get(RkUIDailyChallengeNextContainer.NextTerm), label.Value);
            Assert.False(next.isReady);
            // a tap on a running countdown only warns
            int warnings = Sr.Warnings;
            h.Tap(next.Node.Find(RkUIDailyChallengeNextContainer.TimeBgName)!);
            Assert.Equal(warnings + 1, Sr.Warnings);

            h.Clock.Now = Evening.AddSeconds(9.9);
            h.Advance(0.25f);
            Assert.Equal("00:00:01", next.timeText.Value);
            h.Clock.Now = Evening.AddSeconds(10); // midnight
            h.Advance(0.25f);
            Assert.True(next.isReady);
            Assert.Equal("ZEIGEN", next.timeText.Value);
            Assert.Equal("Neue Aufgaben sind da!", label.Value);
            // yesterday's challenges stay on the screen until then, their reward still there to take
            Assert.Equal(T.ScoreDailyTotal, Panel.contentContainer!.arrContentItem[0]!.challengeType);
            h.Clock.Now = Evening.AddSeconds(12);
            h.Advance(0.5f);
            Assert.Equal("ZEIGEN", next.timeText.Value); // never 23:59:58

            int coins = Data.GetCurrCoin();
            h.Tap(next.Node.Find(RkUIDailyChallengeNextContainer.TimeBgName)!);
            Assert.False(next.isReady);
            Assert.Equal("23:59:58", next.timeText.Value); // to the midnight that ends the new day
            Assert.Equal(Loc.Get(RkUIDailyChallengeNextContainer.NextTerm), label.Value);
            var items = Panel.contentContainer.arrContentItem;
            Assert.Equal(Dc.arrTodayChallengeType.ToArray(), items.Select(i => i!.challengeType).ToArray());
            Assert.All(items, i => Assert.Equal(S.Ongoing, i!.challengeState));
            Assert.Equal(coins + 100, Data.GetCurrCoin());
            Assert.True(Toast.isShown);
            Assert.Equal("+100", Toast.amountText!.Value);
        }
        finally { Loc.CurrentLanguage = Loc.DefaultLanguage; }
    }

    [Fact]
    public void A_quit_in_the_middle_of_a_run_keeps_the_coins_and_the_progress_they_made_together()
    {
        using var first = GameHarness.Boot();
        using var h = With(first, new(T.CoinPlayTotal, 50, 2), new(T.ContinueDailyTotal, 3));
        int coins = Data.GetCurrCoin();
        HomeToPlay(h);
        for (int i = 0; i < 3; i++)
        {
            Data.AddCoin(1);
            // a crash now: what is on disk has each coin with its progress
            var disk = OnDisk(h);
            Assert.Equal((coins + i + 1, i + 1 > 2 ? i + 1 : 2),
                (disk.GetInt(RkDataManager.KeyCoin), disk.GetInt(RkDailyChallengeManager.KeyOngoingPrefix + "CoinPlayTotal")));
        }
        // the window closes (or a signal comes) in the middle of the run
        using var again = h.Restart();
        Assert.Equal(coins + 3, Data.GetCurrCoin());
        Assert.Equal((S.Ongoing, 3, 50), Of(T.CoinPlayTotal));
    }

    [Fact]
    public void A_quit_in_a_continued_run_keeps_the_continue_and_the_days_score()
    {
        using var first = GameHarness.Boot();
        using var h = With(first, new(T.ContinueDailyTotal, 3), new(T.ScoreDailyTotal, 9000, 100));
        RunToResult(h, 150);
        ContinueByVideo(h);
        Data.AddCurrentScore(40);
        using var again = h.Restart();
        Assert.Equal((S.Ongoing, 1, 3), Of(T.ContinueDailyTotal));
        // the run's first part counted at its end; the unfinished rest counts nothing
        Assert.Equal((S.Ongoing, 250, 9000), Of(T.ScoreDailyTotal));
    }

    [Theory]
    [InlineData(2)]
    [InlineData(40)]
    [InlineData(3000)]
    public void Challenges_of_a_day_far_ahead_are_drawn_anew_with_one_warning_at_start_and_at_home(int daysAhead)
    {
        using var first = GameHarness.Boot();
        using var h = With(first, new(T.CoinPlayTotal, 9, 4), new(T.ScoreDailyBest, 300, 120));
        // once set far ahead, the clock came back: the stored day is ahead of today
        using var back = h.Restart(o => o.Now = o.Now.AddDays(-daysAhead));
        int today = RkDailyChallengeManager.GetTodayDayNumber();
        Assert.Equal(today, Data.preferenceStore.GetInt(RkDailyChallengeManager.KeyDay));
        Assert.All(Dc.arrTodayChallengeType, t => Assert.Equal(0, Dc.GetChallengeOngoingValue(t)));
        Assert.Single(back.Warnings, w => w.Contains("ahead of today", StringComparison.Ordinal));
        HomeTrip(back);
        Assert.Single(back.Warnings, w => w.Contains("ahead of today", StringComparison.Ordinal));

        // the clock goes back far while the game runs: the next home screen draws anew, once
        back.Clock.Now = back.Clock.Now.AddDays(-daysAhead);
        HomeTrip(back);
        Assert.Equal(RkDailyChallengeManager.GetTodayDayNumber(), Data.preferenceStore.GetInt(RkDailyChallengeManager.KeyDay));
        Assert.Equal(2, back.Warnings.Count(w => w.Contains("ahead of today", StringComparison.Ordinal)));
        HomeTrip(back);
        Assert.Equal(2, back.Warnings.Count(w => w.Contains("ahead of today", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_day_one_ahead_keeps_its_challenges_a_clock_set_back_or_a_journey_west()
    {
        using var first = GameHarness.Boot();
        using var h = With(first, new(T.CoinPlayTotal, 9, 4), new(T.ScoreDailyBest, 300, 120));
        using var back = h.Restart(o => o.Now = o.Now.AddDays(-1));
        Assert.Equal((S.Ongoing, 4, 9), Of(T.CoinPlayTotal));
        Assert.DoesNotContain(back.Warnings, w => w.Contains("daily challenges", StringComparison.Ordinal));
        // its countdown runs to the end of the stored day, a day and the rest of today away
        Assert.Equal("38:00:00", RkUIDailyChallengeNextContainer.GetRemainingTimeText(back.Clock, Dc.GetStoredDayNumber()));
    }

    [Theory]
    [InlineData(2_400_000_000L)]
    [InlineData(int.MaxValue)]
    [InlineData(20_000_000_000L)]
    [InlineData(long.MaxValue)]
    public void A_best_score_past_the_32_bit_range_gives_a_goal_near_it_never_70(long best)
    {
        var random = new RandomSource(3);
        for (int i = 0; i < 200; i++)
        {
            int goal = RkDailyChallengeManager.DrawGoal(T.ScoreDailyBest, 1, best, random);
            Assert.InRange(goal, (int)Math.Min(best * 0.7, int.MaxValue - 1), int.MaxValue);
        }
    }

    [Fact]
    public void A_run_scoring_past_the_32_bit_range_reaches_the_highest_goal()
    {
        using var first = GameHarness.Boot();
        Data.SetBestScore(3_000_000_000L);
        using var h = With(first, new(T.ScoreDailyBest, int.MaxValue), new(T.ScoreDailyTotal, int.MaxValue, int.MaxValue - 10));
        HomeToPlay(h);
        Data.AddCurrentScore(1_550_000_000);
        Data.AddCurrentScore(1_550_000_000);
        Die(h);
        Assert.Equal((S.Success, int.MaxValue, int.MaxValue), Of(T.ScoreDailyBest));
        Assert.Equal((S.Success, int.MaxValue, int.MaxValue), Of(T.ScoreDailyTotal));
    }
}
