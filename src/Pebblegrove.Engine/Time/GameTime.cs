namespace Pebblegrove.Engine.Time;

/// <summary>The clock of one runtime: game time follows the time scale, real time does not.</summary>
public sealed class GameTime
{
    public const float MaxDeltaTime = 1f / 3f;

    public float Elapsed { get; internal set; }
    public float DeltaTime { get; internal set; }
    public float UnscaledTime { get; internal set; }
    public float UnscaledDeltaTime { get; internal set; }
    public float TimeScale { get; set; } = 1f;
    public float FixedDeltaTime { get; set; } = 0.02f;
    public int FrameCount { get; internal set; }
    public double RealtimeSinceStartup { get; internal set; }
    /// <summary>The time scale this frame's game delta was made with (a replay keeps it per frame).</summary>
    public float FrameTimeScale { get; private set; } = 1f;

    internal float FixedAccumulator;

    /// <summary>What a run's rules read of the clock: the game and real time and the fixed-step remainder.</summary>
    public ClockState Capture() => new(Elapsed, UnscaledTime, FixedAccumulator, DeltaTime, UnscaledDeltaTime);

    internal void Advance(float realDelta)
    {
        if (realDelta < 0f || float.IsNaN(realDelta)) realDelta = 0f;
        RealtimeSinceStartup += realDelta;
        float capped = Math.Min(realDelta, MaxDeltaTime);
        UnscaledDeltaTime = capped;
        UnscaledTime += capped;
        float scale = TimeScale < 0f ? 0f : TimeScale;
        FrameTimeScale = scale;
        DeltaTime = capped * scale;
        Elapsed += DeltaTime;
        FrameCount++;
    }
}

/// <summary>The clock as a run found it at its start, the steps of the frame it starts in included (the rest of that frame runs on them).</summary>
public readonly record struct ClockState(float Elapsed, float UnscaledTime, float FixedAccumulator, float DeltaTime, float UnscaledDeltaTime);

/// <summary>Frame settings the host applies: target frame rate, vertical sync, never-sleep.</summary>
public sealed class FramePolicy
{
    public int TargetFrameRate { get; set; } = 60;
    public int VSyncCount { get; set; }
    public bool NeverSleep { get; set; }
}
