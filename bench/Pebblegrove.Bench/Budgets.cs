namespace Pebblegrove.Bench;

/// <summary>The performance budgets the game is held to.</summary>
public static class Budgets
{
    /// <summary>Median cost of a headless Play frame with 16 monsters and the whole interface.</summary>
    public const double PlayFrameMicroseconds = 25;

    /// <summary>Allocation of steady Play, averaged over ten simulated minutes.</summary>
    public const double PlayBytesPerFrame = 16;

    public const double Gen2Collections = 0;

    /// <summary>The game's windowed frame time against a bare raylib program drawing the same.</summary>
    public const double WindowedRatio = 1.3;

    public const double FirstFrameMilliseconds = 500;

    /// <summary>A Play frame with the shared leaderboard server against one with this computer's boards.</summary>
    public const double SharedServicesFrameRatio = 1.05;

    /// <summary>The longest frame while the shared server is dead and the game keeps asking it.</summary>
    public const double DeadServerFrameMilliseconds = 20;

    public const double PeakMegabytes = 200;
}
