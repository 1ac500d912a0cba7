using Pebblegrove.Platform;

namespace Pebblegrove.EndToEnd.Host;

/// <summary>Where the share sheet saves, and that it never writes over anything already there.</summary>
public sealed class PicturesFolderTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("pebblegrove-pictures-").FullName;

    [Theory]
    [InlineData("/data/pics", "/home/ann", "/data/pics/Pebblegrove")]
    [InlineData("pics", "/home/ann", "/home/ann/Pictures/Pebblegrove")] // a relative setting is not a place
    [InlineData(null, "/home/ann", "/home/ann/Pictures/Pebblegrove")]
    public void The_folder_is_the_pictures_folders_Pebblegrove(string? xdg, string home, string expected)
    {
        var env = new Dictionary<string, string?> { ["XDG_PICTURES_DIR"] = xdg, ["HOME"] = home };
        Assert.Equal(expected, PicturesFolder.Resolve(k => env.GetValueOrDefault(k)));
    }

    [Fact]
    public void Saving_twice_in_one_second_or_over_a_link_writes_a_new_file_each_time()
    {
        var now = new DateTime(2026, 6, 15, 10, 30, 0);
        var folder = Path.Combine(_dir, "Pebblegrove");
        Directory.CreateDirectory(folder);
        var target = Path.Combine(_dir, "precious.txt");
        File.WriteAllText(target, "keep");
        File.CreateSymbolicLink(Path.Combine(folder, "Pebblegrove 2026-06-15 10-30-00.png"), target);

        var first = PicturesFolder.WriteNew(folder, now, ".png", [1, 2, 3]);
        var second = PicturesFolder.WriteNew(folder, now, ".png", [4]);
        Assert.Equal("Pebblegrove 2026-06-15 10-30-00 (2).png", Path.GetFileName(first));
        Assert.Equal("Pebblegrove 2026-06-15 10-30-00 (3).png", Path.GetFileName(second));
        Assert.Equal([1, 2, 3], File.ReadAllBytes(first));
        Assert.Equal("keep", File.ReadAllText(target));
    }

    [Fact]
    public async Task A_picture_is_encoded_and_written_off_the_thread_that_asked_for_it()
    {
        var image = Raylib_cs.Raylib.GenImageColor(64, 32, new Raylib_cs.Color(200, 40, 90, 255));
        string? saved = null;
        // the write waits until the call has come back: done on the caller's thread, the call would hang
        // here (the gate's time-out) and come back finished
        using var gate = new ManualResetEventSlim();
        var writing = PictureFiles.EncodeInBackground(image, png =>
        {
            gate.Wait(TimeSpan.FromSeconds(30));
            return PictureFiles.WriteWhole(Path.Combine(_dir, "shot.png"), png);
        }, path => saved = path, ex => Assert.Fail(ex.Message));
        Assert.False(writing.IsCompleted, "the picture was written before the call came back");
        gate.Set();
        await writing;

        Assert.Equal(Path.Combine(_dir, "shot.png"), saved);
        // a whole PNG, and nothing else beside it
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], File.ReadAllBytes(saved!)[..4]);
        Assert.Single(Directory.GetFileSystemEntries(_dir));
    }

    [SmallDiskFact]
    public void A_picture_that_doesnt_fit_on_the_disk_leaves_no_file_behind()
    {
        string mount = Directory.CreateDirectory(Path.Combine(_dir, "disk")).FullName;
        Assert.True(SmallDisk.Mount(mount, out var why), why);
        try
        {
            var folder = Path.Combine(mount, "Pebblegrove");
            var now = new DateTime(2026, 6, 15, 10, 30, 0);
            var big = new byte[2 * 1024 * 1024]; // twice the disk
            Assert.ThrowsAny<IOException>(() => PicturesFolder.WriteNew(folder, now, ".png", big));
            Assert.ThrowsAny<IOException>(() => PictureFiles.WriteWhole(Path.Combine(mount, "screenshot.png"), big));
            // neither a partial or empty picture nor a temporary file
            Assert.Empty(Directory.GetFileSystemEntries(folder));
            Assert.Equal([folder], Directory.GetFileSystemEntries(mount));

            // with room the same save writes the whole picture under its name
            var path = PicturesFolder.WriteNew(folder, now, ".png", [1, 2, 3]);
            Assert.Equal("Pebblegrove 2026-06-15 10-30-00.png", Path.GetFileName(path));
            Assert.Equal([1, 2, 3], File.ReadAllBytes(path));
            Assert.Single(Directory.GetFileSystemEntries(folder));
        }
        finally
        {
            SmallDisk.Unmount(mount);
        }
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); }
        catch (IOException) { }
    }
}
