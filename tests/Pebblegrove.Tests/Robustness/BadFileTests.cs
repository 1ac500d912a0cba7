/*
 * Boots the game on store files that are damaged, hold values of the wrong type or come from a
 * newer version, and checks what is loaded, logged and kept. Whole files are made by writing a
 * known record through the stores themselves, so their bytes have the real format, and are then
 * spoiled or replaced. Record.Of takes a snapshot of the loaded values, to be compared with Good,
 * Defaults or a mix of both. The tests then play a run to show that saving still works, and all
 * but the one with both backups damaged start the game again to read it back. A file that cannot
 * be read is moved aside with an error, while a wrong value in a readable file just reads as its
 * default.
 */
using System.Text;
using Pebblegrove.Engine.Storage;
using Pebblegrove.Game.GameFlow;
using Pebblegrove.Game.PlayerData;
using Pebblegrove.Game.UI;
using Pebblegrove.Tests.Engine.Storage;
using Pebblegrove.Tests.Harness;
using static Pebblegrove.Tests.GameFlow.Cycle;

namespace Pebblegrove.Tests.Robustness;

/// <summary>
/// The game meets damaged save and preference files at start: an unreadable file is moved aside (never
/// deleted), the backup is tried, then the defaults; one error is logged and the game starts and plays on.
/// </summary>
public sealed class BadFileTests
{
    private const string Save = SaveFile.FileName;
    private const string Prefs = PreferenceStore.FileName;

    /// <summary>The record a good file holds; the backups hold it too.</summary>
    private sealed record Record(int PlayCount, long Best, int Level, int Coin, int Slow, int Gdpr)
    {
        /// <summary>
        /// A fresh record has level 1, not 0; the other fields are 0.
        /// </summary>
        public static readonly Record Defaults = new(0, 0, 1, 0, 0, 0);
        /// <summary>
        /// Each value differs from its default, so a fallback shows in every field, and the level
        /// and item count lie within their ranges, so loading does not clamp them.
        /// </summary>
        public static readonly Record Good = new(7, 420, 9, 350, 2, 1);

        /// <summary>
        /// Folds the two consent questions into one number: 0 for not asked, 1 for accepted, -1 for
        /// asked and refused.
        /// </summary>
        public static Record Of(RkDataManager d) => new(
            d.playCountAllTime, d.GetBestScore(), d.GetUserLevel(), d.GetCurrCoin(), d.GetItemSlowCount(), d.IsGDPRAsked() ? (d.IsGDPRAccepted() ? 1 : -1) : 0);
    }

    /// <summary>
    /// Returns the bytes of a save file holding the good values. The setters need no flush here:
    /// the file is read straight after the last one.
    /// </summary>
    private static byte[] GoodSaveBytes()
    {
        using var dir = new TempFolder("good");
        var s = SaveFile.InFolder(dir.Path);
        s.SetInt(RkDataManager.KeyPlayCountAllTime, Record.Good.PlayCount);
        s.SetLong(RkDataManager.KeyBestScore, Record.Good.Best);
        s.SetInt(RkDataManager.KeyUserLevel, Record.Good.Level);
        s.SetInt(RkDataManager.KeyGDPR, Record.Good.Gdpr);
        return File.ReadAllBytes(dir.File(Save));
    }

    /// <summary>
    /// Does the same for the preferences, which are flushed before their bytes are read.
    /// </summary>
    private static byte[] GoodPrefsBytes()
    {
        using var dir = new TempFolder("good");
        var p = PreferenceStore.InFolder(dir.Path);
        p.SetInt(RkDataManager.KeyCoin, Record.Good.Coin);
        p.SetInt(RkDataManager.KeyItemSlow, Record.Good.Slow);
        p.SetString(RkUILanguageSetting.PrefKeyLanguage, "English");
        p.Flush();
        return File.ReadAllBytes(dir.File(Prefs));
    }

    /// <summary>
    /// The fixed seed gives the same bytes on every run, so a failure can be repeated.
    /// </summary>
    private static byte[] Garbage(int length, int seed)
    {
        var b = new byte[length];
        new Random(seed).NextBytes(b);
        return b;
    }

