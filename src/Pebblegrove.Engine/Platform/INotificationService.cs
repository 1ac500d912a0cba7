namespace Pebblegrove.Engine.Platform;

/// <summary>Local reminder notifications. Events are raised on the main thread.</summary>
public interface INotificationService
{
    /// <summary>Schedules the notification and returns its id (an opaque string).</summary>
    string Schedule(LocalNotification notification);

    /// <summary>Cancels a scheduled notification; an unknown or empty id does nothing.</summary>
    void Cancel(string? id);

    /// <summary>Notifications scheduled and not yet shown.</summary>
    IReadOnlyList<LocalNotification> Pending { get; }

    /// <summary>Removes the notifications of the game the system still shows.</summary>
    void ClearDisplayed();

    /// <summary>Asks the player's permission to notify (alert, badge).</summary>
    void Register(NotificationKinds kinds);

    /// <summary>The game was started from one of its notifications.</summary>
    event Action<LocalNotification>? LaunchedFromNotification;

    /// <summary>A notification fell due while the game runs.</summary>
    event Action<LocalNotification>? Received;
}
