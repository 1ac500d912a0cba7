using System.Diagnostics;

namespace Pebblegrove.Bench;

/// <summary>Times single frames after a warm-up: the median in microseconds and the bytes allocated per frame.</summary>
public static class FrameSampler
{
    public readonly record struct Result(double MedianMicroseconds, double BytesPerFrame, int Gen0Collections);

    /// <summary>The warm-up runs at least this long so the tiered JIT has settled on optimised code.</summary>
    private static readonly TimeSpan MinWarmup = TimeSpan.FromSeconds(1);

    public static Result Measure(Action frame, int warmupFrames, int frames)
    {
        var warm = Stopwatch.StartNew();
        for (int i = 0; i < warmupFrames || warm.Elapsed < MinWarmup; i++) frame();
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
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        gen0 = GC.CollectionCount(0) - gen0;

        Array.Sort(ticks);
        double median = frames % 2 == 1
            ? ticks[frames / 2]
            : (ticks[frames / 2 - 1] + ticks[frames / 2]) / 2.0;
        return new Result(median * 1e6 / Stopwatch.Frequency, (double)bytes / frames, gen0);
    }
}
