/*
 * Runs the desktop link opener and the analytics writer without a window and checks what they
 * leave behind. The link test swaps the process launch for a delegate that records each start, so
 * nothing is opened. The analytics tests write real files into a temporary folder and read them
 * back as JSON lines. The log is shared by the whole process, so the test that listens to it adds
 * its sink just before the writes and removes it in a finally.
 */
using System.Diagnostics;
using System.Text.Json;
using Pebblegrove.Platform;
using Pebblegrove.Engine.Platform;

namespace Pebblegrove.EndToEnd.Host;

/// <summary>The desktop stand-ins of the platform services, on their own (no window).</summary>
// the process's one log is this class's while it runs: no other in-process test may write to it meanwhile
[Collection(DisplayCollection.Name)]
public sealed class DesktopStandInTests : IDisposable
{
    /// <summary>
    /// xunit builds a new instance for each test case, so each one gets an empty folder and Dispose
    /// removes it again.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("pebblegrove-host-").FullName;
    private readonly MainThreadQueue _queue = new();

    [Theory]
    [InlineData("https://example.org/pebblegrove", true)]
    [InlineData("http://example.org/a?b=c d", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("/usr/bin/xterm", false)]
    [InlineData("--help", false)]
    [InlineData("mailto:someone@example.org", false)]
    [InlineData("", false)]
    public void Only_web_links_are_opened_and_always_as_one_argument(string url, bool opened)
    {
        var started = new List<ProcessStartInfo>();
        // Returning true reports a successful start, so the result of Open depends on whether the
        // link was accepted.
        var opener = new DesktopLinkOpener(psi => { started.Add(psi); return true; });
        Assert.Equal(opened, opener.Open(url));
        if (!opened)
        {
            Assert.Empty(started);
            return;
        }
        var psi = Assert.Single(started);
        Assert.Equal("xdg-open", psi.FileName);
        Assert.False(psi.UseShellExecute);
        // The link must travel in ArgumentList, which passes it as one argument; in the Arguments
        // string the space in "b=c d" could split it in two.
        Assert.Equal("", psi.Arguments);
        var arg = Assert.Single(psi.ArgumentList);
        Assert.StartsWith("http", arg);
    }

    [Fact]
    public void Analytics_writes_json_lines_only_while_collection_is_on()
    {
        var clock = new DateTime(2026, 3, 4, 5, 6, 7, DateTimeKind.Utc);
        var analytics = new DesktopAnalytics(_dir, _queue, () => clock);
        var file = Path.Combine(_dir, DesktopAnalytics.FileName);
        analytics.LogEvent("ignored", AnalyticsParameter.Of("x", 1));
        // While collection is off the event isn't just left out: the file isn't created at all.
        Assert.False(File.Exists(file));

        analytics.CollectionEnabled = true;
        // The quotes inside the value would break a line put together without JSON escaping.
        analytics.LogEvent("game_over", AnalyticsParameter.Of("score", 1234), AnalyticsParameter.Of("mode", "daily \"quoted\""));
        analytics.LogEvent("start");
        analytics.CollectionEnabled = false;
        analytics.LogEvent("ignored too");

        var lines = File.ReadAllLines(file);
        Assert.Equal(2, lines.Length);
        using var first = JsonDocument.Parse(lines[0]);
        Assert.Equal("game_over", first.RootElement.GetProperty("event").GetString());
        Assert.Equal(1234, first.RootElement.GetProperty("parameters").GetProperty("score").GetInt64());
        Assert.Equal("daily \"quoted\"", first.RootElement.GetProperty("parameters").GetProperty("mode").GetString());
        // A prefix is enough: fractions of a second and the zone suffix may follow.
        Assert.StartsWith("2026-03-04T05:06:07", first.RootElement.GetProperty("time").GetString());
    }

    [Fact]
    public void Analytics_moves_a_full_file_aside_and_reports_a_failed_write_once()
    {
        var analytics = new DesktopAnalytics(_dir, _queue, maxFileBytes: 300) { CollectionEnabled = true };
        var file = Path.Combine(_dir, DesktopAnalytics.FileName);
        var rotated = Path.Combine(_dir, DesktopAnalytics.RotatedFileName);
        for (int i = 0; i < 10; i++) analytics.LogEvent("Continue", AnalyticsParameter.Of("price", i));
        Assert.True(File.Exists(rotated));
        // Both files must stay within the 300 bytes, so the move has to come before the line that
        // would cross the limit, not after it.
        Assert.True(new FileInfo(file).Length <= 300);
        Assert.True(new FileInfo(rotated).Length <= 300);
        // nothing lost at the seam: the two files end with the newest events, in order
        var prices = File.ReadAllLines(rotated).Concat(File.ReadAllLines(file))
            .Select(l => JsonDocument.Parse(l).RootElement.GetProperty("parameters").GetProperty("price").GetInt64()).ToList();
        // Older events may be gone, but what is left must run without a gap up to 9: with 7 lines
        // left, the prices are 3 to 9.
        Assert.Equal(Enumerable.Range(10 - prices.Count, prices.Count).Select(i => (long)i), prices);

        // a folder where the file should be: moved aside, said once, and the events go on into a file of their own
        var blocked = Directory.CreateTempSubdirectory("pebblegrove-host-").FullName;
        Directory.CreateDirectory(Path.Combine(blocked, DesktopAnalytics.FileName));
        var sink = new ListSink();
        Pebblegrove.Engine.Core.Log.AddSink(sink);
        string[] written;
        try
        {
            var broken = new DesktopAnalytics(blocked, _queue) { CollectionEnabled = true };
            // The first event meets the folder and the second an ordinary file, so two events must
            // give one message and two lines.
            broken.LogEvent("Share", AnalyticsParameter.Of("ShareType", "Result"));
            broken.LogEvent("Share", AnalyticsParameter.Of("ShareType", "Native"));
            written = File.ReadAllLines(Path.Combine(blocked, DesktopAnalytics.FileName));
        }
        finally
        {
            Pebblegrove.Engine.Core.Log.RemoveSink(sink);
            // Recursive, because the test has put entries of its own into this folder.
            Directory.Delete(blocked, true);
        }
        Assert.Single(sink.Lines, l => l.Contains("was a folder, not a file", StringComparison.Ordinal));
        Assert.DoesNotContain(sink.Lines, l => l.Contains("Analytics can't be written", StringComparison.Ordinal));
        Assert.Equal(2, written.Length);
    }

    private sealed class ListSink : Pebblegrove.Engine.Core.ILogSink
    {
        public List<string> Lines { get; } = [];
        /// <summary>
        /// The lock keeps the list whole if several threads log at the same time.
        /// </summary>
        public void Write(Pebblegrove.Engine.Core.LogLevel level, string message) { lock (Lines) Lines.Add(message); }
    }

    public void Dispose()
    {
        // A folder that can't be deleted doesn't fail a test that has already passed.
        try { Directory.Delete(_dir, true); }
        catch (IOException) { }
    }
}
