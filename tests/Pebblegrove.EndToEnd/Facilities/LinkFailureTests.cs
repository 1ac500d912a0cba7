/*
 * Runs the link opener against small shell scripts in place of xdg-open and checks what reaches
 * the log and the toast. Each case opens one link, waits for the log line that names it, drains
 * the main thread's queue and only then reads the toast. Log sinks and language are static state,
 * set up in the constructor and reset in Dispose.
 */
using Pebblegrove.Platform;
using Pebblegrove.Rendering;
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Localization;
using Pebblegrove.Engine.UI;

namespace Pebblegrove.EndToEnd.Facilities;

/// <summary>A link that doesn't open says so: in the log as a failure and in a toast, never as opened.</summary>
// the process's one log and language are this class's while it runs
[Collection(DisplayCollection.Name)]
public sealed class LinkFailureTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("pebblegrove-links-").FullName;
    private readonly MemoryLogSink _log = new();

    public LinkFailureTests()
    {
        Log.ClearSinks();
        Log.AddSink(_log);
        Loc.Load(Path.Combine(Pebblegrove.Engine.Resources.Resources.Root, "Localization"));
    }

    /// <summary>
    /// The first line names the shell and the execute bit is set, so the file can be started as a
    /// program itself.
    /// </summary>
    private string Script(string name, string body)
    {
        string path = Path.Combine(_dir, name);
        File.WriteAllText(path, "#!/bin/sh\n" + body + "\n");
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return path;
    }

    /// <summary>
    /// Name, script body and whether the link should count as opened. The body for "missing" is
    /// unused, as that case gets a path where no file exists.
    /// </summary>
    public static TheoryData<string, string, bool> Openers => new()
    {
        // xdg-open missing, xdg-open that finds no browser (its exit code 3), and one that opens
        { "missing", "", false },
        { "no-browser", "echo 'xdg-open: no method available for opening' >&2; exit 3", false },
        { "opens", "exit 0", true },
    };

    [Theory]
    [MemberData(nameof(Openers))]
    public async Task A_link_counts_as_opened_only_when_xdg_open_says_so(string name, string script, bool opens)
    {
        Assert.True(Loc.SetLanguage("English"));
        string program = name == "missing" ? Path.Combine(_dir, "no-such-xdg-open") : Script(name, script);
        var opener = new DesktopLinkOpener(program);
        var runtime = new Runtime(1);
        // The sheet shares the opener and is made before the link is opened, so it is there when
        // the result comes.
        var sheet = new DesktopShareSheet(null, FontAtlas.Begin(FontCharacters.DefaultFontPath), runtime, opener, _dir);
        const string url = "https://example.org/pebblegrove";
        opener.Open(url);

        var end = DateTime.UtcNow.AddSeconds(60);
        // Open doesn't hand back the outcome, so the log is polled for up to 60 seconds.
        while (!_log.Lines.Any(l => l.Message.Contains(url, StringComparison.Ordinal)))
        {
            Assert.True(DateTime.UtcNow < end, "no log line about the link");
            await Task.Delay(20);
        }
        runtime.MainThread.Drain();
        var lines = _log.Lines.Where(l => l.Message.Contains(url, StringComparison.Ordinal)).ToList();
        if (opens)
        {
            // Assert.Single also fails if the same link is logged twice, say as opened and as
            // failed.
            Assert.Equal((LogLevel.Info, "Opened link " + url), Assert.Single(lines));
            Assert.Null(sheet.ToastText);
            return;
        }
        var (level, message) = Assert.Single(lines);
        Assert.Equal(LogLevel.Warning, level);
        Assert.StartsWith("The link " + url + " couldn't be opened", message);
        if (name == "no-browser") Assert.Contains("exited with code 3: xdg-open: no method available", message);
        Assert.DoesNotContain(_log.Lines, l => l.Message.StartsWith("Opened link", StringComparison.Ordinal));
        Assert.Equal("Couldn't open the link", sheet.ToastText);

        // in the player's language
        Assert.True(Loc.SetLanguage("German"));
        // No second link is opened: the toast already up has to change with the language.
        Assert.Equal("Der Link konnte nicht geöffnet werden", sheet.ToastText);
        runtime.Quit();
    }

    public void Dispose()
    {
        Loc.SetLanguage("English");
        Log.ClearSinks();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}
