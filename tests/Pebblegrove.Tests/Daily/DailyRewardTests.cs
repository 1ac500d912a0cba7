/*
 * Plays the daily reward panel in a headless game and checks its three timers, the coins paid, the
 * dates saved and the reminders scheduled. A test boots a harness, reaches the panel with Open,
 * sets h.Clock.Now and then advances some frames so that the items recompute their state before
 * the asserts. The helpers look up panel, items and the fake notification service through static
 * members, so they need a booted game and follow a restart. Expected times are counted from the
 * clock at boot, when the waits of a fresh install begin, or from the moment a reward was last
 * taken.
 */
using Pebblegrove.Engine.Storage;
using Pebblegrove.Game.Ads;
using Pebblegrove.Game.Daily;
using Pebblegrove.Game.GameFlow;
using Pebblegrove.Game.PlayerData;
using Pebblegrove.Game.UI;
using Pebblegrove.Tests.Harness;
using static Pebblegrove.Tests.GameFlow.Cycle;
using static Pebblegrove.Tests.Screens.ScreensRun;

namespace Pebblegrove.Tests.Daily;

/// <summary>The daily reward panel as a player meets it: opened from home, with the clock moved on.</summary>
public sealed class DailyRewardTests
{
    private static RkUIDailyRewardPanel Panel => RkUIDailyRewardPanel.instance ?? throw new InvalidOperationException("no daily reward panel");
    /// <summary>
    /// Looked up anew on each call, so the result belongs to the running game; valid indexes are 0
    /// to 2, and the container must already exist.
    /// </summary>
    private static RkUIDailyRewardContentItem Item(int i) => RkUIDailyRewardContentContainer.instance!.arrContentItem[i]!;
    private static Pebblegrove.Tests.Fakes.FakeNotificationService Notes => HeadlessHost.Fakes.Notifications;

    /// <summary>
    /// Needs the home screen in front, because it taps the button there. It settles before the tap
    /// and again after it, and the closing assert stops a test early if another panel is on top.
    /// </summary>
    private static void Open(GameHarness h)
    {
        Settle(h);
        h.Tap(Child(Home, "Daily Reward Btn"));
        Settle(h);
        Assert.Same(Panel, Ui.GetLastShownScenePanel());
    }

    private static void TapYes(GameHarness h) => h.Tap(Child(Panel, "Noti Yes Btn"));

    /// <summary>
    /// Taps whatever state the button is in, so tests use it for ready and for waiting rewards
    /// alike. The one frame lets the tap take effect but leaves no time for animations, which need
    /// a further Advance.
    /// </summary>
    private static void TakeReward(GameHarness h, int i)
    {
        h.Tap(Item(i).contentBtn!.Node);
        h.Step();
    }

    /// <summary>
    /// The text holds at most the two largest units and cuts fractions off instead of rounding:
    /// 3599.9 s gives 59m 59s, not 1h 0m. A zero second unit stays, as in 4h 0m, while below a
    /// minute only seconds are left.
    /// </summary>
    [Theory]
    [InlineData(90f, "1m 30s")]
    [InlineData(14400f, "4h 0m")]
    [InlineData(604800f, "7d 0h")]
    [InlineData(3599.9f, "59m 59s")]
    [InlineData(59.9f, "59s")]
    [InlineData(64800f, "18h 0m")]
    [InlineData(0f, "0s")]
    public void Time_texts(float seconds, string text) => Assert.Equal(text, RkUIDailyRewardContentItem.GetStringTime(seconds));

