using Pebblegrove.EndToEnd.Support;

namespace Pebblegrove.EndToEnd;

/// <summary>The command line of the real program: its help, its refusals and its data folder lock.</summary>
[Collection(DisplayCollection.Name)]
public sealed class CommandLineTests(XvfbDisplay display) : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);
    private readonly string _dataDir = Directory.CreateTempSubdirectory("pebblegrove-e2e-").FullName;

    [Fact]
    public void Help_lists_every_option_and_opens_no_window()
    {
        // no display given: help must not need one
        using var game = GameProcess.Start(null, "--help");
        Assert.Equal(0, game.WaitForExit(Patience));
        var text = game.Output;
        foreach (var option in new[] { "--data-dir", "--device", "--seed", "--ads", "--offline", "--mute", "--log-file", "--frames", "--self-test", "--help" })
            Assert.Contains(option, text);
        Assert.Contains("phone", text);
    }

    [Theory]
    [InlineData("--bogus")]
    [InlineData("--device", "watch")]
    [InlineData("--ads", "sometimes")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "many")]
    [InlineData("--seed")]
    public void A_bad_command_line_is_explained_and_exits_with_2(params string[] args)
    {
        using var game = GameProcess.Start(null, args);
        Assert.Equal(2, game.WaitForExit(Patience));
        var text = game.Output;
        Assert.Contains("Error:", text);
        Assert.Contains("--data-dir", text); // the help follows the error
    }

    [Fact]
    public void A_second_copy_on_the_same_data_folder_is_refused()
    {
        using var first = GameProcess.Start(display.Name, "--self-test", "--frames", "600", "--data-dir", _dataDir);
        Assert.True(first.WaitForLine("self-test: start", Patience) != null, first.Output);
        using var second = GameProcess.Start(display.Name, "--self-test", "--frames", "10", "--data-dir", _dataDir);
        Assert.Equal(1, second.WaitForExit(Patience));
        Assert.Contains("already running", second.Output);
        first.Kill();
    }

    public void Dispose()
    {
        try { Directory.Delete(_dataDir, true); }
        catch (IOException) { }
    }
}
