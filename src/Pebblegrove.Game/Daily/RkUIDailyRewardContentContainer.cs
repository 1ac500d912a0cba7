using Pebblegrove.Engine.Core;
using Pebblegrove.Game.GameFlow;
using Pebblegrove.Game.PlayerData;

namespace Pebblegrove.Game.Daily;

/// <summary>Holds the three reward items and answers the home button's question: how long until the first is ready.</summary>
public sealed class RkUIDailyRewardContentContainer : SingletonBehaviour<RkUIDailyRewardContentContainer>
{
    public const string ItemNamePrefix = RkNodeNames.RewardContentItemPrefix;

    private readonly RkUIDailyRewardContentItem?[] _items = new RkUIDailyRewardContentItem?[RkDataManager.DailyRewardTypeCount];

    public IReadOnlyList<RkUIDailyRewardContentItem?> arrContentItem => _items;

    public void Create()
    {
        for (int i = 0; i < _items.Length; i++)
        {
            var item = Node.FindDeep(ItemNamePrefix + i)?.GetComponent<RkUIDailyRewardContentItem>();
            if (item == null) Log.Error($"RkUIDailyRewardContentContainer - '{ItemNamePrefix}{i}' is missing.");
            _items[i] = item;
            item?.Create(i);
        }
    }

    public void CalcRemainingTime()
    {
        foreach (var item in _items) item?.CalcRemainingTime();
    }

    public void Show()
    {
        foreach (var item in _items) item?.Show();
    }

    public void Hide()
    {
        foreach (var item in _items) item?.Hide();
    }

    public void AllowedNotification()
    {
        foreach (var item in _items) item?.AllowedNotification();
    }

    public float GetSmallestDailyRewardItemRemaingTime()
    {
        // This value comes back unchanged when no item was found. Waits of 0, 50 and 300 seconds
        // give 0, meaning a reward is ready.
        float smallest = float.MaxValue;
        foreach (var item in _items)
        {
            if (item == null) continue;
            // Recalculated here because an item's routine does not run while the panel is hidden,
            // which leaves remainingTime out of date.
            item.CalcRemainingTime();
            smallest = Math.Min(smallest, item.remainingTime);
        }
        return smallest;
    }

    /// <summary>
    /// Pays a watched video that shortens a wait: the reward's start moves back, its reminder follows,
    /// and the item shows the shorter wait. For the rewarded-video manager.
    /// </summary>
    public void PayRewardVideo(int index)
    {
        if (!RkUIDailyRewardContentItem.IsDefined(index))
        {
            Log.Error("RkUIDailyRewardContentContainer - itemIndex (" + index + ") is not defined.");
            return;
        }
        // The stored date moves first, since the item rereads it during its animation to find the
        // shorter wait.
        RkDataManager.instance?.ReduceDailyRewardRemnantTime(RkDataManager.KeyDailyRewardDatePrefix + index, RkUIDailyRewardContentItem.AdReduceTimes[index]);
        RkNotificationManager.instance?.AddDailyRewardLocalNotificationIfPossible(index, RkUIDailyRewardContentItem.Delays[index]);
        _items[index]?.DidCompleteRewardVideoAD();
    }
}
