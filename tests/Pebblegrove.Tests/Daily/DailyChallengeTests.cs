/*
 * Tests the rules behind the daily challenges: how two are drawn and stored, when a new day
 * replaces them, how runs add to them and what analytics hears of it. With starts a game on a
 * chosen pair, the Cycle helpers play it through run, result and home, and Of reads a challenge
 * back as state, progress and goal. Scores are counted when a run ends, while a new draw waits for
 * the return home, so the order of Die and ResultToHome matters. Restart goes on with the same
 * stored data, which shows what really was saved.
 */
using Pebblegrove.Engine.Core;
using Pebblegrove.Game.Daily;
using Pebblegrove.Game.GameFlow;
using Pebblegrove.Tests.Harness;
using static Pebblegrove.Tests.Daily.DailyFixture;
using static Pebblegrove.Tests.GameFlow.Cycle;
using T = Pebblegrove.Game.Daily.RkChallengeType;
using S = Pebblegrove.Game.Daily.RkChallengeState;

namespace Pebblegrove.Tests.Daily;

public sealed class DailyChallengeTests
{
    private static Fakes.FakeAnalyticsService Sdk => HeadlessHost.Fakes.Analytics;

    /// <summary>
    /// Several seeds, because one lucky draw could hide a pair of equal types.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(77)]
    [InlineData(4242)]
    public void A_first_start_draws_two_different_types_ongoing_at_0_and_stores_them_with_the_day(int seed)
    {
        using var h = GameHarness.Boot(new HarnessOptions { Seed = seed });
        var today = Dc.arrTodayChallengeType;
        Assert.Equal(2, today.Count);
        Assert.NotEqual(today[0], today[1]);
        for (int i = 0; i < 4; i++)
        {
            // The types are numbered 0 to 3, so the loop also sees the two that were not drawn;
            // those must be None and not a leftover Ongoing.
            var type = (T)i;
            bool drawn = today.Contains(type);
            Assert.Equal(drawn ? S.Ongoing : S.None, Dc.GetChallengeState(type));
            if (drawn) Assert.Equal(0, Dc.GetChallengeOngoingValue(type));
        }
        // 2026-12-22 is day 20809 after 1 January 1970
        var stored = OnDisk(h);
        Assert.Equal(20809, stored.GetInt(RkDailyChallengeManager.KeyDay));
        // The pair is stored as type numbers in slot order, separated by a comma, while the key of
        // a state ends in the type's name.
        Assert.Equal($"{(int)today[0]},{(int)today[1]}", stored.GetString(RkDailyChallengeManager.KeyTodayOrder));
        Assert.Equal((int)S.Ongoing, stored.GetInt(RkDailyChallengeManager.KeyStatePrefix + today[1]));

        using var again = h.Restart();
        Assert.Equal(today.ToArray(), Dc.arrTodayChallengeType.ToArray());
    }

    [Fact]
    public void Goals_follow_the_user_level_and_the_best_score_in_single_precision()
    {
        var random = new RandomSource(9);
        for (int i = 0; i < 3000; i++)
        {
            // At level 0 and best 0 the random part vanishes, so each draw must give exactly the
            // base goal.
            Assert.Equal(300, RkDailyChallengeManager.DrawGoal(T.ScoreDailyTotal, 0, 0, random));
            Assert.Equal(2, RkDailyChallengeManager.DrawGoal(T.CoinPlayTotal, 0, 0, random));
            Assert.Equal(70, RkDailyChallengeManager.DrawGoal(T.ScoreDailyBest, 0, 0, random)); // 70, lowered to 10, raised to 70
            Assert.InRange(RkDailyChallengeManager.DrawGoal(T.ScoreDailyTotal, 5, 0, random), 450, 495);
            // Level 10 gives 4 to 6 before 2 is added, so 6 to 8.
            Assert.InRange(RkDailyChallengeManager.DrawGoal(T.CoinPlayTotal, 10, 0, random), 6, 8);
            Assert.InRange(RkDailyChallengeManager.DrawGoal(T.ContinueDailyTotal, 3, 0, random), 2, 3);
        }
        var best500 = Enumerable.Range(0, 3000).Select(_ => RkDailyChallengeManager.DrawGoal(T.ScoreDailyBest, 1, 500, random)).ToList();
        // 500 x 0.7 + 70 = 420 is the lowest goal; the highest is the cap of 510, since 500 x 0.88
        // + 70 already reaches it.
        Assert.All(best500, g => Assert.InRange(g, 420, 510));
        Assert.Contains(510, best500); // draws above 0.88 hit the cap of best + 10
        Assert.True(best500.Distinct().Count() > 50);
    }

