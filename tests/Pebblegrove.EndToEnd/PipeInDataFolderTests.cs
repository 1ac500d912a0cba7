using Pebblegrove.Testing;

namespace Pebblegrove.EndToEnd;

/// <summary>
/// A named pipe where one of the data folder's files should be: the game starts, plays and quits as ever,
/// and says what it moved aside. Opening a pipe waits for its other end, and no signal ends that wait, so
/// each start has a deadline and the game is killed when it overstays.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class PipeInDataFolderTests(XvfbDisplay display) : IDisposable
{
    private static readonly TimeSpan Deadline = TimeSpan.FromSeconds(90);
    private readonly string _dir = Directory.CreateTempSubdirectory("pebblegrove-pipe-").FullName;

    [Theory]
    [InlineData("SaveData.json")]
    [InlineData("Preferences.json")]
    [InlineData("game-services.json")]
    [InlineData("reminders.json")]
    [InlineData("reminders-shown.json")]
    [InlineData("reminder-click")]
    [InlineData("analytics.jsonl")]
    [InlineData("pebblegrove.lock")]
    public void A_pipe_in_a_files_place_never_hangs_the_start(string name)
    {
        // a player who said yes to usage data, so analytics are written from the start
        if (name != "SaveData.json") File.WriteAllText(Path.Combine(_dir, "SaveData.json"), """{ "version": 1, "values": { "GDPR": 1, "playCountAllTime": 2 } }""");
        string pipe = Path.Combine(_dir, name);
        Fifo.Make(pipe);

        using var game = GameProcess.Start(display.Name, ["--data-dir", _dir, "--seed", "5", "--mute", "--frames", "240"],
            new Dictionary<string, string> { ["XDG_RUNTIME_DIR"] = "" });
        Assert.Equal(0, game.WaitForExit(Deadline));
        Assert.Contains("Quitting after 240 frames", game.Output);
        Assert.Contains("state: Home", game.Output);
        Assert.DoesNotContain("Unhandled exception", game.Output);

        // the pipe is kept aside (a click is only ever dropped), and the game's own file is a plain one again
        if (name == "reminder-click") Assert.False(Path.Exists(pipe));
        else
        {
            var aside = Assert.Single(Directory.GetFileSystemEntries(_dir, name + ".*.corrupt"));
            Assert.True(Fifo.IsFifo(aside), $"{aside} is not the pipe");
            Assert.Contains(game.Lines, l => l.Contains("not a regular file", StringComparison.Ordinal) && l.Contains(aside, StringComparison.Ordinal));
            Assert.False(Fifo.IsFifo(pipe));
        }
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); }
        catch (IOException) { }
    }
}
