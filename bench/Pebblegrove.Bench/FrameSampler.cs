using System.Diagnostics;

namespace Pebblegrove.Bench;

/// <summary>Times single frames after a warm-up: median and 99th percentile in microseconds, bytes allocated per frame.</summary>
public static class FrameSampler
{
    public readonly record struct Result(double MedianMicroseconds, double BytesPerFrame, int Gen0Collections, double P99Microseconds = 0,
        IReadOnlyList<double>? RoundMedians = null);

    /// <summary>The timed frames fall into this many rounds, each with its own median: the figure's spread.</summary>
    public const int Rounds = 5;

    /// <summary>The warm-up runs at least this long so the tiered JIT has settled on optimised code.</summary>
    private static readonly TimeSpan MinWarmup = TimeSpan.FromSeconds(1);

    public static Result Measure(Action frame, int warmupFrames, int frames) => Measure(frame, null, warmupFrames, frames);

    /// <summary>
    /// <paramref name="between"/> runs after every frame, outside the timing (keeping a scene in shape);
    /// its allocations are counted with the frame's.
    /// </summary>
    public static Result Measure(Action frame, Action? between, int warmupFrames, int frames)
    {
        var warm = Stopwatch.StartNew();
        for (int i = 0; i < warmupFrames || warm.Elapsed < MinWarmup; i++)
        {
            frame();
            between?.Invoke();
        }
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        var ticks = new long[frames];
        int gen0 = GC.CollectionCount(0);
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            frame();
            ticks[i] = Stopwatch.GetTimestamp() - t0;
            between?.Invoke();
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        gen0 = GC.CollectionCount(0) - gen0;

        double toUs = 1e6 / Stopwatch.Frequency;
        var rounds = new List<double>(Rounds);
        int per = frames / Rounds;
        for (int r = 0; per > 0 && r < Rounds; r++)
        {
            var round = ticks.AsSpan(r * per, per).ToArray();
            Array.Sort(round);
            rounds.Add(Median(round) * toUs);
        }
        Array.Sort(ticks);
        return new Result(Median(ticks) * toUs, (double)bytes / frames, gen0, Percentile(ticks, 0.99) * toUs, rounds);
    }

    /// <summary>The median of sorted values.</summary>
    public static double Median(long[] sorted)
    {
        int n = sorted.Length;
        return n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) / 2.0;
    }

    public static double Median(double[] sorted)
    {
        int n = sorted.Length;
        return n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) / 2.0;
    }

    /// <summary>The nearest-rank percentile of sorted values (q = 0.99: the value 99 in 100 frames stay under).</summary>
    public static double Percentile(long[] sorted, double q)
    {
        int rank = (int)Math.Ceiling(q * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }
}
