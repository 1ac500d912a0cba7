/*
 * Boots a headless game, stores two chosen challenges through With, then works the daily challenge
 * screen by taps and reads back its texts, bar colours and active nodes. Most tests go through
 * Open, which needs the game at home and leaves the panel shown and settled. The small accessors
 * look up the current static instances on each use, so they stay valid after With or Restart has
 * started the game again. Wall clock and frame time are moved separately: h.Clock.Now changes what
 * time it is, h.Advance lets the screen notice.
 */
using Pebblegrove.Engine.Localization;
using Pebblegrove.Game.Daily;
using Pebblegrove.Game.GameFlow;
using Pebblegrove.Game.PlayerData;
using Pebblegrove.Game.UI;
using Pebblegrove.Tests.Harness;
using static Pebblegrove.Tests.Daily.DailyFixture;
using static Pebblegrove.Tests.GameFlow.Cycle;
using static Pebblegrove.Tests.Screens.ScreensRun;
using T = Pebblegrove.Game.Daily.RkChallengeType;
using S = Pebblegrove.Game.Daily.RkChallengeState;
using P = Pebblegrove.Game.Daily.RkUIDailyChallengeContentItemProgress;

namespace Pebblegrove.Tests.Daily;

public sealed class DailyChallengeScreenTests
{
    /// <summary>
    /// Fails with a readable message when no game with this panel is up, in place of a null
    /// reference somewhere inside a test.
    /// </summary>
    private static RkUIDailyChallengePanel Panel => RkUIDailyChallengePanel.instance ?? throw new InvalidOperationException("no daily challenge panel");
    private static RkUIDailyChallengeContentItem Item(int slot) => Panel.contentContainer!.arrContentItem[slot]!;
    private static int Badge => Home.dailyChallengeBtn!.rewardNotiCount;
    /// <summary>
    /// Counts the shots since the audio host began recording, so a test has to take the number
    /// before the tap and compare the difference.
    /// </summary>
    private static int BuyCoinSounds => HeadlessHost.Audio.OneShots.Count(o => o.Clip.Name == Game.Audio.RkSoundFXManager.BuyCoinPath);

    private static void Open(GameHarness h)
    {
        h.Advance(1.5f); // the menu buttons have grown in
        h.Tap(Home.dailyChallengeBtn!.Node);
        Assert.True(Panel.isShown);
        Settle(h);
    }

    [Fact]
    public void The_home_button_opens_the_screen_with_grouped_progress_and_goal_and_their_bar()
    {
        using var first = GameHarness.Boot();
        using var h = With(first, new(T.ScoreDailyTotal, 4000, 1234), new(T.CoinPlayTotal, 12, 12, S.Success));
        Open(h);
        Assert.Equal([Home, Panel], Ui.llShownScenePanel);
        Assert.Equal(RkUINaviContainer.ButtonShowTargetType.Back, RkUINaviContainer.instance!.leftBtnShowTargetType);

        var item = Item(0);
        var progress = item.challengeProgress!;
        Assert.Equal(T.ScoreDailyTotal, item.challengeType);
        Assert.Equal(Loc.Get("Daily Challenge ScoreDailyTotal"), item.descLocalize!.Node.GetComponent<Pebblegrove.Engine.UI.Text>()!.Value);
        // grouped as every other number of the game
        Assert.Equal(("1,234 / ", "4,000"), (progress.ongoingValueText!.Value, progress.targetValueText!.Value));
        // 1234 / 4000 = 0.3085, compared to three decimals because the fill is a float.
        Assert.Equal(0.3085f, progress.barImg!.FillAmount, 3);
        Assert.Equal(P.OngoingBarColor, progress.barImg.Color);
        Assert.False(progress.rewardedObj!.ActiveSelf);
        // The cover over the button is active while there is nothing to take: here for an ongoing
        // challenge, later for a taken one. It is off just for the success in slot 1.
        Assert.True(item.rewardBtn!.fgObj!.ActiveSelf);
        Assert.Equal("100", item.rewardBtn.amountText!.Value);

        var done = Item(1).challengeProgress!;
        Assert.Equal(("12 / ", "12"), (done.ongoingValueText!.Value, done.targetValueText!.Value));
        Assert.Equal(P.SuccessBarColor, done.barImg!.Color);
        Assert.Equal(Pebblegrove.Engine.Core.Color.Black, done.ongoingValueText.Color);
        Assert.False(Item(1).rewardBtn!.fgObj!.ActiveSelf);

        // a language change reaches the open screen
        Loc.CurrentLanguage = "German";
        // The language is static state, so the finally block puts it back even when the assertion
        // fails; otherwise later tests would read German texts.
        try { Assert.Equal(Loc.Get("Daily Challenge CoinPlayTotal"), Item(1).descLocalize!.Node.GetComponent<Pebblegrove.Engine.UI.Text>()!.Value); }
        finally { Loc.CurrentLanguage = Loc.DefaultLanguage; }

        h.Back();
        Settle(h);
        Assert.Equal([Home], Ui.llShownScenePanel);
        Assert.False(Panel.Node.ActiveSelf);
    }

