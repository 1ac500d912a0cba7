/*
 * Takes reminders from scheduling to display, click and restart, with DesktopNotifications,
 * ReminderStore, UserTimers and ReminderCommand working on one temporary folder. Time is a fake
 * clock: a test schedules, advances the clock, calls Tick, awaits Settled and then polls the
 * recording server for what arrived. Launches from a click come through the main-thread queue,
 * which the test has to drain itself. A second service on the same folder plays the next start of
 * the game, since the folder carries the schedule over. ReminderCommand is the other path, where a
 * timer's own run shows the reminder from that folder.
 */
using Pebblegrove.Platform;
using Pebblegrove.Engine.Platform;
using Pebblegrove.Engine.Time;

namespace Pebblegrove.EndToEnd.Host;

/// <summary>Reminders on a real notification server: a private session bus with a recording server on it.</summary>
// the process's one log is this class's while it runs: no other in-process test may write to it meanwhile
[Collection(DisplayCollection.Name)]
public sealed class DesktopNotificationTests : IAsyncLifetime
{
    private readonly string _dir = Directory.CreateTempSubdirectory("pebblegrove-noti-").FullName;
    private readonly MainThreadQueue _queue = new();
    /// <summary>
    /// Moves only when a test calls Advance, so a reminder hours away falls due at once. The time
    /// is local, which matters where a timer's calendar time is converted to UTC.
    /// </summary>
    private readonly FakeClock _clock = new(new DateTime(2026, 12, 21, 10, 0, 0, DateTimeKind.Local));
    private readonly ITestOutputHelper _output;
    /// <summary>
    /// Null until InitializeAsync has started it; the tests go through Server, which relies on
    /// that.
    /// </summary>
    private RecordingNotificationServer? _server;

    public DesktopNotificationTests(ITestOutputHelper output) => _output = output;

    private readonly Pebblegrove.Engine.Core.MemoryLogSink _log = new();

    /// <summary>
    /// The log sinks are process-wide, so the old ones are cleared before this one is added. Until
    /// quotes its warnings on a timeout, and the click test asserts on its messages.
    /// </summary>
    public async Task InitializeAsync()
    {
        Pebblegrove.Engine.Core.Log.ClearSinks();
        Pebblegrove.Engine.Core.Log.AddSink(_log);
        _server = await RecordingNotificationServer.StartAsync(_dir);
    }

    public Task DisposeAsync() => RecordingNotificationServer.StopAsync(_server, _dir);

    private RecordingNotificationServer Server => _server!;

    /// <summary>
    /// Ticking is left to the tests, which call Tick after moving the clock. Without a timer
    /// command the service shows due reminders itself; with one, and a runner that accepts it, the
    /// timer is responsible for showing them.
    /// </summary>
    private DesktopNotifications Service(Func<string, IReadOnlyList<string>>? timerCommand = null, UserTimers? timers = null) =>
        new(_dir, _queue, _clock, new FreedesktopNotifier(Server.Address), timerCommand, null, "/tmp/icon.png", tick: false, timers: timers);

    /// <summary>The main thread's work is done by the test: drained until the condition holds.</summary>
    private async Task UntilDrained(Func<bool> condition, string what) => await Until(() => { _queue.Drain(); return condition(); }, what);

    /// <summary>
    /// Polls every 20 ms for up to ten seconds of real time, not the fake clock's, because the bus
    /// and the server run in real time. The condition is tested before the deadline, so one that
    /// already holds returns at once.
    /// </summary>
    private async Task Until(Func<bool> condition, string what)
    {
        var end = DateTime.UtcNow.AddSeconds(10);
        while (!condition())
        {
            if (DateTime.UtcNow > end) Assert.Fail("timed out waiting for " + what + "; log: " + string.Join(" | ", _log.Messages(Pebblegrove.Engine.Core.LogLevel.Warning)));
            await Task.Delay(20);
        }
    }

