/*
 * Wraps another IGameServices so that tests can see what the game asked for and choose when some
 * answers arrive. Nearly every request is written as a short text to Calls before it goes on to
 * the inner service; achievement reports go to their own list instead. The two hold switches work
 * at different points: HoldAuthenticate stops the request before the inner service sees it, while
 * HoldLoads lets the load run and queues its answer until Release.
 */
using Pebblegrove.Engine.Platform;

namespace Pebblegrove.Tests.Services;

/// <summary>Passes every call to the real facility and records it; can hold the answers of sign-in and of board loads.</summary>
public sealed class RecordingGameServices(IGameServices inner) : IGameServices
{
    /// <summary>
    /// Each entry is a closure over one load's result, so Release hands over the scores as they
    /// were when the inner service answered.
    /// </summary>
    private readonly List<Action> _held = [];

    public bool HoldAuthenticate { get; set; }
    public bool HoldLoads { get; set; }
    public List<string> Calls { get; } = [];
    public List<(string Id, double Percent)> Achievements { get; } = [];
    public int ReportsAnswered { get; private set; }
    public int HeldCount => _held.Count;

    public bool IsAvailable => inner.IsAvailable;
    public bool IsAuthenticated => inner.IsAuthenticated;
    public string? PlayerId => inner.PlayerId;
    public string? PlayerName => inner.PlayerName;

    /// <summary>
    /// Matches the text LoadTopScores writes, such as "load 10 Week": the prefix picks out loads
    /// and the end picks out the scope. Changing that format means changing this too.
    /// </summary>
    public int Loads(LeaderboardTimeScope scope) => Calls.Count(c => c.StartsWith("load ", StringComparison.Ordinal) && c.EndsWith(" " + scope, StringComparison.Ordinal));

    public void SetPlayerName(string name)
    {
        Calls.Add("name " + name);
        inner.SetPlayerName(name);
    }

    public void Authenticate(Action<bool, string?> completion)
    {
        Calls.Add("authenticate");
        // Returns without keeping the completion, so Release has nothing to deliver for this
        // request.
        if (HoldAuthenticate) return;
        inner.Authenticate(completion);
    }

    public void SignOut(Action<bool, string?> completion)
    {
        Calls.Add("signout");
        inner.SignOut(completion);
    }

    public void ReportScore(string leaderboardId, long score, Action<bool, string?> completion)
    {
        Calls.Add($"report {score}");
        inner.ReportScore(leaderboardId, score, (ok, e) =>
        {
            // Counted before the completion runs, so code inside the completion already sees its
            // own answer included.
            ReportsAnswered++;
            completion(ok, e);
        });
    }

    public void LoadTopScores(string leaderboardId, int maxResults, LeaderboardTimeScope timeScope, Action<LeaderboardScores> completion)
    {
        Calls.Add($"load {maxResults} {timeScope}");
        inner.LoadTopScores(leaderboardId, maxResults, timeScope, r =>
        {
            // The switch is read when the answer arrives, not when the load is asked for.
            if (HoldLoads) _held.Add(() => completion(r));
            else completion(r);
        });
    }

    public void LoadAchievements(Action<IReadOnlyList<AchievementProgress>?, string?> completion)
    {
        Calls.Add("achievements");
        inner.LoadAchievements(completion);
    }

    public void ReportAchievement(string achievementId, double percentCompleted, Action<bool, string?> completion)
    {
        Achievements.Add((achievementId, percentCompleted));
        inner.ReportAchievement(achievementId, percentCompleted, completion);
    }

    public void ShowLeaderboard(string leaderboardId, LeaderboardTimeScope timeScope, Action<string?> closed)
    {
        Calls.Add($"show leaderboard {timeScope}");
        inner.ShowLeaderboard(leaderboardId, timeScope, closed);
    }

    public void ShowAchievements(Action<string?> closed)
    {
        Calls.Add("show achievements");
        inner.ShowAchievements(closed);
    }

    /// <summary>Delivers the held answers, oldest first.</summary>
    public void Release()
    {
        // Copied and cleared first because a completion may start another load; its held answer
        // then joins the emptied list for the next Release instead of changing the list being
        // walked.
        var held = _held.ToList();
        _held.Clear();
        foreach (var a in held) a();
    }
}