    [Fact]
    public void The_challenge_button_of_a_home_screen_on_its_way_out_opens_nothing()
    {
        using var h = GameHarness.Boot();
        h.Advance(1.5f);
        h.Tap(Child(Home, "Play Btn"));
        // No frame passes between the two taps, so home is still visible but already leaving when
        // the challenge button is hit.
        h.Tap(Home.dailyChallengeBtn!.Node);
        WaitFor(h, RkGameState.Item);
        Assert.False(Panel.isShown);
        Assert.Equal(RkUIPanelSlot.Item, Assert.Single(Ui.llShownScenePanel).PanelSlot);
    }

    /// <summary>
    /// The time left is 24:00:00 minus the time of day, rounded up to whole seconds: at
    /// 21:05:09.400 there are 02:54:50.6 left, shown as 02:54:51. Midnight itself belongs to the
    /// new day and shows a full 24 hours, and 00:00:00 does not appear even at 23:59:59.999.
    /// </summary>
    [Theory]
    [InlineData(21, 5, 9, 0, "02:54:51")]
    [InlineData(21, 5, 9, 400, "02:54:51")] // a part of a second left counts as a second
    [InlineData(0, 0, 0, 0, "24:00:00")]
    [InlineData(23, 59, 59, 0, "00:00:01")]
    [InlineData(23, 59, 59, 999, "00:00:01")]
    public void The_countdown_shows_the_time_left_until_local_midnight(int hour, int minute, int second, int ms, string text) =>
        Assert.Equal(text, RkUIDailyChallengeNextContainer.GetRemainingTimeText(new DateTime(2026, 12, 22, hour, minute, second, ms)));

    [Fact]
    public void The_open_screen_counts_down_every_fifth_of_a_second_and_stops_when_it_closes()
    {
        using var h = GameHarness.Boot(new HarnessOptions { Now = new DateTime(2026, 12, 22, 21, 5, 9, DateTimeKind.Local) });
        Open(h);
        var time = Panel.nextContainer!.timeText!;
        Assert.Equal("02:54:51", time.Value);
        Assert.True(Panel.nextContainer.coinFocusEffectBg!.Node.ActiveSelf);
        // Advance does not move the wall clock, so the second is added by hand; 0.22 s of frames
        // is then just enough to pass one refresh of 0.2 s.
        h.Clock.Now = h.Clock.Now.AddSeconds(1);
        h.Advance(0.22f);
        Assert.Equal("02:54:50", time.Value);
        h.Back();
        // The clock moves on again and 0.5 s would cover two refreshes, so a countdown still
        // running would show 02:54:49.
        h.Clock.Now = h.Clock.Now.AddSeconds(1);
        h.Advance(0.5f);
        Assert.Equal("02:54:50", time.Value);
        Assert.False(Panel.nextContainer.coinFocusEffectBg.Node.ActiveSelf);
    }

