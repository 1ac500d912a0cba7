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
using S = Pebblegrove.Game.Daily.RkChallengeState;
using T = Pebblegrove.Game.Daily.RkChallengeType;

namespace Pebblegrove.Tests.Robustness;

/// <summary>
/// The daily challenges, the daily reward dates and the reminder ids as a damaged or hand-edited file
/// leaves them: the game starts, says what it did in the log, leaves readable values on disk and plays on.
/// </summary>
public sealed class DailyDataBadFileTests
{
    /// <summary>
    /// Each boot gets this same time, so ages and waits can be compared exactly instead of against
    /// the real clock.
    /// </summary>
    private static readonly DateTime Now = new(2026, 12, 22, 10, 0, 0, DateTimeKind.Local);
    /// <summary>
    /// Whole days since RkConst.MinDateTime, with the 10 o'clock part cut off; this is the form in
    /// which the stored challenge day is compared.
    /// </summary>
    private static readonly int Today = (Now - RkConst.MinDateTime).Days;

    /// <summary>
    /// Values go in as raw JSON, neither quoted nor escaped, so a string has to bring its own
    /// quotes: 40 stays a number, while "\"0,2\"" becomes a JSON string. That is what lets a case
    /// store null, an array or an object under a key that should hold a number.
    /// </summary>
    private static string Values(IEnumerable<KeyValuePair<string, string>> values) =>
        "{\"version\":1,\"values\":{" + string.Join(",", values.Select(v => $"\"{v.Key}\":{v.Value}")) + "}}";

    // ---- the daily challenges (preference store) ----

    /// <summary>Today's challenges as stored: the day total at 5 of 900, coins of a run at 4 of 9.</summary>
    private static Dictionary<string, string> StoredChallenges() => new()
    {
        [RkDailyChallengeManager.KeyDay] = Today.ToString(CultureInfo.InvariantCulture),
        [RkDailyChallengeManager.KeyTodayOrder] = "\"0,2\"",
        ["daily_c_stScoreDailyTotal"] = "0", ["daily_c_glScoreDailyTotal"] = "900", ["daily_c_ogScoreDailyTotal"] = "5",
        ["daily_c_stScoreDailyBest"] = "-1", ["daily_c_glScoreDailyBest"] = "1", ["daily_c_ogScoreDailyBest"] = "0",
        ["daily_c_stCoinPlayTotal"] = "0", ["daily_c_glCoinPlayTotal"] = "9", ["daily_c_ogCoinPlayTotal"] = "4",
        ["daily_c_stContinueDailyTotal"] = "-1", ["daily_c_glContinueDailyTotal"] = "1", ["daily_c_ogContinueDailyTotal"] = "0",
        [RkDataManager.KeyCoin] = "40",
    };

    public static TheoryData<string, string, bool, string?> ChallengeCases() => new()
    {
        // key, its stored value (JSON), whether today's challenges are kept, what the log says
        { RkDailyChallengeManager.KeyDay, Today.ToString(CultureInfo.InvariantCulture), true, null },
        { RkDailyChallengeManager.KeyDay, (Today + 1).ToString(CultureInfo.InvariantCulture), true, null }, // a clock set back a day
        { RkDailyChallengeManager.KeyDay, (Today + 2).ToString(CultureInfo.InvariantCulture), false, "a day ahead of today" }, // once set far ahead
        { RkDailyChallengeManager.KeyDay, "\"tomorrow\"", false, null },
        { RkDailyChallengeManager.KeyDay, "-5", false, null },
        { RkDailyChallengeManager.KeyDay, "null", false, null },
        { RkDailyChallengeManager.KeyDay, "2147483647", false, "of no real day" },
        { RkDailyChallengeManager.KeyTodayOrder, "[0,2]", false, RkDailyChallengeManager.KeyTodayOrder },
        { RkDailyChallengeManager.KeyTodayOrder, "\"0,2,\"", false, RkDailyChallengeManager.KeyTodayOrder },
        { RkDailyChallengeManager.KeyTodayOrder, "\"0;2\"", false, RkDailyChallengeManager.KeyTodayOrder },
        { RkDailyChallengeManager.KeyTodayOrder, "\"--0,2\"", false, RkDailyChallengeManager.KeyTodayOrder },
        { RkDailyChallengeManager.KeyTodayOrder, "\"0,2\\u0000\"", true, null }, // a trailing NUL reads as the same order
        { "daily_c_stScoreDailyTotal", "2", true, null }, // taken: kept
        { "daily_c_stScoreDailyTotal", "7", false, "daily challenge values" },
        { "daily_c_stScoreDailyTotal", "\"Ongoing\"", false, "daily challenge values" },
        { "daily_c_stScoreDailyTotal", "-1", false, "daily challenge values" },
        { "daily_c_glScoreDailyTotal", "0", false, "daily challenge values" },
        { "daily_c_glScoreDailyTotal", "-900", false, "daily challenge values" },
        { "daily_c_ogCoinPlayTotal", "-4", false, "daily challenge values" },
    };

