using System.Globalization;
using Pebblegrove.Engine.Storage;
using Pebblegrove.Engine.Time;
using Pebblegrove.Game.Daily;
using Pebblegrove.Game.GameFlow;
using Pebblegrove.Game.PlayerData;
using Pebblegrove.Tests.Engine.Storage;
using Pebblegrove.Tests.Harness;
using static Pebblegrove.Tests.GameFlow.Cycle;
using static Pebblegrove.Tests.Screens.ScreensRun;

namespace Pebblegrove.Tests.Robustness;

/// <summary>
/// The system clock set back or far ahead, the player moved to another time zone, a daylight-saving day:
/// the record and its dates carry on, and a reward's wait lasts as long as it says.
/// </summary>
public sealed class ClockChangeTests
{
    private static readonly DateTime Start = new(2026, 12, 22, 10, 0, 0, DateTimeKind.Local);

    private static long StoredTicks(string dir, string key) => SaveFile.InFolder(dir).GetLong(key, -1);

    [Theory]
    [InlineData(-1, 0)]       // back a day
    [InlineData(0, 1)]        // forward a year
    [InlineData(-1, 1)]       // back a day, then forward a year
    public void The_clock_moved_between_runs_breaks_nothing(int backDays, int forwardYears)
    {
        using var dir = new TempFolder("clock");
        string rewardKey = RkDataManager.KeyDailyRewardDatePrefix + 0;
        var h = GameHarness.Boot(new HarnessOptions { DataDir = dir.Path, Now = Start });
        try
        {
            PlayRun(h, 80);
            Data.AddCoin(40);
            Assert.Equal(Start, Data.GetDailyRewardStartDate(rewardKey));
            Assert.Equal(Start.Ticks, StoredTicks(dir.Path, RkDataManager.KeySaveCloudServicesDate));

            var times = new List<DateTime>();
            if (backDays != 0) times.Add(Start.AddDays(backDays));
            if (forwardYears != 0) times.Add(Start.AddDays(backDays).AddYears(forwardYears));
            int runs = 1;
            var before = Start;
            foreach (var now in times)
            {
                TakeChallengeRewards(); // a reward left waiting would be paid at the new day's draw, a change of its own
                h = h.Restart(o => o.Now = now);
                Assert.Equal(RkGameState.Home, Gm.currGameState);
                // the record's stamp is read back as stored, even when it lies in the future; a reward's
                // start in the future starts its wait again now, never longer than the wait itself
                Assert.Equal(before, Data.GetLocalSaveCloudServicesDate());
                Assert.Equal(now < Start ? now : Start, Data.GetDailyRewardStartDate(rewardKey));
                Assert.Equal(now < Start, h.Warnings.Any(w => w.Contains(rewardKey + "\" lies in the future", StringComparison.Ordinal)));
                Assert.Equal(runs, Data.playCountAllTime);

                PlayRun(h, 50 + runs);
                runs++;
                Data.AddCoin(1);
                Assert.Equal(runs, Data.playCountAllTime);
                Assert.Equal(now.Ticks, StoredTicks(dir.Path, RkDataManager.KeySaveCloudServicesDate));
                Assert.Equal(now, Data.GetLocalSaveCloudServicesDate());
                // a reward moved into the past from a date that is now in the future stays a valid date
                Data.ReduceDailyRewardRemnantTime(rewardKey, RkDataManager.DailyRewardAdReduceTime_2);
                Data.SetDailyRewardStartDate(rewardKey, Start);
                before = now;
            }

            TakeChallengeRewards();
            h = h.Restart(o => o.Now = Start);
            Assert.Equal(runs, Data.playCountAllTime);
            Assert.Equal(80, Data.GetBestScore());
            Assert.Equal(40 + times.Count, Data.GetCurrCoin());
            Assert.Empty(h.Errors);
            Assert.Empty(Directory.GetFiles(dir.Path, "*.corrupt"));
        }
        finally
        {
            h.Dispose();
        }
    }

    private static void TakeChallengeRewards()
    {
        var dc = Pebblegrove.Game.Daily.RkDailyChallengeManager.instance!;
        foreach (var type in dc.arrTodayChallengeType)
            if (dc.GetChallengeState(type) == Pebblegrove.Game.Daily.RkChallengeState.Success)
                dc.SetChallengeState(type, Pebblegrove.Game.Daily.RkChallengeState.End);
        Data.Save();
    }

