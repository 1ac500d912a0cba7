/*
 * Lets the player turn one reward's reminder on or off, with the player data holding the lasting
 * state. Create ties the switch to its item, whose keys and index it uses from then on. Show reads
 * the permission and the stored flag to set what is visible, and OnClick stores the flipped flag,
 * schedules or cancels the notification and ends in Show.
 */
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.UI;
using Pebblegrove.Game.PlayerData;
using Pebblegrove.Game.UI;
using Pebblegrove.Game.GameFlow;

namespace Pebblegrove.Game.Daily;

/// <summary>A reward's reminder switch; shown only once the player has allowed reminders.</summary>
public sealed class RkUIDailyRewardContentItemNotiBtn : Behaviour
{
    public RkUIDailyRewardContentItem? parentContentItem { get; private set; }
    public Node? turnOnObj { get; private set; }
    public Node? turnOffObj { get; private set; }
    public bool isTurnOn { get; private set; }
    public float dailyRewardDelay { get; private set; }

    protected override void Awake()
    {
        var button = GetComponent<Button>();
        if (button != null) button.OnClick += OnClick;
    }

    public void Create(RkUIDailyRewardContentItem contentItem)
    {
        parentContentItem = contentItem;
        // Copied once, so the item must have set its delay before it calls this.
        dailyRewardDelay = contentItem.dailyRewardDelay;
        turnOnObj = Node.Find(RkNodeNames.TurnOn);
        turnOffObj = Node.Find(RkNodeNames.TurnOff);
    }

    public void Show()
    {
        var data = RkDataManager.instance;
        var item = parentContentItem;
        if (data == null || item == null) return;
        // The whole switch goes, not just its pictures; a later Show brings it back once the
        // permission is there.
        if (data.GetNotificationPermissionType() != RkNotificationPermissionType.Permission)
        {
            Node.SetActive(false);
            return;
        }
        Node.SetActive(true);
        isTurnOn = data.IsTurnOnDailyRewardDelay(item.turnOnOffKey);
        turnOnObj?.SetActive(isTurnOn);
        turnOffObj?.SetActive(!isTurnOn);
    }

    public void Hide() { }

    public void OnClick()
    {
        var data = RkDataManager.instance;
        var item = parentContentItem;
        // The index goes to the notification manager below, so an item whose Create was refused,
        // still at -1, stops here.
        if (data == null || item == null || !RkUIDailyRewardContentItem.IsDefined(item.itemIndex)) return;
        if (!RkUIDailyRewardPanel.TakesTaps) return;
        RkUIClick.Normal();
        isTurnOn = !isTurnOn;
        data.SetTurnOnOffDailyRewardDelay(item.turnOnOffKey, isTurnOn);
        var notifications = RkNotificationManager.instance;
        if (isTurnOn)
        {
            notifications?.AddDailyRewardLocalNotificationIfPossible(item.itemIndex, dailyRewardDelay);
        }
        else
        {
            // The stored id is needed to cancel, so it is cleared only afterwards.
            notifications?.CancelLocalNotification(data.GetLocalNotificationId(item.localIdKey));
            data.SetLocalNotificationId(item.localIdKey, null);
        }
        Show();
    }
}