    [Fact]
    public void Taking_a_reward_pays_100_once_with_one_flush_and_lowers_the_badge()
    {
        using var first = GameHarness.Boot();
        // Coins given before With survive into the game it starts, hence 30 + 100 = 130 below.
        Data.AddCoin(30);
        using var h = With(first, new(T.ScoreDailyBest, 300, 320, S.Success), new(T.ContinueDailyTotal, 2, 2, S.Success));
        Assert.Equal(2, Badge);
        Assert.True(Home.dailyChallengeBtn!.notiIconObj!.ActiveSelf); // counted at start-up, before the first home screen
        Open(h);
        int sounds = BuyCoinSounds;

        var btn = Item(0).rewardBtn!;
        h.Tap(btn.Node);
        Assert.Equal(130, Data.GetCurrCoin());
        Assert.Equal(1, Badge);
        Assert.Equal(sounds + 1, BuyCoinSounds);
        Assert.Equal(S.End, Dc.GetChallengeState(T.ScoreDailyBest));
        Assert.Equal(P.EndBarColor, Item(0).challengeProgress!.barImg!.Color);
        Assert.True(Item(0).challengeProgress!.rewardedObj!.ActiveSelf);
        Assert.True(btn.fgObj!.ActiveSelf);
        Assert.Equal("+100", RkUINaviCoinContainer.instance!.addContainer!.countText!.Value);
        // the coins and the taken state are on disk together
        var disk = OnDisk(h);
        // Read from the stored data and not from memory: a reward paid without its End state could
        // be taken again after a restart.
        Assert.Equal((130, (int)S.End), (disk.GetInt(RkDataManager.KeyCoin), disk.GetInt(RkDailyChallengeManager.KeyStatePrefix + "ScoreDailyBest")));

        // a second tap (the stamp of the taken reward lies over the button) only warns
        int warnings = Warnings;
        h.Tap(btn.Node);
        Assert.Equal(warnings + 1, Warnings);
        Assert.Equal(130, Data.GetCurrCoin());
        Assert.Equal(1, Badge);

        // a screen on its way out takes no tap
        h.Back();
        // The tap follows Back at once, while the item is still on screen. Its challenge stays at
        // Success, so the reward remains to be taken and the badge is still 1 after the restart.
        h.Tap(Item(1).rewardBtn!.Node);
        Assert.Equal(130, Data.GetCurrCoin());
        Assert.Equal(S.Success, Dc.GetChallengeState(T.ContinueDailyTotal));

        using var again = h.Restart();
        Assert.Equal(1, Badge);
        Assert.Equal(S.End, Dc.GetChallengeState(T.ScoreDailyBest));
        Assert.Equal(130, Data.GetCurrCoin());
    }

    [Fact]
    public void A_tap_on_an_ongoing_challenges_reward_only_warns()
    {
        using var first = GameHarness.Boot();
        // One challenge is short of its goal and the other already paid; both refuse the tap with
        // a warning, and neither counts for the badge.
        using var h = With(first, new(T.ScoreDailyTotal, 400, 100), new(T.CoinPlayTotal, 12, 12, S.End));
        Open(h);
        int warnings = Warnings;
        h.Tap(Item(0).rewardBtn!.Node);
        h.Tap(Item(1).rewardBtn!.Node);
        Assert.Equal(warnings + 2, Warnings);
        Assert.Equal(0, Data.GetCurrCoin());
        Assert.Equal(0, Badge);
    }

    [Fact]
    public void A_success_during_a_run_updates_the_closed_screen_and_the_badge()
    {
        using var first = GameHarness.Boot();
        using var h = With(first, new(T.CoinPlayTotal, 2), new(T.ScoreDailyTotal, 1000, 300));
        Assert.Equal(0, Badge);
        HomeToPlay(h);
        Data.AddCoin(1);
        Assert.Equal(("0 / ", S.Ongoing), (Item(0).challengeProgress!.ongoingValueText!.Value, Item(0).challengeState)); // progress shows from PlayEnd on
        // The second coin reaches the goal of 2 and the success is set at once, in the middle of
        // the run, although the panel's node is inactive.
        Data.AddCoin(1);
        Assert.False(Panel.Node.ActiveSelf);
        Assert.Equal(S.Success, Item(0).challengeState);
        Assert.Equal(P.SuccessBarColor, Item(0).challengeProgress!.barImg!.Color);
        Assert.False(Item(0).rewardBtn!.fgObj!.ActiveSelf);
        Assert.Equal(1, Badge);
        // A score is added when the run ends: 300 + 50 = 350 of 1000, a fill of 0.35.
        Data.AddCurrentScore(50);
        Die(h);
        Assert.Equal("350 / ", Item(1).challengeProgress!.ongoingValueText!.Value);
        Assert.Equal(0.35f, Item(1).challengeProgress!.barImg!.FillAmount, 3);
        ResultToHome(h);
        // Coming home counts the badge from the same states, so the success noted during the run
        // is not added a second time.
        Assert.Equal(1, Badge);
        Assert.True(Home.dailyChallengeBtn!.notiIconObj!.ActiveSelf);
    }
}