    [Fact]
    public void Stored_dates_out_of_any_calendar_read_as_now()
    {
        using var dir = new TempFolder("clock");
        var save = SaveFile.InFolder(dir.Path);
        save.SetLong(RkDataManager.KeySaveCloudServicesDate, long.MaxValue);
        save.SetLong(RkDataManager.KeyDailyRewardDatePrefix + 1, long.MinValue);
        save.SetLong(RkDataManager.KeyDailyRewardDatePrefix + 2, DateTime.MinValue.Ticks);

        using var h = GameHarness.Boot(new HarnessOptions { DataDir = dir.Path, Now = Start });
        Assert.Equal(Start, Data.GetLocalSaveCloudServicesDate());
        Assert.Equal(Start, Data.GetDailyRewardStartDate(RkDataManager.KeyDailyRewardDatePrefix + 1));
        Assert.Equal(DateTime.MinValue, Data.GetDailyRewardStartDate(RkDataManager.KeyDailyRewardDatePrefix + 2));
        // moving the earliest date further back stays at the earliest date
        Data.ReduceDailyRewardRemnantTime(RkDataManager.KeyDailyRewardDatePrefix + 2, RkDataManager.DailyRewardAdReduceTime_0);
        Assert.Equal(DateTime.MinValue, Data.GetDailyRewardStartDate(RkDataManager.KeyDailyRewardDatePrefix + 2));
        PlayRun(h, 10);
        Assert.Empty(h.Errors);
    }

    private static readonly TimeZoneInfo Kiritimati = TimeZoneInfo.FindSystemTimeZoneById("Pacific/Kiritimati"); // UTC+14
    private static readonly TimeZoneInfo BakerIsland = TimeZoneInfo.FindSystemTimeZoneById("Etc/GMT+12");      // UTC-12
    private static readonly TimeZoneInfo Berlin = TimeZoneInfo.FindSystemTimeZoneById("Europe/Berlin");

    private static RkUIDailyRewardContentItem Item(int i) => RkUIDailyRewardContentContainer.instance!.arrContentItem[i]!;

    [Fact]
    public void A_move_from_UTC_plus_14_to_UTC_minus_12_leaves_every_wait_as_it_was_and_a_ready_reward_ready()
    {
        using var dir = new TempFolder("zones");
        var h = GameHarness.Boot(new HarnessOptions { DataDir = dir.Path, Now = new DateTime(2026, 12, 22, 10, 0, 0), Zone = Kiritimati });
        try
        {
            var now = h.Clock.Now;
            // 1 h left of reward 0, 5 h of reward 1, the 300 coins of reward 2 ready a minute ago (dates as the wall clock reads them)
            Data.SetDailyRewardStartDate(RkDataManager.KeyDailyRewardDatePrefix + 0, now.AddHours(-3));
            Data.SetDailyRewardStartDate(RkDataManager.KeyDailyRewardDatePrefix + 1, now.AddHours(-13));
            Data.SetDailyRewardStartDate(RkDataManager.KeyDailyRewardDatePrefix + 2, now.AddSeconds(-RkDataManager.DailyRewardDelay_2 - 60));

            // the same moment, 26 hours earlier on the wall clock
            h = h.Restart(o => o.Zone = BakerIsland);
            Assert.Equal(new DateTime(2026, 12, 21, 8, 0, 0), h.Clock.Now);
            Settle(h);
            h.Tap(Child(Home, "Daily Reward Btn"));
            Settle(h);
            Assert.Equal(3600f, Item(0).remainingTime, 2f);
            Assert.Equal(5 * 3600f, Item(1).remainingTime, 2f);
            Assert.Equal(0f, Item(2).remainingTime);
            Assert.True(Item(2).isDelayFinished);
            int coins = Data.GetCurrCoin();
            h.Tap(Item(2).contentBtn!.Node);
            h.Step();
            Assert.Equal(coins + RkDataManager.DailyRewardCoinCount_2, Data.GetCurrCoin());
            Assert.Equal("7d 0h", Item(2).timeText!.Value);
            Assert.DoesNotContain(h.Warnings, w => w.Contains("future", StringComparison.Ordinal) || w.Contains("clock", StringComparison.Ordinal));
            Assert.Empty(h.Errors);
        }
        finally
        {
            h.Dispose();
        }
    }

