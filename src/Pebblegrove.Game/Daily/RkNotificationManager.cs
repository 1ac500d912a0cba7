using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Time;
using Pebblegrove.Engine.Localization;
using Pebblegrove.Engine.Platform;
using Pebblegrove.Game.PlayerData;
using Pebblegrove.Game.Services;

namespace Pebblegrove.Game.Daily;

/// <summary>
/// Schedules and cancels the reminders of the three daily rewards through the platform's notification
/// service (one per reward at most, its id kept in the save file so a restart can still cancel it),
/// registers for notifications once the player agreed, and reports launches from a reminder.
/// </summary>
public sealed class RkNotificationManager : SingletonBehaviour<RkNotificationManager>
{
    public const string TermTitle = "Daily_Reward_Noti_Title";
    public const string TermBody = "Daily_Reward_Noti_Body";
    public const string TermAction = "Daily_Reward_Noti_Action";
    public const string LargeIconName = "noti_largeIcon";
    public const NotificationKinds RegisterKinds = NotificationKinds.Alert | NotificationKinds.Badge;

    /// <summary>Raised by one for every notification that arrived while the game runs.</summary>
    public int applicationIconBadgeNumber { get; private set; }

    public bool isCreated { get; private set; }

    private INotificationService? _subscribed;
    private bool _launchReportWaiting;

    private static INotificationService? Service => Runtime.CurrentOrNull?.Services.Get<INotificationService>();

    protected override void OnEnable()
    {
        var service = Service;
        if (service == null || _subscribed == service) return;
        _subscribed = service;
        service.LaunchedFromNotification += OnLaunchedFromLocalNotification;
        service.Received += OnReceivedLocalNotification;
    }

    protected override void OnDisable()
    {
        if (_subscribed == null) return;
        _subscribed.LaunchedFromNotification -= OnLaunchedFromLocalNotification;
        _subscribed.Received -= OnReceivedLocalNotification;
        _subscribed = null;
    }

    /// <summary>At start-up: what the system still shows of the game goes away.</summary>
    public void Create()
    {
        isCreated = true;
        Service?.ClearDisplayed();
        if (_launchReportWaiting)
        {
            _launchReportWaiting = false;
            RkAnalyticsManager.instance?.LaunchWithLocalNotification();
        }
    }

    public void SetNotificationPermissionType(RkNotificationPermissionType permissionType)
    {
        if (permissionType != RkNotificationPermissionType.Permission) return;
        Service?.Register(RegisterKinds);
    }

    public void AddDailyRewardLocalNotificationIfPossible(int index, float addDailyRewardDelay)
    {
        var data = RkDataManager.instance;
        if (data == null) return;
        if (data.GetNotificationPermissionType() != RkNotificationPermissionType.Permission) return;
        if (!data.IsTurnOnDailyRewardDelay(RkDataManager.KeyDailyRewardTurnOnOffPrefix + index)) return;

        string idKey = RkDataManager.KeyLocalNotificationIdPrefix + index;
        CancelLocalNotification(data.GetLocalNotificationId(idKey));
        data.SetLocalNotificationId(idKey, null);

        var start = data.GetDailyRewardStartDate(RkDataManager.KeyDailyRewardDatePrefix + index);
        var clock = Runtime.Current.Clock;
        double remaining = addDailyRewardDelay - (clock.UtcNow - start).TotalSeconds;
        if (remaining <= 0) return;

        // the local time of the instant the reward is ready (a daylight-saving change in between included)
        var fireDate = ClockZone.ToLocal(clock.UtcNow.AddSeconds(remaining), clock.Zone);
        string id = CreateDailyRewardNotification(fireDate, Loc.Get(TermTitle), Loc.Get(TermBody), null);
        if (!string.IsNullOrEmpty(id)) data.SetLocalNotificationId(idKey, id);
    }

    public void CancelLocalNotification(string? notiID)
    {
        if (string.IsNullOrEmpty(notiID)) return;
        Service?.Cancel(notiID);
    }

    public string CreateDailyRewardNotification(DateTime fireDate, string alertTitle, string alertBody, TimeSpan? repeatInterval)
    {
        var service = Service;
        if (service == null)
        {
            Log.Warning("RkNotificationManager - no notification service: the reminder is not scheduled.");
            return "";
        }
        return service.Schedule(new LocalNotification
        {
            FireDate = fireDate,
            Title = alertTitle,
            Body = alertBody,
            RepeatInterval = repeatInterval,
            LargeIcon = LargeIconName,
            HasAction = true,
            // the words of the click, in the language the title and body are in
            ActionLabel = Loc.Get(TermAction),
        });
    }

    private void OnLaunchedFromLocalNotification(LocalNotification notification)
    {
        // A launch seen before start-up reached us is reported once analytics exists.
        if (!isCreated)
        {
            _launchReportWaiting = true;
            return;
        }
        RkAnalyticsManager.instance?.LaunchWithLocalNotification();
    }

    private void OnReceivedLocalNotification(LocalNotification notification) => applicationIconBadgeNumber++;
}
