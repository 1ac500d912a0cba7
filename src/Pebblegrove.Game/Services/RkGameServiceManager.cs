using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Platform;

namespace Pebblegrove.Game.Services;

/// <summary>Leaderboard and achievements. Skeleton of the game cycle; the services work fills sign-in and the reports.</summary>
public sealed class RkGameServiceManager : SingletonBehaviour<RkGameServiceManager>
{
    public void SignIn() { }

    /// <summary>Signs the player out of the facility.</summary>
    public void SignOut()
    {
        var services = Runtime.Current.Services.Get<IGameServices>();
        if (services == null || !services.IsAvailable) return;
        services.SignOut((ok, error) =>
        {
            if (!ok) Log.Warning("Error. SignOut :" + error);
        });
    }

    public void ReportScore(long score) { _ = score; }

    public void SubmitAchievementPlayCount(double playCount) { _ = playCount; }

    public const string leaderboardIDScore = "zorpletadventure.score";

    /// <summary>Opens the facility's leaderboard screen, or signs in when it is unavailable.</summary>
    public void ShowLeaderboardScore()
    {
        var services = Runtime.Current.Services.Get<IGameServices>();
        if (services == null || !services.IsAvailable)
        {
            SignIn();
            return;
        }
        services.ShowLeaderboard(leaderboardIDScore, LeaderboardTimeScope.AllTime, _ => Log.Info("Closed leaderboard UI."));
    }

    /// <summary>Opens the facility's achievements screen, or signs in when it is unavailable.</summary>
    public void ShowAchievements()
    {
        var services = Runtime.Current.Services.Get<IGameServices>();
        if (services == null || !services.IsAvailable)
        {
            SignIn();
            return;
        }
        services.ShowAchievements(error =>
        {
            if (!string.IsNullOrEmpty(error)) Log.Warning("Error. ShowAchievements :" + error);
        });
    }
}