    /// <summary>
    /// Boots twice over the same folder: the first start has to keep or redraw the challenges, the
    /// second has to load exactly what the first left on disk, without a further complaint.
    /// </summary>
    [Theory]
    [MemberData(nameof(ChallengeCases))]
    public void Daily_challenge_keys_that_make_no_sense_draw_new_challenges_and_the_next_start_keeps_them(string key, string value, bool kept, string? said)
    {
        using var dir = new TempFolder("daily-bad");
        var values = StoredChallenges();
        // Overwrites the good value already in the dictionary, so the file never holds the key
        // twice.
        values[key] = value;
        File.WriteAllText(dir.File(PreferenceStore.FileName), Values(values));

        RkChallengeType[] today;
        using (var h = GameHarness.Boot(new HarnessOptions { DataDir = dir.Path, Now = Now }))
        {
            var dc = RkDailyChallengeManager.instance!;
            // Copied into a new array, because it is compared again after the run and after the
            // second boot, when the manager's own array may no longer be the same.
            today = [.. dc.arrTodayChallengeType];
            Assert.NotEqual(today[0], today[1]);
            if (kept)
            {
                // The stored order "0,2" must come back as these two types in this sequence, with
                // the stored 5 of 900 intact. This also holds for the case whose state is 2, as
                // taking a reward does not clear its progress.
                Assert.Equal([T.ScoreDailyTotal, T.CoinPlayTotal], today);
                Assert.Equal((900, 5), (dc.GetChallengeGoalValue(T.ScoreDailyTotal), dc.GetChallengeOngoingValue(T.ScoreDailyTotal)));
            }
            else
            {
                // A redraw may pick other types, so only their fresh state is checked: ongoing,
                // with nothing of the old progress carried over.
                Assert.All(today, t => Assert.Equal((S.Ongoing, 0), (dc.GetChallengeState(t), dc.GetChallengeOngoingValue(t))));
            }
            if (said != null) Assert.Contains(h.Warnings, w => w.Contains(said, StringComparison.Ordinal));
            Assert.Empty(h.Errors);
            // the coins beside them are untouched, nothing is moved aside, and a run plays
            Assert.Equal(40, Data.GetCurrCoin());
            Assert.Empty(Directory.GetFiles(dir.Path, "*.corrupt"));
            // A run is played before the disk is read, so the files are checked after real use of
            // the repaired values and not just after loading.
            PlayRun(h, 30);

            // what is on disk is readable again: a day that will end, and today's two
            var disk = PreferenceStore.InFolder(dir.Path);
            // The fallback is a value no case expects, so a missing day fails the comparison below
            // instead of passing for a real one.
            int day = disk.GetInt(RkDailyChallengeManager.KeyDay, int.MinValue);
            // Only a kept case on the day key expects its own value back: Today + 3 stays Today +
            // 3. Each other case expects Today, either from the stored defaults or from the
            // redraw. The parse is reached only for kept values, so "tomorrow" never gets to it.
            Assert.Equal(kept && key == RkDailyChallengeManager.KeyDay ? int.Parse(value, CultureInfo.InvariantCulture) : Today, day);
            var order = new RkChallengeType[2];
            // Reads the text back with the game's own parser, which fills the array passed in; the
            // order on disk must match the one in memory, position by position.
            Assert.True(RkDailyChallengeManager.TryReadOrder(disk.GetString(RkDailyChallengeManager.KeyTodayOrder), order));
            Assert.Equal(today, order);
        }
        // The first harness is disposed by now, and the time is the same, so no day change can
        // excuse a different pair of challenges.
        using (var again = GameHarness.Boot(new HarnessOptions { DataDir = dir.Path, Now = Now }))
        {
            Assert.Equal(today, RkDailyChallengeManager.instance!.arrTodayChallengeType);
            Assert.DoesNotContain(again.Warnings, w => w.Contains("daily challenge", StringComparison.Ordinal));
            Assert.Empty(again.Errors);
        }
    }

