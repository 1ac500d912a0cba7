using System.Diagnostics;
using System.Globalization;

namespace Pebblegrove.EndToEnd.Support;

/// <summary>
/// The tests' one time scale: every deadline is a multiple of it. PG_TEST_TIME_SCALE sets it (a number,
/// 1 on an idle machine); without it a short calibration measures how much slower than an idle machine
/// this one runs a fixed piece of work right now (never below 1). Deadlines stay generous at 1: a
/// deadline is where a test gives up on a state that never comes, not a speed check.
/// </summary>
public static class TestTime
{
    /// <summary>What the calibration's work takes on an idle machine of the kind the tests run on.</summary>
    private static readonly TimeSpan IdleWork = TimeSpan.FromMilliseconds(4);

    public static double Scale { get; } = Find();

    /// <summary>A deadline of that many seconds on an idle machine, scaled.</summary>
    public static TimeSpan Of(double seconds) => TimeSpan.FromSeconds(seconds * Scale);

    /// <summary>An idle machine's deadline, scaled (the wait helpers take idle deadlines and scale them here).</summary>
    public static TimeSpan Scaled(TimeSpan idle) => idle * Scale;

    /// <summary>The one generous deadline of a wait for a state the game reaches in a second or two when idle.</summary>
    public static TimeSpan Deadline => TimeSpan.FromSeconds(60);

    private static double Find()
    {
        var set = Environment.GetEnvironmentVariable("PG_TEST_TIME_SCALE");
        if (!string.IsNullOrWhiteSpace(set))
        {
            if (double.TryParse(set, NumberStyles.Float, CultureInfo.InvariantCulture, out double s) && s > 0 && s < 1000) return Math.Max(1, s);
            throw new InvalidOperationException($"PG_TEST_TIME_SCALE={set} is not a positive number");
        }
        // the middle of five rounds: one round may lose the processor for a moment on any machine
        var rounds = new double[5];
        for (int r = 0; r < rounds.Length; r++)
        {
            var sw = Stopwatch.StartNew();
            GC.KeepAlive(Work());
            rounds[r] = sw.Elapsed / IdleWork;
        }
        Array.Sort(rounds);
        return Math.Clamp(rounds[2], 1, 10);
    }

    /// <summary>The work timed; its result is kept so that none of it can be left out.</summary>
    private static ulong Work()
    {
        ulong x = 88172645463325252UL;
        for (int i = 0; i < 4_000_000; i++)
        {
            x ^= x << 13;
            x ^= x >> 7;
            x ^= x << 17;
        }
        return x;
    }
}
