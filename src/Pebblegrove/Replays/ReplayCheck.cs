using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Storage;
using Pebblegrove.Game.Replays;

namespace Pebblegrove.Replays;

/// <summary>"--check-replay FILE": re-simulates a replay without a window and says what it reached.</summary>
public static class ReplayCheck
{
    public static int Run(string file, TextWriter output, TextWriter error)
    {
        var rp = Load(file, out string? why);
        if (rp == null)
        {
            error.WriteLine($"The replay {file} can't be checked: {why}.");
            return 1;
        }
        // the game's own log lines stay out of the answer; problems go to the error stream
        Log.ClearSinks();
        Log.AddSink(new ErrorsTo(error));
        using var sim = RkReplaySimulator.Boot();
        var verdict = sim.Check(rp);
        output.WriteLine(verdict.Describe());
        return verdict.Matches ? 0 : 1;
    }

    /// <summary>A replay file's content, or null with the reason (only a regular file is read).</summary>
    public static RkReplay? Load(string file, out string? why)
    {
        var bytes = RegularFile.TryReadAll(Path.GetFullPath(file), RkReplay.MaxBytes, out why);
        return bytes == null ? null : RkReplay.Decode(bytes, out why);
    }

    private sealed class ErrorsTo(TextWriter to) : ILogSink
    {
        public void Write(LogLevel level, string message)
        {
            if (level == LogLevel.Error) to.WriteLine(message);
        }
    }
}