    [Fact]
    public void A_new_day_draws_at_home_begin_from_the_stored_level_and_best_never_during_a_run()
    {
        using var first = GameHarness.Boot();
        // Level and best are set to 0 so that the goals of the later draw are known.
        Data.SetUserLevel(0);
        Data.SetBestScore(0);
        using var h = With(first, new(T.ScoreDailyTotal, 900, 5), new(T.ContinueDailyTotal, 3, 1));

        HomeToPlay(h);
        // Date drops the time of day, so the clock lands on 00:30 of the next day whatever the
        // hour was at boot.
        h.Clock.Now = h.Clock.Now.AddDays(1).Date.AddHours(0.5); // the run crosses midnight
        Data.AddCurrentScore(40);
        Die(h);
        // 5 stored + 40 from this run. A draw at midnight would have lost both, and with them the
        // goal the player was working on.
        Assert.Equal((S.Ongoing, 45, 900), Of(T.ScoreDailyTotal)); // counted for the day it was drawn on
        ResultToHome(h);

        // The whole triple is compared because the new day may draw ScoreDailyTotal again, then
        // with progress 0.
        Assert.NotEqual((S.Ongoing, 45, 900), Of(T.ScoreDailyTotal));
        Assert.Equal(20810, Data.preferenceStore.GetInt(RkDailyChallengeManager.KeyDay));
        foreach (var type in Dc.arrTodayChallengeType)
        {
            Assert.Equal(S.Ongoing, Dc.GetChallengeState(type));
            Assert.Equal(0, Dc.GetChallengeOngoingValue(type));
            // Three goals are fixed here. ScoreDailyBest stays at 70 even with the 40 of this run
            // as best, as the cap of 50 is raised to 70. The -1 marks ContinueDailyTotal, whose
            // goal is 2 or 3.
            int expected = type switch { T.ScoreDailyTotal => 300, T.ScoreDailyBest => 70, T.CoinPlayTotal => 2, _ => -1 };
            if (expected > 0) Assert.Equal(expected, Dc.GetChallengeGoalValue(type));
            else Assert.InRange(Dc.GetChallengeGoalValue(type), 2, 3);
        }
        Assert.Equal(2, Enumerable.Range(0, 4).Count(i => Dc.GetChallengeState((T)i) == S.Ongoing));
    }

    [Fact]
    public void A_clock_set_back_keeps_the_stored_challenges_until_a_later_day()
    {
        using var first = GameHarness.Boot();
        using var h = With(first, new(T.CoinPlayTotal, 9, 4), new(T.ScoreDailyBest, 300, 120, S.Success));
        // The stored day now lies one ahead of the clock. Drawing here would let a clock moved
        // back and forth give new challenges each time.
        using var back = h.Restart(o => o.Now = o.Now.AddDays(-1));
        Assert.Equal((S.Ongoing, 4, 9), Of(T.CoinPlayTotal));
        using var same = back.Restart(o => o.Now = o.Now.AddDays(1));
        Assert.Equal((S.Success, 120, 300), Of(T.ScoreDailyBest));
        // Two single days forward from the set-back clock: the first reaches the stored day and
        // keeps the pair, this one passes it and draws.
        using var next = same.Restart(o => o.Now = o.Now.AddDays(1));
        Assert.Equal(0, Dc.GetChallengeOngoingValue(Dc.arrTodayChallengeType[0]));
        Assert.Equal(20810, Data.preferenceStore.GetInt(RkDailyChallengeManager.KeyDay));
    }

