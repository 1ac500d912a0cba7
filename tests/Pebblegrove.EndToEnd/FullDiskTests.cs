/*
 * Runs the real game twice on a tmpfs of 1 MiB: first filled to the last byte, then with the
 * filler deleted. SmallDisk calls the system's mount tools and finds out once per process whether
 * they work here. SmallDiskFactAttribute turns that answer into a skip reason, so a test marked
 * with it can treat a failed mount as an error.
 */
using System.Diagnostics;
using Pebblegrove.EndToEnd.Support;

namespace Pebblegrove.EndToEnd;

/// <summary>The game on a data folder whose disk is full: it plays, says what it couldn't write, and quits cleanly.</summary>
[Collection(DisplayCollection.Name)]
public sealed class FullDiskTests(XvfbDisplay display) : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(90);
    private readonly string _dir = Directory.CreateTempSubdirectory("pebblegrove-full-").FullName;
    /// <summary>
    /// Set only once the mount has succeeded, so Dispose unmounts nothing that was never mounted.
    /// </summary>
    private string? _mounted;

    [SmallDiskFact]
    public void A_full_disk_never_stops_the_game_and_the_quit_is_clean()
    {
        string mount = Directory.CreateDirectory(Path.Combine(_dir, "disk")).FullName;
        Assert.True(SmallDisk.Mount(mount, out var why), why);
        _mounted = mount;
        // Made before the disk is filled, so the game finds its folder and only its writes run out
        // of room.
        string data = Directory.CreateDirectory(Path.Combine(mount, "data")).FullName;
        FillUp(Path.Combine(mount, "filler"));

        using (var game = GameProcess.Start(display.Name, "--data-dir", data, "--seed", "3", "--mute", "--frames", "420"))
        {
            Assert.True(game.WaitForExit(Patience) == 0, game.Output);
            var text = game.Output;
            Assert.Contains("state: Home", text);
            Assert.Contains("couldn't be written", text);
            Assert.Contains("Quitting after 420 frames", text);
            Assert.DoesNotContain("Unhandled exception", text);
        }
        // no failed write left a temporary file behind
        Assert.Empty(Directory.GetFiles(data, "*.tmp"));

        // with room again the next start saves as ever
        File.Delete(Path.Combine(mount, "filler"));
        // The arguments are the same as before, so the free space is the only thing that has
        // changed.
        using (var again = GameProcess.Start(display.Name, "--data-dir", data, "--seed", "3", "--mute", "--frames", "420"))
        {
            Assert.True(again.WaitForExit(Patience) == 0, again.Output);
            Assert.DoesNotContain("couldn't be written", again.Output);
        }
        Assert.True(File.Exists(Path.Combine(data, "Preferences.json")));
    }

    private static void FillUp(string path)
    {
        var block = new byte[64 * 1024];
        // A buffer size of 1 turns off the stream's own buffering, so a full disk throws inside
        // the write below and not later when the stream closes.
        using var fs = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1);
        try
        {
            while (true) fs.Write(block);
        }
        catch (IOException)
        {
            // full; the rest in smaller steps, so not a byte is left
        }
        // Each size is repeated until it fails, then halved. If 5000 bytes were left and failed
        // writes took none, 4096 would fit once, then 512, 256, 128 and 8.
        for (int n = 4096; n >= 1; n /= 2)
        {
            try { while (true) fs.Write(block.AsSpan(0, n)); }
            catch (IOException) { }
        }
    }

    public void Dispose()
    {
        // The unmount comes first, because a folder can't be removed while a disk is mounted on
        // it.
        if (_mounted != null) SmallDisk.Unmount(_mounted);
        try { Directory.Delete(_dir, true); }
        catch (IOException) { }
    }
}

/// <summary>A small tmpfs of our own: only root may mount one (and not in every container).</summary>
public static class SmallDisk
{
    /// <summary>
    /// Lazy keeps the first answer, a null one too, so the trial mount is made only once.
    /// </summary>
    private static readonly Lazy<string?> Unavailable = new(Probe);

    public static string? WhyUnavailable => Unavailable.Value;

    public static bool Mount(string at, out string why) => Run("mount", ["-t", "tmpfs", "-o", "size=1m,mode=0755", "tmpfs", at], out why);

    /// <summary>
    /// The -l option detaches the mount at once, even if something still holds a file on it open.
    /// </summary>
    public static void Unmount(string at) => Run("umount", ["-l", at], out _);

    public static bool Remount(string at, string options, out string why) => Run("mount", ["-o", "remount," + options, at], out why);

    /// <summary>
    /// Null means that small disks work. The cheap checks come first; the trial mount is still
    /// needed, as root in a container may be refused.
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
            // HasExited is asked first, because ExitCode throws for a process still running after
            // the 30 seconds.
            return p.HasExited && p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception ex)
        {
            // Thrown when the tool can't be started, for instance because it isn't installed; the
            // caller gets the reason as text.
            output = ex.Message;
            return false;
        }
    }
}

/// <summary>Skipped, with the reason, where no small disk can be mounted.</summary>
public sealed class SmallDiskFactAttribute : FactAttribute
{
    /// <summary>
    /// A Skip text that isn't null makes xunit report the test as skipped with that reason.
    /// </summary>
    public SmallDiskFactAttribute()
    {
        if (SmallDisk.WhyUnavailable is { } why) Skip = why;
    }
}
