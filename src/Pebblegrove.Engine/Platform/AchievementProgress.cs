namespace Pebblegrove.Engine.Platform;

/// <summary>An achievement as the service knows it.</summary>
public sealed record AchievementProgress(string Id, double PercentCompleted, bool Completed);
