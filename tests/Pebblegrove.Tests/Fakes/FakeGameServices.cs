using Pebblegrove.Engine.Platform;

namespace Pebblegrove.Tests.Fakes;

/// <summary>
/// A scriptable game-services facility. With AutoComplete on, each request is answered on the next
/// frame from the configured state; off, requests wait in Pending until the test completes them.
/// </summary>
public sealed class FakeGameServices : IGameServices
{
    public bool IsAvailable { get; set; } = true;
    public bool IsAuthenticated { get; set; }
    public string? PlayerId { get; set; }
    public string? PlayerName { get; set; }

    /// <summary>The id and name given by a successful sign-in.</summary>
    public string SignInId { get; set; } = "local-player";
    public string SignInName { get; set; } = "Player";

    public bool AutoComplete { get; set; } = true;
    /// <summary>Off by default: a boot stays quiet (no reload chain, no warning about an empty board); the services tests sign in.</summary>
    public bool AuthenticateSucceeds { get; set; }
    public bool SignOutSucceeds { get; set; } = true;
    public bool ReportSucceeds { get; set; } = true;
    public string? Error { get; set; } = "offline";

    /// <summary>The answer of a top-score load per time scope; a failure when none is set.</summary>
    public Dictionary<LeaderboardTimeScope, LeaderboardScores> TopScores { get; } = [];

    /// <summary>The answer of an achievement load; null = failure.</summary>
    public List<AchievementProgress>? Achievements { get; set; } = [];

    public List<string> Calls { get; } = [];
    public List<(string Board, long Score)> ReportedScores { get; } = [];
    public List<(string Id, double Percent)> ReportedAchievements { get; } = [];
    public List<(string Board, int Max, LeaderboardTimeScope Scope)> ScoreLoads { get; } = [];
    public int LeaderboardShows { get; private set; }
    public int AchievementShows { get; private set; }

    /// <summary>Requests not answered yet (AutoComplete off), oldest first.</summary>
    public List<(string What, Action Complete)> Pending { get; } = [];

    public void SetPlayerName(string name)
    {
        Calls.Add("name " + name);
        SignInName = name;
        if (IsAuthenticated) PlayerName = name;
    }

    public void Authenticate(Action<bool, string?> completion)
    {
        Calls.Add("authenticate");
        Answer("authenticate", () =>
        {
            if (AuthenticateSucceeds)
            {
                IsAuthenticated = true;
                PlayerId = SignInId;
                PlayerName = SignInName;
            }
            completion(AuthenticateSucceeds, AuthenticateSucceeds ? null : Error);
        });
    }

    public void SignOut(Action<bool, string?> completion)
    {
        Calls.Add("signout");
        Answer("signout", () =>
        {
            if (SignOutSucceeds)
            {
                IsAuthenticated = false;
                PlayerId = null;
                PlayerName = null;
            }
            completion(SignOutSucceeds, SignOutSucceeds ? null : Error);
        });
    }

    public void ReportScore(string leaderboardId, long score, Action<bool, string?> completion)
    {
        Calls.Add($"report {leaderboardId} {score}");
        ReportedScores.Add((leaderboardId, score));
        Answer("report", () => completion(ReportSucceeds, ReportSucceeds ? null : Error));
    }

    public void LoadTopScores(string leaderboardId, int maxResults, LeaderboardTimeScope timeScope, Action<LeaderboardScores> completion)
    {
        Calls.Add($"load {leaderboardId} {maxResults} {timeScope}");
        ScoreLoads.Add((leaderboardId, maxResults, timeScope));
        Answer($"load {timeScope}", () =>
        {
            if (!TopScores.TryGetValue(timeScope, out var answer)) answer = new LeaderboardScores(null, null, Error);
            var rows = answer.Scores?.Take(maxResults).ToList();
            completion(answer with { Scores = rows });
        });
    }

    public void LoadAchievements(Action<IReadOnlyList<AchievementProgress>?, string?> completion)
    {
        Calls.Add("achievements");
        Answer("achievements", () => completion(Achievements?.ToList(), Achievements == null ? Error : null));
    }

    public void ReportAchievement(string achievementId, double percentCompleted, Action<bool, string?> completion)
    {
        Calls.Add($"achievement {achievementId} {percentCompleted}");
        ReportedAchievements.Add((achievementId, percentCompleted));
        Answer("achievement", () => completion(ReportSucceeds, ReportSucceeds ? null : Error));
    }

    public void ShowLeaderboard(string leaderboardId, LeaderboardTimeScope timeScope, Action<string?> closed)
    {
        Calls.Add($"show leaderboard {leaderboardId} {timeScope}");
        LeaderboardShows++;
        Answer("show leaderboard", () => closed(null));
    }

    public void ShowAchievements(Action<string?> closed)
    {
        Calls.Add("show achievements");
        AchievementShows++;
        Answer("show achievements", () => closed(null));
    }

    /// <summary>Answers the oldest waiting request (of a kind, when given); false when none waits.</summary>
    public bool CompleteNext(string? what = null)
    {
        int i = what == null ? (Pending.Count > 0 ? 0 : -1) : Pending.FindIndex(p => p.What == what);
        if (i < 0) return false;
        var p = Pending[i];
        Pending.RemoveAt(i);
        p.Complete();
        return true;
    }

    private void Answer(string what, Action complete)
    {
        if (AutoComplete) FakeCallbacks.Deliver(complete);
        else Pending.Add((what, complete));
    }
}
