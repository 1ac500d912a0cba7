using System.Diagnostics;

namespace Pebblegrove.Hosting;

/// <summary>Counts the frames drawn since the frame rate last changed, for the log.</summary>
public sealed class FrameRateMeter
{
    private long _start = Stopwatch.GetTimestamp();
    private int _frames;

    public void Frame() => _frames++;

    /// <summary>Frames and seconds since the last restart; counting starts again.</summary>
    public (int Frames, double Seconds) Restart()
    {
        long now = Stopwatch.GetTimestamp();
        var result = (_frames, Stopwatch.GetElapsedTime(_start, now).TotalSeconds);
        _start = now;
        _frames = 0;
        return result;
    }
}
