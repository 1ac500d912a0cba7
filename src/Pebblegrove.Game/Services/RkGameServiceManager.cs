using Pebblegrove.Engine.Core;

namespace Pebblegrove.Game.Services;

/// <summary>Leaderboard and achievements. Skeleton of the game cycle; the services work fills sign-in and the reports.</summary>
public sealed class RkGameServiceManager : SingletonBehaviour<RkGameServiceManager>
{
    public void SignIn() { }

    public void ReportScore(long score) { _ = score; }

    public void SubmitAchievementPlayCount(double playCount) { _ = playCount; }
}