    /// <summary>
    /// The stored total is 2147483642, which leaves room for 5 more; adding 6 in plain int
    /// arithmetic would wrap to a negative number and the goal could not be met.
    /// </summary>
    [Fact]
    public void A_day_total_at_the_top_of_the_range_succeeds_rather_than_wrap_below_0()
    {
        using var dir = new TempFolder("daily-bad");
        var values = StoredChallenges();
        values["daily_c_glScoreDailyTotal"] = int.MaxValue.ToString(CultureInfo.InvariantCulture);
        values["daily_c_ogScoreDailyTotal"] = (int.MaxValue - 5).ToString(CultureInfo.InvariantCulture);
        File.WriteAllText(dir.File(PreferenceStore.FileName), Values(values));

        using var h = GameHarness.Boot(new HarnessOptions { DataDir = dir.Path, Now = Now });
        PlayRun(h, 40);
        var dc = RkDailyChallengeManager.instance!;
        // The total has to stop exactly at int.MaxValue, which is also the goal, so the state
        // turns to success.
        Assert.Equal((S.Success, int.MaxValue), (dc.GetChallengeState(T.ScoreDailyTotal), dc.GetChallengeOngoingValue(T.ScoreDailyTotal)));
        Assert.Equal((int)S.Success, PreferenceStore.InFolder(dir.Path).GetInt("daily_c_stScoreDailyTotal", -9));
    }

    // ---- the daily reward dates (save file) ----

    public static TheoryData<string, string, string?> RewardDateCases() => new()
    {
        // what the date is, its stored value (JSON), what the log says (null: the date is kept)
        { "far past", new DateTime(1990, 1, 1).Ticks.ToString(CultureInfo.InvariantCulture), null },
        { "the calendar's first day", "0", null },
        { "an hour ahead", Now.AddHours(1).Ticks.ToString(CultureInfo.InvariantCulture), "lies in the future" },
        { "far future", new DateTime(9000, 1, 1).Ticks.ToString(CultureInfo.InvariantCulture), "lies in the future" },
        { "past the calendar", long.MaxValue.ToString(CultureInfo.InvariantCulture), "is no date" },
        { "negative", "-5", "is no date" },
        { "huge real", "9.9e99", "is no date" },
        { "text", "\"soon\"", "is no date" },
        { "a boolean", "true", "is no date" },
        { "null", "null", "is no date" },
        { "an object", "{\"ticks\":5}", "is no date" },
        // as dates are kept now: the instant, with the offset of where it was taken
        { "an instant a day ago, taken at UTC+14", "\"" + Now.AddDays(-1).ToUniversalTime().AddHours(14).ToString("yyyy-MM-ddTHH:mm:ss.fffffff", CultureInfo.InvariantCulture) + "+14:00\"", null },
        { "an instant an hour ahead", "\"" + Now.AddHours(1).ToUniversalTime().ToString("O", CultureInfo.InvariantCulture) + "\"", "lies in the future" },
        { "an instant without its offset", "\"" + Now.AddDays(-1).ToString("yyyy-MM-ddTHH:mm:ss", CultureInfo.InvariantCulture) + "\"", "is no date" },
    };