    /// <summary>
    /// Refused are a wrong number of entries, a number that is no type, text, the same type twice,
    /// and a leading space, which int.Parse would accept by default.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("1")]
    [InlineData("1,2,3")]
    [InlineData("1,9")]
    [InlineData("-1,2")]
    [InlineData("a,b")]
    [InlineData("2,2")]
    [InlineData(" 1,2")]
    public void A_stored_order_that_cannot_be_read_draws_anew_with_a_log_line(string order)
    {
        using var first = GameHarness.Boot();
        using var fixture = With(first, new(T.ScoreDailyTotal, 900, 5), new(T.CoinPlayTotal, 9, 4));
        // Written over a valid pair of the same day, so the order is the one thing that can cause
        // the new draw.
        Data.preferenceStore.SetString(RkDailyChallengeManager.KeyTodayOrder, order);
        using var h = fixture.Restart();
        Assert.Contains(h.Warnings, w => w.Contains(RkDailyChallengeManager.KeyTodayOrder, StringComparison.Ordinal));
        var today = Dc.arrTodayChallengeType;
        Assert.NotEqual(today[0], today[1]);
        Assert.All(today, t => Assert.Equal((S.Ongoing, 0), (Dc.GetChallengeState(t), Dc.GetChallengeOngoingValue(t))));
        Assert.Empty(h.Errors);
    }

    [Fact]
    public void A_stored_state_or_goal_that_makes_no_sense_draws_anew()
    {
        using var first = GameHarness.Boot();
        // A goal of 0 cannot be worked towards. The values are read as With starts its game, so
        // the warning is already there and no further restart is needed.
        using var h = With(first, new(T.ScoreDailyTotal, 900, 5), new(T.CoinPlayTotal, 0, 4));
        Assert.Contains(h.Warnings, w => w.Contains("daily challenge values", StringComparison.Ordinal));
        Assert.All(Dc.arrTodayChallengeType, t => Assert.Equal(0, Dc.GetChallengeOngoingValue(t)));
    }

    [Fact]
    public void The_day_total_adds_every_run_and_counts_a_continued_run_once()
    {
        using var first = GameHarness.Boot();
        using var h = With(first, new(T.ScoreDailyTotal, 400), new(T.ScoreDailyBest, 5000));
        PlayRun(h, 120);
        PlayRun(h, 200);
        // 120 + 200 = 320 is still short of 400; the 90 of the next run makes 410. The best score
        // keeps the larger run, 200, and is not lowered by the 90.
        Assert.Equal((S.Ongoing, 320, 400), Of(T.ScoreDailyTotal));
        PlayRun(h, 90);
        Assert.Equal((S.Success, 410, 400), Of(T.ScoreDailyTotal));
        Assert.Equal((S.Ongoing, 200, 5000), Of(T.ScoreDailyBest));

        using var again = With(h, new(T.ScoreDailyTotal, 4000, 410), new(T.ScoreDailyBest, 5000));
        // 410 from earlier runs + 150 = 560, already counted at the first death.
        RunToResult(again, 150);
        Assert.Equal(560, Dc.GetChallengeOngoingValue(T.ScoreDailyTotal));
        ContinueByVideo(again);
        Data.AddCurrentScore(110);
        Die(again);
        ResultToHome(again);
        // The continued run ends at 150 + 110 = 260 and replaces its own earlier 150. Adding it on
        // top of 560 would give 820 and count the first part twice.
        Assert.Equal(410 + 260, Dc.GetChallengeOngoingValue(T.ScoreDailyTotal));
        Assert.Equal(260, Dc.GetChallengeOngoingValue(T.ScoreDailyBest));
        Assert.Equal(670, OnDisk(again).GetInt(RkDailyChallengeManager.KeyOngoingPrefix + "ScoreDailyTotal"));
    }

    [Fact]
    public void Coins_count_for_one_run_and_its_continue_and_the_next_run_starts_again_from_0()
    {
        using var first = GameHarness.Boot();
        using var h = With(first, new(T.CoinPlayTotal, 50), new(T.ContinueDailyTotal, 3));
        HomeToPlay(h);
        for (int i = 0; i < 3; i++) Data.AddCoin(1);
        Die(h);
        ContinueByVideo(h);
        Data.AddCoin(1);
        Data.AddCoin(1);
        Die(h);
        // 3 coins before the continue and 2 after it belong to one run.
        Assert.Equal(5, Dc.GetChallengeOngoingValue(T.CoinPlayTotal));
        ResultToHome(h);
        Data.AddCoin(100); // coins outside a run are not picked up
        HomeToPlay(h);
        for (int i = 0; i < 4; i++) Data.AddCoin(1);
        Die(h);
        // The second run collects 4, counted from 0, and the stored 5 stands as the better run;
        // carrying on from 5 would show 9.
        Assert.Equal(5, Dc.GetChallengeOngoingValue(T.CoinPlayTotal));
        Data.AddCoin(-100); // spent on the result screen: a continue's price never lowers the count
        Assert.Equal(5, Dc.GetChallengeOngoingValue(T.CoinPlayTotal));
        Assert.Equal(1, Dc.GetChallengeOngoingValue(T.ContinueDailyTotal));
    }