    /// <summary>
    /// Turns a damage label into file content. Only "truncated" is cut from the good bytes of the
    /// given store; the other kinds are the same for both. An unknown label throws, so a typing
    /// error in the table cannot pass as a case.
    /// </summary>
    private static byte[] Damaged(string damage, string file)
    {
        var good = file == Save ? GoodSaveBytes() : GoodPrefsBytes();
        return damage switch
        {
            "empty" => [],
            "truncated" => good[..(good.Length / 2)],
            "binary garbage" => Garbage(3000, 77),
            "NUL bytes" => new byte[512],
            // a well-formed file far larger than any record: not read at all
            "50 MB" => Encoding.UTF8.GetBytes("{\"version\":1,\"values\":{\"coin\":5,\"pad\":\"" + new string('z', 50 * 1024 * 1024) + "\"}}"),
            "wrong shape: an array" => "[7, 420, 350]"u8.ToArray(),
            "wrong shape: a bare record" => "{\"playCountAllTime\":7,\"coin\":350}"u8.ToArray(),
            "wrong shape: values is a list" => "{\"version\":1,\"values\":[[\"coin\",350]]}"u8.ToArray(),
            "wrong shape: version is text" => "{\"version\":\"one\",\"values\":{\"coin\":350}}"u8.ToArray(),
            _ => throw new ArgumentException(damage),
        };
    }

    /// <summary>
    /// Each of the nine kinds of damage comes once for each store, with a backup for one and
    /// without for the other. A new kind needs both rows to keep that balance.
    /// </summary>
    public static TheoryData<string, string, bool> DamagedCases() => new()
    {
        { Save, "empty", false },
        { Save, "truncated", true },
        { Save, "binary garbage", false },
        { Save, "NUL bytes", true },
        { Save, "50 MB", true },
        { Save, "wrong shape: an array", false },
        { Save, "wrong shape: a bare record", true },
        { Save, "wrong shape: values is a list", false },
        { Save, "wrong shape: version is text", true },
        { Prefs, "empty", true },
        { Prefs, "truncated", false },
        { Prefs, "binary garbage", true },
        { Prefs, "NUL bytes", false },
        { Prefs, "50 MB", false },
        { Prefs, "wrong shape: an array", true },
        { Prefs, "wrong shape: a bare record", false },
        { Prefs, "wrong shape: values is a list", true },
        { Prefs, "wrong shape: version is text", false },
    };

    [Theory]
    [MemberData(nameof(DamagedCases))]
    public void A_damaged_store_file_goes_aside_and_the_game_starts_from_its_backup_or_the_defaults(string file, string damage, bool withBackup)
    {
        using var dir = new TempFolder("badfile");
        // the other store is whole, so only the damaged one falls back
        File.WriteAllBytes(dir.File(Save), GoodSaveBytes());
        File.WriteAllBytes(dir.File(Prefs), GoodPrefsBytes());
        var bad = Damaged(damage, file);
        // Replaces one of the two whole files just written, so the values of the other store must
        // load unchanged.
        File.WriteAllBytes(dir.File(file), bad);
        // The backup has the name of its file plus ".bak". Deleting one that does not exist does
        // nothing, so the branch without a backup needs no check.
        if (withBackup) File.WriteAllBytes(dir.File(file + ".bak"), file == Save ? GoodSaveBytes() : GoodPrefsBytes());
        else File.Delete(dir.File(file + ".bak"));

        Record loaded;
        using (var h = GameHarness.Boot(new HarnessOptions { DataDir = dir.Path }))
        {
            Assert.Equal(RkGameState.Home, Gm.currGameState);
            // Taken before the run and the coins below, which change the record.
            loaded = Record.Of(Data);
            var error = Assert.Single(h.Errors);
            Assert.Contains(file, error);
            Assert.Contains(withBackup ? "backup" : "defaults", error);
            // 510 beats the good best of 420 as well as the default of 0, so the second start can
            // expect 510 in every case.
            PlayRun(h, 510);
            Data.AddCoin(3);
            // The first error is the one about the damaged file; playing and saving must add none.
            Assert.Empty(h.Errors.Skip(1));
        }

        var good = Record.Good;
        // Without a backup only the fields of the damaged store fall to their defaults: play
        // count, best score, level and consent for the save file, coins and items for the
        // preferences.
        var expected = file == Save
            ? (withBackup ? good : good with { PlayCount = 0, Best = 0, Level = 1, Gdpr = 0 })
            : (withBackup ? good : good with { Coin = 0, Slow = 0 });
        Assert.Equal(expected, loaded);

        // the damaged bytes are kept, byte for byte
        var aside = Assert.Single(Directory.GetFiles(dir.Path, file + ".*.corrupt"));
        // The moved file must match in full, including the 50 MB one that the game does not read
        // as a record.
        Assert.True(bad.AsSpan().SequenceEqual(File.ReadAllBytes(aside)), "the file moved aside is not the damaged one");

        // the run was saved and the next start is clean
        using (var h = GameHarness.Boot(new HarnessOptions { DataDir = dir.Path }))
        {
            Assert.Empty(h.Errors);
            var again = Record.Of(Data);
            // One run came on top of what was loaded: 8 after a backup of the save file, 1 after
            // its defaults. The level is left out, since the run recomputes it.
            Assert.Equal(expected.PlayCount + 1, again.PlayCount);
            Assert.Equal(510, again.Best);
            Assert.Equal(expected.Coin + 3, again.Coin);
            Assert.Equal(expected.Slow, again.Slow);
        }
    }

