using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Storage;
using Pebblegrove.Engine.Time;
using Pebblegrove.Game.Daily;
using Pebblegrove.Game.GameFlow;
using Pebblegrove.Game.Services;

namespace Pebblegrove.Game.PlayerData;

/// <summary>
/// The player's record in memory and on disk: the save file (written on every set) and the preference
/// store (coins and item stocks, written at the save points), plus the rules of score, coins, items,
/// lives, continues and user level.
/// </summary>
public sealed class RkDataManager : SingletonBehaviour<RkDataManager>
{
    static RkDataManager() => StoreRecords.Know(PlayerRecordsJson.Default);

    // Named constants of the record
    public const int MaxUserLevel = 20;
    public const int LeaderboardScoreReportDelayCount = 5;
    public const int MaxLeaderboardUserDataCount = 4;
    public const int InitLifeCount = 3;
    public const int ContinueLifeCount = 1;
    public const int MaxItemOwnCount = 5;
    public const int ItemNoCrashPrice = 100;
    public const int ItemColorPrice = 100;
    public const int ItemSlowPrice = 100;
    public const int FirstContinueCoinCount = 100;
    public const int AddContinueCoinCount = 0;
    public const int MinRewardADShopCoinCount = 5;
    public const int MaxRewardADShopCoinCount = 50;
    public const int DailyChallengeItemClearCoinCount = 100;
    public const int DailyRewardCoinCount_0 = 50;
    public const int DailyRewardCoinCount_1 = 100;
    public const int DailyRewardCoinCount_2 = 300;
    public const int DailyRewardTypeCount = 3;
    public const int DailyRewardDelay_0 = 14400;
    public const int DailyRewardDelay_1 = 64800;
    public const int DailyRewardDelay_2 = 604800;
    public const int DailyRewardAdReduceTime_0 = 3600;
    public const int DailyRewardAdReduceTime_1 = 10800;
    public const int DailyRewardAdReduceTime_2 = 43200;
    public const int MinSuddenRewardADCoinCount = 50;
    public const int MaxSuddenRewardADCoinCount = 100;

    // Keys of the save file
    public const string KeyPlayCountAllTime = "playCountAllTime";
    public const string KeyLastLureRatePlayCount = "lastLureRatePlayCount";
    public const string KeyBestScore = "bestScore";
    public const string KeyUserLevel = "userLv";
    public const string KeySoundFXMute = "sfxMute";
    public const string KeyBGMMute = "bgmMute";
    public const string KeyGDPR = "GDPR";
    public const string KeySaveCloudServicesDate = "saveCloudServicesDate";
    public const string KeyDailyRewardDatePrefix = "dailyRewardDate_";
    public const string KeyDailyRewardTurnOnOffPrefix = "notiDRTOO_";
    public const string KeyNotificationPermissionType = "notiPermissionType";
    public const string KeyLocalNotificationIdPrefix = "notiLocalId_";
    public const string KeyLeaderboardLocalUserAllTime = "lbLocalUserAT";

    // Keys of the preference store
    public const string KeyCoin = "coin";
    public const string KeyItemNoCrash = "item_noCrash";
    public const string KeyItemColor = "item_color";
    public const string KeyItemSlow = "item_slow";
    /// <summary>A daily reward paid whose new start date may not have reached the save file yet (the instant, as the date is kept).</summary>
    public const string KeyDailyRewardTakenPrefix = "dailyRewardTaken_";

    private const int GDPRAccepted = 1;
    private const int GDPRDenied = -1;

    private SaveFile? _saveFile;
    private PreferenceStore? _preferences;

    private long currScore;
    private long bestScore;

    public string saveFilePath { get; private set; } = SaveFile.FileName;

    public int playCountAllTime { get; private set; }
    public int playCountThisSession { get; internal set; }
    public int lastRequestLureRatePlayCountAllTime { get; private set; }
    public bool isLastPlayScoreBest { get; private set; }

    /// <summary>Runs since the last score report; in memory only, so each launch reports its first scoring run.</summary>
    public int leaderboardScoreReportTryIndex { get; private set; }
    public long lastReportedLeaderboardScore { get; private set; }

    public readonly RkLeaderboardUserData emptyLeaderboardUserData = RkLeaderboardUserData.Empty;
    public RkLeaderboardUserData leaderboardLocalUserDataAllTime { get; set; } = RkLeaderboardUserData.Empty;
    public readonly List<RkLeaderboardUserData> lLeaderboardGlobalTopUserDataWeekly = new(MaxLeaderboardUserDataCount);

