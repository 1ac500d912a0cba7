using Pebblegrove.Engine.Storage;
using Pebblegrove.Game.GameFlow;
using Pebblegrove.Game.PlayerData;
using Pebblegrove.Tests.Engine.Storage;
using Pebblegrove.Tests.Harness;
using static Pebblegrove.Tests.GameFlow.Cycle;

namespace Pebblegrove.Tests.Robustness;

/// <summary>The system clock set back or far ahead between two starts: the record and its dates carry on.</summary>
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
}