    [Fact]
    public void A_fresh_install_starts_all_three_timers_and_each_is_ready_after_its_wait_once()
    {
        // no video to shorten a wait, so a tap on a waiting reward has nothing to offer
        using var h = GameHarness.Boot(new HarnessOptions { Ads = "off" });
        // Read before the panel opens, as the waits count from boot and not from the first look at
        // the panel.
        var start = h.Clock.Now;
        Open(h);
        // Seconds: 4 hours, 18 hours and 7 days, in item order.
        int[] waits = [14400, 64800, 604800];
        for (int i = 0; i < 3; i++)
        {
            Assert.False(Item(i).isDelayFinished);
            Assert.Equal(waits[i], Item(i).remainingTime, 1f);
            // With ads off the lock covers a waiting button; when a video is on offer the same
            // object is hidden.
            Assert.True(Item(i).contentBtn!.fgGameObj!.ActiveSelf);
            Assert.Equal(RkUIDailyRewardContentBtn.WaitingColor, Item(i).contentBtn!.img!.Color);
            Assert.Equal("+ " + RkUIDailyRewardContentItem.Coins[i], Item(i).contentBtn!.text!.Value);
        }
        Assert.Equal("4h 0m", Item(0).timeText!.Value);

        // a tap on a waiting reward only warns
        int coins = Data.GetCurrCoin();
        // Compared as a difference, so warnings from earlier steps don't matter.
        int warnings = Warnings;
        TakeReward(h, 0);
        Assert.Equal(coins, Data.GetCurrCoin());
        Assert.Equal(warnings + 1, Warnings);

        // One second short of the wait: 14400 - 14399 leaves 1 s, so the reward is still locked.
        h.Clock.Now = start.AddSeconds(14399);
        h.Advance(0.3f);
        Assert.False(Item(0).isDelayFinished);
        Assert.Equal("1s", Item(0).timeText!.Value);
        // Exactly at the wait the remaining time is zero, and that already counts as finished.
        // Reward 1 still has 64800 - 14400 = 50400 s to go.
        h.Clock.Now = start.AddSeconds(14400);
        h.Advance(0.3f);
        Assert.True(Item(0).isDelayFinished);
        Assert.Equal(RkUIDailyRewardContentBtn.ReadyColor, Item(0).contentBtn!.img!.Color);
        Assert.False(Item(0).contentBtn!.fgGameObj!.ActiveSelf);
        Assert.True(Item(0).rewardText!.Node.ActiveSelf);
        Assert.False(Item(0).timeText!.Node.ActiveSelf);
        Assert.False(Item(1).isDelayFinished);

        // days later: still the same 50 coins once, no streak and nothing piled up
        h.Clock.Now = start.AddDays(30);
        // Thirty days outlast even the 7 day wait, so all three rewards are ready after this
        // refresh.
        h.Advance(0.3f);
        Assert.All([0, 1, 2], i => Assert.True(Item(i).isDelayFinished));
        TakeReward(h, 0);
        // The first tap paid 50 and restarted the timer, so this one meets a waiting reward and
        // pays nothing.
        TakeReward(h, 0);
        Assert.Equal(coins + 50, Data.GetCurrCoin());
        TakeReward(h, 2);
        // 50 from reward 0 plus 300 from reward 2.
        Assert.Equal(coins + 350, Data.GetCurrCoin());
        Assert.False(Item(0).isDelayFinished);
        Assert.Equal("4h 0m", Item(0).timeText!.Value);
        Assert.Empty(h.Errors);
    }

    [Fact]
    public void A_waiting_reward_with_a_video_to_show_is_no_locked_button_but_offers_the_video_in_words()
    {
        using var h = GameHarness.Boot();
        Open(h);
        var btn = Item(0).contentBtn!;
        // The offer isn't expected on the first frame, so the test steps until the button shows
        // it, for 10 s at most.
        h.StepUntil(() => btn.isOfferingVideo, 10f);
        Assert.False(btn.fgGameObj!.ActiveSelf); // no lock over what a tap does
        Assert.True(btn.iconADImg!.Node.ActiveSelf);
        Assert.False(btn.iconCoinImg!.Node.ActiveSelf);
        Assert.Equal("Shorten the wait", btn.text!.Value);
        global::Pebblegrove.Engine.Localization.Loc.CurrentLanguage = "French";
        try
        {
            // The label takes up the new language on a frame, not at the moment the language is
            // set.
            h.Step();
            Assert.Equal("Réduire l'attente", btn.text.Value);
        }
        finally
        {
            // The language is static and would outlive this test, so it is put back even when the
            // assert above throws.
            global::Pebblegrove.Engine.Localization.Loc.CurrentLanguage = global::Pebblegrove.Engine.Localization.Loc.DefaultLanguage;
        }
        // the tap plays the video it offers: no warning, and the wait is shorter after it
        float before = Item(0).remainingTime;
        int warnings = Warnings;
        h.Tap(btn.Node);
        h.Advance(1f);
        Assert.Equal(warnings, Warnings);
        // A margin of one minute is enough to prove the video counted; the exact hour it takes off
        // is checked in the reminder test further down.
        Assert.True(Item(0).remainingTime < before - 60f, $"the wait went from {before} to {Item(0).remainingTime}");
    }