    /// <summary>What a stored value names: older files' local ticks, read in this zone, or an instant's text.</summary>
    private static DateTime InstantOf(string value) => value.StartsWith('"')
        ? DateTimeOffset.Parse(value.Trim('"'), CultureInfo.InvariantCulture).UtcDateTime
        : ClockZone.ToUtc(new DateTime(long.Parse(value, CultureInfo.InvariantCulture)), TimeZoneInfo.Local);

    [Theory]
    [MemberData(nameof(RewardDateCases))]
    public void A_daily_reward_date_that_is_no_date_or_lies_ahead_starts_the_wait_now_and_the_reward_comes_after_it(string what, string value, string? said)
    {
        _ = what;
        using var dir = new TempFolder("reward-bad");
        const string key = RkDataManager.KeyDailyRewardDatePrefix + "1";
        File.WriteAllText(dir.File(SaveFile.FileName), Values([new(key, value), new(RkDataManager.KeyGDPR, "1")]));

        using var h = GameHarness.Boot(new HarnessOptions { DataDir = dir.Path, Now = Now });
        var item = RkUIDailyRewardContentContainer.instance!.arrContentItem[1]!;
        Assert.Empty(h.Errors);
        var onDisk = SaveFile.InFolder(dir.Path).StoredInstant(key);
        if (said == null)
        {
            // a date in the past is kept as it is, and the reward is ready
            Assert.DoesNotContain(h.Warnings, w => w.Contains(key, StringComparison.Ordinal));
            Assert.Equal(InstantOf(value), onDisk);
            Assert.Equal(0f, item.remainingTime);
        }
        else
        {
            // said once, at start-up; the wait starts now, on disk too, and is never longer than the reward's own
            Assert.Single(h.Warnings, w => w.Contains(key, StringComparison.Ordinal) && w.Contains(said, StringComparison.Ordinal));
            Assert.Equal(h.Clock.UtcNow, onDisk);
            Assert.Equal(RkDataManager.DailyRewardDelay_1, item.remainingTime, 0.5f);
            h.Clock.Advance(TimeSpan.FromSeconds(RkDataManager.DailyRewardDelay_1 + 1));
        }

        // the reward opens and is taken once, with its date and coins on disk
        Settle(h);
        h.Tap(Child(Home, "Daily Reward Btn"));
        Settle(h);
        Assert.True(item.isDelayFinished, "the reward never became ready");
        int coins = Data.GetCurrCoin();
        h.Tap(item.contentBtn!.Node);
        h.Step();
        Assert.Equal(coins + RkDataManager.DailyRewardCoinCount_1, PreferenceStore.InFolder(dir.Path).GetInt(RkDataManager.KeyCoin, -1));
        Assert.Equal(h.Clock.UtcNow, SaveFile.InFolder(dir.Path).StoredInstant(key));
        Assert.False(item.isDelayFinished);
        Assert.Equal(said == null ? 0 : 1, h.Warnings.Count(w => w.Contains(key, StringComparison.Ordinal)));
        Assert.Empty(h.Errors);
    }

