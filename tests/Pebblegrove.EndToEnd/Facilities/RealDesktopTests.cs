using System.Text.Json;
using Pebblegrove.Platform;
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Platform;
using Pebblegrove.Engine.Time;

namespace Pebblegrove.EndToEnd.Facilities;

/// <summary>
/// Reminders against the real facilities: transient timers of a real systemd --user (in a private mount
/// namespace), and Debian's dunst as the notification server on the test's display and bus.
/// </summary>
// the windows and the process's one log are this class's while it runs
[Collection(DisplayCollection.Name)]
public sealed class RealDesktopTests(XvfbDisplay display) : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(90);
    private readonly string _dir = Directory.CreateTempSubdirectory("pebblegrove-real-").FullName;
    private readonly string _dataDir = Directory.CreateTempSubdirectory("pebblegrove-real-data-").FullName;
    private readonly MainThreadQueue _queue = new();
    private readonly List<IDisposable> _owned = [];

    private static LocalNotification Reminder(DateTime at, string title, string label = "Open Pebblegrove") =>
        new() { FireDate = at, Title = title, Body = "Come back for " + title, ActionLabel = label };

    private static void Until(Func<bool> condition, string what, Func<string> tell)
    {
        var end = DateTime.UtcNow + Patience;
        while (!condition())
        {
            if (DateTime.UtcNow > end) Assert.Fail("timed out waiting for " + what + "\n" + tell());
            Thread.Sleep(50);
        }
    }

    /// <summary>How the test starts the game's program: its own executable, or dotnet with the dll.</summary>
    private IReadOnlyList<string> ProgramCommand(params string[] args) =>
        GameProcess.IsNative ? [GameProcess.ProgramPath, .. args] : [DotnetPath(), GameProcess.ProgramPath, .. args];

    private static string DotnetPath()
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            var path = Path.Combine(dir, "dotnet");
            if (File.Exists(path)) return path;
        }
        return "/usr/bin/dotnet";
    }

    private UserManager Manager()
    {
        var manager = UserManager.Start(_dir, out var why);
        Skip.If(manager == null, why);
        _owned.Add(manager!);
        return manager!;
    }

    private DunstSession Dunst()
    {
        var dunst = DunstSession.Start(_dir, display.Name);
        _owned.Add(dunst);
        return dunst;
    }

    /// <summary>User timers that reach the test's manager, and hand the reminder's run the test's display and bus.</summary>
    private static UserTimers Timers(UserManager manager, string? busAddress, string displayName)
    {
        var env = new Dictionary<string, string>(manager.Environment) { ["DISPLAY"] = displayName };
        if (busAddress != null) env["DBUS_SESSION_BUS_ADDRESS"] = busAddress;
        return new UserTimers((file, args) => UserTimers.RunAsync(file, args, env), name => env.GetValueOrDefault(name));
    }

    [SkippableFact]
    public async Task A_reminder_becomes_a_user_timer_that_fires_on_dunst_and_its_click_starts_the_game()
    {
        var manager = Manager();
        var dunst = Dunst();
        var timers = Timers(manager, dunst.Address, display.Name);
        using var service = new DesktopNotifications(_dataDir, _queue, new SystemClock(), new FreedesktopNotifier(dunst.Address),
            id => ProgramCommand("--show-reminder", id, "--data-dir", _dataDir), null, null, tick: false, timers: timers);
        // seconds ahead: the manager's own clock fires it
        var soon = DateTime.Now.AddSeconds(8);
        string kept = service.Schedule(Reminder(soon, "Deine Belohnung wartet", "Pebblegrove öffnen"));
        string cancelled = service.Schedule(Reminder(soon, "Cancelled reward"));
        await service.Settled();
        Assert.True(await timers.IsScheduledAsync(kept));
        Assert.Contains(kept + ".timer", manager.SystemctlOutput("list-timers", "--all", "--no-legend", "pebblegrove-reminder-*"));
        service.Cancel(cancelled);
        await service.Settled();
        Assert.False(await timers.IsScheduledAsync(cancelled));

        // the timer's run shows it on dunst, with the player's words on the action and the desktop entry's name
        Until(() => dunst.Printed.Contains("summary: 'Deine Belohnung wartet'", StringComparison.Ordinal), "dunst to show the reminder", () => dunst.Printed + manager.SystemctlOutput("status", kept + ".service"));
        string shown = dunst.Printed;
        Assert.Contains("appname: 'Pebblegrove'", shown);
        Assert.Contains("body: 'Come back for Deine Belohnung wartet'", shown);
        Assert.Contains("desktop_entry: '" + FreedesktopNotifier.DesktopEntry + "'", shown);
        Assert.Contains("\"default\": \"Pebblegrove öffnen\"", shown);
        Assert.Equal(1, dunst.Displayed);

        // dunst's own click: the run starts the game for that reminder, in a window on the test's display
        Assert.Equal(0, dunst.Ctl("action", "0").Code);
        string log = Path.Combine(_dataDir, "Pebblegrove.log");
        Until(() => File.Exists(log) && File.ReadAllText(log).Contains($"Started from reminder {kept}.", StringComparison.Ordinal), "the game started by the click",
            () => (File.Exists(log) ? File.ReadAllText(log) : "no log") + manager.SystemctlOutput("status", kept + ".service"));
        Until(() => File.ReadAllText(log).Contains("First frame drawn", StringComparison.Ordinal), "the game's window", () => File.ReadAllText(log));
        // dunst keeps it in its history once it is closed by the click
        Until(() => HistorySummaries(dunst).Contains("Deine Belohnung wartet"), "dunst's history", () => dunst.Ctl("history").Output);

        // the cancelled one never came, though its time is past
        Assert.DoesNotContain("Cancelled reward", dunst.Printed);

        // the game ends with its unit, cleanly
        manager.Systemctl("stop", kept + ".service");
        Until(() => File.ReadAllText(log).Contains("SIGTERM received: quitting.", StringComparison.Ordinal), "the game to quit", () => File.ReadAllText(log));
    }

    [SkippableFact]
    public async Task A_restart_of_the_user_manager_loses_the_timers_and_the_next_start_sets_them_again()
    {
        string id;
        var command = (string i) => ProgramCommand("--show-reminder", i, "--data-dir", _dataDir);
        using (var first = UserManager.Start(Path.Combine(_dir, "first"), out var why) ?? SkipWith(why))
        {
            var timers = Timers(first, null, display.Name);
            using var service = new DesktopNotifications(_dataDir, _queue, new SystemClock(), new FreedesktopNotifier("unix:path=" + Path.Combine(_dir, "no-bus")),
                command, null, null, tick: false, timers: timers);
            id = service.Schedule(Reminder(DateTime.Now.AddHours(4), "Later"));
            await service.Settled();
            Assert.True(await timers.IsScheduledAsync(id));
        }

        // a new manager (a restart of the machine) has no timer; the game's next start sets it again, same id
        using var second = UserManager.Start(Path.Combine(_dir, "second"), out var again) ?? SkipWith(again);
        var secondTimers = Timers(second, null, display.Name);
        Assert.False(await secondTimers.IsScheduledAsync(id));
        var log = new MemoryLogSink();
        Log.AddSink(log);
        try
        {
            using var restarted = new DesktopNotifications(_dataDir, _queue, new SystemClock(), new FreedesktopNotifier("unix:path=" + Path.Combine(_dir, "no-bus")),
                command, null, null, tick: false, timers: secondTimers);
            await restarted.Settled();
        }
        finally
        {
            Log.RemoveSink(log);
        }
        Assert.True(await secondTimers.IsScheduledAsync(id));
        Assert.Contains($"Reminder {id} gets its timer again.", log.Messages(LogLevel.Info));
        // the run it fires is the game's, for that reminder
        string exec = second.SystemctlOutput("show", "-p", "ExecStart", "--value", id + ".service");
        Assert.Contains("--show-reminder " + id, exec);
    }

    private static List<string> HistorySummaries(DunstSession dunst)
    {
        using var doc = JsonDocument.Parse(dunst.Ctl("history").Output);
        return doc.RootElement.GetProperty("data").EnumerateArray().SelectMany(a => a.EnumerateArray())
            .Select(n => n.GetProperty("summary").GetProperty("data").GetString() ?? "").ToList();
    }

    private static UserManager SkipWith(string? why)
    {
        Skip.If(true, why);
        throw new InvalidOperationException(why);
    }

    [Fact]
    public async Task A_reminder_the_running_game_shows_on_dunst_brings_the_game_back_on_a_click()
    {
        var dunst = Dunst();
        var clock = new FakeClock(new DateTime(2026, 12, 21, 10, 0, 0, DateTimeKind.Local));
        using var service = new DesktopNotifications(_dataDir, _queue, clock, new FreedesktopNotifier(dunst.Address), null, null, "/tmp/no-icon.png", tick: false);
        var launched = new List<string>();
        service.LaunchedFromNotification += n => launched.Add(n.Id);
        string id = service.Schedule(Reminder(clock.Now.AddMinutes(1), "Ready to collect", "Ouvrir Pebblegrove"));
        clock.Advance(TimeSpan.FromMinutes(2));
        service.Tick();
        await service.Settled();
        Until(() => dunst.Printed.Contains("summary: 'Ready to collect'", StringComparison.Ordinal), "dunst to show it", () => dunst.Printed);
        Assert.Contains("\"default\": \"Ouvrir Pebblegrove\"", dunst.Printed);
        Assert.Contains("desktop_entry: '" + FreedesktopNotifier.DesktopEntry + "'", dunst.Printed);

        // dunst's ActionInvoked, from dunst itself, is the click
        Assert.Equal(0, dunst.Ctl("action", "0").Code);
        Until(() => { _queue.Drain(); return launched.Count == 1; }, "the click to reach the game", () => dunst.Printed);
        Assert.Equal([id], launched);
    }

    public void Dispose()
    {
        for (int i = _owned.Count - 1; i >= 0; i--) _owned[i].Dispose();
        foreach (var d in new[] { _dir, _dataDir })
        {
            try { Directory.Delete(d, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
