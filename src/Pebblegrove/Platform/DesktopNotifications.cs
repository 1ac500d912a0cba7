using System.Security.Cryptography;
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Platform;
using Pebblegrove.Engine.Time;

namespace Pebblegrove.Platform;

/// <summary>
/// Reminders as desktop notifications (freedesktop notifications over D-Bus). Where a user service manager
/// runs, each reminder is a transient user timer that shows it even while the game is closed; otherwise the
/// schedule stays in the data folder and the running game shows what falls due. A click starts the game or
/// brings it to the front. Processes, the bus and files are only touched off the game's thread.
/// </summary>
public sealed class DesktopNotifications : INotificationService, IDisposable
{
    public const string IdPrefix = "pebblegrove-reminder-";
    public const string IconResource = "Textures/App/noti_largeIcon";

    /// <summary>
    /// How long a reminder of a timer stays in the schedule after its time: the timer's own run reads its
    /// text from there, and it starts a moment after the running game saw the time come.
    /// </summary>
    public static readonly TimeSpan TimerGrace = TimeSpan.FromMinutes(10);

    private readonly ReminderStore _store;
    private readonly MainThreadQueue _queue;
    private readonly IClock _clock;
    private readonly FreedesktopNotifier _notifier;
    private readonly Func<string, IReadOnlyList<string>>? _timerCommand;
    private readonly UserTimers _timers;
    private readonly HashSet<string> _firedByTimer = [];
    private readonly string? _iconPath;
    private readonly List<ReminderEntry> _entries;
    private readonly List<LocalNotification> _pending = [];
    private readonly Dictionary<uint, ReminderEntry> _shownHere = [];
    private readonly object _workGate = new();
    private readonly Dictionary<string, Task> _work = [];
    private readonly Timer? _ticker;
    private LocalNotification? _launchedFrom;
    private Action<LocalNotification>? _launched;
    private bool _disposed;

    /// <param name="dataDir">The data folder, where the reminders wait (so a user timer still finds them).</param>
    /// <param name="queue">Where the notifier's answers are handed to the main thread.</param>
    /// <param name="clock">The time the reminders fall due by.</param>
    /// <param name="notifier">The desktop's notification server.</param>
    /// <param name="timerCommand">The command a user timer runs for a reminder id; null: no user timers.</param>
    /// <param name="launchedFromId">The reminder whose click started the game, if one did.</param>
    /// <param name="iconPath">The picture shown with a reminder; null: none.</param>
    /// <param name="tick">Whether a timer of this process looks for due reminders every second.</param>
    /// <param name="timers">The user timers (of systemd --user) the reminders are armed with; null: the session's own.</param>
    public DesktopNotifications(string dataDir, MainThreadQueue queue, IClock clock, FreedesktopNotifier notifier,
        Func<string, IReadOnlyList<string>>? timerCommand, string? launchedFromId, string? iconPath, bool tick = true, UserTimers? timers = null)
    {
        _store = new ReminderStore(dataDir);
        _queue = queue;
        _clock = clock;
        _notifier = notifier;
        _timerCommand = timerCommand;
        _timers = timers ?? new UserTimers();
        _iconPath = iconPath;
        _entries = _store.Load();

        // what fell due while the game was away was shown by its timer, or is moot now the player is here
        long now = clock.Now.Ticks;
        int dropped = _entries.RemoveAll(e => !UserTimers.IsValidId(e.Id) || e.FireTicks <= (e.ByTimer ? now - TimerGrace.Ticks : now));
        if (dropped > 0) _store.Save(_entries);
        foreach (var e in _entries)
        {
            if (e.FireTicks <= now) _firedByTimer.Add(e.Id);
            else _pending.Add(ToNotification(e));
        }
        RearmTimers(now);

        if (launchedFromId != null)
        {
            _launchedFrom = new LocalNotification { Id = UserTimers.IsValidId(launchedFromId) ? launchedFromId : "" };
            Log.Info($"Started from reminder {_launchedFrom.Id}.");
        }

        _notifier.ActionInvoked += OnActionInvoked;
        _notifier.NotificationClosed += OnNotificationClosed;
        if (tick) _ticker = new Timer(_ => OnTimerTick(), null, TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(1));
    }

    /// <summary>Where a click on a reminder brings the running game's window.</summary>
    public Action? BringToFront { get; set; }

    public bool UsesUserTimers => _timerCommand != null;

    public IReadOnlyList<LocalNotification> Pending => _pending;

    /// <summary>A launch from a reminder is told to the first listener, whenever it subscribes.</summary>
    public event Action<LocalNotification>? LaunchedFromNotification
    {
        add
        {
            _launched += value;
            if (_launchedFrom is { } n && value != null)
            {
                _launchedFrom = null;
                _queue.Post(() => _launched?.Invoke(n));
            }
        }
        remove => _launched -= value;
    }