    public int currLife { get; private set; }
    public int itemCountNoCrash { get; private set; }
    public int itemCountColor { get; private set; }
    public int itemCountSlow { get; private set; }
    public int currCoin { get; private set; }
    public int currSuddenRewardADCoinCount { get; set; }

    private SaveFile SaveStore => _saveFile ?? OpenStores().save;
    private PreferenceStore Preferences => _preferences ?? OpenStores().prefs;

    /// <summary>Opened on first use, so a read before Create still sees the record on disk.</summary>
    private (SaveFile save, PreferenceStore prefs) OpenStores()
    {
        string folder = Runtime.Current.Services.Get<LaunchOptions>()?.DataDir ?? "";
        if (string.IsNullOrWhiteSpace(folder)) folder = DataFolder.Resolve(null);
        Directory.CreateDirectory(folder);
        _saveFile ??= SaveFile.InFolder(folder);
        _preferences ??= PreferenceStore.InFolder(folder);
        saveFilePath = _saveFile.FilePath;
        return (_saveFile, _preferences);
    }

    // ---- loading and saving ----

    /// <summary>Loads the record; the first manager the start-up creates.</summary>
    public void Create()
    {
        var save = SaveStore;
        var prefs = Preferences;
        playCountThisSession = 0;
        playCountAllTime = (int)InRange(save, KeyPlayCountAllTime, save.GetInt(KeyPlayCountAllTime, 0), 0, int.MaxValue);
        lastRequestLureRatePlayCountAllTime = (int)InRange(save, KeyLastLureRatePlayCount, save.GetInt(KeyLastLureRatePlayCount, 0), 0, int.MaxValue);
        bestScore = InRange(save, KeyBestScore, save.GetLong(KeyBestScore, 0), 0, long.MaxValue);
        InRange(save, KeyUserLevel, save.GetInt(KeyUserLevel, 1), 0, MaxUserLevel);
        isLastPlayScoreBest = false;
        itemCountNoCrash = (int)InRange(prefs, KeyItemNoCrash, prefs.GetInt(KeyItemNoCrash, 0), 0, MaxItemOwnCount);
        itemCountColor = (int)InRange(prefs, KeyItemColor, prefs.GetInt(KeyItemColor, 0), 0, MaxItemOwnCount);
        itemCountSlow = (int)InRange(prefs, KeyItemSlow, prefs.GetInt(KeyItemSlow, 0), 0, MaxItemOwnCount);
        currCoin = (int)InRange(prefs, KeyCoin, prefs.GetInt(KeyCoin, 0), 0, int.MaxValue);
        leaderboardLocalUserDataAllTime = save.GetRecord(KeyLeaderboardLocalUserAllTime, RkLeaderboardUserData.Empty) ?? RkLeaderboardUserData.Empty;
        ConvertLocalRewardDates();
        FinishDailyRewardTakes();
        SayClockSetBack();
    }

    /// <summary>
    /// Pays a daily reward and starts its wait again. The coins and a note of the new start date go out in
    /// one write of the preference store, then the date to the save file: a crash between the two files
    /// is finished at the next start, so the coins are never kept without the date or the date without them.
    /// </summary>
    public void TakeDailyReward(string saveDateKey, DateTime startDate, int coins)
    {
        string note = KeyDailyRewardTakenPrefix + saveDateKey[KeyDailyRewardDatePrefix.Length..];
        Preferences.SetString(note, FormatInstant(ToInstant(startDate)));
        StoreCoin(coins);
        SetDailyRewardStartDate(saveDateKey, startDate);
        Preferences.DeleteKey(note);
        Save();
        CoinsChanged?.Invoke(currCoin, coins);
    }

