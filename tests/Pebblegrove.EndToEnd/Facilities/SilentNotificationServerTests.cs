/*
 * Runs the notification service against a private D-Bus daemon whose notification server can be
 * told, title by title, to leave calls unanswered. InitializeAsync starts that server before each
 * test; a test then sets SilentFor, schedules reminders on the fake clock, and where one should
 * come due advances the clock and calls Tick itself. The server puts a title in Asked when its
 * Notify call arrives and in Answered after replying, so a title found only in Asked belongs to a
 * held call. Call time-outs and the polling in Until run on real time, whatever the fake clock
 * says.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using Pebblegrove.Platform;
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Platform;
using Pebblegrove.Engine.Time;
using Tmds.DBus.Protocol;

namespace Pebblegrove.EndToEnd.Facilities;

/// <summary>
/// A notification server that takes calls and never answers some or all of them: every call gives up after its
/// time-out, the time-out is logged once, and no reminder waits for another one's call.
/// </summary>
// the process's one log is this class's while it runs
[Collection(DisplayCollection.Name)]
public sealed class SilentNotificationServerTests : IAsyncLifetime
{
    private readonly string _dir = Directory.CreateTempSubdirectory("pebblegrove-silent-").FullName;
    private readonly MainThreadQueue _queue = new();
    private readonly FakeClock _clock = new(new DateTime(2026, 12, 21, 10, 0, 0, DateTimeKind.Utc));
    private readonly MemoryLogSink _log = new();
    private SilentServer? _server;

    public async Task InitializeAsync()
    {
        // The log is shared by the whole process, so other sinks go first and the counts below see
        // only this test's lines.
        Log.ClearSinks();
        Log.AddSink(_log);
        _server = await SilentServer.StartAsync(_dir);
    }

    public async Task DisposeAsync()
    {
        Log.ClearSinks();
        // The server stops before the directory is deleted, because the bus socket lives in it.
        // The field is still null if starting the server threw.
        if (_server != null) await _server.DisposeAsync();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private SilentServer Server => _server!;

    /// <summary>
    /// One directory serves as the reminders' data directory and holds the bus socket. Without a
    /// timerCommand a reminder is shown only through Tick.
    /// </summary>
    private DesktopNotifications Service(TimeSpan callTimeout, Func<string, IReadOnlyList<string>>? timerCommand = null, UserTimers? timers = null) =>
        new(_dir, _queue, _clock, new FreedesktopNotifier(Server.Address) { CallTimeout = callTimeout }, timerCommand, null, null, tick: false, timers: timers);

    private static LocalNotification Reminder(DateTime at, string title) => new() { FireDate = at, Title = title, Body = "Come back" };

    private static async Task Until(Func<bool> condition, string what, MemoryLogSink log)
    {
        // The deadline uses the real clock, since the fake one stands still while a test waits. A
        // failure prints the log's lines, which usually tell which call was stuck.
        var end = DateTime.UtcNow.AddSeconds(60);
        while (!condition())
        {
            if (DateTime.UtcNow > end) Assert.Fail("timed out waiting for " + what + "; log: " + string.Join(" | ", log.Lines.Select(l => l.Message)));
            await Task.Delay(20);
        }
    }

    /// <summary>
    /// Counts by wording: a warning is a time-out line if it contains "didn't answer".
    /// </summary>
    private int TimeoutLines => _log.Messages(LogLevel.Warning).Count(m => m.Contains("didn't answer", StringComparison.Ordinal));

    [Fact]
    public async Task A_reminder_the_server_never_answers_holds_back_neither_the_next_one_nor_the_game()
    {
        // the first reminder's call is never answered; the second's is
        Server.SilentFor = title => title == "Stuck";
        // A minute is long enough for the stuck call to be still open while the second reminder is
        // shown.
        using var service = Service(TimeSpan.FromSeconds(60));
        var received = new List<string>();
        service.Received += n => received.Add(n.Id);
        string stuck = service.Schedule(Reminder(_clock.Now.AddMinutes(1), "Stuck"));
        string next = service.Schedule(Reminder(_clock.Now.AddMinutes(2), "Next"));
        // 61 seconds pass the first reminder, due at 60, but not the second, due at 120. The later
        // advance brings the total to 121.
        _clock.Advance(TimeSpan.FromSeconds(61));
        service.Tick();
        // The second tick must meet a call already in flight, so wait until the server holds it.
        await Until(() => Server.Asked.Contains("Stuck"), "the stuck call", _log);
        _clock.Advance(TimeSpan.FromMinutes(1));
        service.Tick();
        // the game heard of both at their times, and the second is on display while the first still waits
        Assert.Equal([stuck, next], received);
        await Until(() => Server.Answered.Contains("Next"), "the next reminder to be shown", _log);
        Assert.DoesNotContain("Stuck", Server.Answered);
        // Both reminders have left the store, the one whose call is unanswered included.
        Assert.Empty(new ReminderStore(_dir).Load());
    }

    [Fact]
    public async Task A_server_that_never_answers_costs_one_log_line_and_every_call_ends_after_its_time_out()
    {
        Server.SilentFor = _ => true;
        using var service = Service(TimeSpan.FromSeconds(1));
        var received = new List<string>();
        service.Received += n => received.Add(n.Id);
        for (int i = 0; i < 3; i++) service.Schedule(Reminder(_clock.Now.AddMinutes(1), "Reward " + i));
        _clock.Advance(TimeSpan.FromMinutes(2));
        service.Tick();
        // Checked straight after Tick: Received doesn't wait for the server.
        Assert.Equal(3, received.Count);
        // Polled and not awaited directly, so that a call that never gives up fails the test with
        // the log's text.
        var settled = service.Settled();
        await Until(() => settled.IsCompleted, "every call to give up", _log);
        Assert.Equal(3, Server.Asked.Count);
        Assert.Equal(1, TimeoutLines);
        Assert.DoesNotContain(_log.Messages(LogLevel.Warning), m => m.Contains("TimeoutException", StringComparison.Ordinal));

        // once it answers again the log says so, and a later reminder shows
        Server.SilentFor = _ => false;
        // The fake clock stands at 10:02 here, so this one is due at 10:03 and the advance to
        // 10:04 passes it.
        service.Schedule(Reminder(_clock.Now.AddMinutes(1), "Later"));
        _clock.Advance(TimeSpan.FromMinutes(2));
        service.Tick();
        await Until(() => Server.Answered.Contains("Later"), "the later reminder", _log);
        // The server notes the answer on its own side, perhaps before the service has handled the
        // reply, so settle before reading the log.
        await service.Settled();
        Assert.Contains("Reminders: the notification server answers again.", _log.Messages(LogLevel.Info));
        Assert.Equal(1, TimeoutLines);
    }

    [Fact]
    public async Task The_close_at_start_of_what_was_on_display_never_holds_back_a_new_reminders_timer()
    {
        // a notification an earlier run left on display, and a server that answers no close
        Server.SilentFor = _ => true;
        string owner = await Server.OwnerAsync();
        // The entry carries the bus name's present owner, so it belongs to the server that is
        // running now.
        new ReminderStore(_dir).AddShown(7, owner);
        var runner = new ConcurrentQueue<string[]>();
        // No process starts: the runner records each command line and reports exit code 0 with no
        // output. The queue is concurrent because the test reads it while the service may still be
        // adding.
        var timers = new UserTimers((file, args) => { runner.Enqueue([file, .. args]); return Task.FromResult((0, "")); }, _ => null);
        using var service = Service(TimeSpan.FromSeconds(60), id => ["/bin/true", id], timers);
        // Called before Schedule, so the unanswered close is already pending when the timer is
        // asked for.
        service.ClearDisplayed();
        string id = service.Schedule(Reminder(_clock.Now.AddHours(4), "Timer"));
        await Until(() => runner.Any(c => c[0] == "systemd-run" && c.Contains("--unit=" + id)), "the reminder's timer", _log);
        // The 60-second time-out keeps the close open, which shows that the timer was set without
        // waiting for it.
        Assert.False(service.Settled().IsCompleted, "the close should still be waiting for the server");
    }

    [Fact]
    public async Task The_timers_run_against_a_silent_server_ends_with_a_failure_instead_of_hanging()
    {
        Server.SilentFor = _ => true;
        string id;
        using (var service = Service(TimeSpan.FromSeconds(1)))
        {
            // Due in four hours on a clock that doesn't move, so this service never shows it; the
            // run below finds it by id in the same directory.
            id = service.Schedule(Reminder(_clock.Now.AddHours(4), "Timer"));
            await service.Settled();
        }
        // the command line's run: its own notifier, with the default time-out of a few seconds
        var run = Task.Run(() => ReminderCommand.Run(id, _dir, Server.Address, _ => { }, TimeSpan.FromSeconds(1)));
        await Until(() => run.IsCompleted, "the timer's run to end", _log);
        Assert.Equal(1, await run);
        Assert.Contains(_log.Messages(LogLevel.Warning), m => m.StartsWith($"Reminder {id} couldn't be shown", StringComparison.Ordinal));
    }

    /// <summary>A private bus and a server on it that leaves the calls it is told to unanswered.</summary>
    private sealed class SilentServer : IPathMethodHandler, IAsyncDisposable
    {
        private readonly Process _daemon;
        private readonly DBusConnection _connection;
        private readonly ConcurrentBag<MethodContext> _held = [];
        private uint _next = 500;

        public string Address { get; }
        /// <summary>
        /// Asked anew at each call, so a test can switch it midway. The argument is the title for
        /// Notify and an empty string for other methods: a test for "Stuck" alone lets those be
        /// answered.
        /// </summary>
        public Func<string, bool> SilentFor { get; set; } = _ => true;
        public ConcurrentQueue<string> Asked { get; } = new();
        public ConcurrentQueue<string> Answered { get; } = new();
        /// <summary>
        /// This property hides System.IO.Path inside the class, hence the full name in StartAsync.
        /// </summary>
        public string Path => "/org/freedesktop/Notifications";
        public bool HandlesChildPaths => false;

        private SilentServer(Process daemon, string address, DBusConnection connection)
        {
            _daemon = daemon;
            Address = address;
            _connection = connection;
        }

        public static async Task<SilentServer> StartAsync(string dir)
        {
            Assert.True(File.Exists("/usr/bin/dbus-daemon"), "dbus-daemon is missing: install the Debian package dbus (test.sh does)");
            var psi = new ProcessStartInfo("dbus-daemon") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            // With --nofork the started process is the daemon itself, so killing it ends the bus.
            // --print-address=1 writes the address to standard output, where the next step reads
            // it.
            foreach (var a in new[] { "--session", "--nofork", "--nopidfile", "--print-address=1", "--address=unix:path=" + System.IO.Path.Combine(dir, "bus") }) psi.ArgumentList.Add(a);
            var daemon = Process.Start(psi)!;
            string address = (await daemon.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(30)))!.Trim();
            var connection = new DBusConnection(address);
            await connection.ConnectAsync();
            var server = new SilentServer(daemon, address, connection);
            // The handler is in place before the name is requested, so no call to the name can
            // arrive without one.
            connection.AddMethodHandler(server);
            await connection.RequestNameAsync("org.freedesktop.Notifications", RequestNameOptions.None);
            return server;
        }

        public async Task<string> OwnerAsync()
        {
            await using var probe = new FreedesktopNotifier(Address);
            return (await probe.ServerOwnerAsync())!;
        }

        public ValueTask HandleMethodAsync(MethodContext context)
        {
            var request = context.Request;
            string title = "";
            if (request.MemberAsString == "Notify")
            {
                // The body can only be read in order: three arguments come before the title and
                // are read just to get past them.
                var r = request.GetBodyReader();
                r.ReadString();
                r.ReadUInt32();
                r.ReadString();
                title = r.ReadString();
                Asked.Enqueue(title);
            }
            if (SilentFor(title))
            {
                // kept, never answered
                context.DisposesAsynchronously = true;
                // Without DisposesAsynchronously the library would dispose the context when this
                // method returns; the bag keeps it referenced, and the caller is left to its own
                // time-out.
                _held.Add(context);
                return ValueTask.CompletedTask;
            }
            // Notify alone returns a value, an unsigned integer; other methods get a reply with an
            // empty body.
            using var w = context.CreateReplyWriter(request.MemberAsString == "Notify" ? "u" : null!);
            // The increment comes first, so the first notification gets id 501.
            if (request.MemberAsString == "Notify") w.WriteUInt32(Interlocked.Increment(ref _next));
            context.Reply(w.CreateMessage());
            if (request.MemberAsString == "Notify") Answered.Enqueue(title);
            return ValueTask.CompletedTask;
        }

        public async ValueTask DisposeAsync()
        {
            _connection.Dispose();
            try { _daemon.Kill(); } catch (InvalidOperationException) { }
            await _daemon.WaitForExitAsync();
            _daemon.Dispose();
        }
    }
}