    [Fact]
    public void Both_stores_and_both_backups_damaged_start_a_fresh_record_with_everything_kept_aside()
    {
        using var dir = new TempFolder("badfile");
        // Four files with four different kinds of damage, so each store fails on its file, then on
        // its backup, and ends at the defaults.
        File.WriteAllBytes(dir.File(Save), Damaged("binary garbage", Save));
        File.WriteAllBytes(dir.File(Save + ".bak"), Damaged("truncated", Save));
        File.WriteAllBytes(dir.File(Prefs), Damaged("wrong shape: an array", Prefs));
        File.WriteAllBytes(dir.File(Prefs + ".bak"), Damaged("empty", Prefs));

        using var h = GameHarness.Boot(new HarnessOptions { DataDir = dir.Path });
        Assert.Equal(RkGameState.Home, Gm.currGameState);
        Assert.Equal(Record.Defaults, Record.Of(Data));
        // One error for each store covers both its file and its backup, while all four files are
        // moved aside.
        Assert.Equal(2, h.Errors.Count());
        Assert.All(h.Errors, e => Assert.Contains("neither could its backup", e));
        Assert.Equal(4, Directory.GetFiles(dir.Path, "*.corrupt").Length);
        PlayRun(h, 40);
        Assert.Equal(40, Data.GetBestScore());
        Assert.Equal(2, h.Errors.Count());
    }

