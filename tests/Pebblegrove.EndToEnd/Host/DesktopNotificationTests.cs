/*
 * Follows reminders from scheduling to display, click-free expiry and clearing, against a
 * recording server on a private bus. xUnit runs InitializeAsync before each test, which starts
 * that server. The services don't tick by themselves, so a test advances the fake clock, calls
 * Tick, awaits Settled and then polls with Until for what reaches the server. The folder is the
 * state they share: a second service, a ReminderStore or ReminderCommand on it sees what the first
 * one wrote.
 */
using Pebblegrove.Desktop.Platform;
using Pebblegrove.Engine.Platform;
using Pebblegrove.Engine.Time;

namespace Pebblegrove.EndToEnd.Host;

/// <summary>Reminders on a real notification server: a private session bus with a recording server on it.</summary>
public sealed class DesktopNotificationTests : IAsyncLifetime
{
    private readonly string _dir = Directory.CreateTempSubdirectory("pebblegrove-noti-").FullName;
    private readonly MainThreadQueue _queue = new();
    private readonly FakeClock _clock = new(new DateTime(2026, 12, 21, 10, 0, 0, DateTimeKind.Local));
    private readonly ITestOutputHelper _output;
    /// <summary>
    /// Stays null if the server couldn't be started, which DisposeAsync allows for.
    /// </summary>
    private RecordingNotificationServer? _server;

    public DesktopNotificationTests(ITestOutputHelper output) => _output = output;

    private readonly Pebblegrove.Engine.Core.MemoryLogSink _log = new();

    public async Task InitializeAsync()
    {
        Pebblegrove.Engine.Core.Log.ClearSinks();
        Pebblegrove.Engine.Core.Log.AddSink(_log);
        Assert.True(RecordingNotificationServer.DaemonInstalled, "dbus-daemon is missing: install the Debian package dbus (test.sh does)");
        _server = await RecordingNotificationServer.StartAsync(_dir);
    }

    public async Task DisposeAsync()
    {
        // The server goes before the folder, since it was started on that folder.
        if (_server != null) await _server.DisposeAsync();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private RecordingNotificationServer Server => _server!;

    /// <summary>
    /// Services made in one test share folder, queue and clock, so a second one stands for the
    /// game's next start.
    /// </summary>
    private DesktopNotifications Service(Func<string, IReadOnlyList<string>>? timerCommand = null) =>
        new(_dir, _queue, _clock, new FreedesktopNotifier(Server.Address), timerCommand, null, "/tmp/icon.png", tick: false);

    /// <summary>
    /// Measures real time, as the fake clock stands still while waiting. The condition is tried
    /// before the deadline, so one that already holds returns at once; a timeout reports the logged
    /// warnings.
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

    /// <summary>
    /// Two reminders are due at 10:01, one of them cancelled, and a third at 13:00, so a single
    /// notification proves both the cancelling and the waiting.
    /// </summary>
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

        // The clock still says 10:00, so this tick must show nothing.
        service.Tick();
        await service.Settled();
        Assert.Empty(Server.Notified);

        // Brings the clock to 10:01:01, one second past the first reminder's time.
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

        // The next start can only clear what is recorded as shown, so the test waits for that
        // record before it goes on.
        await Until(() => new ReminderStore(_dir).LoadShown().Count == 1, "the reminder to be on display");
        Assert.Empty(launched);

        // the next start takes what is still on display away
        using var restarted = Service();
        restarted.ClearDisplayed();
        await restarted.Settled();
        await Until(() => Server.Closed.Contains(shown.Id), "the close");
        Assert.Equal([later], restarted.Pending.Select(n => n.Id));
        // Gives a wrongly repeated notification real time to arrive before the count is checked.
        await Task.Delay(200);
        Assert.Single(Server.Notified);
    }

    /// <summary>
    /// The title holds shell substitutions: had any step passed it through a shell, /tmp/pwned
    /// would exist and the title would have changed.
    /// </summary>
    [Fact]
    public async Task The_reminder_run_of_a_timer_shows_the_scheduled_text_verbatim_and_nothing_once_cancelled()
    {
        // The service is gone before the command runs, so the text can come only from the schedule
        // on disk.
        using (var service = Service())
        {
            service.Schedule(Reminder(_clock.Now.AddHours(4), "Timer's reminder $(touch /tmp/pwned) `id`"));
            await service.Settled();
        }
        var id = new ReminderStore(_dir).Load().Single().Id;
        IReadOnlyList<string>? started = null;
        // Run holds its thread while it waits for a click, here with a one-second limit, so it
        // goes to the background and the test can watch the server meanwhile.
        var run = Task.Run(() => ReminderCommand.Run(id, _dir, Server.Address, c => started = c, TimeSpan.FromSeconds(1)));
        await Until(() => !Server.Notified.IsEmpty, "the timer's reminder");
        var shown = Assert.Single(Server.Notified);
        Assert.Equal("Timer's reminder $(touch /tmp/pwned) `id`", shown.Title);
        Assert.Equal(0, await run.WaitAsync(TimeSpan.FromSeconds(10)));
        Assert.Single(new ReminderStore(_dir).LoadShown());
        // no click: the game is not started
        Assert.Null(started);
        Assert.False(File.Exists("/tmp/pwned"));

        // a reminder cancelled meanwhile shows nothing
        Assert.Equal(0, ReminderCommand.Run("pebblegrove-reminder-gone", _dir, Server.Address, c => started = null));
        Assert.Single(Server.Notified);
    }

    /// <summary>
    /// Skipped where there is no user service manager, with the reason written to the test output.
    /// </summary>
    [SkippableFact]
    public async Task With_a_user_service_manager_a_reminder_is_a_transient_timer_named_by_its_id()
    {
        string? why = UserTimers.WhyUnavailable();
        if (why != null) _output.WriteLine("The user-timer path is not checked here: " + why + ".");
        Skip.If(why != null, "no user timers here: " + why);

        using var service = Service(_ => ["/bin/true"]);
        string id = service.Schedule(Reminder(_clock.Now.AddHours(4), "Timer"));
        await service.Settled();
        // Asks about the timer itself, not the service's own list of pending reminders.
        Assert.True(await UserTimers.IsScheduledAsync(id));
        service.Cancel(id);
        await service.Settled();
        Assert.False(await UserTimers.IsScheduledAsync(id));
    }

    /// <summary>
    /// An id ends up as a unit name, so one that reads as an option, a shell command or a path is
    /// refused, as is an empty one.
    /// </summary>
    [Theory]
    [InlineData("pebblegrove-reminder-0a1b2c3d4e5f6a7b", true)]
    [InlineData("--help", false)]
    [InlineData("x; rm -rf ~", false)]
    [InlineData("a/../b", false)]
    [InlineData("", false)]
    public void Only_plain_ids_become_unit_names(string id, bool valid) => Assert.Equal(valid, UserTimers.IsValidId(id));
}