    [Fact]
    public void Two_continues_of_a_day_succeed_at_the_second_continues_play_begin()
    {
        using var first = GameHarness.Boot();
        using var h = With(first, new(T.ContinueDailyTotal, 2), new(T.ScoreDailyTotal, 9000));
        Sdk.CollectionEnabled = true;
        RunToResult(h, 10);
        ContinueByVideo(h);
        Assert.Equal((S.Ongoing, 1, 2), Of(T.ContinueDailyTotal));
        Die(h);
        ResultToHome(h);
        RunToResult(h, 10);
        Gm.ContinuePlayState(100);
        // Waits no further than PlayBegin, so the success must come from the continue itself and
        // not from the end of the run.
        WaitFor(h, RkGameState.PlayBegin);
        Assert.Equal((S.Success, 2, 2), Of(T.ContinueDailyTotal));
        // This one event is the success. The visit home in between sends none for this type, as
        // its progress was already 1 and no longer 0.
        Assert.Single(Sdk.Named("Progress"), e => e.Parameters[0].Text == "ContinueDailyTotal");
    }

    [Fact]
    public void Two_successes_in_one_run_send_two_progress_events_and_home_sends_the_start_of_untouched_ones()
    {
        using var first = GameHarness.Boot();
        Data.SetUserLevel(4);
        using var h = With(first, new(T.ScoreDailyTotal, 400), new(T.ScoreDailyBest, 300));
        Sdk.CollectionEnabled = true;
        HomeTrip(h); // every HomeBegin reports the challenges still at 0
        // One line for each challenge, in slot order, because both still stand at 0.
        Assert.Equal(["Progress ChallengeType=ScoreDailyTotal UserLevel=4", "Progress ChallengeType=ScoreDailyBest UserLevel=4"], Sdk.Lines);
        Sdk.Events.Clear();

        // 450 passes both goals, 400 and 300, at the same run end.
        RunToResult(h, 450);
        int level = Data.GetUserLevel(); // recomputed as the run ended
        Assert.Equal([$"Progress ChallengeType=ScoreDailyTotal UserLevel={level}", $"Progress ChallengeType=ScoreDailyBest UserLevel={level}"], Sdk.Lines);
        // The level must be sent as a number; the text lines above would look the same if it were
        // sent as a string.
        Assert.All(Sdk.Named("Progress"), e => Assert.True(e.Parameters[1].IsNumber));
        Sdk.Events.Clear();
        ResultToHome(h);
        Assert.Empty(Sdk.Events); // neither is ongoing any more
    }

    [Fact]
    public void Every_goal_a_draw_can_give_occurs_its_ends_included()
    {
        // The fixed seed repeats the same draws on each run, so a rare goal cannot be missing by
        // chance on one day and present on another.
        var random = new RandomSource(21);
        // Collecting the draws into a set and comparing it whole catches both a goal that never
        // occurs and one outside the range. 4000 draws leave about 44 for each of the 91 goals in
        // the widest case.
        HashSet<int> Draws(T type, int level, long best) =>
            Enumerable.Range(0, 4000).Select(_ => RkDailyChallengeManager.DrawGoal(type, level, best, random)).ToHashSet();
        Assert.Equal([2, 3], Draws(T.ContinueDailyTotal, 1, 0).Order());
        // The factor runs from 30 to 39, so the goals go in steps of 5 from 450 to 495.
        Assert.Equal(Enumerable.Range(30, 10).Select(f => 5 * f + 300), Draws(T.ScoreDailyTotal, 5, 0).Order());
        Assert.Equal([6, 7, 8, 9], Draws(T.CoinPlayTotal, 12, 0).Order()); // 4.8 to 7.2, truncated, + 2
        // 500 x 0.7 to 0.9, + 70, capped at 510: every goal from 420 up to the cap
        Assert.Equal(Enumerable.Range(420, 91), Draws(T.ScoreDailyBest, 1, 500).Order());
    }
}
