/*
 * Describes when RoutineRunner may resume a routine: the kind picks the clock, pass or condition
 * to check, and the runner works out the deadline when the value is yielded.
 */
namespace Pebblegrove.Engine.Routines;

/// <summary>
/// NextFrame comes first so that a default Wait means the next frame.
/// </summary>
public enum WaitKind : byte { NextFrame, Seconds, RealSeconds, EndOfFrame, Until }

/// <summary>What a step routine waits for; a struct so that waiting allocates nothing.</summary>
public readonly struct Wait
{
    public readonly WaitKind Kind;
    public readonly float Duration;
    public readonly Func<bool>? Condition;

    private Wait(WaitKind kind, float duration, Func<bool>? condition)
    {
        Kind = kind;
        Duration = duration;
        Condition = condition;
    }

    public static Wait NextFrame => new(WaitKind.NextFrame, 0f, null);
    public static Wait EndOfFrame => new(WaitKind.EndOfFrame, 0f, null);
    public static Wait Seconds(float seconds) => new(WaitKind.Seconds, seconds, null);
    public static Wait RealSeconds(float seconds) => new(WaitKind.RealSeconds, seconds, null);
    /// <summary>
    /// Polled once per Tick, starting the frame after the yield.
    /// </summary>
    public static Wait Until(Func<bool> condition) => new(WaitKind.Until, 0f, condition);
}
