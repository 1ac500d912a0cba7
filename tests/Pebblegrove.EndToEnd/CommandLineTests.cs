using System.Runtime.CompilerServices;
using System.Text.RegularExpressions;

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
        foreach (var option in new[] { "--data-dir", "--device", "--seed", "--ads", "--offline", "--mute", "--log-file", "--frames", "--self-test", "--check-replay", "--replay", "--board-keeper", "--claim-after", "--help" })
            Assert.Contains(option, text);
        Assert.Contains("phone", text);
    }

    public static TheoryData<string[], string> Refusals() => new()
    {
        { ["--bogus"], "Unrecognized command or argument '--bogus'." },
        { ["--device", "watch"], "Argument 'watch' not recognized. Must be one of: 'phone' 'tall' 'tablet'" },
        { ["--device"], "--device takes phone, tall or tablet." },
        { ["--ads", "sometimes"], "Argument 'sometimes' not recognized. Must be one of: 'on' 'off' 'flaky'" },
        { ["--seed", "abc"], "--seed takes a whole number." },
        { ["--seed", "99999999999"], "--seed takes a whole number." },
        { ["--seed"], "--seed takes a whole number." },
        { ["--frames", "0"], "--frames takes a positive whole number of frames." },
        { ["--frames", "many"], "--frames takes a positive whole number of frames." },
        { ["--data-dir", ""], "--data-dir takes a folder name, and it was empty." },
        { ["--data-dir", "   "], "--data-dir takes a folder name, and it was empty." },
        { ["--data-dir"], "--data-dir takes a folder name." },
        { ["--log-file", ""], "--log-file takes a file name, and it was empty." },
        { ["--data-dir", "--mute"], "--data-dir takes a folder name, not the option '--mute' (write ./--mute for a folder with that name)." },
        { ["--log-file", "-q", "--mute"], "--log-file takes a file name, not the option '-q' (write ./-q for a file with that name)." },
        { ["--check-replay"], "--check-replay takes a replay file name." },
        { ["--replay", ""], "--replay takes a file name, and it was empty." },
        { ["--board-keeper"], "--board-keeper takes redis://HOST:PORT or rediss://HOST:PORT." },
        { ["--board-keeper", "redis://keeper:secret@host:6379"], "--board-keeper takes no password: set PEBBLEGROVE_REDIS_PASSWORD instead." },
        { ["--board-keeper", "redis://h:1", "--claim-after", "0"], "--claim-after takes a positive whole number of seconds." },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_bad_command_line_is_refused_in_one_line_of_our_own_with_exit_code_2(string[] args, string message)
    {
        // started from a folder of its own: a refused value must leave nothing behind there
        string caller = Directory.CreateDirectory(Path.Combine(_dataDir, "caller")).FullName;
        using var game = GameProcess.Start(null, args, null, caller, null);
        Assert.Equal(2, game.WaitForExit(Patience));
        var lines = game.Lines;
        Assert.Equal("Error: " + message, lines[0]);
        Assert.Equal("", lines[1]);
        Assert.DoesNotContain("System.", game.Output);
        Assert.Contains("--data-dir", game.Output); // the help follows the error
        Assert.Empty(Directory.GetFileSystemEntries(caller));
    }

    [Fact]
    public void A_replay_that_is_not_a_regular_replay_file_is_refused_with_its_reason()
    {
        string junk = Path.Combine(_dataDir, "junk.pgreplay");
        File.WriteAllText(junk, "no replay in here");
        var cases = new (string File, string Reason)[]
        {
            (Path.Combine(_dataDir, "missing.pgreplay"), "there is no such file"),
            (_dataDir, "it is a folder, not a file"),
            (junk, "not a replay file"),
        };
        foreach (var (file, reason) in cases)
        {
            // no display: a check needs none
            using var check = GameProcess.Start(null, "--check-replay", file);
            Assert.Equal(1, check.WaitForExit(Patience));
            Assert.Contains($"The replay {file} can't be checked: {reason}.", check.Output);
        }
    }

    [Fact]
    public void A_response_file_is_not_read()
    {
        var file = Path.Combine(_dataDir, "args.txt");
        File.WriteAllText(file, "--frames\nsecret-line-of-a-private-file\n");
        using var game = GameProcess.Start(null, "@" + file);
        Assert.Equal(2, game.WaitForExit(Patience));
        Assert.Equal($"Error: Unrecognized command or argument '@{file}'.", game.Lines[0]);
        Assert.DoesNotContain("secret-line", game.Output);
    }

    [Fact]
    public void Relative_paths_given_to_run_sh_are_relative_to_where_it_was_run()
    {
        string caller = Directory.CreateDirectory(Path.Combine(_dataDir, "where the player is")).FullName;
        using var game = GameProcess.Start(display.Name, ["--self-test", "--mute", "--frames", "3", "--data-dir", "saves", "--log-file", "logs/game.log"],
            null, caller, Path.Combine(RepositoryRoot(), "run.sh"));
        // the first run of the script may have to build the game
        Assert.True(game.WaitForExit(TimeSpan.FromMinutes(5)) == 0, game.Output);
        Assert.Contains($"Pebblegrove starting: data folder {Path.Combine(caller, "saves")},", game.Output);
        Assert.True(File.Exists(Path.Combine(caller, "saves", "pebblegrove.lock")), game.Output);
        Assert.Contains("Quitting after 3 frames", File.ReadAllText(Path.Combine(caller, "logs", "game.log")));
    }

    [Fact]
    public void The_console_keeps_to_the_game_s_own_log_lines()
    {
        // the capture device of the sound tests is not given here: on a machine without a sound card
        // ALSA would print its own lines while the device is looked for
        using var game = GameProcess.Start(display.Name, "--self-test", "--frames", "30", "--data-dir", _dataDir);
        Assert.Equal(0, game.WaitForExit(Patience));
        var foreign = game.Lines.Where(l => !Regex.IsMatch(l, @"^\[(info|warning|error)\] ")).ToArray();
        Assert.True(foreign.Length == 0, "lines that are not the game's log:\n" + string.Join("\n", foreign));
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

    private static string RepositoryRoot([CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", ".."));

    public void Dispose()
    {
        try { Directory.Delete(_dataDir, true); }
        catch (IOException) { }
    }
}
