/*
 * Puts reminder and analytics files into the states a damaged disk or a stray link, folder or pipe
 * can leave, then checks what survives on disk and what the log says. The constructor swaps the
 * process-wide log sinks for one in memory, and the tests read it back through Warnings. Reminder
 * tests plant a file first, then build a service or a ReminderStore on the same folder and read
 * the outcome through a fresh store. Analytics tests log events and read the file's lines back.
 * Tests that need a disk of limited size get it from MountSmallDisk, which leaves the mount for
 * Dispose to undo.
 */
using System.Text.Json;
using Pebblegrove.Platform;
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Platform;
using Pebblegrove.Engine.Time;
using Pebblegrove.Testing;

namespace Pebblegrove.EndToEnd.Host;

/// <summary>
/// The host's own files of the data folder as a damaged file, a full or a read-only disk leaves them:
/// reminders.json and analytics.jsonl never stop the game, say what happened once, and keep whole entries.
/// </summary>
// the process's one log is this class's while it runs: no other in-process test may write to it meanwhile
[Collection(DisplayCollection.Name)]
public sealed class DesktopDataFileTests : IDisposable
{
    /// <summary>
    /// The fake clock starts here and the fire times are offsets from it, so Good is due at 13:00
    /// and Other at 15:00, both still ahead. Static fields are set in the order they are written,
    /// so this must stay above Good and Other, whose text uses it.
    /// </summary>
    private static readonly DateTime Now = new(2026, 12, 21, 10, 0, 0, DateTimeKind.Local);
    private readonly string _dir = Directory.CreateTempSubdirectory("pebblegrove-files-").FullName;
    private readonly MemoryLogSink _log = new();
    /// <summary>
    /// Set only once a mount has succeeded, so Dispose doesn't try to unmount a disk that never
    /// came up.
    /// </summary>
    private string? _mounted;

    /// <summary>
    /// xUnit builds a new instance for each test case, so each starts with its own folder and an
    /// empty log. The sinks are static and outlive an instance, hence the clearing first.
    /// </summary>
    public DesktopDataFileTests()
    {
        Log.ClearSinks();
        Log.AddSink(_log);
    }

    /// <summary>
    /// The unmount comes first because the mount point lies inside the folder being deleted. A
    /// folder that can't be removed doesn't fail the test.
    /// </summary>
    public void Dispose()
    {
        if (_mounted != null) SmallDisk.Unmount(_mounted);
        try { Directory.Delete(_dir, true); }
        catch (IOException) { }
    }

    private IEnumerable<string> Warnings => _log.Messages(LogLevel.Warning);

    // ---- reminders.json ----

    private const string GoodId = "pebblegrove-reminder-0a1b2c3d4e5f6a7b";
    /// <summary>
    /// Written out by hand, not by the store, so that the cases can wrap it, repeat it or cut it at
    /// a chosen character.
    /// </summary>
    private static readonly string Good = $"{{\"Id\":\"{GoodId}\",\"FireTicks\":{Now.AddHours(3).Ticks},\"Title\":\"Ready\",\"Body\":\"Come back\"}}";

    /// <summary>
    /// The bus address leads to no socket, so these tests need no notification server, and with
    /// tick off the service is left to what the test calls.
    /// </summary>
    private DesktopNotifications Service() =>
        new(_dir, new MainThreadQueue(), new FakeClock(Now), new FreedesktopNotifier("unix:path=/nonexistent/bus"), null, null, null, tick: false);

    private const string OtherId = "pebblegrove-reminder-1a1b2c3d4e5f6a7b";
    private static readonly string Other = $"{{\"Id\":\"{OtherId}\",\"FireTicks\":{Now.AddHours(5).Ticks},\"Title\":\"Ready\",\"Body\":\"Again\"}}";

