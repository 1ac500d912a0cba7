/*
 * Runs the reminder service, its schedule store and the analytics writer inside the test process,
 * on a temporary folder or a small tmpfs. The log is shared by the whole process, so the
 * constructor replaces its sinks with one in memory, where the tests count warnings. Damage is
 * planted on disk first, then the host code runs over it, and the files are read back to see what
 * survived. The reminder tests use a fixed time, given both to the planted entries and to the
 * service's clock.
 */
using System.Text.Json;
using Pebblegrove.Desktop.Platform;
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Platform;
using Pebblegrove.Engine.Time;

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
    /// Fixed, so that a reminder three hours later is always in the future for the service,
    /// whatever the real date. It must stay above Good: static fields are set in the order they are
    /// written, and Good would otherwise be built from an empty date.
    /// </summary>
    private static readonly DateTime Now = new(2026, 12, 21, 10, 0, 0, DateTimeKind.Local);
    private readonly string _dir = Directory.CreateTempSubdirectory("pebblegrove-files-").FullName;
    private readonly MemoryLogSink _log = new();
    private string? _mounted;

    public DesktopDataFileTests()
    {
        // Clearing first keeps sinks of earlier tests from staying attached, since the log
        // outlives each instance.
        Log.ClearSinks();
        Log.AddSink(_log);
    }

    public void Dispose()
    {
        // The disk has to go before the folder that holds its mount point can be deleted.
        if (_mounted != null) SmallDisk.Unmount(_mounted);
        try { Directory.Delete(_dir, true); }
        catch (IOException) { }
    }

    /// <summary>
    /// Asks the sink anew on each use, so it covers what has been logged up to that moment.
    /// </summary>
    private IEnumerable<string> Warnings => _log.Messages(LogLevel.Warning);

    // ---- reminders.json ----

    private const string GoodId = "pebblegrove-reminder-0a1b2c3d4e5f6a7b";
    private static readonly string Good = $"{{\"Id\":\"{GoodId}\",\"FireTicks\":{Now.AddHours(3).Ticks},\"Title\":\"Ready\",\"Body\":\"Come back\"}}";

    /// <summary>
    /// No socket exists at this bus path, so the tests don't depend on a desktop session.
    /// </summary>
    private DesktopNotifications Service() =>
        new(_dir, new MainThreadQueue(), new FakeClock(Now), new FreedesktopNotifier("unix:path=/nonexistent/bus"), null, null, null, tick: false);

    /// <summary>
    /// A null for the log means no warning at all. An entry with an impossible value is dropped
    /// alone and its neighbours stay: long.MaxValue is above the highest tick count a DateTime can
    /// hold. A value of the wrong type, such as "soon" for the time, makes the whole file
    /// unreadable. Entries with a foreign id are dropped without a word.
    /// </summary>
    public static TheoryData<string, string, bool, string?> ScheduleCases() => new()
    {
        // what is in the file, its text, whether the good reminder is still pending, what the log says
        { "a good one", $"[{Good}]", true, null },
        { "nulls beside it", $"[null,{Good},null]", true, "2 entries are no reminder" },
        { "a time no calendar has", $"[{{\"Id\":\"pebblegrove-reminder-ff\",\"FireTicks\":{long.MaxValue}}},{Good}]", true, "1 entries are no reminder" },
        { "a negative time", $"[{{\"Id\":\"pebblegrove-reminder-ff\",\"FireTicks\":-1}},{Good}]", true, "1 entries are no reminder" },
        { "no texts", $"[{{\"Id\":\"{GoodId}\",\"FireTicks\":{Now.AddHours(3).Ticks},\"Title\":null,\"Body\":null}}]", true, null },
        { "another program's timer", $"[{{\"Id\":\"dbus\",\"FireTicks\":{Now.AddHours(3).Ticks}}}]", false, null },
        { "an option", $"[{{\"Id\":\"--all\",\"FireTicks\":{Now.AddHours(3).Ticks}}}]", false, null },
        { "an object", "{\"Id\":\"x\"}", false, "reminders.json can't be read" },
        { "null", "null", false, null },
        { "a number for the time", $"[{{\"Id\":\"{GoodId}\",\"FireTicks\":\"soon\"}}]", false, "reminders.json can't be read" },
        { "binary garbage", "\u0001\u0002PK\u0000\u00ff", false, "reminders.json can't be read" },
    };

    [Theory]
    [MemberData(nameof(ScheduleCases))]
    public async Task A_damaged_schedule_never_stops_the_start_and_what_is_written_next_is_whole(string what, string text, bool goodKept, string? said)
    {
        // The label only names the row in the test report; the discard counts as its use.
        _ = what;
        string path = Path.Combine(_dir, ReminderStore.ScheduleFile);
        File.WriteAllText(path, text);

        using var service = Service();
        Assert.Equal(goodKept ? [GoodId] : [], service.Pending.Select(n => n.Id));
        // Covers the row whose texts are null in the file: they must not reach the reminder as
        // null.
        Assert.All(service.Pending, n => Assert.NotNull(n.Title));
        // Exactly one warning may contain the text, so a message given twice fails as well.
        if (said != null) Assert.Single(Warnings, w => w.Contains(said, StringComparison.Ordinal));
        else Assert.Empty(Warnings);

        // the next reminder writes a schedule that reads whole, with every entry a reminder of ours
        string id = service.Schedule(new LocalNotification { FireDate = Now.AddHours(4), Title = "Next", Body = "Again" });
        // The write may still be under way when Schedule returns, so it is awaited before the file
        // is read.
        await service.Settled();
        // A new store reads the disk and not the service's memory, so this shows what the next
        // start would find.
        var entries = new ReminderStore(_dir).Load();
        Assert.Equal(goodKept ? [GoodId, id] : [id], entries.Select(e => e.Id));
        Assert.All(entries, e => Assert.True(UserTimers.IsValidId(e.Id)));
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));
    }

    [Fact]
    public async Task A_link_where_the_schedules_temporary_file_was_is_never_written_through()
    {
        string victim = Path.Combine(_dir, "precious.txt");
        File.WriteAllText(victim, "not the game's");
        // The link stands where the temporary file would go. Opening that name for writing in the
        // plain way would follow the link and overwrite the other file.
        File.CreateSymbolicLink(Path.Combine(_dir, ReminderStore.ScheduleFile + ".tmp"), victim);

        using var service = Service();
        service.Schedule(new LocalNotification { FireDate = Now.AddHours(4), Title = "Next", Body = "Again" });
        await service.Settled();
        Assert.Equal("not the game's", File.ReadAllText(victim));
        // Leaving the link's target alone is not enough: the schedule must have been saved all the
        // same, and without a warning.
        Assert.Single(new ReminderStore(_dir).Load());
        Assert.Empty(Warnings);
    }

    /// <summary>
    /// The last three are near misses: the prefix with nothing after it, a suffix behind the id,
    /// and a character in front of the prefix.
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

    [SmallDiskFact]
    public void A_full_disk_never_stops_the_game_and_analytics_keeps_whole_lines_only()
    {
        string data = MountSmallDisk();
        var analytics = new DesktopAnalytics(data, new MainThreadQueue()) { CollectionEnabled = true };
        // Written while there is room, so the file already holds one whole line that the failures
        // must not damage.
        analytics.LogEvent("before", Parameters(1));
        string filler = Path.Combine(data, "filler");
        // 100 bytes are less than one line, whose padding alone is 200. Some lines may still fit,
        // because tmpfs hands out whole pages and the first line has used only part of one.
        FillUpLeaving(filler, 100);

        // lines that fit no more are cut back, never left half written
        for (int i = 0; i < 20; i++) analytics.LogEvent("full", Parameters(i));
        // Many lines may fail in the loop, but the warning is given once.
        Assert.Single(Warnings, w => w.StartsWith("Analytics can't be written", StringComparison.Ordinal));

        File.Delete(filler);
        analytics.LogEvent("after", Parameters(2));
        // every line reads whole: the first, those that found room, and the one after the disk had room again
        var events = File.ReadAllLines(Path.Combine(data, DesktopAnalytics.FileName))
            .Select(l => JsonDocument.Parse(l).RootElement.GetProperty("event").GetString()).ToList();
        Assert.Equal("before", events[0]);
        Assert.Equal("after", events[^1]);
        // At least one of the 20 must have been lost, or there would have been no warning, so 19
        // is the most that can be found.
        Assert.InRange(events.Count(e => e == "full"), 0, 19);
    }

    [SmallDiskFact]
    public void A_read_only_disk_never_stops_the_game_and_is_said_once()
    {
        string data = MountSmallDisk();
        // The file is made before the remount, as nothing can be created afterwards; its length
        // then shows that no byte was added.
        File.WriteAllText(Path.Combine(data, DesktopAnalytics.FileName), "");
        Assert.True(SmallDisk.Remount(_mounted!, "ro", out var why), why);
        var analytics = new DesktopAnalytics(data, new MainThreadQueue()) { CollectionEnabled = true };
        for (int i = 0; i < 5; i++) analytics.LogEvent("event", Parameters(i));
        Assert.Single(Warnings, w => w.StartsWith("Analytics can't be written", StringComparison.Ordinal));
        Assert.Equal(0, new FileInfo(Path.Combine(data, DesktopAnalytics.FileName)).Length);
    }

    [Fact]
    public void A_folder_where_the_analytics_file_should_be_is_left_alone_and_said_once()
    {
        // A folder under the file's name makes every attempt to open it for writing fail. The file
        // inside shows that the folder was not cleared away to make room.
        string folder = Directory.CreateDirectory(Path.Combine(_dir, DesktopAnalytics.FileName)).FullName;
        File.WriteAllText(Path.Combine(folder, "kept.txt"), "kept");
        var analytics = new DesktopAnalytics(_dir, new MainThreadQueue()) { CollectionEnabled = true };
        for (int i = 0; i < 5; i++) analytics.LogEvent("event", Parameters(i));
        Assert.Single(Warnings, w => w.StartsWith("Analytics can't be written", StringComparison.Ordinal));
        Assert.Equal("kept", File.ReadAllText(Path.Combine(folder, "kept.txt")));
    }

    private string MountSmallDisk()
    {
        string mount = Directory.CreateDirectory(Path.Combine(_dir, "disk")).FullName;
        Assert.True(SmallDisk.Mount(mount, out var why), why);
        // Noted only after the mount has succeeded; Dispose relies on it to know whether there is
        // a disk to detach.
        _mounted = mount;
        return mount;
    }

    /// <summary>Fills the disk up to a few bytes, so the next line fits only in part.</summary>
    private static void FillUpLeaving(string path, int bytes)
    {
        // Measures the file system that holds the folder, here the small disk and not the one
        // around it.
        var free = new DriveInfo(Path.GetDirectoryName(path)!).AvailableFreeSpace;
        using var fs = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1);
        var block = new byte[4096];
        long left = free - bytes;
        // With 12288 bytes free and 100 to leave, 12188 are written as 4096, 4096 and 3996. If no
        // more than the wanted rest is free, nothing is written.
        while (left > 0)
        {
            int n = (int)Math.Min(block.Length, left);
            // The disk can be full before the count is reached; that ends the filling and is no
            // error.
            try { fs.Write(block, 0, n); }
            catch (IOException) { break; }
            left -= n;
        }
    }
}
