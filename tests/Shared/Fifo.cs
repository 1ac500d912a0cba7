namespace Pebblegrove.Testing;

/// <summary>A named pipe where a file should be: opening it for reading waits for a writer, for ever.</summary>
public static class Fifo
{
    public static void Make(string path)
    {
        using var p = System.Diagnostics.Process.Start("mkfifo", [path]);
        p.WaitForExit();
        if (p.ExitCode != 0) throw new IOException($"mkfifo {path} failed");
    }

    public static bool IsFifo(string path) => new FileInfo(path).LinkTarget == null && FileType(path) == "fifo";

    /// <summary>
    /// Runs what may open the pipe, with a deadline: past it, the pipe is opened from this side, so a reader or writer
    /// blocked on it wakes (with nothing to read) and the test fails instead of hanging.
    /// </summary>
    public static T WithinDeadline<T>(string pipe, Func<T> work, TimeSpan deadline)
    {
        var task = Task.Run(work);
        if (task.Wait(deadline)) return task.Result;
        try
        {
            // both ends at once: wakes a blocked reader and a blocked writer alike
            using var unblock = new FileStream(pipe, FileMode.Open, FileAccess.ReadWrite);
        }
        catch (IOException) { }
        task.Wait(TimeSpan.FromSeconds(5));
        throw new TimeoutException($"opening {pipe} hung for {deadline.TotalSeconds:0} s");
    }

    private static string FileType(string path)
    {
        using var p = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("stat", ["-c", "%F", path]) { RedirectStandardOutput = true })!;
        string type = p.StandardOutput.ReadToEnd().Trim();
        p.WaitForExit();
        return type;
    }
}
