namespace Pebblegrove.Scores;

/// <summary>An achievement registered with the services: its id, the term of its title, and the runs it takes.</summary>
public sealed record AchievementInfo(string Id, string TitleTerm, int Runs);

/// <summary>The achievements the game registers: five play counts.</summary>
public static class AchievementCatalog
{
    public static readonly IReadOnlyList<AchievementInfo> PlayCounts =
    [
        new("zorpletadventure.10times", "Services/Achievement 10", 10),
        new("zorpletadventure.20times", "Services/Achievement 20", 20),
        new("zorpletadventure.40times", "Services/Achievement 40", 40),
        new("zorpletadventure.80times", "Services/Achievement 80", 80),
        new("zorpletadventure.160times", "Services/Achievement 160", 160),
    ];
}
