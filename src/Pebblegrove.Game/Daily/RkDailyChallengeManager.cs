using System.Globalization;
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Storage;
using Pebblegrove.Game.GameFlow;
using Pebblegrove.Game.PlayerData;
using Pebblegrove.Game.Services;

namespace Pebblegrove.Game.Daily;

/// <summary>
/// Two challenges a calendar day (local time), drawn from four kinds with goals from the user level or
/// the best score. Kept in memory and under their own keys in the preference store; runs advance them
/// through the state hooks and the coin operation.
/// </summary>
public sealed class RkDailyChallengeManager : SingletonBehaviour<RkDailyChallengeManager>
{
    public const int TodayChallengeCount = 2;
    public const int ChallengeTypeCount = (int)RkChallengeType.End;

    public const string KeyDay = "daily_c_d";
    public const string KeyTodayOrder = "daily_c_to";
    public const string KeyStatePrefix = "daily_c_st";
    public const string KeyGoalPrefix = "daily_c_gl";
    public const string KeyOngoingPrefix = "daily_c_og";

    private static readonly string[] TypeNames = Enumerable.Range(0, ChallengeTypeCount).Select(i => ((RkChallengeType)i).ToString()).ToArray();

    private RkChallengeType[] _today = [RkChallengeType.None, RkChallengeType.None];

    /// <summary>Today's two challenges in screen order.</summary>
    public IReadOnlyList<RkChallengeType> arrTodayChallengeType => _today;

    public readonly Dictionary<RkChallengeType, RkChallengeState> dicChallengeTypeState = new(ChallengeTypeCount);
    public readonly Dictionary<RkChallengeType, int> dicChallengeTypeGoal = new(ChallengeTypeCount);
    public readonly Dictionary<RkChallengeType, int> dicChallengeTypeOngoing = new(ChallengeTypeCount);

    /// <summary>Coins picked up since the last HomeBegin: one run and its continues.</summary>
    public int currCoinPlayTotal { get; private set; }

    private static PreferenceStore? Prefs => RkDataManager.instance?.preferenceStore;

    public static string TypeName(RkChallengeType type) =>
        type > RkChallengeType.None && type < RkChallengeType.End ? TypeNames[(int)type] : type.ToString();

    /// <summary>The day number of the last day a date can name (31 December 9999).</summary>
    public static readonly int LastDayNumber = (DateTime.MaxValue - RkConst.MinDateTime).Days;

    /// <summary>Whole days from 1 January 1970 to now, on the local clock.</summary>
    public static int GetTodayDayNumber() => (Runtime.Current.Clock.Now - RkConst.MinDateTime).Days;

    /// <summary>
    /// The stored challenges' day lies so far ahead that no clock set back by a day or a journey west
    /// explains it: kept, they would not change again until the calendar caught up.
    /// </summary>
    public const int MaxDaysAhead = 1;

    /// <summary>Coins paid at the last draw for rewards the old day's challenges had won and not taken; the toast shows them once.</summary>
    public int keptRewardCoins { get; private set; }

    /// <summary>What the last draws paid that the player has not been told of yet; told once.</summary>
    public int TakeKeptRewardCoins()
    {
        int coins = keptRewardCoins;
        keptRewardCoins = 0;
        return coins;
    }

    /// <summary>The stored challenges are of an earlier day, or of one too far ahead: new ones are due.</summary>
    public bool IsNewDrawDue()
    {
        var prefs = Prefs;
        if (prefs == null) return false;
        if (!prefs.HasKey(KeyDay)) return true;
        int stored = prefs.GetInt(KeyDay, 0);
        int today = GetTodayDayNumber();
        return today > stored || (long)stored - today > MaxDaysAhead;
    }

    /// <summary>The day of the stored challenges (today's number before anything is stored).</summary>
    public int GetStoredDayNumber() => Prefs?.GetInt(KeyDay, GetTodayDayNumber()) ?? GetTodayDayNumber();

    // ---- start-up ----

