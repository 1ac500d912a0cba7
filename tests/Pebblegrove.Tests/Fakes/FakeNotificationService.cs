/*
 * Stands in for the platform's notifications without any clock of its own. Schedule stores a copy
 * under a new id, Cancel removes it by that id, and FireDue delivers what is due at the time the
 * test passes in. Calls logs the scheduling, cancelling, clearing and registering in order.
 */
using Pebblegrove.Engine.Platform;

namespace Pebblegrove.Tests.Fakes;

/// <summary>Keeps scheduled notifications in memory; the test fires or "launches from" them.</summary>
public sealed class FakeNotificationService : INotificationService
{
    private readonly List<LocalNotification> _pending = [];
    private int _next = 1;

    public List<string> Calls { get; } = [];
    public List<string> Cancelled { get; } = [];
    public List<NotificationKinds> Registrations { get; } = [];
    public int ClearDisplayedCount { get; private set; }

    public IReadOnlyList<LocalNotification> Pending => _pending;

    public event Action<LocalNotification>? LaunchedFromNotification;
    public event Action<LocalNotification>? Received;

    public string Schedule(LocalNotification notification)
    {
        var id = "noti-" + _next++;
        // The id goes on the stored copy only; the caller knows it from the return value, "noti-1"
        // for the first.
        _pending.Add(notification with { Id = id });
        Calls.Add($"schedule {id} {notification.FireDate:yyyy-MM-dd HH:mm:ss} {notification.Title}");
        return id;
    }

    public void Cancel(string? id)
    {
        Calls.Add($"cancel {id}");
        if (string.IsNullOrEmpty(id)) return;
        // Recorded even when no pending notification has this id; a null or empty id appears only
        // in Calls.
        Cancelled.Add(id);
        _pending.RemoveAll(n => n.Id == id);
    }

    public void ClearDisplayed()
    {
        Calls.Add("clear");
        ClearDisplayedCount++;
    }

    public void Register(NotificationKinds kinds)
    {
        Calls.Add($"register {(int)kinds}");
        Registrations.Add(kinds);
    }

    public LocalNotification? Find(string id) => _pending.FirstOrDefault(n => n.Id == id);

    /// <summary>Shows every notification due by then, raising Received for each (as while the game runs).</summary>
    public List<LocalNotification> FireDue(DateTime now)
    {
        // The list is a snapshot, since removing from _pending while enumerating it would throw.
        // Whatever a handler schedules waits for the next FireDue.
        var due = _pending.Where(n => n.FireDate <= now).ToList();
        foreach (var n in due)
        {
            _pending.Remove(n);
            Received?.Invoke(n);
        }
        return due;
    }

    public void RaiseLaunchedFrom(LocalNotification n) => LaunchedFromNotification?.Invoke(n);
}
