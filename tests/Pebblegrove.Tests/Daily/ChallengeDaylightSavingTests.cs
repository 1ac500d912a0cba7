using System.Globalization;
using Pebblegrove.Engine.Time;
using Pebblegrove.Game.Daily;
using Pebblegrove.Tests.Harness;
using static Pebblegrove.Tests.Daily.DailyFixture;
using Sr = Pebblegrove.Tests.Screens.ScreensRun;
using T = Pebblegrove.Game.Daily.RkChallengeType;

namespace Pebblegrove.Tests.Daily;

/// <summary>
/// The challenges' day in time zones whose days are not all 24 hours long or whose midnight is not UTC's:
/// Berlin's 23-hour last Sunday of March and 25-hour last Sunday of October (2027), and UTC+12.
/// </summary>
public sealed class ChallengeDaylightSavingTests : IDisposable
{
    // the first boot owns the data folder the restarted game goes on in
    private GameHarness? _first;

    public void Dispose() => _first?.Dispose();

    private static TimeZoneInfo Zone(string id) => TimeZoneInfo.FindSystemTimeZoneById(id);

    private static DateTime Utc(string text) =>
        DateTime.ParseExact(text, "yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal);

    /// <summary>The game at home on the given instant of the zone, with today's challenges stored.</summary>
    private GameHarness AtHome(TimeZoneInfo zone, DateTime utc)
    {
        _first = GameHarness.Boot(new HarnessOptions { Now = utc, Zone = zone });
        var h = With(_first, new(T.ScoreDailyTotal, 900, 5), new(T.CoinPlayTotal, 9, 4));
        h.Clock.Zone = zone;
        h.Clock.SetUtc(utc);
        return h;
    }

    [Theory]
    // the instant (UTC), what the open screen counts down to the next local midnight
    [InlineData("2027-03-27 23:00:00", "23:00:00")] // 00:00 CET: the day the clocks go forward has 23 hours
    [InlineData("2027-03-28 00:59:59", "21:00:01")] // 01:59:59 CET, the last second before they jump
    [InlineData("2027-03-28 01:00:00", "21:00:00")] // 03:00 CEST
    [InlineData("2027-03-28 10:00:00", "12:00:00")] // noon
    [InlineData("2027-10-30 22:00:00", "25:00:00")] // 00:00 CEST: the day they go back has 25 hours
    [InlineData("2027-10-31 00:30:00", "22:30:00")] // 02:30 CEST, the repeated hour's first pass
    [InlineData("2027-10-31 01:30:00", "21:30:00")] // 02:30 CET, its second pass
    [InlineData("2027-10-31 11:00:00", "12:00:00")] // noon
    public void The_open_screen_counts_down_the_real_hours_of_a_daylight_saving_day(string utc, string shown)
    {
        using var h = AtHome(Zone("Europe/Berlin"), Utc(utc));
        h.Advance(1.5f);
        h.Tap(Sr.Home.dailyChallengeBtn!.Node);
        Sr.Settle(h);
        Assert.Equal(shown, RkUIDailyChallengePanel.instance!.nextContainer!.timeText!.Value);
    }

    public static TheoryData<string, string, string[], int[]> Days() => new()
    {
        // zone, the first instant (UTC), later instants (UTC), the stored day at each home visit counted from the first
        {
            "Europe/Berlin", "2027-03-27 22:59:59", // 23:59:59 CET
            ["2027-03-27 23:00:00", "2027-03-28 00:59:59", "2027-03-28 01:00:00", "2027-03-28 10:00:00", "2027-03-28 21:59:59", "2027-03-28 22:00:00"],
            [1, 1, 1, 1, 1, 2] // the 23-hour day starts at its midnight and ends at the next
        },
        {
            "Europe/Berlin", "2027-10-30 21:59:59", // 23:59:59 CEST
            ["2027-10-30 22:00:00", "2027-10-31 00:30:00", "2027-10-31 01:30:00", "2027-10-31 11:00:00", "2027-10-31 22:59:59", "2027-10-31 23:00:00"],
            [1, 1, 1, 1, 1, 2] // the 25-hour day, with its repeated hour, is one day
        },
        {
            "Etc/GMT-12", "2027-01-04 11:59:59", // 23:59:59 at UTC+12
            ["2027-01-04 12:00:00", "2027-01-04 23:59:59", "2027-01-05 00:00:00", "2027-01-05 11:59:59", "2027-01-05 12:00:00"],
            [1, 1, 1, 1, 2] // local noon is UTC's midnight: the challenges stay
        },
    };

    [Theory]
    [MemberData(nameof(Days))]
    public void Challenges_change_at_local_midnight_and_at_no_other_hour(string zoneId, string start, string[] later, int[] days)
    {
        var zone = Zone(zoneId);
        using var h = AtHome(zone, Utc(start));
        int first = Data().GetInt(RkDailyChallengeManager.KeyDay);
        Assert.Equal(RkDailyChallengeManager.GetTodayDayNumber(), first);
        for (int i = 0; i < later.Length; i++)
        {
            h.Clock.SetUtc(Utc(later[i]));
            HomeTrip(h);
            Assert.True(first + days[i] == Data().GetInt(RkDailyChallengeManager.KeyDay),
                $"{later[i]} UTC ({h.Clock.Now:yyyy-MM-dd HH:mm:ss} local): day {Data().GetInt(RkDailyChallengeManager.KeyDay) - first}, expected {days[i]}");
        }
    }

    [Theory]
    // a local Berlin time and the instant it stands for
    [InlineData("2027-03-28 01:59:59", "2027-03-28 00:59:59")]
    [InlineData("2027-03-28 02:30:00", "2027-03-28 01:30:00")] // skipped by the clocks: read as the hour after the change
    [InlineData("2027-03-28 03:00:00", "2027-03-28 01:00:00")]
    [InlineData("2027-10-31 02:30:00", "2027-10-31 00:30:00")] // repeated: read as its first pass, as the reward dates are
    [InlineData("2027-10-31 03:00:00", "2027-10-31 02:00:00")]
    public void A_local_time_names_one_instant_even_on_the_days_the_clocks_change(string local, string utc)
    {
        var wall = DateTime.ParseExact(local, "yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);
        Assert.Equal(Utc(utc), ClockZone.ToUtc(wall, Zone("Europe/Berlin")));
        var clock = new FakeClock(wall, Zone("Europe/Berlin"));
        Assert.Equal(Utc(utc), clock.UtcNow);
        // moved on by real time, the local clock jumps with the change
        clock.SetUtc(Utc("2027-03-28 00:59:59"));
        clock.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal(new DateTime(2027, 3, 28, 3, 0, 0), clock.Now);
    }

    private static Pebblegrove.Engine.Storage.PreferenceStore Data() => Pebblegrove.Tests.GameFlow.Cycle.Data.preferenceStore;
}