    [Theory]
    [InlineData("\"1\"", true)]     // a note an older build wrote (local ticks): the date follows the coins that are on disk
    [InlineData("\"2\"", true)]     // as the notes are written now: the instant
    [InlineData("\"soon\"", false)] // damaged: dropped, the date stays
    public void A_reward_taken_as_the_game_stopped_gets_its_date_at_the_next_start(string note, bool applied)
    {
        using var dir = new TempFolder("reward-take");
        var old = Now.AddDays(-2);
        var taken = Now.AddHours(-1);
        string noteValue = note switch
        {
            "\"1\"" => $"\"{taken.Ticks}\"",
            "\"2\"" => "\"" + ClockZone.Format(taken.ToUniversalTime(), TimeZoneInfo.Local) + "\"",
            _ => note,
        };
        File.WriteAllText(dir.File(SaveFile.FileName), Values([new(RkDataManager.KeyDailyRewardDatePrefix + "1", old.Ticks.ToString(CultureInfo.InvariantCulture))]));
        File.WriteAllText(dir.File(PreferenceStore.FileName), Values([new(RkDataManager.KeyCoin, "150"), new(RkDataManager.KeyDailyRewardTakenPrefix + "1", noteValue)]));

        using var h = GameHarness.Boot(new HarnessOptions { DataDir = dir.Path, Now = Now });
        Assert.Equal(150, Data.GetCurrCoin());
        Assert.Equal((applied ? taken : old).ToUniversalTime(), SaveFile.InFolder(dir.Path).StoredInstant(RkDataManager.KeyDailyRewardDatePrefix + "1"));
        Assert.False(PreferenceStore.InFolder(dir.Path).HasKey(RkDataManager.KeyDailyRewardTakenPrefix + "1"));
        Assert.Equal(!applied, h.Warnings.Any(w => w.Contains(RkDataManager.KeyDailyRewardTakenPrefix + "1", StringComparison.Ordinal)));
        Assert.Equal(applied, h.Log.Lines.Any(l => l.Message.Contains("taken as the game stopped", StringComparison.Ordinal)));
        Assert.Empty(h.Errors);
    }

    // ---- the reminder ids (save file) ----

    public static TheoryData<string> NotificationIds() =>
    [
        "12", "\"\"", "\"--help\"", "\"-a\"", "\"../../../etc/passwd\"", "\"dbus\"", "\"x; rm -rf ~\"",
        "\"" + new string('9', 10_000) + "\"", "{\"id\":1}", "null", "[\"a\"]",
    ];

    /// <summary>
    /// Takes reward 0 with an arbitrary value stored as its old reminder id, then looks at what the
    /// fake platform was asked to cancel and to schedule.
    /// </summary>
    [Theory]
    [MemberData(nameof(NotificationIds))]
    public void A_stored_reminder_id_of_any_shape_is_only_ever_given_back_to_the_platform_to_cancel_and_then_replaced(string value)
    {
        using var dir = new TempFolder("noti-bad");
        const string idKey = RkDataManager.KeyLocalNotificationIdPrefix + "0";
        // The reward's date is a day back so that it can be taken at once; taking it is what
        // replaces the old reminder.
        File.WriteAllText(dir.File(SaveFile.FileName), Values(
        [
            new(idKey, value),
            new(RkDataManager.KeyNotificationPermissionType, "0"),
            new(RkDataManager.KeyGDPR, "1"),
            new(RkDataManager.KeyDailyRewardDatePrefix + "0", Now.AddDays(-1).Ticks.ToString(CultureInfo.InvariantCulture)),
        ]));

        using var h = GameHarness.Boot(new HarnessOptions { DataDir = dir.Path, Now = Now });
        var notes = HeadlessHost.Fakes.Notifications;
        var item = RkUIDailyRewardContentContainer.instance!.arrContentItem[0]!;
        Settle(h);
        h.Tap(Child(Home, "Daily Reward Btn"));
        Settle(h);
        h.Tap(item.contentBtn!.Node);
        h.Step();

        // a text id went back to the platform only to be cancelled; anything else was no id at all
        string? text = value.StartsWith('"') ? System.Text.Json.JsonSerializer.Deserialize<string>(value) : null;
        // Values without quotes, such as 12 or {"id":1}, leave text null, and "\"\"" gives an
        // empty one; neither may cause a cancel. Any other text, even the one of 10,000 digits,
        // must arrive whole and exactly once.
        if (!string.IsNullOrEmpty(text)) Assert.Equal([text], notes.Cancelled);
        else Assert.Empty(notes.Cancelled);
        // the new reminder is scheduled and its id replaces the old one on disk
        var scheduled = Assert.Single(notes.Pending);
        // The fire date is counted from the taking, which happens at Now because this test never
        // advances the clock itself.
        Assert.Equal(Now.AddSeconds(RkDataManager.DailyRewardDelay_0), scheduled.FireDate);
        Assert.Equal(scheduled.Id, SaveFile.InFolder(dir.Path).GetString(idKey, null));
        Assert.Empty(h.Errors);
    }
}