    private static LocalNotification Reminder(DateTime at, string title) => new() { FireDate = at, Title = title, Body = "Come back for " + title };

    [Fact]
    public async Task A_due_reminder_arrives_with_its_title_and_body_a_cancelled_one_never_and_the_next_start_clears_it()
    {
        using var service = Service();
        var received = new List<LocalNotification>();
        var launched = new List<LocalNotification>();
        service.Received += received.Add;
        service.LaunchedFromNotification += launched.Add;
        string kept = service.Schedule(Reminder(_clock.Now.AddMinutes(1), "Your reward is ready!"));
        string cancelled = service.Schedule(Reminder(_clock.Now.AddMinutes(1), "Cancelled one"));
        string later = service.Schedule(Reminder(_clock.Now.AddHours(3), "Later one"));
        service.Cancel(cancelled);
        Assert.Equal([kept, later], service.Pending.Select(n => n.Id));
        Assert.All([kept, later], id => Assert.True(UserTimers.IsValidId(id)));

        // Nothing is due yet: a tick at the scheduling time must show nothing.
        service.Tick();
        await service.Settled();
        Assert.Empty(Server.Notified);

        // One second past the minute: the first reminder is due, the one three hours away is not.
        _clock.Advance(TimeSpan.FromSeconds(61));
        service.Tick();
        await service.Settled();
        await Until(() => Server.Notified.Count >= 1, "the reminder");
        var shown = Assert.Single(Server.Notified);
        Assert.Equal(("Pebblegrove", "Your reward is ready!", "Come back for Your reward is ready!", "/tmp/icon.png"), (shown.App, shown.Title, shown.Body, shown.Icon));
        Assert.Contains(FreedesktopNotifier.DefaultAction, shown.Actions);
        Assert.Equal([kept], received.Select(n => n.Id));
        Assert.Equal([later], service.Pending.Select(n => n.Id));

        // the schedule on disk is what is left, for a restart
        Assert.Equal([later], new ReminderStore(_dir).Load().Select(e => e.Id));

        // The shown reminder has to be on disk before the next service starts, because that
        // service did not send it and has the folder to learn of it from.
        await Until(() => new ReminderStore(_dir).LoadShown().Count == 1, "the reminder to be on display");
        Assert.Empty(launched);

        // the next start takes what is still on display away
        using var restarted = Service();
        restarted.ClearDisplayed();
        await restarted.Settled();
        await Until(() => Server.Closed.Contains(shown.Id), "the close");
        Assert.Equal([later], restarted.Pending.Select(n => n.Id));
        // An absence cannot be polled for, so a wrongly repeated notification gets 200 ms to
        // arrive before the count is checked.
        await Task.Delay(200);
        Assert.Single(Server.Notified);
    }

    [Fact]
    public async Task The_reminder_run_of_a_timer_shows_the_scheduled_text_verbatim_and_nothing_once_cancelled()
    {
        // The service is disposed before the command runs, so the reminder's text can come only
        // from the schedule on disk.
        using (var service = Service())
        {
            service.Schedule(Reminder(_clock.Now.AddHours(4), "Timer's reminder $(touch /tmp/pwned) `id`"));
            await service.Settled();
        }
        var id = new ReminderStore(_dir).Load().Single().Id;
        IReadOnlyList<string>? started = null;
        // Run blocks while it waits for a click, here for one second, so it goes on another task
        // while the test watches the server.
        var run = Task.Run(() => ReminderCommand.Run(id, _dir, Server.Address, c => started = c, TimeSpan.FromSeconds(1)));
        await Until(() => !Server.Notified.IsEmpty, "the timer's reminder");
        var shown = Assert.Single(Server.Notified);
        Assert.Equal("Timer's reminder $(touch /tmp/pwned) `id`", shown.Title);
        Assert.Equal(0, await run.WaitAsync(TimeSpan.FromSeconds(10)));
        Assert.Single(new ReminderStore(_dir).LoadShown());
        // no click: the game is not started
        Assert.Null(started);
        // Had the title passed through a shell, its $(touch ...) would have created this file.
        Assert.False(File.Exists("/tmp/pwned"));

        // a reminder cancelled meanwhile shows nothing
        Assert.Equal(0, ReminderCommand.Run("pebblegrove-reminder-gone", _dir, Server.Address, c => started = null));
        // An id missing from the store is an ordinary outcome: exit code 0 and still only the
        // first notification.
        Assert.Single(Server.Notified);
    }