    public static TheoryData<string, int, DateTime, DateTime, DateTime> DaylightSavingDays() => new()
    {
        // the day, the reward, when it was taken and when it is ready (Berlin's wall clock), when it is looked at (30 min before)
        { "23 h: 18 h over the spring night", 1, new(2026, 3, 28, 20, 0, 0), new(2026, 3, 29, 15, 0, 0), new(2026, 3, 29, 14, 30, 0) },
        { "23 h: 4 h from just before the lost hour", 0, new(2026, 3, 29, 1, 30, 0), new(2026, 3, 29, 6, 30, 0), new(2026, 3, 29, 6, 0, 0) },
        { "25 h: 18 h over the autumn night", 1, new(2026, 10, 24, 20, 0, 0), new(2026, 10, 25, 13, 0, 0), new(2026, 10, 25, 12, 30, 0) },
        { "25 h: 4 h from just before the hour that comes twice", 0, new(2026, 10, 25, 1, 30, 0), new(2026, 10, 25, 4, 30, 0), new(2026, 10, 25, 4, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(DaylightSavingDays))]
    public void A_wait_over_a_daylight_saving_night_lasts_its_hours_and_its_reminder_comes_at_the_hour_it_is_ready(
        string day, int index, DateTime taken, DateTime ready, DateTime lookedAt)
    {
        _ = day;
        using var h = GameHarness.Boot(new HarnessOptions { Now = taken, Zone = Berlin });
        string key = RkDataManager.KeyDailyRewardDatePrefix + index;
        int wait = index == 0 ? RkDataManager.DailyRewardDelay_0 : RkDataManager.DailyRewardDelay_1;
        Data.SetNotificationPermissionType(RkNotificationPermissionType.Permission);
        Data.SetDailyRewardStartDate(key, h.Clock.UtcNow);
        RkNotificationManager.instance!.AddDailyRewardLocalNotificationIfPossible(index, wait);
        Assert.Equal(ready, Assert.Single(HeadlessHost.Fakes.Notifications.Pending).FireDate);

        h.Clock.Now = lookedAt;
        Item(index).CalcRemainingTime();
        Assert.Equal(1800f, Item(index).remainingTime, 1f);
        h.Clock.Now = ready;
        Item(index).CalcRemainingTime();
        Assert.Equal(0f, Item(index).remainingTime);
        // the instant with the offset of its moment, as the file keeps it
        Assert.Equal(ClockZone.Format(ClockZone.ToUtc(taken, Berlin), Berlin), SaveFile.InFolder(h.DataDir).GetString(key, null));
    }

    [Fact]
    public void Local_dates_of_an_older_file_are_read_once_in_the_players_zone_and_kept_as_instants()
    {
        using var dir = new TempFolder("zones");
        var started = new DateTime(2026, 12, 22, 8, 0, 0); // Berlin's wall clock, winter: 07:00 UTC
        File.WriteAllText(dir.File(SaveFile.FileName), "{\"version\":1,\"values\":{\"" + RkDataManager.KeyDailyRewardDatePrefix + "0\":"
            + started.Ticks.ToString(CultureInfo.InvariantCulture) + "}}");
        var h = GameHarness.Boot(new HarnessOptions { DataDir = dir.Path, Now = new DateTime(2026, 12, 22, 10, 0, 0), Zone = Berlin });
        try
        {
            Assert.Equal(new DateTime(2026, 12, 22, 7, 0, 0, DateTimeKind.Utc), Data.GetDailyRewardStartDate(RkDataManager.KeyDailyRewardDatePrefix + 0));
            Assert.Equal("2026-12-22T08:00:00.0000000+01:00", SaveFile.InFolder(dir.Path).GetString(RkDataManager.KeyDailyRewardDatePrefix + 0, null));
            Assert.Single(h.Log.Messages(Pebblegrove.Engine.Core.LogLevel.Info), m => m.Contains("stored with their time zone", StringComparison.Ordinal));

            // read once: in another zone the instant stays, and nothing is converted again
            h = h.Restart(o => o.Zone = BakerIsland);
            Assert.Equal(new DateTime(2026, 12, 22, 7, 0, 0, DateTimeKind.Utc), Data.GetDailyRewardStartDate(RkDataManager.KeyDailyRewardDatePrefix + 0));
            Assert.Equal(14400f - 2 * 3600f, Item(0).remainingTime, 2f);
            Assert.DoesNotContain(h.Log.Lines, l => l.Message.Contains("stored with their time zone", StringComparison.Ordinal));
        }
        finally
        {
            h.Dispose();
        }
    }

    [Fact]
    public void A_clock_moved_8_days_ahead_and_back_pays_again_but_each_jump_is_said_once()
    {
        using var dir = new TempFolder("clock");
        var h = GameHarness.Boot(new HarnessOptions { DataDir = dir.Path, Now = Start });
        try
        {
            Settle(h);
            h.Tap(Child(Home, "Daily Reward Btn"));
            Settle(h);
            // ahead while the game runs: the rewards are ready, and are paid
            h.Clock.Advance(TimeSpan.FromDays(8));
            h.Advance(0.5f);
            Assert.All([0, 1, 2], i => Assert.True(Item(i).isDelayFinished));
            int coins = Data.GetCurrCoin();
            foreach (var i in new[] { 0, 1, 2 })
            {
                h.Tap(Item(i).contentBtn!.Node);
                h.Step();
            }
            Assert.Equal(coins + 450, Data.GetCurrCoin());
            h.Advance(2f);
            Assert.Single(h.Warnings, w => w.Contains("The clock jumped forward 8 days", StringComparison.Ordinal));

            // back to the true date at the next start: said once, no coin taken back
            h = h.Restart(o => o.Now = Start.AddMinutes(5));
            Assert.Equal(coins + 450, Data.GetCurrCoin());
            Assert.Single(h.Warnings, w => w.Contains("days behind the daily rewards", StringComparison.Ordinal));
            Settle(h);
            h.Tap(Child(Home, "Daily Reward Btn"));
            Settle(h);
            h.Advance(2f);
            Assert.Single(h.Warnings, w => w.Contains("days behind the daily rewards", StringComparison.Ordinal));
            Assert.DoesNotContain(h.Warnings, w => w.Contains("The clock jumped", StringComparison.Ordinal));
            Assert.Empty(h.Errors);
        }
        finally
        {
            h.Dispose();
        }
    }
}
