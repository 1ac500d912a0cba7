namespace Pebblegrove.Game.PlayerData;

/// <summary>The player's answer about reminder notifications, as saved.</summary>
public enum RkNotificationPermissionType
{
    None = -1,
    Permission = 0,
    RemindLater = 1,
    NotAskAnymore = 2,
    End = 3,
}