    /// <summary>
    /// A null message means that no warning at all may be logged, as for ids that aren't the
    /// game's. The two cuts fall at different places: Good[..20] ends inside the id, after
    /// "pebblegrove-r", while Other[..^9] loses the colon, the body text and the closing brace, so
    /// that entry has its id and time but still doesn't count as whole.
    /// </summary>
    public static TheoryData<string, string, string[], string?> ScheduleCases() => new()
    {
        // what is in the file, its text, the reminders still pending, what the log says (a damaged file also goes aside)
        { "a good one", $"[{Good}]", [GoodId], null },
        { "nulls beside it", $"[null,{Good},null]", [GoodId], "2 entries are no reminder" },
        { "a time no calendar has", $"[{{\"Id\":\"pebblegrove-reminder-ff\",\"FireTicks\":{long.MaxValue}}},{Good}]", [GoodId], "1 entries are no reminder" },
        { "a negative time", $"[{{\"Id\":\"pebblegrove-reminder-ff\",\"FireTicks\":-1}},{Good}]", [GoodId], "1 entries are no reminder" },
        { "no texts", $"[{{\"Id\":\"{GoodId}\",\"FireTicks\":{Now.AddHours(3).Ticks},\"Title\":null,\"Body\":null}}]", [GoodId], null },
        { "another program's timer", $"[{{\"Id\":\"dbus\",\"FireTicks\":{Now.AddHours(3).Ticks}}}]", [], null },
        { "an option", $"[{{\"Id\":\"--all\",\"FireTicks\":{Now.AddHours(3).Ticks}}}]", [], null },
        { "an object", "{\"Id\":\"x\"}", [], "reminders.json can't be read" },
        { "null", "null", [], null },
        { "a number for the time", $"[{{\"Id\":\"{GoodId}\",\"FireTicks\":\"soon\"}},{Other}]", [OtherId], "1 whole entries were kept" },
        { "binary garbage", "\u0001\u0002PK\u0000\u00ff", [], "0 whole entries were kept" },
        // cut short while written: the whole entries before the cut are the player's reminders
        { "cut short", $"[{Good},{Other},{Good[..20]}", [GoodId, OtherId], "2 whole entries were kept" },
        { "cut short in the second", $"[{Good},{Other[..^9]}", [GoodId], "1 whole entries were kept" },
    };

