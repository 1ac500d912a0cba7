using Pebblegrove.Engine.Storage;

namespace Pebblegrove.Tests.Engine.Storage;

public sealed class DataFolderTests
{
    private static Func<string, string?> Env(params (string Key, string Value)[] vars) =>
        k => vars.FirstOrDefault(v => v.Key == k).Value;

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
        var file = dir.File("plain-file");
        File.WriteAllText(file, "x");
        Assert.False(DataFolderLock.TryAcquire(Path.Combine(file, "sub"), out var l, out var message));
        Assert.Null(l);
        Assert.Contains("can't be used", message);
    }
}
