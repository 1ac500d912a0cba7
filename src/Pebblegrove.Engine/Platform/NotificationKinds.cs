/*
 * Combines as bits for INotificationService.Register: Badge | Alert is 5, so each kind needs its
 * own bit.
 */
namespace Pebblegrove.Engine.Platform;

[Flags]
public enum NotificationKinds
{
    None = 0,
    Badge = 1,
    Sound = 2,
    Alert = 4,
}
