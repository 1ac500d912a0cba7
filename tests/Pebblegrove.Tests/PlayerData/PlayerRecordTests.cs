/*
 * Checks the player's record: its defaults, which changes reach the disk and when, and what comes
 * back after a restart or from damaged files. The record is spread over two files in the data
 * folder: coins and item stocks are in the preferences, while play counts, consent and dates are
 * in the save file. Tests change values through Data, the record of the running game, then either
 * open the files separately or boot again on the same folder. Data has to be fetched again after a
 * restart, since the old object belongs to the game that was closed.
 */
using Pebblegrove.Engine.Storage;
using Pebblegrove.Game.GameFlow;
using Pebblegrove.Game.PlayerData;
using Pebblegrove.Tests.Harness;
using static Pebblegrove.Tests.GameFlow.Cycle;

namespace Pebblegrove.Tests.PlayerData;

public sealed class PlayerRecordTests
{
    /// <summary>
    /// Opens the file anew at each call, so a test sees what has been written by then and not what
    /// the game holds in memory.
    /// </summary>
    private static SaveFile SaveOnDisk(GameHarness h) => new(Path.Combine(h.DataDir, SaveFile.FileName));
    private static PreferenceStore PreferencesOnDisk(GameHarness h) => new(Path.Combine(h.DataDir, PreferenceStore.FileName));

    [Fact]
    public void A_fresh_install_starts_from_the_defaults()
    {
        using var h = GameHarness.Boot();
        var d = Data;
        Assert.Equal(0, d.GetCurrCoin());
        Assert.Equal((0, 0, 0), (d.GetItemNoCrashCount(), d.GetItemColorCount(), d.GetItemSlowCount()));
        Assert.Equal(0, d.GetBestScore());
        Assert.Equal(0, d.GetCurrentScore());
        Assert.Equal(0, d.playCountAllTime);
        Assert.Equal(0, d.playCountThisSession);
        Assert.Equal(0, d.lastRequestLureRatePlayCountAllTime);
        Assert.Equal(1, d.GetUserLevel());
        Assert.False(d.GetSoundFXMute());
        Assert.False(d.GetBGMMute());
        Assert.False(d.IsGDPRAsked());
        Assert.False(d.IsGDPRAccepted());
        Assert.Equal(RkNotificationPermissionType.None, d.GetNotificationPermissionType());
        for (int i = 0; i < RkDataManager.DailyRewardTypeCount; i++)
        {
            Assert.True(d.IsTurnOnDailyRewardDelay(RkDataManager.KeyDailyRewardTurnOnOffPrefix + i));
            Assert.Null(d.GetLocalNotificationId(RkDataManager.KeyLocalNotificationIdPrefix + i));
        }
        Assert.Equal(RkLeaderboardUserData.Empty, d.leaderboardLocalUserDataAllTime);
        // Comparing with Empty alone would still pass if Empty itself changed, so its values are
        // pinned here.
        Assert.Equal((null, null, -1, -1L), (d.leaderboardLocalUserDataAllTime.userId, d.leaderboardLocalUserDataAllTime.name, d.leaderboardLocalUserDataAllTime.rank, d.leaderboardLocalUserDataAllTime.score));
        Assert.Empty(d.lLeaderboardGlobalTopUserDataWeekly);
        Assert.Equal(h.Clock.Now, d.GetLocalSaveCloudServicesDate());
        Assert.Equal(0, d.GetCurrLife());
        // Missing files are normal on a first start and are not reported, unlike the damaged ones
        // further down.
        Assert.Empty(h.Errors);
    }