    [Fact]
    public void Values_of_the_wrong_type_read_as_their_defaults_and_nothing_is_moved_aside()
    {
        using var dir = new TempFolder("badfile");
        // The outer shape is right, so the store accepts the file and only single values fail:
        // text, booleans, lists and objects where numbers belong, fractions, and numbers too large
        // for their type.
        File.WriteAllText(dir.File(Save), """
            {"version":1,"values":{
              "playCountAllTime":"seven","bestScore":true,"userLv":[9],"GDPR":{"answer":1},
              "sfxMute":1,"bgmMute":"yes","lastLureRatePlayCount":4.5,
              "saveCloudServicesDate":"yesterday","dailyRewardDate_0":-5,"dailyRewardDate_1":9.9e99,
              "notiDRTOO_0":"off","notiPermissionType":"granted","notiLocalId_0":12,
              "lbLocalUserAT":{"userId":5,"name":["x"],"rank":"first","score":{}}}}
            """);
        // Nothing is converted to fit: quoted digits, a fraction, a number beyond 32 bits and a
        // null all read as 0.
        File.WriteAllText(dir.File(Prefs), """
            {"version":1,"values":{"coin":"350","item_noCrash":2.5,"item_color":99999999999,"item_slow":null,"language":7}}
            """);

        using var h = GameHarness.Boot(new HarnessOptions { DataDir = dir.Path });
        var d = Data;
        Assert.Equal(RkGameState.Home, Gm.currGameState);
        Assert.Equal(Record.Defaults, Record.Of(d));
        Assert.Equal(0, d.lastRequestLureRatePlayCountAllTime);
        Assert.False(d.GetSoundFXMute());
        Assert.False(d.GetBGMMute());
        // The text "off" is not a boolean, so the switch reads as its default, which is on.
        Assert.True(d.IsTurnOnDailyRewardDelay(RkDataManager.KeyDailyRewardTurnOnOffPrefix + 0));
        Assert.Equal(RkNotificationPermissionType.None, d.GetNotificationPermissionType());
        Assert.Null(d.GetLocalNotificationId(RkDataManager.KeyLocalNotificationIdPrefix + 0));
        // One bad entry gives the empty user data as a whole; no half-filled mixture of its fields
        // is kept.
        Assert.Equal(RkLeaderboardUserData.Empty, d.leaderboardLocalUserDataAllTime);
        Assert.Equal((0, 0, 0), (d.GetItemNoCrashCount(), d.GetItemColorCount(), d.GetItemSlowCount()));
        // dates that are no dates read as now (or as whatever the stored number means), never throw
        Assert.Equal(h.Clock.Now, d.GetLocalSaveCloudServicesDate());
        // -5 is a whole number, so the result is left open; the call only has to return without
        // throwing.
        d.GetDailyRewardStartDate(RkDataManager.KeyDailyRewardDatePrefix + 0);
        Assert.Equal(h.Clock.Now, d.GetDailyRewardStartDate(RkDataManager.KeyDailyRewardDatePrefix + 1));
        Assert.Empty(Directory.GetFiles(dir.Path, "*.corrupt"));

        PlayRun(h, 60);
        d.AddCoin(25);
        Assert.Empty(h.Errors);
        using var again = h.Restart();
        // Read through Data again, because d was taken before the restart. The new values have
        // replaced the wrongly typed ones and load as numbers.
        Assert.Equal(1, Data.playCountAllTime);
        Assert.Equal(60, Data.GetBestScore());
        Assert.Equal(25, Data.GetCurrCoin());
        Assert.Empty(again.Errors);
    }

    [Theory]
    [InlineData(Save)]
    [InlineData(Prefs)]
    public void A_file_from_a_newer_version_is_read_for_the_keys_the_game_knows_and_its_original_kept(string file)
    {
        using var dir = new TempFolder("badfile");
        // Each text mixes keys the game knows with extra ones such as "cloudProfile" or "theme",
        // which must not hinder the loading. Only this one store file exists, and the absence of
        // the other is no error.
        string newer = file == Save
            ? """{"version":42,"values":{"playCountAllTime":7,"bestScore":420,"userLv":9,"cloudProfile":{"slots":[1,2,3]}},"signature":"abc"}"""
            : """{"version":42,"values":{"coin":350,"item_slow":2,"theme":"night"}}""";
        File.WriteAllText(dir.File(file), newer);

        using (var h = GameHarness.Boot(new HarnessOptions { DataDir = dir.Path }))
        {
            var r = Record.Of(Data);
            if (file == Save) Assert.Equal((7, 420L, 9), (r.PlayCount, r.Best, r.Level));
            else Assert.Equal((350, 2), (r.Coin, r.Slow));
            Assert.Empty(h.Errors);
            // A newer version is worth a warning, not an error, as its known values can be used.
            Assert.Contains(h.Warnings, w => w.Contains("newer version", StringComparison.Ordinal));
            PlayRun(h, 900);
            Data.AddCoin(1);
        }
        // The copy carries the version in its name and still has the exact text, although the run
        // and the coin have since been saved.
        var kept = Assert.Single(Directory.GetFiles(dir.Path, file + ".v42-*.newer"));
        Assert.Equal(newer, File.ReadAllText(kept));
        using (var h = GameHarness.Boot(new HarnessOptions { DataDir = dir.Path }))
        {
            Assert.Empty(h.Errors);
            Assert.Equal(900, Data.GetBestScore());
            // The added coin lands on 350 when the preferences were the newer file, giving 351;
            // with only a save file the balance began at 0, giving 1.
            Assert.Equal((file == Prefs ? 350 : 0) + 1, Data.GetCurrCoin());
        }
    }
}
