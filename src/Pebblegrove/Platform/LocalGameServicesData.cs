namespace Pebblegrove.Desktop.Platform;

/// <summary>What the local game services keep on disk.</summary>
public sealed class LocalGameServicesData
{
    /// <summary>Reported scores per leaderboard (newest last).</summary>
    public Dictionary<string, List<LocalScore>> Leaderboards { get; set; } = [];

    /// <summary>Progress 0..100 per achievement.</summary>
    public Dictionary<string, double> Achievements { get; set; } = [];
}