    [Fact]
    public async Task A_click_on_a_reminder_the_game_showed_launches_from_it_and_a_strangers_click_is_ignored()
    {
        using var service = Service();
        var launched = new List<string>();
        service.LaunchedFromNotification += n => launched.Add(n.Id);
        string a = service.Schedule(Reminder(_clock.Now.AddMinutes(1), "A"));
        string b = service.Schedule(Reminder(_clock.Now.AddMinutes(1), "B"));
        _clock.Advance(TimeSpan.FromMinutes(2));
        service.Tick();
        await Until(() => Server.Notified.Count == 2, "both reminders");
        await service.Settled();
        uint shownA = Server.Notified.Single(n => n.Title == "A").Id;
        uint shownB = Server.Notified.Single(n => n.Title == "B").Id;

        // another program's click on A comes in before the server's click on B
        await Server.ClickAsStrangerAsync(shownA);
        Server.Click(shownB);
        // The launch event is raised from the main-thread queue, so waiting without draining would
        // time out. Had the stranger's click counted, A would stand in the list too.
        await UntilDrained(() => launched.Count == 1, "the click on B");
        Assert.Equal([b], launched);

        // A is still the server's to click, once
        Server.Click(shownA);
        // The second click on A must not launch again; the pause and the extra drain below give
        // such a launch time to show.
        Server.Click(shownA);
        await UntilDrained(() => launched.Count == 2, "the click on A");
        await Task.Delay(200);
        _queue.Drain();
        Assert.Equal([b, a], launched);
        Assert.Contains($"Started from reminder {a}.", _log.Messages(Pebblegrove.Engine.Core.LogLevel.Info));
    }

    [Fact]
    public async Task The_timers_run_starts_the_game_on_the_servers_click_and_ends_without_it_when_dismissed()
    {
        string id;
        using (var service = Service())
        {
            id = service.Schedule(Reminder(_clock.Now.AddHours(4), "Ready"));
            await service.Settled();
        }
        IReadOnlyList<string>? started = null;
        // The click wait of 60 seconds is longer than the 10 seconds the test allows the run, so a
        // run that ends in time was ended by the dismissal or the click, not by its own timeout.
        int Run() => ReminderCommand.Run(id, _dir, Server.Address, c => started = c, TimeSpan.FromSeconds(60));

        // a stranger's click comes first, then the player dismisses it: the game is not started
        var run = Task.Run(Run);
        await Until(() => Server.Notified.Count == 1, "the reminder");
        uint first = Server.Notified.Last().Id;
        await Server.ClickAsStrangerAsync(first);
        Server.Dismiss(first);
        Assert.Equal(0, await run.WaitAsync(TimeSpan.FromSeconds(10)));
        Assert.Null(started);

        // shown again and clicked: the game starts for that reminder, in the same data folder
        run = Task.Run(Run);
        await Until(() => Server.Notified.Count == 2, "the reminder again");
        Server.Click(Server.Notified.Last().Id);
        Assert.Equal(0, await run.WaitAsync(TimeSpan.FromSeconds(10)));
        Assert.NotNull(started);
        // The command line is split at --data-dir: what stands before it must be the game's own
        // start command, what follows the folder and the reminder's id.
        Assert.Equal(["--data-dir", _dir, "--from-reminder", id], started!.SkipWhile(a => a != "--data-dir"));
        Assert.Equal(ReminderCommand.SelfCommand([]), started!.TakeWhile(a => a != "--data-dir"));
    }