    [Fact]
    public void Taking_a_reward_writes_date_and_coins_to_disk_shows_the_coins_and_restarts_its_timer()
    {
        using var h = GameHarness.Boot();
        var start = h.Clock.Now;
        Open(h);
        // 19 hours is past the waits of rewards 0 and 1 (4 h and 18 h) but not past the 7 days of
        // reward 2.
        h.Clock.Now = start.AddHours(19);
        h.Advance(0.3f);
        int coins = Data.GetCurrCoin();
        // Counted before and after the tap, because the list may already hold this clip from
        // earlier.
        int buys = HeadlessHost.Audio.OneShots.Count(o => o.Clip.Name == Pebblegrove.Game.Audio.RkSoundFXManager.BuyCoinPath);
        TakeReward(h, 1);
        Assert.Equal(buys + 1, HeadlessHost.Audio.OneShots.Count(o => o.Clip.Name == Pebblegrove.Game.Audio.RkSoundFXManager.BuyCoinPath));

        // what a crash right after the tap would leave on disk
        var save = SaveFile.InFolder(h.DataDir);
        // Both stores are opened afresh from the folder, so a value that was changed only in
        // memory would fail here. This has to come before the next Advance, which could give a
        // late write time to happen.
        var prefs = PreferenceStore.InFolder(h.DataDir);
        // The date is stored in UTC and equals the time of the tap, since the clock stands still
        // until a test sets it.
        Assert.Equal(h.Clock.UtcNow, save.StoredInstant("dailyRewardDate_1"));
        Assert.Equal(coins + 100, prefs.GetInt(RkDataManager.KeyCoin, 0));
        // Taking reward 1 leaves the start date of reward 0 at boot time.
        Assert.Equal(start.ToUniversalTime(), save.StoredInstant("dailyRewardDate_0"));

        // Gives the coin display time to reach the new total, which it shows with thousands
        // separators.
        h.Advance(2f);
        Assert.Equal((coins + 100).ToString("N0", System.Globalization.CultureInfo.InvariantCulture), RkUINaviCoinContainer.instance!.currCoinText!.Value);
        Assert.Equal("18h 0m", Item(1).timeText!.Value);
        Assert.True(Item(0).isDelayFinished);
    }

    [Fact]
    public void Nothing_is_scheduled_before_the_player_agrees_then_yes_switches_all_three_on_and_schedules_them()
    {
        using var h = GameHarness.Boot();
        var start = h.Clock.Now;
        Open(h);
        var permission = Child(Panel, "Noti Permission Container");
        Assert.True(permission.ActiveSelf);
        // The switches stay hidden until the permission question is answered.
        Assert.All([0, 1, 2], i => Assert.False(Item(i).itemNotiBtn!.Node.ActiveSelf));

        h.Clock.Now = start.AddHours(5);
        h.Advance(0.3f);
        // Reward 0 is ready after 5 hours. Taking it restarts a wait, yet without consent it must
        // neither register with the system nor schedule a reminder.
        TakeReward(h, 0);
        Assert.Empty(Notes.Pending);
        Assert.Empty(Notes.Registrations);

        // Tapped twice on purpose: the asserts below still find one registration and three
        // reminders, so a repeated yes adds nothing.
        TapYes(h);
        TapYes(h);
        Assert.False(permission.ActiveSelf);
        Assert.Equal([Pebblegrove.Engine.Platform.NotificationKinds.Alert | Pebblegrove.Engine.Platform.NotificationKinds.Badge], Notes.Registrations);
        Assert.Equal(RkNotificationPermissionType.Permission, Data.GetNotificationPermissionType());
        Assert.Equal(3, Notes.Pending.Count);
        // Reward 0 was taken at hour 5, so its reminder falls at hour 9. The other two still count
        // from boot, to hour 18 and day 7.
        Assert.Equal(h.Clock.Now.AddHours(4), Notes.Pending[0].FireDate);
        Assert.Equal(start.AddHours(18), Notes.Pending[1].FireDate);
        Assert.Equal(start.AddDays(7), Notes.Pending[2].FireDate);
        Assert.Equal("Your reward is ready!", Notes.Pending[0].Title);
        Assert.Equal(RkNotificationManager.LargeIconName, Notes.Pending[0].LargeIcon);
        Assert.Equal("Open Pebblegrove", Notes.Pending[0].ActionLabel);
        for (int i = 0; i < 3; i++)
        {
            // The stored id is the only link from an item to its pending reminder; cancelling and
            // rescheduling depend on it.
            Assert.Equal(Notes.Pending[i].Id, Data.GetLocalNotificationId("notiLocalId_" + i));
            Assert.True(Item(i).itemNotiBtn!.Node.ActiveSelf);
            Assert.True(Item(i).itemNotiBtn!.turnOnObj!.ActiveSelf);
        }

        // the answer holds after a restart: no question, switches shown
        using var h2 = h.Restart();
        Open(h2);
        // The container is looked up again because the variable above still points to the node
        // from before the restart.
        Assert.False(Child(Panel, "Noti Permission Container").ActiveSelf);
        Assert.True(Item(2).itemNotiBtn!.Node.ActiveSelf);
    }

