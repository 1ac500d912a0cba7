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