    /// <summary>systemd-run and systemctl as a recording stand-in: what they are asked, and their answers.</summary>
    private sealed class RecordingRunner
    {
        public readonly List<(string File, string[] Args)> Calls = [];
        /// <summary>
        /// Exit code given for systemd-run; zero, the default, means the timer was accepted.
        /// </summary>
        public int ScheduleExit;
        /// <summary>
        /// Whether is-active reports a running timer. The default, false, is the state after a
        /// machine restart.
        /// </summary>
        public bool Active;

        public Task<(int, string)> Run(string file, IReadOnlyList<string> args)
        {
            // Locked because calls may come from background work; the tests read the list after
            // awaiting Settled.
            lock (Calls) Calls.Add((file, args.ToArray()));
            if (file == "systemd-run") return Task.FromResult((ScheduleExit, ScheduleExit == 0 ? "" : "Failed to start transient timer unit"));
            // systemctl is-active exits with 0 for an active unit and 3 for an inactive one. Other
            // systemctl calls, such as stop, succeed.
            if (args.Contains("is-active")) return Task.FromResult((Active ? 0 : 3, ""));
            return Task.FromResult((0, ""));
        }
    }

    [Fact]
    public async Task User_timers_get_the_exact_argument_lists_are_armed_again_after_a_restart_and_a_failed_one_falls_back()
    {
        var runner = new RecordingRunner();
        var env = new Dictionary<string, string> { ["DISPLAY"] = ":7", ["DBUS_SESSION_BUS_ADDRESS"] = "unix:path=/run/user/1000/bus" };
        var timers = new UserTimers(runner.Run, n => env.GetValueOrDefault(n));
        // The space in the path checks that the program stays a single argument and is not split.
        Func<string, IReadOnlyList<string>> command = id => ["/opt/Pebble Grove/Pebblegrove", "--show-reminder", id, "--data-dir", _dir];
        var service = Service(command, timers);
        var received = new List<string>();
        service.Received += n => received.Add(n.Id);
        var fire = _clock.Now.AddHours(4);
        string id = service.Schedule(Reminder(fire, "Timer's text; $HOME `x`"));
        await service.Settled();

        var (file, args) = Assert.Single(runner.Calls);
        Assert.Equal("systemd-run", file);
        // The reminder fires at 14:00 local time, written as UTC so the expectation holds in any
        // time zone. Variables are passed by name only, and "--" keeps the program's own options
        // from being read as systemd-run's.
        Assert.Equal(
        [
            "--user", "--quiet", "--collect", "--unit=" + id, "--description=Pebblegrove reminder",
            "--on-calendar=" + fire.ToUniversalTime().ToString("yyyy-MM-dd HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture) + " UTC",
            "--timer-property=AccuracySec=1s", "--setenv=DISPLAY", "--setenv=DBUS_SESSION_BUS_ADDRESS",
            "--", "/opt/Pebble Grove/Pebblegrove", "--show-reminder", id, "--data-dir", _dir,
        ], args);
        Assert.True(new ReminderStore(_dir).Load().Single().ByTimer);

        // at its time the timer shows it, not the game; the entry stays for the timer's run to read, then goes
        _clock.Advance(TimeSpan.FromHours(4));
        // Two ticks, one event: Received must not be raised again while the entry stays on disk.
        service.Tick();
        service.Tick();
        await service.Settled();
        Assert.Equal([id], received);
        Assert.Equal([id], new ReminderStore(_dir).Load().Select(e => e.Id));
        // No bus exists at this address, so the run finds its entry but cannot show it and returns
        // 1, unlike the 0 for an id that is gone.
        Assert.Equal(1, ReminderCommand.Run(id, _dir, "unix:path=" + Path.Combine(_dir, "no-bus")));
        // Once the grace period after the due time has passed, the next tick removes the entry,
        // whether or not the timer's run showed it.
        _clock.Advance(DesktopNotifications.TimerGrace);
        service.Tick();
        await service.Settled();
        Assert.Empty(new ReminderStore(_dir).Load());
        Assert.Empty(Server.Notified);

        // cancelled by its unit name
        string later = service.Schedule(Reminder(_clock.Now.AddHours(18), "Later"));
        service.Cancel(later);
        await service.Settled();
        Assert.Equal("systemctl", runner.Calls.Last().File);
        Assert.Equal(["--user", "stop", later + ".timer"], runner.Calls.Last().Args);
        // A week away, so it is still pending for each of the services started below.
        string kept = service.Schedule(Reminder(_clock.Now.AddDays(7), "Kept"));
        await service.Settled();
        service.Dispose();

        // after a restart of the machine the user manager has no timer left: the game arms it again, same id
        runner.Calls.Clear();
        using (var restarted = Service(command, timers))
        {
            // The runner still reports the timer as inactive, so the service asks first and then
            // arms it: is-active is call 0, systemd-run call 1.
            await restarted.Settled();
            Assert.Equal("systemctl", runner.Calls[0].File);
            Assert.Equal(["--user", "is-active", "--quiet", kept + ".timer"], runner.Calls[0].Args);
            Assert.Equal("systemd-run", runner.Calls[1].File);
            Assert.Contains("--unit=" + kept, runner.Calls[1].Args);
        }
        runner.Calls.Clear();
        runner.Active = true;
        using (var again = Service(command, timers))
        {
            await again.Settled();
            Assert.DoesNotContain(runner.Calls, c => c.File == "systemd-run");
        }

        // systemd-run refuses: the game keeps the reminder and shows it at its time on the desktop's server
        runner.ScheduleExit = 1;
        using var fallback = Service(command, timers);
        string refused = fallback.Schedule(Reminder(_clock.Now.AddMinutes(5), "Refused"));
        await fallback.Settled();
        // Falling back means clearing ByTimer in the stored entry; from then on Tick shows the
        // reminder itself, as it does six minutes later for one due in five.
        await UntilDrained(() => new ReminderStore(_dir).Load().Single(e => e.Id == refused).ByTimer == false, "the fallback");
        _clock.Advance(TimeSpan.FromMinutes(6));
        fallback.Tick();
        await fallback.Settled();
        await Until(() => Server.Notified.Any(n => n.Title == "Refused"), "the game's own showing");
    }

    [SkippableFact]
    public async Task With_a_user_service_manager_a_reminder_is_a_transient_timer_named_by_its_id()
    {
        // A null reason means user timers can be used; otherwise it is written to the output and
        // the test is skipped, not failed.
        string? why = UserTimers.WhyUnavailable();
        if (why != null) _output.WriteLine("The user-timer path is not checked here: " + why + ".");
        Skip.If(why != null, "no user timers here: " + why);

        using var service = Service(_ => ["/bin/true"]);
        string id = service.Schedule(Reminder(_clock.Now.AddHours(4), "Timer"));
        await service.Settled();
        // A separate instance asks the service manager itself, so the answer does not rest on what
        // the service remembers.
        var timers = new UserTimers();
        Assert.True(await timers.IsScheduledAsync(id));
        service.Cancel(id);
        await service.Settled();
        Assert.False(await timers.IsScheduledAsync(id));
    }

    /// <summary>
    /// Ids go into --unit= and the .timer name, so text that looks like an option, a shell command
    /// or a path is rejected, as is an empty one.
    /// </summary>
    [Theory]
    [InlineData("pebblegrove-reminder-0a1b2c3d4e5f6a7b", true)]
    [InlineData("--help", false)]
    [InlineData("x; rm -rf ~", false)]
    [InlineData("a/../b", false)]
    [InlineData("", false)]
    public void Only_plain_ids_become_unit_names(string id, bool valid) => Assert.Equal(valid, UserTimers.IsValidId(id));
}
