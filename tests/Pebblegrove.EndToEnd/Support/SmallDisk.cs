/*
 * Runs the system's mount tools to give tests a 1 MB disk, and finds out whether that works here.
 * The answer comes from a real trial mount, made on first use and kept for the process, and the
 * fact attribute turns its reason into a skip.
 */
using System.Diagnostics;

namespace Pebblegrove.EndToEnd.Support;

/// <summary>A small tmpfs of our own: only root may mount one (and not in every container).</summary>
public static class SmallDisk
{
    private static readonly Lazy<string?> Unavailable = new(Probe);

    public static string? WhyUnavailable => Unavailable.Value;

    public static bool Mount(string at, out string why) => Run("mount", ["-t", "tmpfs", "-o", "size=1m,mode=0755", "tmpfs", at], out why);

    /// <summary>
    /// The lazy unmount (-l) detaches the folder even while files on it are still open; a failure
    /// is not reported.
    /// </summary>
    public static void Unmount(string at) => Run("umount", ["-l", at], out _);

    public static bool Remount(string at, string options, out string why) => Run("mount", ["-o", "remount," + options, at], out why);

    /// <summary>
    /// Returns null when mounting works, otherwise the reason. The cheap checks come first, so no
    /// tool is run off Linux or without root.
    /// </summary>
    private static string? Probe()
    {
        if (!OperatingSystem.IsLinux()) return "a small tmpfs is mounted on Linux only";
        if (Environment.UserName != "root") return "mounting a small tmpfs needs root";
        var at = Directory.CreateTempSubdirectory("pebblegrove-probe-").FullName;
        try
        {
            if (!Mount(at, out var why)) return "a tmpfs can't be mounted here: " + why;
            Unmount(at);
            return null;
        }
        finally
        {
            // Not recursive: a folder that is still mounted or not empty is left behind, and that
            // does not change the answer.
            try { Directory.Delete(at); }
            catch (IOException) { }
        }
    }

    private static bool Run(string tool, string[] args, out string output)
    {
        try
        {
            var psi = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in args) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            output = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
            p.WaitForExit(30_000);
            return p.HasExited && p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception ex)
        {
            // A tool that can't be started counts as a failed run with the system's message, so
            // the probe can report it as a reason.
            output = ex.Message;
            return false;
        }
    }
}

/// <summary>Skipped, with the reason, where no small disk can be mounted.</summary>
public sealed class SmallDiskFactAttribute : FactAttribute
{
    public SmallDiskFactAttribute()
    {
        if (SmallDisk.WhyUnavailable is { } why) Skip = why;
    }
}