    public void Create()
    {
        _today = new RkChallengeType[TodayChallengeCount];
        keptRewardCoins = 0;
        var prefs = Prefs;
        if (prefs == null) return;
        if (!prefs.HasKey(KeyDay))
        {
            CreateNewChallenges(false);
            return;
        }
        int stored = prefs.GetInt(KeyDay, 0);
        int today = GetTodayDayNumber();
        bool orderRead = TryReadOrder(prefs.GetString(KeyTodayOrder, ""), _today);
        bool readable = orderRead && LoadStoredValues(prefs);
        if (today > stored)
        {
            // a reward won and not taken goes with the old day's challenges only when they could be read
            CreateNewChallenges(readable);
            return;
        }
        if ((long)stored - today > MaxDaysAhead)
        {
            Log.Warning(stored > LastDayNumber
                ? $"The stored daily challenges are of no real day ({KeyDay} {stored}); new ones are drawn."
                : $"The stored daily challenges are of a day ahead of today ({KeyDay} {stored}, today {today}); new ones are drawn.");
            CreateNewChallenges(readable);
            return;
        }
        if (!orderRead)
        {
            Log.Warning("The stored daily challenges can't be read (" + KeyTodayOrder + "); new ones are drawn.");
            CreateNewChallenges(false);
            return;
        }
        if (!readable)
        {
            Log.Warning("The stored daily challenge values can't be read; new challenges are drawn.");
            CreateNewChallenges(false);
        }
    }

    /// <summary>Today's stored values into memory; whether they make sense.</summary>
    private bool LoadStoredValues(PreferenceStore prefs)
    {
        for (int i = 0; i < ChallengeTypeCount; i++)
        {
            var type = (RkChallengeType)i;
            string name = TypeNames[i];
            dicChallengeTypeState[type] = (RkChallengeState)prefs.GetInt(KeyStatePrefix + name, -1);
            dicChallengeTypeGoal[type] = prefs.GetInt(KeyGoalPrefix + name, 1);
            dicChallengeTypeOngoing[type] = prefs.GetInt(KeyOngoingPrefix + name, 0);
        }
        return StoredValuesMakeSense();
    }

