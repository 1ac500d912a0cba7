/*
 * Turns reminders on for every reward with one tap on yes. OnClick saves the permission and each
 * reward's flag, asks for the notifications to be scheduled, and only then has the reward
 * container informed.
 */
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.UI;
using Pebblegrove.Game.PlayerData;
using Pebblegrove.Game.UI;

namespace Pebblegrove.Game.Daily;

/// <summary>The yes of the one-time question: reminders allowed, all three switched on and scheduled.</summary>
public sealed class RkUIDailyRewardNotiYesBtn : Behaviour
{
    protected override void Awake()
    {
        var button = GetComponent<Button>();
        if (button != null) button.OnClick += OnClick;
    }

    public void OnClick()
    {
        var data = RkDataManager.instance;
        if (data == null || !RkUIDailyRewardPanel.TakesTaps) return;
        // a second tap on the fading question changes nothing
        if (data.GetNotificationPermissionType() == RkNotificationPermissionType.Permission) return;
        RkUIClick.Normal();
        RkUIDailyRewardPanel.instance?.HideNotificationPermission();
        data.SetNotificationPermissionType(RkNotificationPermissionType.Permission);
        var notifications = RkNotificationManager.instance;
        notifications?.SetNotificationPermissionType(RkNotificationPermissionType.Permission);
        // The index serves as key suffix and as place in Delays, just as an item uses its own
        // itemIndex.
        for (int i = 0; i < RkDataManager.DailyRewardTypeCount; i++)
        {
            data.SetTurnOnOffDailyRewardDelay(RkDataManager.KeyDailyRewardTurnOnOffPrefix + i, true);
            notifications?.AddDailyRewardLocalNotificationIfPossible(i, RkUIDailyRewardContentItem.Delays[i]);
        }
        // Comes last because a reminder switch, when shown, reads the permission and the flag
        // saved above.
        RkUIDailyRewardContentContainer.instance?.AllowedNotification();
    }
}
