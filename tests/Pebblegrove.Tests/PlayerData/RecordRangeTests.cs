/*
 * Checks the limits on the numbers in the player record, both when they are loaded from disk and
 * when they grow in memory. Each test has its own temporary folder and boots a GameHarness on it,
 * then reads the record through the static Data that comes with Cycle. Where stored values matter,
 * the stores are opened directly on the same folder, before the boot to prepare a record or after
 * the harness is disposed to see what was left. The clamp test depends on its order of three
 * boots: good values, one bad value, then the repaired files.
 */
using Pebblegrove.Engine.Storage;
using Pebblegrove.Game.PlayerData;
using Pebblegrove.Tests.Engine.Storage;
using Pebblegrove.Tests.Harness;
using static Pebblegrove.Tests.GameFlow.Cycle;

namespace Pebblegrove.Tests.PlayerData;

/// <summary>Every count of the record stays in its range: on load (a hand-edited file) and when it grows.</summary>
public sealed class RecordRangeTests
{
    /// <summary>
    /// Writes eight values that are all in range, then overwrites the one named by key. Without a
    /// key the record stays good.
    /// </summary>
    private static void WriteRecord(string dir, string? key = null, long value = 0)
    {
        var save = SaveFile.InFolder(dir);
        save.SetInt(RkDataManager.KeyPlayCountAllTime, 40);
        save.SetInt(RkDataManager.KeyLastLureRatePlayCount, 12);
        save.SetLong(RkDataManager.KeyBestScore, 900);
        save.SetInt(RkDataManager.KeyUserLevel, 18);
        var prefs = PreferenceStore.InFolder(dir);
        prefs.SetInt(RkDataManager.KeyCoin, 350);
        prefs.SetInt(RkDataManager.KeyItemNoCrash, 1);
        prefs.SetInt(RkDataManager.KeyItemColor, 2);
        prefs.SetInt(RkDataManager.KeyItemSlow, 3);
        // The key decides the store: coins and items go to the preferences, everything else to the
        // save file. Only the best score is written as a long; for the other keys the value is
        // narrowed, so it has to fit an int.
        if (key is RkDataManager.KeyCoin or RkDataManager.KeyItemNoCrash or RkDataManager.KeyItemColor or RkDataManager.KeyItemSlow)
            prefs.SetInt(key, (int)value);
        else if (key == RkDataManager.KeyBestScore) save.SetLong(key, value);
        else if (key != null) save.SetInt(key, (int)value);
        // The harness booted next reads the folder afresh, so the preferences must be on disk
        // before this returns.
        prefs.Flush();
    }

    private static (int PlayCount, int Lure, long Best, int Level, int Coin, int NoCrash, int Color, int Slow) Record(RkDataManager d) =>
        (d.playCountAllTime, d.lastRequestLureRatePlayCountAllTime, d.GetBestScore(), d.GetUserLevel(), d.GetCurrCoin(),
         d.GetItemNoCrashCount(), d.GetItemColorCount(), d.GetItemSlowCount());

    /// <summary>
    /// Each stored number lies outside its range and kept is the nearest end: 6 items become 5,
    /// level 99 becomes 20, and negative numbers become 0.
    /// </summary>
    [Theory]
    [InlineData(RkDataManager.KeyCoin, -500, 0)]
    [InlineData(RkDataManager.KeyItemNoCrash, -3, 0)]
    [InlineData(RkDataManager.KeyItemColor, 99_999, 5)]
    [InlineData(RkDataManager.KeyItemSlow, 6, 5)]
    [InlineData(RkDataManager.KeyPlayCountAllTime, -1, 0)]
    [InlineData(RkDataManager.KeyLastLureRatePlayCount, int.MinValue, 0)]
    [InlineData(RkDataManager.KeyBestScore, -77, 0)]
    [InlineData(RkDataManager.KeyUserLevel, 99, 20)]
    [InlineData(RkDataManager.KeyUserLevel, -4, 0)]
    public void A_loaded_value_out_of_its_range_is_clamped_logged_and_the_rest_kept(string key, long stored, long kept)
    {
        using var dir = new TempFolder("range");
        WriteRecord(dir.Path);
        (int PlayCount, int Lure, long Best, int Level, int Coin, int NoCrash, int Color, int Slow) expected;
        using (var good = GameHarness.Boot(new HarnessOptions { DataDir = dir.Path }))
        {
            Assert.Empty(good.Warnings);
            expected = Record(Data);
        }
        // Rewrites all eight values, so nothing the first boot may have stored affects the second.
        WriteRecord(dir.Path, key, stored);

        using (var h = GameHarness.Boot(new HarnessOptions { DataDir = dir.Path }))
        {
            var warning = Assert.Single(h.Warnings);
            Assert.Contains($"\"{key}\" was {stored}", warning);
            Assert.Empty(h.Errors);
            var loaded = Record(Data);
            // Only the field of the damaged key changes in the expectation. The last arm serves
            // the user level, the one key of the rows not named above it.
            expected = key switch
            {
                RkDataManager.KeyCoin => expected with { Coin = (int)kept },
                RkDataManager.KeyItemNoCrash => expected with { NoCrash = (int)kept },
                RkDataManager.KeyItemColor => expected with { Color = (int)kept },
                RkDataManager.KeyItemSlow => expected with { Slow = (int)kept },
                RkDataManager.KeyPlayCountAllTime => expected with { PlayCount = (int)kept },
                RkDataManager.KeyLastLureRatePlayCount => expected with { Lure = (int)kept },
                RkDataManager.KeyBestScore => expected with { Best = kept },
                _ => expected with { Level = (int)kept },
            };
            // Comparing the whole tuple also proves that the other seven values were left alone.
            Assert.Equal(expected, loaded);
        }
        // stored so, and said only once
        using (var again = GameHarness.Boot(new HarnessOptions { DataDir = dir.Path }))
        {
            Assert.Empty(again.Warnings);
            Assert.Equal(expected, Record(Data));
        }
    }

