/*
 * Checks that PreferenceStore holds changes in memory until Flush writes them. Most cases set
 * values through one store and then open a second one on the same folder, which shows what really
 * reached the disk. Each test gets its own temporary folder and log capture, since xUnit builds a
 * new instance of the class per test, and Dispose releases both.
 */
using Pebblegrove.Engine.Storage;

namespace Pebblegrove.Tests.Engine.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly TempFolder _dir = new();
    private readonly LogCapture _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _dir.Dispose();
    }

    [Fact]
    public void Values_reach_the_disk_only_when_flushed()
    {
        var prefs = PreferenceStore.InFolder(_dir.Path);
        prefs.SetInt("coin", 250);
        prefs.SetString("daily_c_d", "2026-12-22");
        Assert.Equal(250, prefs.GetInt("coin"));
        Assert.True(prefs.IsDirty);
        Assert.False(File.Exists(prefs.FilePath));
        // The new store knows only what is on disk, so it reads the default 0 while the first
        // already answers 250.
        Assert.Equal(0, PreferenceStore.InFolder(_dir.Path).GetInt("coin"));

        Assert.True(prefs.Flush());
        Assert.False(prefs.IsDirty);
        var again = PreferenceStore.InFolder(_dir.Path);
        Assert.Equal(250, again.GetInt("coin"));
        Assert.Equal("2026-12-22", again.GetString("daily_c_d"));
        Assert.True(again.HasKey("coin"));
    }

    [Fact]
    public void Delete_defaults_and_wrong_types()
    {
        var prefs = PreferenceStore.InFolder(_dir.Path);
        Assert.Equal("", prefs.GetString("none"));
        Assert.Equal("x", prefs.GetString("none", "x"));
        Assert.Equal(3, prefs.GetInt("none", 3));
        // Each key holds the type its later getter doesn't expect: even the text "4" isn't parsed
        // as a number, and the int 4 isn't turned into text.
        prefs.SetString("item_slow", "4");
        prefs.SetInt("name", 4);
        Assert.Equal(-1, prefs.GetInt("item_slow", -1));
        Assert.Equal("d", prefs.GetString("name", "d"));

        prefs.SetInt("coin", 5);
        prefs.Flush();
        prefs.DeleteKey("coin");
        Assert.False(prefs.HasKey("coin"));
        prefs.Flush();
        Assert.False(PreferenceStore.InFolder(_dir.Path).HasKey("coin"));
    }

    [Fact]
    public void A_flush_without_changes_does_not_write()
    {
        var prefs = PreferenceStore.InFolder(_dir.Path);
        prefs.SetInt("coin", 1);
        prefs.Flush();
        var stamp = File.GetLastWriteTimeUtc(prefs.FilePath);
        // Moving the time back an hour makes a rewrite show up even where file times are coarse;
        // two quick writes could otherwise carry the same stamp.
        File.SetLastWriteTimeUtc(prefs.FilePath, stamp.AddHours(-1));
        prefs.Flush();
        Assert.Equal(stamp.AddHours(-1), File.GetLastWriteTimeUtc(prefs.FilePath));
        Assert.False(File.Exists(prefs.FilePath + ".bak"));
    }

    [Fact]
    public void A_failed_flush_keeps_the_changes_pending()
    {
        // With a plain file standing where the folder should be, the write fails for any user.
        var blocker = _dir.File("file");
        File.WriteAllText(blocker, "x");
        var prefs = new PreferenceStore(Path.Combine(blocker, PreferenceStore.FileName));
        prefs.SetInt("coin", 3);
        Assert.False(prefs.Flush());
        Assert.True(prefs.IsDirty);
        Assert.Equal(3, prefs.GetInt("coin"));
        Assert.Single(_log.Errors);
    }
}