    public event Action<LocalNotification>? Received;

    /// <summary>The line the log gets at start: which way reminders go.</summary>
    public static string DescribeWay(bool timers, string dataDir, string? why) => timers
        ? "Reminders: transient user timers of systemd --user (they fire while the game is closed)."
        : $"Reminders: {why}; the schedule is kept in {Path.Combine(dataDir, ReminderStore.ScheduleFile)} and fires while the game runs.";

    public string Schedule(LocalNotification notification)
    {
        string id = IdPrefix + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(8));
        var command = _timerCommand?.Invoke(id);
        bool byTimer = command != null && UserTimers.CanCarry(command);
        var entry = new ReminderEntry
        {
            Id = id,
            FireTicks = notification.FireDate.Ticks,
            Title = notification.Title,
            Body = notification.Body,
            ActionLabel = notification.ActionLabel,
            Icon = _iconPath,
            ByTimer = byTimer,
        };
        _entries.Add(entry);
        _pending.Add(notification with { Id = id });
        SaveSchedule();
        if (byTimer)
        {
            Enqueue(id, async () =>
            {
                if (!await _timers.ScheduleAsync(id, notification.FireDate, command!).ConfigureAwait(false))
                    _queue.Post(() => FallBackToGame(id));
            });
        }
        return id;
    }

    public void Cancel(string? id)
    {
        if (string.IsNullOrEmpty(id)) return;
        int at = _entries.FindIndex(e => e.Id == id);
        _pending.RemoveAll(n => n.Id == id);
        if (at < 0)
        {
            // a reminder from before a lost schedule file may still have its timer
            if (UsesUserTimers && UserTimers.IsValidId(id)) Enqueue(id, () => _timers.CancelAsync(id));
            return;
        }
        var entry = _entries[at];
        _entries.RemoveAt(at);
        _firedByTimer.Remove(id);
        SaveSchedule();
        // after its own scheduling, whatever else waits
        if (entry.ByTimer) Enqueue(id, () => _timers.CancelAsync(id));
    }

    /// <summary>Closes what an earlier run left on display; a server that doesn't answer holds no reminder back.</summary>
    public void ClearDisplayed()
    {
        Enqueue("clear-displayed", async () =>
        {
            var shown = _store.LoadShown();
            if (shown.Count == 0) return;
            string? server = await _notifier.ServerOwnerAsync().ConfigureAwait(false);
            foreach (var s in shown)
            {
                // ids belong to one run of the server: another one may use them for other programs
                if (server == null || s.Server != server) continue;
                try { await _notifier.CloseAsync(s.ServerId).ConfigureAwait(false); }
                catch (Exception ex) when (ex is Tmds.DBus.Protocol.DBusExceptionBase) { _ = ex; }
                catch (TimeoutException) { return; }
            }
            _store.ClearShown();
        });
    }

    public void Register(NotificationKinds kinds) =>
        Log.Info($"Reminders allowed ({kinds}); the desktop asks no permission of its own.");

    /// <summary>Once a second on the main thread: shows what fell due and takes a click passed on by a reminder.</summary>
    public void Tick()
    {
        // nothing scheduled: nothing to read the clock for (the local time costs an allocation)
        if (_entries.Count == 0) return;
        long now = _clock.Now.Ticks;
        List<ReminderEntry>? due = null;
        bool changed = false;
        for (int i = _entries.Count - 1; i >= 0; i--)
        {
            var e = _entries[i];
            if (e.FireTicks > now) continue;
            if (e.ByTimer)
            {
                // its timer shows it; the entry stays a while for the timer's run to read
                if (_firedByTimer.Add(e.Id)) (due ??= []).Add(e);
                if (e.FireTicks > now - TimerGrace.Ticks) continue;
                _firedByTimer.Remove(e.Id);
            }
            else
            {
                (due ??= []).Add(e);
            }
            _entries.RemoveAt(i);
            changed = true;
        }
        if (due == null && !changed) return;
        foreach (var entry in due ?? [])
        {
            var n = _pending.Find(p => p.Id == entry.Id) ?? ToNotification(entry);
            _pending.RemoveAll(p => p.Id == entry.Id);
            // each reminder on its own: one the server never answers holds back none of the others
            if (!entry.ByTimer) Enqueue(entry.Id, () => ShowAsync(entry));
            Received?.Invoke(n);
        }
        if (changed) SaveSchedule();
    }

    /// <summary>Completes when everything asked of the bus, the processes and the files so far is done.</summary>
    public Task Settled()
    {
        lock (_workGate) return Task.WhenAll(_work.Values);
    }

    private async Task ShowAsync(ReminderEntry entry)
    {
        uint serverId = await _notifier.NotifyAsync(entry.Title, entry.Body, entry.Icon, entry.ActionLabel).ConfigureAwait(false);
        lock (_shownHere) _shownHere[serverId] = entry;
        _store.AddShown(serverId, await _notifier.ServerOwnerAsync().ConfigureAwait(false));
        Log.Info($"Reminder {entry.Id} shown.");
    }

    private Action? _tick;

    private void OnTimerTick()
    {
        if (_disposed) return;
        string? clicked = _store.TakeClick();
        if (clicked == null)
        {
            // the usual second: nothing clicked, one delegate for every tick
            _queue.Post(_tick ??= Tick);
            return;
        }
        PostClick(clicked);
    }

    // its own method: a closure over the click in the tick would be made every second
    private void PostClick(string clicked) =>
        _queue.Post(() =>
        {
            Launched(new LocalNotification { Id = UserTimers.IsValidId(clicked) ? clicked : "" });
            Tick();
        });

    /// <summary>
    /// Transient timers end with the user's session: after a restart of the machine the reminders still ahead
    /// get their timers again, under the same ids.
    /// </summary>
    private void RearmTimers(long now)
    {
        if (_timerCommand == null) return;
        foreach (var e in _entries)
        {
            if (!e.ByTimer || e.FireTicks <= now) continue;
            var command = _timerCommand(e.Id);
            var fire = new DateTime(e.FireTicks, DateTimeKind.Local);
            Enqueue(e.Id, async () =>
            {
                if (await _timers.IsScheduledAsync(e.Id).ConfigureAwait(false)) return;
                Log.Info($"Reminder {e.Id} gets its timer again.");
                if (!UserTimers.CanCarry(command) || !await _timers.ScheduleAsync(e.Id, fire, command).ConfigureAwait(false))
                    _queue.Post(() => FallBackToGame(e.Id));
            });
        }
    }

    private void OnNotificationClosed(uint serverId)
    {
        lock (_shownHere) _shownHere.Remove(serverId);
    }

    private void OnActionInvoked(uint serverId, string key)
    {
        ReminderEntry? entry;
        lock (_shownHere)
        {
            if (!_shownHere.Remove(serverId, out entry)) return;
        }
        var n = ToNotification(entry);
        _queue.Post(() => Launched(n));
    }

    private void Launched(LocalNotification n)
    {
        Log.Info($"Started from reminder {n.Id}.");
        BringToFront?.Invoke();
        _launched?.Invoke(n);
    }

    private void FallBackToGame(string id)
    {
        int at = _entries.FindIndex(e => e.Id == id);
        if (at < 0) return;
        _entries[at] = _entries[at] with { ByTimer = false };
        Log.Warning($"Reminder {id} is kept by the game instead: it fires while the game runs.");
        SaveSchedule();
    }

    /// <summary>The schedule as it is now, written after the writes asked for before it (never in another order).</summary>
    private void SaveSchedule()
    {
        var snapshot = _entries.ToArray();
        Enqueue(ScheduleWrites, () => { _store.Save(snapshot); return Task.CompletedTask; });
    }

    private const string ScheduleWrites = "schedule-file";

    /// <summary>
    /// Runs the work after what was asked before under the same key (a reminder's id, the schedule file, the
    /// close at start), and beside everything else.
    /// </summary>
    private void Enqueue(string key, Func<Task> work)
    {
        lock (_workGate)
        {
            var before = _work.GetValueOrDefault(key) ?? Task.CompletedTask;
            Task next = null!;
            next = before.ContinueWith(async _ =>
            {
                try { await work().ConfigureAwait(false); }
                // the notifier said it once, for every call it gave up on
                catch (TimeoutException) { }
                catch (Exception ex) { Log.Warning($"Reminders: {ex.GetType().Name}: {ex.Message}"); }
                finally
                {
                    lock (_workGate)
                    {
                        if (_work.GetValueOrDefault(key) == next) _work.Remove(key);
                    }
                }
            }, TaskScheduler.Default).Unwrap();
            _work[key] = next;
        }
    }

    private static LocalNotification ToNotification(ReminderEntry e) => new()
    {
        Id = e.Id,
        FireDate = new DateTime(e.FireTicks, DateTimeKind.Local),
        Title = e.Title,
        Body = e.Body,
        LargeIcon = e.Icon,
        HasAction = true,
        ActionLabel = e.ActionLabel ?? "",
    };

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _ticker?.Dispose();
        _notifier.ActionInvoked -= OnActionInvoked;
        _notifier.NotificationClosed -= OnNotificationClosed;
    }
}