    [Fact]
    public void Coins_counts_and_scores_at_the_top_of_their_range_stay_there()
    {
        using var dir = new TempFolder("range");
        using (var h = GameHarness.Boot(new HarnessOptions { DataDir = dir.Path }))
        {
            var d = Data;
            d.AddCoin(int.MaxValue);
            d.AddCoin(1);
            Assert.Equal(int.MaxValue, d.GetCurrCoin());
            d.AddItemSlow(int.MaxValue);
            Assert.Equal(int.MaxValue, d.AddItemSlow(1));
            // The top plus int.MinValue is -1; the second call would pass the lower end and stops
            // there instead of wrapping.
            d.AddCoin(int.MinValue);
            d.AddCoin(int.MinValue);
            Assert.Equal(int.MinValue, d.GetCurrCoin());
            d.AddCoin(int.MaxValue);
            Assert.Equal(-1, d.GetCurrCoin());
            // -1 + 1001 leaves 1000 coins, the balance looked up on disk at the end.
            d.AddCoin(1 + 1000);
            // Play begin counts one more run, which would turn this number negative if the
            // addition wrapped.
            d.SetPlayCountAllTime(int.MaxValue);
            d.SetRequestLureRate(int.MaxValue);
            d.AddRequestLureRatePlayCount(5);
            Assert.Equal(int.MaxValue, d.lastRequestLureRatePlayCountAllTime);

            HomeToPlay(h);
            d.AddCurrentScore(int.MaxValue);
            // With the call above this makes five additions, 10,737,418,235 in all, which only a
            // 64-bit score can hold.
            for (int i = 0; i < 4; i++) d.AddCurrentScore(int.MaxValue);
            Assert.Equal(5L * int.MaxValue, d.GetCurrentScore());
            Die(h);
            ResultToHome(h);
            Assert.Equal(int.MaxValue, d.playCountAllTime);
            Assert.Equal(5L * int.MaxValue, d.GetBestScore());
            // a best score past 32 bits is a high level, never 0 or below
            Assert.Equal(RkDataManager.MaxUserLevel, d.GetUserLevel());
        }
        var save = SaveFile.InFolder(dir.Path);
        Assert.Equal(int.MaxValue, save.GetInt(RkDataManager.KeyPlayCountAllTime));
        Assert.Equal(1000, PreferenceStore.InFolder(dir.Path).GetInt(RkDataManager.KeyCoin));
    }

    [Fact]
    public void A_best_score_of_two_to_the_fortieth_gives_the_top_level()
    {
        using var dir = new TempFolder("range");
        var save = SaveFile.InFolder(dir.Path);
        // The low 32 bits of this number are all zero, so cutting it to an int before working out
        // the level would give 0 instead of the top.
        save.SetLong(RkDataManager.KeyBestScore, 1L << 40);
        // The level has to start below the top, because a record already at the top is not
        // recomputed.
        save.SetInt(RkDataManager.KeyUserLevel, 3);
        using var h = GameHarness.Boot(new HarnessOptions { DataDir = dir.Path });
        PlayRun(h, 10);
        Assert.Equal(RkDataManager.MaxUserLevel, Data.GetUserLevel());
        Assert.Empty(h.Errors);
    }
}