    /// <summary>A take the game stopped in the middle of: its coins are on disk, so its date is set now.</summary>
    private void FinishDailyRewardTakes()
    {
        bool any = false;
        for (int i = 0; i < DailyRewardTypeCount; i++)
        {
            string note = KeyDailyRewardTakenPrefix + i;
            if (!Preferences.HasKey(note)) continue;
            any = true;
            string text = Preferences.GetString(note, "");
            Preferences.DeleteKey(note);
            DateTime start;
            if (ClockZone.TryParse(text, out var instant)) start = instant;
            // an older build's note: local ticks
            else if (long.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out long ticks) && ticks <= DateTime.MaxValue.Ticks)
                start = ClockZone.ToUtc(new DateTime(ticks), Clock.Zone);
            else
            {
                Log.Warning($"{PreferenceStore.FileName}: \"{note}\" is no date ({text}); it is dropped.");
                continue;
            }
            string key = KeyDailyRewardDatePrefix + i;
            if (TryGetInstant(key, out var stored) && stored == start) continue;
            SaveStore.SetString(key, FormatInstant(start));
            Log.Info($"The daily reward {i} taken as the game stopped gets its new start date now.");
        }
        if (any) Save();
    }

    /// <summary>A loaded value outside what the game can reach is set to the nearest end, said once and stored so.</summary>
    private static long InRange(object store, string key, long value, long min, long max)
    {
        if (value >= min && value <= max) return value;
        long kept = Math.Clamp(value, min, max);
        string file = store is SaveFile ? SaveFile.FileName : PreferenceStore.FileName;
        Log.Warning($"{file}: \"{key}\" was {value}, outside {min}..{max}; {kept} is used and the rest of the record is kept.");
        if (store is SaveFile save)
        {
            if (key == KeyBestScore) save.SetLong(key, kept);
            else save.SetInt(key, (int)kept);
        }
        else if (store is PreferenceStore prefs) prefs.SetInt(key, (int)kept);
        return kept;
    }

    private static int Saturated(long value) => (int)Math.Clamp(value, int.MinValue, int.MaxValue);

    /// <summary>Flushes the preference store to disk.</summary>
    public void Save() => Preferences.Flush();

    /// <summary>The preference store, for the settings other subsystems keep beside the record (the chosen language).</summary>
    public PreferenceStore preferenceStore => Preferences;

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) Save();
    }

    protected override void OnApplicationQuit()
    {
        if (_preferences != null) Save();
        base.OnApplicationQuit();
    }

    private DateTime Now => Runtime.Current.Clock.Now;
    private static IClock Clock => Runtime.Current.Clock;

    /// <summary>Stamps the record as changed now (local ticks).</summary>
    private void SaveChangeTime() => SaveStore.SetLong(KeySaveCloudServicesDate, Now.Ticks);

    public DateTime GetLocalSaveCloudServicesDate() =>
        SaveStore.HasKey(KeySaveCloudServicesDate) ? FromTicks(SaveStore.GetLong(KeySaveCloudServicesDate, Now.Ticks)) : Now;

    /// <summary>A stored date is its local tick count; anything out of range reads as the current time.</summary>
    private DateTime FromTicks(long ticks) =>
        ticks >= DateTime.MinValue.Ticks && ticks <= DateTime.MaxValue.Ticks ? new DateTime(ticks, DateTimeKind.Unspecified) : DateTime.SpecifyKind(Now, DateTimeKind.Unspecified);

    // ---- play counts and the rate request ----

    public void SetPlayCountAllTime(int newPlayCountAllTime)
    {
        playCountAllTime = newPlayCountAllTime;
        SaveStore.SetInt(KeyPlayCountAllTime, newPlayCountAllTime);
        SaveChangeTime();
    }

    public void SetRequestLureRate(int count)
    {
        lastRequestLureRatePlayCountAllTime = count;
        SaveStore.SetInt(KeyLastLureRatePlayCount, count);
    }

    public void AddRequestLureRatePlayCount(int addCount) => SetRequestLureRate(Saturated((long)lastRequestLureRatePlayCountAllTime + addCount));

    // ---- score ----

    public void AddCurrentScore(int addScore) =>
        currScore = addScore > 0 && currScore > long.MaxValue - addScore ? long.MaxValue
            : addScore < 0 && currScore < long.MinValue - addScore ? long.MinValue
            : currScore + addScore;

    public long GetCurrentScore() => currScore;

    public long GetBestScore() => bestScore;

    public void SetBestScore(long newScore)
    {
        bestScore = newScore;
        SaveStore.SetLong(KeyBestScore, newScore);
        SaveChangeTime();
    }

    // ---- coins ----

    /// <summary>
    /// After a change of the coins that the player is shown at once: the new total and the change that
    /// was asked for (the bar counts from one to the other).
    /// </summary>
    public event Action<int, int>? CoinsChanged;

    public void AddCoin(int value)
    {
        StoreCoin(value);
        CoinsChanged?.Invoke(currCoin, value);
    }

    /// <summary>Coins the player is told of later, when they can see why (<see cref="TellCoinsAdded"/>).</summary>
    public void AddCoinToldLater(int value) => StoreCoin(value);

    /// <summary>Tells of coins added earlier with <see cref="AddCoinToldLater"/>.</summary>
    public void TellCoinsAdded(int value) => CoinsChanged?.Invoke(currCoin, value);

    private void StoreCoin(int value)
    {
        currCoin = Saturated((long)currCoin + value);
        Preferences.SetInt(KeyCoin, currCoin);
        SaveChangeTime();
        var state = RkGameManager.instance?.currGameState ?? RkGameState.None;
        if (state is RkGameState.PlayBegin or RkGameState.Play or RkGameState.PlayDeadBegin or RkGameState.PlayEnd)
        {
            RkDailyChallengeManager.instance?.UpdatePlayCoin(value);
        }
        Save();
    }

    public int GetCurrCoin() => currCoin;

    // ---- items ----

    public int AddItemNoCrash(int addCount)
    {
        itemCountNoCrash = StoreItemCount(KeyItemNoCrash, (long)itemCountNoCrash + addCount);
        return itemCountNoCrash;
    }

    public int AddItemColor(int addCount)
    {
        itemCountColor = StoreItemCount(KeyItemColor, (long)itemCountColor + addCount);
        return itemCountColor;
    }

    public int AddItemSlow(int addCount)
    {
        itemCountSlow = StoreItemCount(KeyItemSlow, (long)itemCountSlow + addCount);
        return itemCountSlow;
    }

    private int StoreItemCount(string key, long stock)
    {
        int count = (int)Math.Clamp(stock, 0, int.MaxValue);
        Preferences.SetInt(key, count);
        return count;
    }

    /// <summary>A free item (a reward) is flushed at once, as a paid one is, so no restart loses it.</summary>
    public int AddItem(RkItemType itemType)
    {
        int stock = AddItemUnsaved(itemType);
        if (stock > 0) Save();
        return stock;
    }

    private int AddItemUnsaved(RkItemType itemType)
    {
        switch (itemType)
        {
            case RkItemType.NoCrash: return AddItemNoCrash(1);
            case RkItemType.Color: return AddItemColor(1);
            case RkItemType.Slow: return AddItemSlow(1);
            default:
                Log.Error(itemType + " is not defined.");
                return 0;
        }
    }

    /// <summary>The item screen checks the balance first.</summary>
    public int BuyItem(RkItemType itemType)
    {
        int price = itemType switch
        {
            RkItemType.NoCrash => ItemNoCrashPrice,
            RkItemType.Color => ItemColorPrice,
            RkItemType.Slow => ItemSlowPrice,
            _ => -1,
        };
        if (price < 0)
        {
            Log.Error(itemType + " is not defined.");
            return 0;
        }
        // The stock goes in before the payment, whose flush then writes both: a crash between
        // the two can never keep the coins taken and the item lost.
        int stock = AddItemUnsaved(itemType);
        AddCoin(-price);
        return stock;
    }

    public int GetItemNoCrashCount() => itemCountNoCrash;
    public int GetItemColorCount() => itemCountColor;
    public int GetItemSlowCount() => itemCountSlow;

    // ---- lives and continues ----

    public void AddLife(int value) => currLife += value;

    public int GetCurrLife() => currLife;

    public int GetContinueCoinCount() => FirstContinueCoinCount + AddContinueCoinCount * (RkGameManager.instance?.continueCount ?? 0);

    public bool ContinueByUsingCoin()
    {
        int price = GetContinueCoinCount();
        if (currCoin < price) return false;
        AddCoin(-price);
        return true;
    }

    // ---- user level ----

    public int GetUserLevel() => Math.Clamp(SaveStore.GetInt(KeyUserLevel, 1), 0, MaxUserLevel);

    public void SetUserLevel(int userLevel)
    {
        SaveStore.SetInt(KeyUserLevel, userLevel);
        SaveChangeTime();
    }

    // ---- settings and consent ----

    public bool GetSoundFXMute() => SaveStore.GetBool(KeySoundFXMute, false);
    public void SetSoundFXMute(bool isMute) => SaveStore.SetBool(KeySoundFXMute, isMute);
    public bool GetBGMMute() => SaveStore.GetBool(KeyBGMMute, false);
    public void SetBGMMute(bool isMute) => SaveStore.SetBool(KeyBGMMute, isMute);

    public void SetGDPRAccepted() => SaveStore.SetInt(KeyGDPR, GDPRAccepted);
    public void SetGDPRDenied() => SaveStore.SetInt(KeyGDPR, GDPRDenied);
    public bool IsGDPRAccepted() => SaveStore.GetInt(KeyGDPR, 0) == GDPRAccepted;
    public bool IsGDPRAsked() => SaveStore.GetInt(KeyGDPR, 0) != 0;

    // ---- daily-reward dates and reminders ----

    /// <summary>
    /// The instant a reward's wait started (UTC). A date asked for before it exists starts its timer now. So
    /// does one that is no date, or one later than now (a clock set back, a damaged file): kept, it would hold
    /// the reward for longer than its wait, or forever.
    /// </summary>
    public DateTime GetDailyRewardStartDate(string saveDateKey)
    {
        var now = Clock.UtcNow;
        WatchClock(now);
        if (SaveStore.HasKey(saveDateKey))
        {
            if (TryGetInstant(saveDateKey, out var start))
            {
                if (start <= now) return start;
                Log.Warning($"{SaveFile.FileName}: \"{saveDateKey}\" lies in the future ({ClockZone.ToLocal(start, Clock.Zone):yyyy-MM-dd HH:mm}); the reward's wait starts now.");
            }
            else Log.Warning($"{SaveFile.FileName}: \"{saveDateKey}\" is no date; the reward's wait starts now.");
        }
        SaveStore.SetString(saveDateKey, FormatInstant(now));
        return now;
    }

    /// <summary>Stores a reward's start: an instant (UTC kind), or a wall-clock reading in the clock's zone.</summary>
    public void SetDailyRewardStartDate(string saveDateKey, DateTime dateTime)
    {
        SaveStore.SetString(saveDateKey, FormatInstant(ToInstant(dateTime)));
        SaveChangeTime();
    }

    public void ReduceDailyRewardRemnantTime(string saveDateKey, double reduceTime)
    {
        var start = GetDailyRewardStartDate(saveDateKey);
        long ticks = Math.Max(DateTime.MinValue.Ticks, start.Ticks - TimeSpan.FromSeconds(reduceTime).Ticks);
        SetDailyRewardStartDate(saveDateKey, new DateTime(ticks, DateTimeKind.Utc));
    }

    // ---- the reward dates as instants ----

    private static DateTime ToInstant(DateTime date) => date.Kind == DateTimeKind.Utc ? date : ClockZone.ToUtc(date, Clock.Zone);

    private static string FormatInstant(DateTime utc) => ClockZone.Format(utc, Clock.Zone);

    /// <summary>A reward date as stored now: the instant with its offset, as text.</summary>
    private bool TryGetInstant(string key, out DateTime utc)
    {
        utc = default;
        return SaveStore.GetString(key, null) is { } text && ClockZone.TryParse(text, out utc);
    }

    /// <summary>
    /// Files of older builds hold the reward dates as local wall-clock ticks: read once in this zone and
    /// stored as instants, so a later move to another zone or a daylight-saving change leaves the waits alone.
    /// </summary>
    private void ConvertLocalRewardDates()
    {
        int converted = 0;
        for (int i = 0; i < DailyRewardTypeCount; i++)
        {
            string key = KeyDailyRewardDatePrefix + i;
            if (!SaveStore.HasKey(key) || SaveStore.GetString(key, null) != null) continue;
            long ticks = SaveStore.GetLong(key, long.MinValue);
            // anything else is no date, and is said so when it is read
            if (ticks < DateTime.MinValue.Ticks || ticks > DateTime.MaxValue.Ticks) continue;
            SaveStore.SetString(key, FormatInstant(ClockZone.ToUtc(new DateTime(ticks), Clock.Zone)));
            converted++;
        }
        if (converted > 0) Log.Info($"{SaveFile.FileName}: {converted} daily reward dates kept in local time are now stored with their time zone ({Clock.Zone.Id}).");
    }

    // ---- clock jumps: said, never punished ----

    private DateTime _clockSeenUtc;
    private double _clockSeenRealtime = -1;

    /// <summary>A clock set back more than a day since the rewards were last taken: said once, at the start.</summary>
    private void SayClockSetBack()
    {
        var now = Clock.UtcNow;
        DateTime latest = DateTime.MinValue;
        for (int i = 0; i < DailyRewardTypeCount; i++)
        {
            if (TryGetInstant(KeyDailyRewardDatePrefix + i, out var start) && start > latest) latest = start;
        }
        if (latest - now > TimeSpan.FromDays(1))
            Log.Warning($"The clock is {(latest - now).TotalDays:0.#} days behind the daily rewards' last start ({ClockZone.ToLocal(latest, Clock.Zone):yyyy-MM-dd HH:mm}): it was set back. Their waits start again from now.");
    }

    /// <summary>A jump of the clock of more than a day while the game runs, against the time that really went by: said once per jump.</summary>
    private void WatchClock(DateTime utcNow)
    {
        double real = Runtime.Current.Time.RealtimeSinceStartup;
        if (_clockSeenRealtime >= 0)
        {
            var drift = utcNow - _clockSeenUtc - TimeSpan.FromSeconds(real - _clockSeenRealtime);
            if (drift.Duration() > TimeSpan.FromDays(1))
                Log.Warning($"The clock jumped {(drift > TimeSpan.Zero ? "forward" : "back")} {drift.Duration().TotalDays:0.#} days while the game ran; the daily rewards follow the clock.");
        }
        _clockSeenUtc = utcNow;
        _clockSeenRealtime = real;
    }

    public void SetTurnOnOffDailyRewardDelay(string saveTurnOnOffKey, bool isOn) => SaveStore.SetBool(saveTurnOnOffKey, isOn);
    public bool IsTurnOnDailyRewardDelay(string saveTurnOnOffKey) => SaveStore.GetBool(saveTurnOnOffKey, true);

    public void SetNotificationPermissionType(RkNotificationPermissionType permissionType) =>
        SaveStore.SetEnum(KeyNotificationPermissionType, permissionType);

    public RkNotificationPermissionType GetNotificationPermissionType() =>
        SaveStore.GetEnum(KeyNotificationPermissionType, RkNotificationPermissionType.None);

    public void SetLocalNotificationId(string localNotiIdKey, string? notiId) => SaveStore.SetString(localNotiIdKey, notiId);
    public string? GetLocalNotificationId(string localNotiIdKey) => SaveStore.GetString(localNotiIdKey, null);

    // ---- leaderboard ----

    public void SaveLeaderboardLocalUserDataAllTime() => SaveStore.SetRecord(KeyLeaderboardLocalUserAllTime, leaderboardLocalUserDataAllTime);

    public void ClearAllLeaderboardUserData() => lLeaderboardGlobalTopUserDataWeekly.Clear();

    // ---- state hooks ----

    public void StartHomeEndState()
    {
        currScore = 0;
        isLastPlayScoreBest = false;
    }

    /// <summary>Every run counts, continues included; a continued run gets one life.</summary>
    public void StartPlayBeginState()
    {
        playCountThisSession = Saturated(playCountThisSession + 1L);
        SetPlayCountAllTime(Saturated(playCountAllTime + 1L));
        currLife = (RkGameManager.instance?.continueCount ?? 0) > 0 ? ContinueLifeCount : InitLifeCount;
    }

    public void StartPlayDeadBeginState()
    {
        if (currScore > bestScore)
        {
            isLastPlayScoreBest = true;
            SetBestScore(currScore);
        }

        if (currScore > 0)
        {
            // Report a better score at once; otherwise at the latest every sixth scoring run.
            if (currScore > lastReportedLeaderboardScore || leaderboardScoreReportTryIndex > LeaderboardScoreReportDelayCount)
            {
                lastReportedLeaderboardScore = currScore;
                leaderboardScoreReportTryIndex = 0;
                if (RkGameManager.instance != null) RkGameManager.instance.needShowWeeklyRanking = true;
                RkGameServiceManager.instance?.ReportScore(currScore);
            }
            leaderboardScoreReportTryIndex++;
        }

        RkGameServiceManager.instance?.SubmitAchievementPlayCount(playCountAllTime);

        int storedLevel = GetUserLevel();
        if (storedLevel <= MaxUserLevel - 1)
        {
            // in 64 bits: a best score past the 32-bit range must not wrap to a low level
            int newLevel = (int)Math.Min(MaxUserLevel, Math.Max(0, bestScore) / 50 + playCountAllTime / 50);
            if (newLevel != storedLevel) SetUserLevel(newLevel);
        }

        Save();
    }
}

[System.Text.Json.Serialization.JsonSourceGenerationOptions(IncludeFields = true)]
[System.Text.Json.Serialization.JsonSerializable(typeof(RkLeaderboardUserData))]
internal sealed partial class PlayerRecordsJson : System.Text.Json.Serialization.JsonSerializerContext;