    [Fact]
    public void Taking_reward_1_at_ten_schedules_its_reminder_for_four_the_next_morning()
    {
        // A fixed local start gives wall clock times to check. Reward 1 is ready 18 hours later,
        // at 02:00 on the 21st, well before it is taken at 10:00.
        using var h = GameHarness.Boot(new HarnessOptions { Now = new DateTime(2026, 12, 20, 8, 0, 0, DateTimeKind.Local) });
        Open(h);
        TapYes(h);
        h.Clock.Now = new DateTime(2026, 12, 21, 10, 0, 0, DateTimeKind.Local);
        h.Advance(0.3f);
        // Must be read before the reward is taken, because taking it cancels this reminder and
        // stores a new id under the same key.
        string? before = Data.GetLocalNotificationId("notiLocalId_1");
        TakeReward(h, 1);
        Assert.Contains($"cancel {before}", Notes.Calls);
        string id = Data.GetLocalNotificationId("notiLocalId_1")!;
        // 10:00 plus 18 hours is 04:00 on the next day.
        Assert.Equal(new DateTime(2026, 12, 22, 4, 0, 0), Notes.Find(id)!.FireDate);
        Assert.Single(Notes.Pending, n => n.FireDate == new DateTime(2026, 12, 22, 4, 0, 0));
    }

    [Fact]
    public void Switching_a_reminder_off_cancels_it_and_on_again_schedules_the_current_wait_or_nothing_when_ready()
    {
        using var h = GameHarness.Boot();
        var start = h.Clock.Now;
        Open(h);
        TapYes(h);
        var noti = Item(0).itemNotiBtn!;
        string first = Data.GetLocalNotificationId("notiLocalId_0")!;

        h.Tap(noti.Node);
        Assert.False(noti.isTurnOn);
        Assert.True(noti.turnOffObj!.ActiveSelf);
        Assert.False(noti.turnOnObj!.ActiveSelf);
        Assert.Null(Notes.Find(first));
        // The choice is also kept in the player data, not just in the button.
        Assert.False(Data.IsTurnOnDailyRewardDelay("notiDRTOO_0"));
        // taking a reward with the switch off schedules nothing
        h.Clock.Now = start.AddHours(4);
        h.Advance(0.3f);
        TakeReward(h, 0);
        // The new wait would end at hour 8; the reminders of the other rewards lie at hour 18 and
        // day 7, so they can't be mistaken for it.
        Assert.DoesNotContain(Notes.Pending, n => n.FireDate == h.Clock.Now.AddHours(4));

        h.Clock.Now = start.AddHours(5);
        h.Tap(noti.Node);
        Assert.True(noti.isTurnOn);
        string again = Data.GetLocalNotificationId("notiLocalId_0")!;
        // The wait began when the reward was taken at hour 4, so the reminder belongs at hour 8.
        // Counting from the switch at hour 5 would wrongly give hour 9.
        Assert.Equal(start.AddHours(8), Notes.Find(again)!.FireDate);

        // on for a reward that is ready: the old reminder goes and none comes
        h.Clock.Now = start.AddHours(9);
        // Off and on again at hour 9, one hour after the reward became ready.
        h.Tap(noti.Node);
        h.Tap(noti.Node);
        Assert.True(noti.isTurnOn);
        Assert.Null(Notes.Find(again));
        // Looks between hour 8 and hour 13, where a wrongly restarted wait would land. The
        // reminders of rewards 1 and 2 are later.
        Assert.DoesNotContain(Notes.Pending, n => n.FireDate <= h.Clock.Now.AddHours(4) && n.FireDate > start.AddHours(8));
        Assert.Null(Data.GetLocalNotificationId("notiLocalId_0"));
    }

    /// <summary>
    /// Asks the video manager directly instead of tapping the button, so it works without waiting
    /// for an offer. The reward type ties the video to reward 0, and three frames are enough for it
    /// to play and pay out.
    /// </summary>
    private static void WatchDelayVideo(GameHarness h)
    {
        RkADRewardVideoManager.instance!.ShowAd(RkAdPlacement.DailyRewardDelay, RkAdRewardType.DailyRewardDelay_0);
        h.Step(3);
    }

