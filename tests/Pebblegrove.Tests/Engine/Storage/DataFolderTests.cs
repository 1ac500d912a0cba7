/*
 * Checks how the data folder is chosen and how one running copy keeps it to itself. The path cases
 * call DataFolder.Resolve with a fake environment, so they touch no disk. The lock cases call
 * DataFolderLock.TryAcquire on temporary folders and look at three things: the result, the refusal
 * text and what is left on disk. A lock lasts until the returned object is disposed, so each case
 * holds it open while it checks.
 */
using Pebblegrove.Engine.Storage;

namespace Pebblegrove.Tests.Engine.Storage;

public sealed class DataFolderTests
{
    /// <summary>
    /// A name missing from the list gives null, because FirstOrDefault then returns a default
    /// tuple, whose Value is null.
    /// </summary>
    private static Func<string, string?> Env(params (string Key, string Value)[] vars) =>
        k => vars.FirstOrDefault(v => v.Key == k).Value;

    /// <summary>
    /// An empty or relative XDG_DATA_HOME is passed over for HOME plus .local/share. An override is
    /// used as it is, without the Pebblegrove suffix, and a leading ~ becomes HOME: ~/games/pg
    /// gives /home/ann/games/pg.
    /// </summary>
    [Theory]
    [InlineData(null, "/data/x", "/data/x/Pebblegrove")]
    [InlineData(null, "", "/home/ann/.local/share/Pebblegrove")]
    [InlineData(null, "relative/dir", "/home/ann/.local/share/Pebblegrove")]
    [InlineData("/tmp/pg-here", "/data/x", "/tmp/pg-here")]
    [InlineData("~/games/pg", "/data/x", "/home/ann/games/pg")]
    public void Resolves_the_override_then_xdg_then_home(string? overrideDir, string xdg, string expected)
    {
        var env = Env(("HOME", "/home/ann"), ("XDG_DATA_HOME", xdg));
        Assert.Equal(expected, DataFolder.Resolve(overrideDir, env));
    }

    [Fact]
    public void A_second_lock_on_the_same_folder_is_refused_until_the_first_is_released()
    {
        using var dir = new TempFolder("lock");
        Assert.True(DataFolderLock.TryAcquire(dir.Path, out var first, out var msg), msg);
        // The second attempt has to come inside this block; leaving it disposes the first lock,
        // which is what lets the third attempt succeed.
        using (first)
        {
            Assert.False(DataFolderLock.TryAcquire(dir.Path, out var second, out var refusal));
            Assert.Null(second);
            Assert.Contains("already running", refusal);
            Assert.Contains(dir.Path, refusal);
        }
        Assert.True(DataFolderLock.TryAcquire(dir.Path, out var third, out _));
        third.Dispose();
    }

    [Fact]
    public void A_folder_that_cannot_be_made_is_refused_with_a_message()
    {
        using var dir = new TempFolder("lock");
        // A plain file can't have a folder beneath it, so creating "sub" fails whatever rights the
        // user has.
        var file = dir.File("plain-file");
        File.WriteAllText(file, "x");
        Assert.False(DataFolderLock.TryAcquire(Path.Combine(file, "sub"), out var l, out var message));
        Assert.Null(l);
        Assert.Contains("can't be used", message);
    }

    [Theory]
    [InlineData("link")]
    [InlineData("dangling link")]
    [InlineData("folder")]
    public void Something_other_than_a_file_where_the_lock_should_be_is_moved_aside_and_never_followed(string what)
    {
        using var dir = new TempFolder("lock");
        using var outside = new TempFolder("victim");
        var victim = outside.File("precious.txt");
        File.WriteAllText(victim, "not the game's to truncate");
        var lockPath = dir.File(DataFolderLock.LockFileName);
        // The dangling link points at a name that doesn't exist in the outside folder. Opening
        // through it would create that file, and the count of one entry there would fail.
        if (what == "folder") Directory.CreateDirectory(lockPath);
        else File.CreateSymbolicLink(lockPath, what == "link" ? victim : outside.File("nothing-here"));

        Assert.True(DataFolderLock.TryAcquire(dir.Path, out var held, out var message), message);
        using (held)
        {
            Assert.Equal("not the game's to truncate", File.ReadAllText(victim));
            Assert.Single(Directory.GetFileSystemEntries(outside.Path));
            Assert.Null(new FileInfo(lockPath).LinkTarget);
            Assert.True(File.Exists(lockPath));
            var aside = Assert.Single(Directory.GetFileSystemEntries(dir.Path, DataFolderLock.LockFileName + ".*.corrupt"));
            // The entry set aside must still be the link itself, not a copy of its target; a
            // folder has no link target.
            Assert.Equal(what != "folder", new FileInfo(aside).LinkTarget != null);
            Assert.Contains(aside, held.Note);
            // and it still keeps a second copy out
            Assert.False(DataFolderLock.TryAcquire(dir.Path, out _, out var refusal));
            Assert.Contains("already running", refusal);
        }
    }

    [UnprivilegedFact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_data_folder_that_cannot_be_written_says_so_and_not_that_the_game_is_running()
    {
        using var dir = new TempFolder("lock");
        // Octal 555 lets everyone read and enter but nobody write. C# has no octal literals, hence
        // the conversion from base 8.
        File.SetUnixFileMode(dir.Path, (UnixFileMode)Convert.ToInt32("555", 8));
        try
        {
            var (exit, output) = StoreWriterProcess.RunUnprivileged("lock", dir.Path);
            Assert.Equal(1, exit);
            Assert.Contains($"refused: The data folder {dir.Path} can't be written:", output);
            Assert.DoesNotContain("already running", output);
            Assert.Empty(Directory.GetFileSystemEntries(dir.Path));
        }
        finally
        {
            // The finally block runs before the using disposes the folder, so write permission is
            // back by cleanup.
            File.SetUnixFileMode(dir.Path, (UnixFileMode)Convert.ToInt32("755", 8));
        }
    }
}
