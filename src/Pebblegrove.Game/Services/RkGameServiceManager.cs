/*
 * Connects the game to the platform's leaderboard and achievements. A successful sign-in sets
 * leaderboardScore and starts a two-step reload: LoadUserBestScore asks for the all-time board,
 * its callback updates the best score and rank and then asks for the week's scores, and the second
 * callback refills the list in RkDataManager and raises WeeklyRankingChanged. Score reports and
 * name changes start the same chain, unless isLoadingLeaderboardData says a step is pending.
 * Callbacks that change state first compare instance with this, so a late reply to a replaced
 * manager is dropped.
 */
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Platform;
using Pebblegrove.Game.PlayerData;
using Pebblegrove.Game.UI;

namespace Pebblegrove.Game.Services;

/// <summary>
/// The score leaderboard and the five play-count achievements: signs in at start, reports each run's
/// score, keeps the best score, the all-time rank and the weekly top four in step with the board, and
/// opens the services' own screens.
/// </summary>
public sealed class RkGameServiceManager : SingletonBehaviour<RkGameServiceManager>
{
    public const string leaderboardIDScore = "zorpletadventure.score";
    public const string achievementID10Times = "zorpletadventure.10times";
    public const string achievementID20Times = "zorpletadventure.20times";
    public const string achievementID40Times = "zorpletadventure.40times";
    public const string achievementID80Times = "zorpletadventure.80times";
    public const string achievementID160Times = "zorpletadventure.160times";
    public const int MaxRank = RkLeaderboardUserData.MaxRank;

    /// <summary>The board's id once signed in: the handle the reloads need; null before the first sign-in.</summary>
    public string? leaderboardScore { get; private set; }

    /// <summary>
    /// Marks a requested step of the reload chain, and is cleared by that step's callback.
    /// LoadUserBestScore doesn't test it, so its callers must.
    /// </summary>
    public bool isLoadingLeaderboardData { get; private set; }

    /// <summary>
    /// Last known progress by achievement id, filled from the loaded list and from submissions; it
    /// decides whether a report is still needed.
    /// </summary>
    public readonly Dictionary<string, AchievementProgress> dicAchievement = new(StringComparer.Ordinal);

    /// <summary>
    /// Looked up afresh on each use and null when no such service is registered, hence the null
    /// checks throughout.
    /// </summary>
    private static IGameServices? Facility => Runtime.Current.Services.Get<IGameServices>();

    public void Create()
    {
        // the name the player chose in the settings, else the facility's own (the computer's user)
        string saved = RkDataManager.instance?.preferenceStore.GetString(Screens.RkUISettingDisplayNameField.PrefKeyDisplayName, "") ?? "";
        saved = Screens.RkUISettingDisplayNameField.Sanitize(saved);
        if (saved.Length > 0) Facility?.SetPlayerName(saved);
        // Removing the handler before adding it keeps a single subscription if Create runs twice.
        Screens.RkUISettingDisplayNameField.DisplayNameChanged -= OnDisplayNameChanged;
        Screens.RkUISettingDisplayNameField.DisplayNameChanged += OnDisplayNameChanged;
        // Comes after SetPlayerName, so the chosen name is handed over before the sign-in is
        // requested.
        SignIn();
    }

    private void OnDisplayNameChanged(string name)
    {
        if (instance != this) return;
        Facility?.SetPlayerName(name);
        // the player's rows show the new name: the rank and weekly rows are read again
        if (IsAuthenticated() && !isLoadingLeaderboardData) LoadUserBestScore();
    }

    protected override void OnDestroy()
    {
        // The event is static: a handler left on it would keep this manager reachable and still
        // called after it is destroyed.
        Screens.RkUISettingDisplayNameField.DisplayNameChanged -= OnDisplayNameChanged;
        base.OnDestroy();
    }

    public bool IsAvailable()
    {
        var f = Facility;
        // True also means that Facility was not null, which the callers that go on to use
        // "Facility!" rely on.
        return f != null && (f.IsAvailable || f.IsAuthenticated);
    }

    public bool IsAuthenticated() => Facility?.IsAuthenticated == true;

    // ---- sign-in and out ----