    /// <summary>"2,0": exactly two different types, each a number from 0 to 3.</summary>
    internal static bool TryReadOrder(string text, RkChallengeType[] into)
    {
        if (string.IsNullOrEmpty(text)) return false;
        var parts = text.Split(',');
        if (parts.Length != TodayChallengeCount) return false;
        for (int i = 0; i < parts.Length; i++)
        {
            if (!int.TryParse(parts[i], NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 0 || n >= ChallengeTypeCount) return false;
            into[i] = (RkChallengeType)n;
        }
        return into[0] != into[1];
    }

    /// <summary>Each of today's types has a state it can be in today, a goal above 0 and no negative progress.</summary>
    private bool StoredValuesMakeSense()
    {
        foreach (var type in _today)
        {
            var state = dicChallengeTypeState[type];
            if (state is not (RkChallengeState.Ongoing or RkChallengeState.Success or RkChallengeState.End)) return false;
            if (dicChallengeTypeGoal[type] < 1 || dicChallengeTypeOngoing[type] < 0) return false;
        }
        // a type that is not today's takes no part
        for (int i = 0; i < ChallengeTypeCount; i++)
        {
            var type = (RkChallengeType)i;
            if (Array.IndexOf(_today, type) < 0) dicChallengeTypeState[type] = RkChallengeState.None;
        }
        return true;
    }

    // ---- drawing ----

    /// <summary>
    /// New challenges, when the stored ones are of an earlier day or too far ahead. Logs the warning of a
    /// day too far ahead. Never during a run: callers draw at start-up, at HomeBegin and on the home screen.
    /// </summary>
    public bool DrawIfDue()
    {
        var prefs = Prefs;
        if (prefs == null || !IsNewDrawDue()) return false;
        int stored = prefs.GetInt(KeyDay, 0);
        int today = GetTodayDayNumber();
        if (prefs.HasKey(KeyDay) && stored > today)
            Log.Warning($"The stored daily challenges are of a day ahead of today ({KeyDay} {stored}, today {today}); new ones are drawn.");
        CreateNewChallenges(true);
        return true;
    }

    /// <summary>
    /// A reward the player was shown as won stays theirs when its day ends: it is paid now. The taken
    /// state goes into the same write as the coins, so a crash can neither lose it nor pay it twice.
    /// </summary>
    private void PayKeptRewards()
    {
        var data = RkDataManager.instance;
        if (data == null) return;
        int count = 0;
        foreach (var type in _today)
        {
            if (type <= RkChallengeType.None || type >= RkChallengeType.End || GetChallengeState(type) != RkChallengeState.Success) continue;
            StoreState(type, RkChallengeState.End);
            count++;
        }
        if (count == 0) return;
        int coins = count * RkDataManager.DailyChallengeItemClearCoinCount;
        // the toast tells of them when the player sees the new challenges
        data.AddCoinToldLater(coins);
        keptRewardCoins += coins;
        Log.Info($"daily challenges: {count} reward(s) won on the old day and not taken, paid as the day's challenges change: +{coins} coins.");
    }

    private void CreateNewChallenges(bool payKept)
    {
        if (payKept) PayKeptRewards();
        var prefs = Prefs;
        var random = Runtime.Current.Random;
        var candidates = new List<RkChallengeType>(ChallengeTypeCount);
        for (int i = 0; i < ChallengeTypeCount; i++)
        {
            var type = (RkChallengeType)i;
            candidates.Add(type);
            StoreState(type, RkChallengeState.None);
        }
        for (int slot = 0; slot < TodayChallengeCount; slot++)
        {
            int pick = random.Range(0, candidates.Count);
            var type = candidates[pick];
            candidates.RemoveAt(pick);
            _today[slot] = type;
            StoreState(type, RkChallengeState.Ongoing);
        }
        prefs?.SetString(KeyTodayOrder, string.Join(",", _today.Select(t => ((int)t).ToString(CultureInfo.InvariantCulture))));

        var data = RkDataManager.instance;
        int level = data?.GetUserLevel() ?? 1;
        long best = data?.GetBestScore() ?? 0;
        for (int i = 0; i < ChallengeTypeCount; i++)
        {
            var type = (RkChallengeType)i;
            if (dicChallengeTypeState[type] != RkChallengeState.Ongoing) continue;
            int goal = DrawGoal(type, level, best, random);
            dicChallengeTypeGoal[type] = goal;
            prefs?.SetInt(KeyGoalPrefix + TypeNames[i], goal);
            dicChallengeTypeOngoing[type] = 0;
            prefs?.SetInt(KeyOngoingPrefix + TypeNames[i], 0);
        }
        prefs?.SetInt(KeyDay, GetTodayDayNumber());
        RkDataManager.instance?.Save();
    }

    /// <summary>The goal of a freshly drawn challenge, in single precision where a real factor is drawn.</summary>
    public static int DrawGoal(RkChallengeType type, int userLevel, long bestScore, RandomSource random)
    {
        switch (type)
        {
            case RkChallengeType.ScoreDailyTotal:
                return userLevel * random.Range(30, 40) + 300;
            case RkChallengeType.ScoreDailyBest:
            {
                // in 64 bits: a best score past the 32-bit range must not wrap to a goal of 70
                float factor = random.Range(0.7f, 0.9f);
                long goal = (long)Math.Min(bestScore * factor, (float)long.MaxValue / 2) + 70;
                long cap = bestScore > long.MaxValue - 10 ? long.MaxValue : bestScore + 10;
                if (goal > cap) goal = cap;
                if (goal < 70) goal = 70;
                return (int)Math.Min(goal, int.MaxValue);
            }
            case RkChallengeType.CoinPlayTotal:
                return (int)(userLevel * random.Range(0.4f, 0.6f)) + 2;
            case RkChallengeType.ContinueDailyTotal:
                return random.Range(2, 4);
            default:
                return 1;
        }
    }

    // ---- reading ----

    public RkChallengeState GetChallengeState(RkChallengeType type) =>
        dicChallengeTypeState.TryGetValue(type, out var s) ? s : RkChallengeState.None;

    public int GetChallengeGoalValue(RkChallengeType type) => dicChallengeTypeGoal.TryGetValue(type, out var g) ? g : 1;

    public int GetChallengeOngoingValue(RkChallengeType type) => dicChallengeTypeOngoing.TryGetValue(type, out var o) ? o : 0;

    /// <summary>Sets and stores the state (not flushed: the caller flushes with what goes with it).</summary>
    public void SetChallengeState(RkChallengeType type, RkChallengeState state) => StoreState(type, state);

    private void StoreState(RkChallengeType type, RkChallengeState state)
    {
        dicChallengeTypeState[type] = state;
        Prefs?.SetInt(KeyStatePrefix + TypeName(type), (int)state);
    }

    private bool IsOngoing(RkChallengeType type) => GetChallengeState(type) == RkChallengeState.Ongoing;

    // ---- the state hooks ----

    public void StartHomeBeginState()
    {
        DrawIfDue();
        int level = RkDataManager.instance?.GetUserLevel() ?? 1;
        for (int i = 0; i < ChallengeTypeCount; i++)
        {
            var type = (RkChallengeType)i;
            if (IsOngoing(type) && GetChallengeOngoingValue(type) == 0)
            {
                RkAnalyticsManager.instance?.Progress(RkAnalyticsProgressStatus.Start, type, level, 0);
            }
        }
        currCoinPlayTotal = 0;
    }

    public void StartPlayBeginState()
    {
        if ((RkGameManager.instance?.continueCount ?? 0) <= 0) return;
        if (IsOngoing(RkChallengeType.ContinueDailyTotal))
        {
            int progress = AddOngoing(RkChallengeType.ContinueDailyTotal, 1);
            // the continue is taken: a quit during the continued run keeps it counted
            Prefs?.SetInt(KeyOngoingPrefix + TypeNames[(int)RkChallengeType.ContinueDailyTotal], progress);
            if (progress >= GetChallengeGoalValue(RkChallengeType.ContinueDailyTotal)) SuccessChallenge(RkChallengeType.ContinueDailyTotal);
            RkDataManager.instance?.Save();
        }
        if (IsOngoing(RkChallengeType.ScoreDailyTotal))
        {
            // the continued run carries its score and PlayEnd adds all of it again: count each point once
            // (in memory only: the stored total keeps those points until PlayEnd adds them back)
            AddOngoing(RkChallengeType.ScoreDailyTotal, -CurrentScore());
        }
    }

    public void StartPlayEndState()
    {
        int score = CurrentScore();
        if (IsOngoing(RkChallengeType.ScoreDailyTotal))
        {
            int progress = AddOngoing(RkChallengeType.ScoreDailyTotal, score);
            if (progress >= GetChallengeGoalValue(RkChallengeType.ScoreDailyTotal)) SuccessChallenge(RkChallengeType.ScoreDailyTotal);
        }
        if (IsOngoing(RkChallengeType.ScoreDailyBest) && GetChallengeOngoingValue(RkChallengeType.ScoreDailyBest) < score)
        {
            dicChallengeTypeOngoing[RkChallengeType.ScoreDailyBest] = score;
            if (score >= GetChallengeGoalValue(RkChallengeType.ScoreDailyBest)) SuccessChallenge(RkChallengeType.ScoreDailyBest);
        }
        var prefs = Prefs;
        var screen = RkUIDailyChallengeContentContainer.instance;
        for (int i = 0; i < ChallengeTypeCount; i++)
        {
            var type = (RkChallengeType)i;
            if (!IsOngoing(type)) continue;
            int progress = GetChallengeOngoingValue(type);
            prefs?.SetInt(KeyOngoingPrefix + TypeNames[i], progress);
            screen?.SetChallengeOngoingValue(type, progress, GetChallengeGoalValue(type));
        }
        // the player data flushed at PlayDeadBegin, before this run was counted
        RkDataManager.instance?.Save();
    }

    /// <summary>Coins added during a run (PlayBegin to PlayEnd); stored with them.</summary>
    public void UpdatePlayCoin(int value)
    {
        if (!IsOngoing(RkChallengeType.CoinPlayTotal)) return;
        currCoinPlayTotal += value;
        if (currCoinPlayTotal > GetChallengeOngoingValue(RkChallengeType.CoinPlayTotal))
        {
            dicChallengeTypeOngoing[RkChallengeType.CoinPlayTotal] = currCoinPlayTotal;
            // stored now: the coin operation's flush writes it with the coins it came with, so a quit or a
            // crash in the middle of the run keeps both or neither
            Prefs?.SetInt(KeyOngoingPrefix + TypeNames[(int)RkChallengeType.CoinPlayTotal], currCoinPlayTotal);
            if (currCoinPlayTotal >= GetChallengeGoalValue(RkChallengeType.CoinPlayTotal)) SuccessChallenge(RkChallengeType.CoinPlayTotal);
        }
    }

    // a score past the 32-bit range counts as the largest one rather than wrap to a negative one
    private static int CurrentScore() => (int)Math.Clamp(RkDataManager.instance?.GetCurrentScore() ?? 0, 0, int.MaxValue);

    private int AddOngoing(RkChallengeType type, int add)
    {
        // a progress near the top of the range stays there rather than wrap to a negative one
        int value = (int)Math.Clamp((long)GetChallengeOngoingValue(type) + add, int.MinValue, int.MaxValue);
        dicChallengeTypeOngoing[type] = value;
        return value;
    }

    private void SuccessChallenge(RkChallengeType type)
    {
        StoreState(type, RkChallengeState.Success);
        RkUIDailyChallengeContentContainer.instance?.SetChallengeState(type, RkChallengeState.Success);
        RkAnalyticsManager.instance?.Progress(RkAnalyticsProgressStatus.Complete, type, RkDataManager.instance?.GetUserLevel() ?? 1, 100);
    }
}
