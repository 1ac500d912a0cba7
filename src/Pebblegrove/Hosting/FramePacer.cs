using System.Diagnostics;

namespace Pebblegrove.Hosting;

/// <summary>
/// Keeps the frame rate, sampling the input while it waits: raylib reads the mouse once a frame, and a
/// quick click (an automated one, a light touchpad tap) would fall between two reads.
/// </summary>
public sealed class FramePacer
{
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private double _frameStart;
    private double _lastFrameStart = -1;

    /// <summary>Seconds since the previous frame began (0 on the first frame).</summary>
    public float BeginFrame()
    {
        double now = _clock.Elapsed.TotalSeconds;
        float dt = _lastFrameStart < 0 ? 0f : (float)(now - _lastFrameStart);
        _lastFrameStart = now;
        _frameStart = now;
        return dt;
    }

    /// <summary>Waits until the frame's time is up, calling <paramref name="sample"/> about every millisecond.</summary>
    public void WaitForNextFrame(int targetFrameRate, Action sample)
    {
        if (targetFrameRate <= 0) return;
        double end = _frameStart + 1.0 / targetFrameRate;
        while (true)
        {
            double left = end - _clock.Elapsed.TotalSeconds;
            if (left <= 0) break;
            if (left > 0.0015) Thread.Sleep(1);
            else Thread.SpinWait(200);
            sample();
        }
    }
}