    public void SignIn()
    {
        var f = Facility;
        if (f == null) return;
        f.Authenticate((success, _) =>
        {
            if (!success || instance != this) return;
            leaderboardScore = leaderboardIDScore;
            if (!isLoadingLeaderboardData) LoadUserBestScore();
            LoadAchievements();
        });
    }

    public void SignOut()
    {
        Facility?.SignOut((success, _) =>
        {
            // Saved data is wiped only after a confirmed sign-out; a failed one leaves the rank
            // and records as they were.
            if (success && instance == this) ClearSavedData();
        });
    }

    private void ClearSavedData()
    {
        var data = RkDataManager.instance;
        if (data != null)
        {
            data.leaderboardLocalUserDataAllTime = data.emptyLeaderboardUserData;
            data.SaveLeaderboardLocalUserDataAllTime();
            data.ClearAllLeaderboardUserData();
        }
        SetNaviRank(-1);
    }

    // ---- the score and the reload chain ----

    public void ReportScore(long score)
    {
        // With no service available the score is dropped here; nothing queues it for later.
        if (!IsAvailable()) return;
        Facility!.ReportScore(leaderboardIDScore, score, (success, error) =>
        {
            if (instance != this) return;
            if (!success)
            {
                Log.Warning(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Error= {0}.", error));
                return;
            }
            // The new run can move both the rank and the week's list, so both are read again.
            if (!isLoadingLeaderboardData) LoadUserBestScore();
        });
    }

    private void LoadUserBestScore()
    {
        var f = Facility;
        if (leaderboardScore == null || f == null) return;
        // One score is enough: the callback takes its values from LocalPlayer and uses Scores only
        // to see whether the board is empty.
        f.LoadTopScores(leaderboardScore, 1, LeaderboardTimeScope.AllTime, OnLoadGlobalTopScoresAllTimeFinished);
        isLoadingLeaderboardData = true;
    }

    private void OnLoadGlobalTopScoresAllTimeFinished(LeaderboardScores result)
    {
        if (instance != this) return;
        isLoadingLeaderboardData = false;
        var local = result.LocalPlayer;
        // Any of these ends the chain, so the weekly scores are not requested and the weekly list
        // keeps its rows.
        if (result.Scores == null || result.Scores.Count == 0 || local == null)
        {
            // an empty board, or none of this player's runs on it yet, is what a new player meets: no error
            if (string.IsNullOrEmpty(result.Error)) Log.Info("Leaderboard: no run of this player on the board yet.");
            else Log.Warning("Error. OnLoadGlobalTopScoresFinished :" + result.Error);
            return;
        }
        var data = RkDataManager.instance;
        if (data != null)
        {
            // The best score only rises: a board value of 900 leaves a local 1200 alone, while
            // 1500 replaces it.
            if (local.Value > data.GetBestScore()) data.SetBestScore(local.Value);
            // An equal score passes too, because the rank or name can change while the score
            // stands still. A lower one keeps the saved record and the rank on show.
            if (local.Value >= data.leaderboardLocalUserDataAllTime.score)
            {
                data.leaderboardLocalUserDataAllTime = ToRecord(local);
                data.SaveLeaderboardLocalUserDataAllTime();
                SetNaviRank(local.Rank);
            }
        }
        var f = Facility;
        if (f == null || leaderboardScore == null) return;
        f.LoadTopScores(leaderboardScore, RkDataManager.MaxLeaderboardUserDataCount, LeaderboardTimeScope.Week, OnLoadGlobalTopScoresWeeklyFinished);
        isLoadingLeaderboardData = true;
    }

    private void OnLoadGlobalTopScoresWeeklyFinished(LeaderboardScores result)
    {
        if (instance != this) return;
        isLoadingLeaderboardData = false;
        // Returns before the list is cleared, so an empty or failed reply keeps the earlier rows
        // and raises no event.
        if (result.Scores == null || result.Scores.Count == 0) return;
        var data = RkDataManager.instance;
        if (data == null) return;
        var list = data.lLeaderboardGlobalTopUserDataWeekly;
        list.Clear();
        // The cap holds even if the service returns more entries than were asked for.
        for (int i = 0; i < result.Scores.Count && i < RkDataManager.MaxLeaderboardUserDataCount; i++) list.Add(ToRecord(result.Scores[i]));
        WeeklyRankingChanged?.Invoke();
    }

    /// <summary>
    /// After every weekly reload, whether or not the result screen's leaderboard lure is showing: the
    /// lure refreshes its rows from the player data's weekly list.
    /// </summary>
    public event Action? WeeklyRankingChanged;

    /// <summary>
    /// Ranks beyond MaxRank are stored as MaxRank; the score is kept as it is.
    /// </summary>
    private static RkLeaderboardUserData ToRecord(LeaderboardEntry e) => new(e.UserId, e.UserName, Math.Min(e.Rank, MaxRank), e.Value);

    private static void SetNaviRank(int rank) => RkUINaviContainer.instance?.rankContainer?.SetRank(rank);

    // ---- achievements ----

    private void LoadAchievements()
    {
        Facility?.LoadAchievements((list, error) =>
        {
            if (instance != this) return;
            if (list == null)
            {
                Log.Warning("Couldn't load achievement list with error = " + error);
                return;
            }
            foreach (var a in list)
            {
                // Overwrites what a submission may have stored under the same id, so the service's
                // own state wins.
                if (a != null && !string.IsNullOrEmpty(a.Id)) dicAchievement[a.Id] = a;
            }
        });
    }

    public void SubmitAchievementPlayCount(double totalPlayCount)
    {
        if (!IsAvailable()) return;
        // Each goal gets its own percentage of the same total: 15 plays give 150 here, cut to 100
        // later, then 75, 37.5, 18.75 and 9.375.
        SubmitIncrementalAchievement(achievementID10Times, totalPlayCount / 10.0 * 100.0);
        SubmitIncrementalAchievement(achievementID20Times, totalPlayCount / 20.0 * 100.0);
        SubmitIncrementalAchievement(achievementID40Times, totalPlayCount / 40.0 * 100.0);
        SubmitIncrementalAchievement(achievementID80Times, totalPlayCount / 80.0 * 100.0);
        SubmitIncrementalAchievement(achievementID160Times, totalPlayCount / 160.0 * 100.0);
    }

    private void SubmitIncrementalAchievement(string id, double percentage)
    {
        // An id not in the dictionary, as before the list has loaded, counts as not completed and
        // is submitted.
        if (dicAchievement.TryGetValue(id, out var a) && a.Completed) return;
        SubmitAchievement(id, Math.Min(percentage, 100.0));
    }

    /// <summary>For achievements that are reached or not; the play counts don't use it.</summary>
    internal void SubmitOneShotAchievement(string id, double percentage)
    {
        // Partial progress is not reported: 99.9 stops here, and 100 or more is sent as exactly
        // 100.
        if (percentage < 100.0) return;
        if (dicAchievement.TryGetValue(id, out var a) && a.Completed) return;
        SubmitAchievement(id, 100.0);
    }

    private void SubmitAchievement(string id, double percentage)
    {
        var f = Facility;
        if (f == null) return;
        if (!dicAchievement.TryGetValue(id, out var a))
        {
            a = new AchievementProgress(id, 0, false);
            dicAchievement[id] = a;
        }
        // Only the percentage changes; the Completed flag is carried over, so it turns true only
        // through a loaded list.
        dicAchievement[id] = a with { PercentCompleted = percentage };
        f.ReportAchievement(id, percentage, (_, _) => { });
    }

    // ---- the services' own screens ----

    public void ShowLeaderboardScore()
    {
        // When the services are unavailable the call only starts a sign-in; the board doesn't open
        // by itself afterwards and has to be asked for again.
        if (!IsAvailable())
        {
            SignIn();
            return;
        }
        Facility!.ShowLeaderboard(leaderboardIDScore, LeaderboardTimeScope.AllTime, _ => Log.Info("Closed leaderboard UI."));
    }

    public void ShowAchievements()
    {
        if (!IsAvailable())
        {
            SignIn();
            return;
        }
        Facility!.ShowAchievements(error =>
        {
            if (!string.IsNullOrEmpty(error)) Log.Info("Error. ShowAchievements :" + error);
        });
    }
}