    [Fact]
    public void The_record_survives_a_restart_on_the_same_data_folder()
    {
        // Not a using declaration, because h is assigned again by the restart; the finally block
        // disposes whichever harness is current.
        var h = GameHarness.Boot();
        string dir = h.DataDir;
        try
        {
            var d = Data;
            d.AddCoin(250);
            d.AddItemNoCrash(2);
            d.AddItemColor(1);
            d.AddItemSlow(4); // not flushed yet: the quit writes it
            d.SetBestScore(1234);
            d.SetRequestLureRate(17);
            d.SetSoundFXMute(true);
            d.SetGDPRDenied();
            d.SetNotificationPermissionType(RkNotificationPermissionType.Permission);
            // Only number 2 is switched off; number 0 is read after the restart to show that the
            // others keep their default.
            d.SetTurnOnOffDailyRewardDelay(RkDataManager.KeyDailyRewardTurnOnOffPrefix + 2, false);
            d.SetLocalNotificationId(RkDataManager.KeyLocalNotificationIdPrefix + 1, "reminder-1");
            // The score is far above the int limit of 2147483647, so it only survives if it is
            // stored as a long.
            d.leaderboardLocalUserDataAllTime = new RkLeaderboardUserData("u-7", "Robin", 12, 987654321012L);
            d.SaveLeaderboardLocalUserDataAllTime();
            // A score of 60 is below the best of 1234, so the run raises the play count to 1 and
            // leaves the best score alone.
            PlayRun(h, 60);

            h = h.Restart();
            d = Data;
            Assert.Equal(250, d.GetCurrCoin());
            Assert.Equal((2, 1, 4), (d.GetItemNoCrashCount(), d.GetItemColorCount(), d.GetItemSlowCount()));
            Assert.Equal(1234, d.GetBestScore());
            Assert.Equal(1, d.playCountAllTime);
            // The session count starts again with each launch, while the all-time count is read
            // back from disk.
            Assert.Equal(0, d.playCountThisSession);
            Assert.Equal(17, d.lastRequestLureRatePlayCountAllTime);
            Assert.True(d.GetSoundFXMute());
            Assert.False(d.GetBGMMute());
            Assert.True(d.IsGDPRAsked());
            Assert.False(d.IsGDPRAccepted());
            Assert.Equal(RkNotificationPermissionType.Permission, d.GetNotificationPermissionType());
            Assert.False(d.IsTurnOnDailyRewardDelay(RkDataManager.KeyDailyRewardTurnOnOffPrefix + 2));
            Assert.True(d.IsTurnOnDailyRewardDelay(RkDataManager.KeyDailyRewardTurnOnOffPrefix + 0));
            Assert.Equal("reminder-1", d.GetLocalNotificationId(RkDataManager.KeyLocalNotificationIdPrefix + 1));
            Assert.Equal(new RkLeaderboardUserData("u-7", "Robin", 12, 987654321012L), d.leaderboardLocalUserDataAllTime);
            Assert.Equal(RkDataManager.MaxUserLevel, d.GetUserLevel()); // 1234 / 50 + 1 / 50 = 24, capped
        }
        finally
        {
            h.Dispose();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void Dates_are_stored_as_local_tick_counts_in_the_save_file()
    {
        using var h = GameHarness.Boot();
        var d = Data;
        var first = h.Clock.Now;
        d.SetPlayCountAllTime(3);
        // Setting the play count also stamps the save date. The fallback of -1 cannot be mistaken
        // for a stored value.
        Assert.Equal(first.Ticks, SaveOnDisk(h).GetLong(RkDataManager.KeySaveCloudServicesDate, -1));
        Assert.Equal(3, SaveOnDisk(h).GetInt(RkDataManager.KeyPlayCountAllTime, -1));

        h.Clock.Advance(TimeSpan.FromHours(5));
        // Coins are kept in the preferences, yet changing them moves the date in the save file
        // too.
        d.AddCoin(10);
        Assert.Equal(first.AddHours(5).Ticks, SaveOnDisk(h).GetLong(RkDataManager.KeySaveCloudServicesDate, -1));
        Assert.Equal(first.AddHours(5), d.GetLocalSaveCloudServicesDate());
        // A tick count carries no time zone, and DateTime equality ignores the kind, so the kind
        // needs a check of its own.
        Assert.Equal(DateTimeKind.Unspecified, d.GetLocalSaveCloudServicesDate().Kind);
    }

    [Fact]
    public void A_daily_reward_date_read_before_it_exists_starts_its_timer_then()
    {
        using var h = GameHarness.Boot();
        var d = Data;
        string key = RkDataManager.KeyDailyRewardDatePrefix + 1;
        // Reward dates are compared in UTC, while the save date is compared in local time.
        var start = h.Clock.UtcNow;
        // the daily reward panel asks for it when it is created at start-up, which starts the timer
        Assert.True(SaveOnDisk(h).HasKey(key));
        Assert.Equal(start, d.GetDailyRewardStartDate(key));
        Assert.Equal(start, SaveOnDisk(h).StoredInstant(key));

        h.Clock.Advance(TimeSpan.FromMinutes(90));
        // Reading again 90 minutes later must return the first date; otherwise each look at the
        // panel would restart the timer.
        Assert.Equal(start, d.GetDailyRewardStartDate(key));

        // The wait is shortened by moving the start back: 10800 s makes the timer look three hours
        // older.
        d.ReduceDailyRewardRemnantTime(key, RkDataManager.DailyRewardAdReduceTime_1);
        Assert.Equal(start.AddSeconds(-10800), d.GetDailyRewardStartDate(key));
        Assert.Equal(h.Clock.Now.Ticks, SaveOnDisk(h).GetLong(RkDataManager.KeySaveCloudServicesDate, -1));

        // This date has no kind, and ToUniversalTime takes such a date as local. A local time goes
        // in and UTC comes out: two hours ahead of UTC, 04:05:06 reads back as 02:05:06.
        var later = new DateTime(2027, 2, 3, 4, 5, 6);
        d.SetDailyRewardStartDate(key, later);
        h.Clock.Now = later.AddHours(1);
        Assert.Equal(later.ToUniversalTime(), d.GetDailyRewardStartDate(key));
    }

    [Fact]
    public void Coins_reach_the_disk_at_once_and_item_stocks_at_the_next_save_point()
    {
        using var h = GameHarness.Boot();
        var d = Data;
        d.AddCoin(300);
        Assert.Equal(300, PreferencesOnDisk(h).GetInt(RkDataManager.KeyCoin, -1));

        d.AddItemColor(2);
        // The new stock is only in memory so far; 0 is also the fallback for a missing key.
        Assert.Equal(0, PreferencesOnDisk(h).GetInt(RkDataManager.KeyItemColor, 0));
        h.Runtime.QueuePause(true); // sent to the background
        // The pause is only queued above and takes effect in this step, which writes the stock.
        h.Step();
        Assert.Equal(2, PreferencesOnDisk(h).GetInt(RkDataManager.KeyItemColor, 0));

        d.AddItemSlow(1);
        HomeToPlay(h);
        Gm.StartPlayDeadBeginState();
        // No step is run after the death begins, so the stock must be on disk by the time that
        // call returns.
        Assert.Equal(1, PreferencesOnDisk(h).GetInt(RkDataManager.KeyItemSlow, 0));
    }

    [Fact]
    public void Consent_answers_are_stored_and_the_last_one_wins()
    {
        using var h = GameHarness.Boot();
        var d = Data;
        d.SetGDPRAccepted();
        Assert.True(d.IsGDPRAccepted());
        // Consent is one number: 1 for accepted, -1 for denied. Denied therefore still counts as
        // asked, which a plain yes or no could not express.
        Assert.Equal(1, SaveOnDisk(h).GetInt(RkDataManager.KeyGDPR, 0));
        d.SetGDPRDenied();
        Assert.True(d.IsGDPRAsked());
        Assert.False(d.IsGDPRAccepted());
        Assert.Equal(-1, SaveOnDisk(h).GetInt(RkDataManager.KeyGDPR, 0));
    }

    [Fact]
    public void A_damaged_save_file_is_kept_aside_and_the_game_starts_from_the_backup_or_defaults()
    {
        string dir = Path.Combine(Path.GetTempPath(), "pg-test-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(dir);
        try
        {
            // Cut off before the closing brace. The 12 in it must not be picked up: the best score
            // is expected to be 0, as there is no backup in this folder.
            File.WriteAllText(Path.Combine(dir, SaveFile.FileName), "{ \"bestScore\": 12");
            File.WriteAllText(Path.Combine(dir, PreferenceStore.FileName), "not json at all");
            using (var h = GameHarness.Boot(new HarnessOptions { DataDir = dir }))
            {
                Assert.Equal(RkGameState.Home, Gm.currGameState);
                Assert.Equal(0, Data.GetBestScore());
                Assert.Equal(0, Data.GetCurrCoin());
                // The damage is reported, but the game still reaches the home screen.
                Assert.NotEmpty(h.Errors);
                // Gives the game something new to save, so the second boot can show that saving
                // works again after the damage.
                PlayRun(h, 70);
            }
            // Two files are the live save and preferences; anything beyond them includes what was
            // set aside.
            Assert.True(Directory.GetFiles(dir).Length > 2, "the damaged files are kept");
            // The first harness is disposed by now, so this boot reads only what that game left on
            // disk.
            using (var h = GameHarness.Boot(new HarnessOptions { DataDir = dir }))
            {
                Assert.Equal(70, Data.GetBestScore());
                Assert.Equal(1, Data.playCountAllTime);
            }
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