    [Fact]
    public void A_video_that_moves_the_start_back_shortens_the_wait_and_moves_the_reminder_earlier()
    {
        using var h = GameHarness.Boot();
        var start = h.Clock.Now;
        Open(h);
        TapYes(h);
        var before = Notes.Find(Data.GetLocalNotificationId("notiLocalId_0")!)!.FireDate;
        WatchDelayVideo(h);
        var after = Notes.Find(Data.GetLocalNotificationId("notiLocalId_0")!)!.FireDate;
        // One video takes exactly one hour off, and the reminder is replaced by one at the earlier
        // time.
        Assert.Equal(before.AddHours(-1), after);
        // the time text runs down to the shorter wait, then counts on
        h.Advance(0.2f);
        // While the text runs down it is drawn larger than normal; two seconds later it is back at
        // scale 1.
        Assert.True(Item(0).timeText!.Transform.LocalScale.Y > 1.05f);
        h.Advance(2f);
        Assert.Equal(1f, Item(0).timeText!.Transform.LocalScale.Y, 3);
        Assert.Equal("3h 0m", Item(0).timeText!.Value);
        Assert.Equal(3 * 3600, Item(0).remainingTime, 1f);

        // two more videos on reward 0 (4 h wait): ready, and the reminder is gone
        WatchDelayVideo(h);
        WatchDelayVideo(h);
        WatchDelayVideo(h);
        // Four videos in all have now taken 4 x 1 h off the 4 h wait. Nothing remains, which
        // counts as ready, and the pause lets the run-down of the text end.
        h.Advance(3f);
        Assert.True(Item(0).isDelayFinished);
        Assert.Null(Data.GetLocalNotificationId("notiLocalId_0"));
        _ = start;
    }

    [Fact]
    public void The_home_badge_lights_when_a_reward_becomes_ready_and_bad_indexes_are_logged()
    {
        using var h = GameHarness.Boot(new HarnessOptions { Now = new DateTime(2026, 12, 20, 8, 0, 0, DateTimeKind.Local) });
        var btn = Home.dailyRewardBtn!;
        // On a fresh install the shortest wait is that of reward 0, 4 hours.
        Assert.Equal(14400f, RkUIDailyRewardContentContainer.instance!.GetSmallestDailyRewardItemRemaingTime(), 1f);
        h.Clock.Now = h.Clock.Now.AddHours(5);
        // Five hours make only reward 0 ready. Leaving for the next screen and coming back starts
        // Home anew with that reward waiting to be taken.
        TapHomePlay(h);
        TapBarBack(h);
        WaitFor(h, RkGameState.Home);
        h.Advance(0.5f);
        Assert.True(btn.notiIconObj!.ActiveSelf);

        var stray = new Pebblegrove.Engine.Core.Node("Stray", Panel.Node).AddComponent<RkUIDailyRewardContentItem>();
        // Valid indexes end at 2. Create logs the bad one instead of throwing and leaves itemIndex
        // at -1, which is why the button below reports -1 and not 3.
        stray.Create(3);
        Assert.Contains("RkUIDailyRewardContentItem - itemIndex (3) is not defined.", h.Errors);
        // a button on an item that never got its index
        stray.Node.AddComponent<RkUIDailyRewardContentBtn>().Create(stray);
        Assert.Contains("RkUIDailyRewardContentBtn - itemIndex (-1) is not defined.", h.Errors);
    }

    [Fact]
    public void A_launch_from_a_reminder_is_reported_and_start_up_clears_what_is_still_shown()
    {
        using var h = GameHarness.Boot();
        // At least once, because only the clearing during start-up matters here, not how often it
        // happens.
        Assert.True(Notes.ClearDisplayedCount >= 1);
        // Consent is stored and analytics switched on before the launch is raised, so that the
        // event can reach the fake's list.
        Data.SetGDPRAccepted();
        Pebblegrove.Game.Services.RkAnalyticsManager.instance!.Enable();
        Notes.RaiseLaunchedFrom(new Pebblegrove.Engine.Platform.LocalNotification { Id = "x" });
        Assert.Contains(HeadlessHost.Fakes.Analytics.Events, e => e.Name == "LaunchWith");
        int before = RkNotificationManager.instance!.applicationIconBadgeNumber;
        // Due at the current time, so FireDue delivers it at once and the badge goes up by one
        // from whatever it was before.
        Notes.Schedule(new Pebblegrove.Engine.Platform.LocalNotification { FireDate = h.Clock.Now });
        Notes.FireDue(h.Clock.Now);
        Assert.Equal(before + 1, RkNotificationManager.instance!.applicationIconBadgeNumber);
    }
}