    /// <summary>
    /// Checks both the loading and the write that follows. In the "cut short" case Good and Other
    /// are pending, the full damaged text sits in one .corrupt file, and after one more reminder
    /// the schedule on disk holds three ids.
    /// </summary>
    [Theory]
    [MemberData(nameof(ScheduleCases))]
    public async Task A_damaged_schedule_goes_aside_its_whole_reminders_are_kept_and_what_is_written_next_is_whole(string what, string text, string[] kept, string? said)
    {
        // The parameter only labels the case in the test's name; the discard counts as a use of
        // it.
        _ = what;
        string path = Path.Combine(_dir, ReminderStore.ScheduleFile);
        File.WriteAllText(path, text);

        using var service = Service();
        Assert.Equal(kept, service.Pending.Select(n => n.Id));
        Assert.All(service.Pending, n => Assert.NotNull(n.Title));
        if (said != null) Assert.Single(Warnings, w => w.Contains(said, StringComparison.Ordinal));
        else Assert.Empty(Warnings);
        // a file that can't be read is never written over: its bytes stay beside it
        var aside = Directory.GetFiles(_dir, ReminderStore.ScheduleFile + ".*.corrupt");
        // Derived from the expected message: "1 entries are no reminder" comes from a file that
        // parses and stays in place, while "can't be read" and "whole entries" go with a file that
        // is moved aside.
        bool damaged = said != null && (said.Contains("can't be read", StringComparison.Ordinal) || said.Contains("whole entries", StringComparison.Ordinal));
        if (damaged) Assert.Equal(text, File.ReadAllText(Assert.Single(aside)));
        else Assert.Empty(aside);

        // the next reminder writes a schedule that reads whole, with every entry a reminder of ours
        string id = service.Schedule(new LocalNotification { FireDate = Now.AddHours(4), Title = "Next", Body = "Again" });
        // The disk is looked at only after the service's outstanding work is done, or the check
        // could meet the schedule half way.
        await service.Settled();
        var entries = new ReminderStore(_dir).Load();
        // Order counts here: the reminders that were kept come first, the new one last.
        Assert.Equal([.. kept, id], entries.Select(e => e.Id));
        Assert.All(entries, e => Assert.True(UserTimers.IsValidId(e.Id)));
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));
    }

    /// <summary>
    /// Opening a pipe that has no writer blocks, so a plain read of any of these three files would
    /// hang the start.
    /// </summary>
    [Theory]
    [InlineData(ReminderStore.ScheduleFile)]
    [InlineData(ReminderStore.ShownFile)]
    [InlineData(ReminderStore.ClickFile)]
    public void A_pipe_where_a_reminder_file_should_be_never_hangs_the_start(string name)
    {
        string pipe = Path.Combine(_dir, name);
        Fifo.Make(pipe);
        using var service = Fifo.WithinDeadline(pipe, () =>
        {
            // The two store calls go with the service so that the shown file and the click file
            // are looked at too, inside the same deadline.
            var s = Service();
            _ = new ReminderStore(_dir).LoadShown();
            _ = new ReminderStore(_dir).TakeClick();
            return s;
        }, TimeSpan.FromSeconds(20));
        Assert.Empty(service.Pending);
        // a click is only ever a small file of ours: anything else is dropped; the others go aside and are said
        if (name == ReminderStore.ClickFile) Assert.False(Path.Exists(pipe));
        else
        {
            // What went aside must still be a pipe, which shows that it was moved as it stood.
            Assert.True(Fifo.IsFifo(Assert.Single(Directory.GetFileSystemEntries(_dir, name + ".*.corrupt"))));
            Assert.Single(Warnings, w => w.Contains("not a regular file", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void Looking_for_a_click_every_second_allocates_nothing_and_still_finds_a_click_or_a_link_in_its_place()
    {
        var store = new ReminderStore(_dir);
        // Called once before measuring, so that one-time costs of the first call stay out of the
        // count.
        Assert.Null(store.TakeClick());
        // The counter covers this thread alone, so work on other threads can't disturb the zero.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) Assert.Null(store.TakeClick());
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        store.LeaveClick("pebblegrove-reminder-0123456789abcdef");
        Assert.Equal("pebblegrove-reminder-0123456789abcdef", store.TakeClick());
        // Taking a click uses it up: the second call finds none.
        Assert.Null(store.TakeClick());
        // a dangling link in the click's place is no click, and goes
        string click = Path.Combine(_dir, ReminderStore.ClickFile);
        File.CreateSymbolicLink(click, Path.Combine(_dir, "nowhere"));
        Assert.Null(store.TakeClick());
        // LinkTarget is read from the link itself, so a link whose target is missing would still
        // show up here.
        Assert.Null(new FileInfo(click).LinkTarget);
        Assert.False(Path.Exists(click));
    }

    /// <summary>
    /// Opening the temporary file in the ordinary way would follow the link and overwrite its
    /// target. The schedule must still be saved, and without a warning.
    /// </summary>
    [Fact]
    public async Task A_link_where_the_schedules_temporary_file_was_is_never_written_through()
    {
        string victim = Path.Combine(_dir, "precious.txt");
        File.WriteAllText(victim, "not the game's");
        File.CreateSymbolicLink(Path.Combine(_dir, ReminderStore.ScheduleFile + ".tmp"), victim);

        using var service = Service();
        service.Schedule(new LocalNotification { FireDate = Now.AddHours(4), Title = "Next", Body = "Again" });
        await service.Settled();
        Assert.Equal("not the game's", File.ReadAllText(victim));
        Assert.Single(new ReminderStore(_dir).Load());
        Assert.Empty(Warnings);
    }

    /// <summary>
    /// The ids miss the rule in different ways: another name, the prefix with nothing after it, a
    /// dot and suffix after the digit, and a character before the prefix.
    /// </summary>
    [Theory]
    [InlineData("dbus")]
    [InlineData("backup")]
    [InlineData("pebblegrove-reminder-")]
    [InlineData("pebblegrove-reminder-a.timer")]
    [InlineData("xpebblegrove-reminder-0a1b")]
    public void A_stored_id_that_is_not_one_of_ours_never_names_a_timer(string id) => Assert.False(UserTimers.IsValidId(id));

    // ---- analytics.jsonl ----

    private static AnalyticsParameter[] Parameters(int n) =>
        [AnalyticsParameter.Of("level", n), AnalyticsParameter.Of("padding", new string('x', 200))];

    /// <summary>
    /// One analytics object lives through room, no room and room again, so it has to recover
    /// without being rebuilt.
    /// </summary>
    [SmallDiskFact]
    public void A_full_disk_never_stops_the_game_and_analytics_keeps_whole_lines_only()
    {
        string data = MountSmallDisk();
        var analytics = new DesktopAnalytics(data, new MainThreadQueue()) { CollectionEnabled = true };
        analytics.LogEvent("before", Parameters(1));
        string filler = Path.Combine(data, "filler");
        // Each event carries 200 characters of padding, so the 100 bytes left can't take a whole
        // line.
        FillUpLeaving(filler, 100);

        // lines that fit no more are cut back, never left half written
        for (int i = 0; i < 20; i++) analytics.LogEvent("full", Parameters(i));
        Assert.Single(Warnings, w => w.StartsWith("Analytics can't be written", StringComparison.Ordinal));

        File.Delete(filler);
        analytics.LogEvent("after", Parameters(2));
        // every line reads whole: the first, those that found room, and the one after the disk had room again
        var events = File.ReadAllLines(Path.Combine(data, DesktopAnalytics.FileName))
            .Select(l => JsonDocument.Parse(l).RootElement.GetProperty("event").GetString()).ToList();
        Assert.Equal("before", events[0]);
        Assert.Equal("after", events[^1]);
        // At least one of the 20 events must have been dropped. Some may have fitted, as a file
        // can have room left in a block it already holds.
        Assert.InRange(events.Count(e => e == "full"), 0, 19);
    }

    [SmallDiskFact]
    public void A_read_only_disk_never_stops_the_game_and_is_said_once()
    {
        string data = MountSmallDisk();
        // Made before the remount, as nothing can be created afterwards; its length must still be
        // 0 at the end.
        File.WriteAllText(Path.Combine(data, DesktopAnalytics.FileName), "");
        Assert.True(SmallDisk.Remount(_mounted!, "ro", out var why), why);
        var analytics = new DesktopAnalytics(data, new MainThreadQueue()) { CollectionEnabled = true };
        for (int i = 0; i < 5; i++) analytics.LogEvent("event", Parameters(i));
        Assert.Single(Warnings, w => w.StartsWith("Analytics can't be written", StringComparison.Ordinal));
        Assert.Equal(0, new FileInfo(Path.Combine(data, DesktopAnalytics.FileName)).Length);
    }

    /// <summary>
    /// Each case puts something other than a regular file at the analytics path. It must be moved
    /// aside unchanged, with one warning that names its new place.
    /// </summary>
    [Theory]
    [InlineData("a link")]
    [InlineData("a dangling link")]
    [InlineData("a folder")]
    [InlineData("a pipe")]
    public void What_is_no_file_where_the_analytics_file_should_be_goes_aside_once_and_is_never_written_through(string what)
    {
        string path = Path.Combine(_dir, DesktopAnalytics.FileName);
        string victim = Path.Combine(_dir, "precious.txt");
        File.WriteAllText(victim, "not the game's");
        switch (what)
        {
            case "a link": File.CreateSymbolicLink(path, victim); break;
            case "a dangling link": File.CreateSymbolicLink(path, Path.Combine(_dir, "nothing-here")); break;
            case "a folder":
                Directory.CreateDirectory(path);
                File.WriteAllText(Path.Combine(path, "kept.txt"), "kept");
                break;
            default: Fifo.Make(path); break;
        }
        var analytics = new DesktopAnalytics(_dir, new MainThreadQueue()) { CollectionEnabled = true };
        // Opening a pipe to write blocks while nobody reads it, hence the deadline. The 0 is
        // returned only because the helper expects a result.
        Fifo.WithinDeadline(path, () =>
        {
            for (int i = 0; i < 5; i++) analytics.LogEvent("event", Parameters(i));
            return 0;
        }, TimeSpan.FromSeconds(20));

        // nothing reached what a link points to, nor was made where a dangling one points
        Assert.Equal("not the game's", File.ReadAllText(victim));
        Assert.False(Path.Exists(Path.Combine(_dir, "nothing-here")));
        var aside = Assert.Single(Directory.GetFileSystemEntries(_dir, DesktopAnalytics.FileName + ".*.corrupt"));
        if (what == "a folder") Assert.Equal("kept", File.ReadAllText(Path.Combine(aside, "kept.txt")));
        // Matches both link cases: the link itself was moved, not what it points to.
        if (what.EndsWith("link", StringComparison.Ordinal)) Assert.NotNull(new FileInfo(aside).LinkTarget);
        var line = Assert.Single(Warnings);
        Assert.Contains(aside, line);
        // the events are in a file of the game's own
        Assert.Null(new FileInfo(path).LinkTarget);
        // All five events are there, so the one that met the obstacle wasn't lost either.
        Assert.Equal(5, File.ReadAllLines(path).Length);
    }

    private string MountSmallDisk()
    {
        string mount = Directory.CreateDirectory(Path.Combine(_dir, "disk")).FullName;
        Assert.True(SmallDisk.Mount(mount, out var why), why);
        _mounted = mount;
        return mount;
    }

    /// <summary>Fills the disk up to a few bytes, so the next line fits only in part.</summary>
    private static void FillUpLeaving(string path, int bytes)
    {
        // With 10,000 bytes free and 100 to leave, 9,900 are written as 4096, 4096 and 1708.
        var free = new DriveInfo(Path.GetDirectoryName(path)!).AvailableFreeSpace;
        // A buffer size of 1 turns FileStream's buffering off, so a full disk shows at the write
        // itself and not when the stream closes.
        using var fs = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1);
        var block = new byte[4096];
        long left = free - bytes;
        while (left > 0)
        {
            int n = (int)Math.Min(block.Length, left);
            try { fs.Write(block, 0, n); }
            catch (IOException) { break; }
            left -= n;
        }
    }
}
