namespace Pebblegrove.Bench;

/// <summary>The performance budgets the game is held to.</summary>
public static class Budgets
{
    /// <summary>
    /// Median cost of a headless Play frame with 16 monsters, the whole interface and every service on, as a
    /// share of the tweens frame measured in the same run: absolute times don't carry between machines.
    /// </summary>
    public const double PlayFrameOfCalibration = 0.12;

    /// <summary>The headless Play frame against the same frames with the interface walked and placed whole every frame.</summary>
    public const double PlayFrameOfFullRebuild = 0.5;

    /// <summary>The services' Play frames against the calibration: the 12 us they were held to when it read 29.6 us.</summary>
    public const double ServicesFrameOfCalibration = 0.4;

    /// <summary>A keeper re-simulates a 5-minute run in under a second on one core.</summary>
    public const double ReplayCheckFiveMinutesSeconds = 1.0;
    /// <summary>Recording a run costs nothing measurable: a Play frame with it within the frames' spread of one without.</summary>
    public const double RecordingRatio = 1.1;

    /// <summary>Allocation of steady Play, averaged over ten simulated minutes.</summary>
    public const double PlayBytesPerFrame = 16;

    public const double Gen2Collections = 0;

    /// <summary>The game's windowed frame time against a bare raylib program drawing the same batched as the game does, the swap uncapped.</summary>
    public const double WindowedRatio = 1.2;

    /// <summary>What the whole process's managed code allocates per second of steady Play in the window, at a fixed step.</summary>
    public const double WindowedPlayBytesPerSecond = 64;

    public const double FirstFrameMilliseconds = 500;

    /// <summary>The first frame against the bare window's of the same run.</summary>
    public const double FirstFrameOfBare = 1.15;

    /// <summary>CPU per second of Home, Item and Result against Play's.</summary>
    public const double MenuCpuShareOfPlay = 0.5;

    /// <summary>A Play frame with the shared leaderboard server against one with this computer's boards.</summary>
    public const double SharedServicesFrameRatio = 1.05;

    /// <summary>The longest frame while the shared server is dead and the game keeps asking it.</summary>
    public const double DeadServerFrameMilliseconds = 20;

    /// <summary>Peak memory of the scripted run above the bare raylib window's.</summary>
    public const double PeakMegabytesOverBare = 25;

    /// <summary>The power-save rates of Home (and Item) and Result, and how far a measured rate may stray from them.</summary>
    public const double HomeFramesPerSecond = 30;
    public const double ResultFramesPerSecond = 15;
    public const double FrameRateTolerance = 1.5;
}
