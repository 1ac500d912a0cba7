/*
 * Links the daily challenge manager's data to the screen's item rows and to the home button's
 * reward count. Create finds the rows once; InitChallengeContentItem then gives each row its type
 * for the day and fills the type-to-row dictionary. After that, the manager reports changes by
 * type through SetChallengeState and SetChallengeOngoingValue, which look the row up there. Until
 * the dictionary is filled, such a report ends in a logged warning.
 */
using Pebblegrove.Engine.Core;
using Pebblegrove.Game.Screens;
using Pebblegrove.Game.GameFlow;

namespace Pebblegrove.Game.Daily;

/// <summary>
/// The two challenge items of the screen. The challenge manager keeps them current from a run too,
/// while the screen is closed, and they keep the home button's count of rewards waiting.
/// </summary>
public sealed class RkUIDailyChallengeContentContainer : SingletonBehaviour<RkUIDailyChallengeContentContainer>
{
    public readonly RkUIDailyChallengeContentItem?[] arrContentItem = new RkUIDailyChallengeContentItem?[RkDailyChallengeManager.TodayChallengeCount];
    public readonly Dictionary<RkChallengeType, RkUIDailyChallengeContentItem> dicChallengeTypeItem = new(RkDailyChallengeManager.ChallengeTypeCount);

    private static RkUIHomeMenuDailyChallengeBtn? HomeBtn => RkUIHomePanel.instance?.dailyChallengeBtn;

    public void Create()
    {
        for (int i = 0; i < arrContentItem.Length; i++)
        {
            // A missing node or component leaves null in the slot, and InitChallengeContentItem
            // skips it, so its type gets no dictionary entry.
            var item = Node.Find(RkNodeNames.ChallengeItemPrefix + i)?.GetComponent<RkUIDailyChallengeContentItem>();
            arrContentItem[i] = item;
            item?.Create();
        }
    }

    /// <summary>At every HomeBegin and every show: today's types into the items, and the waiting rewards recounted.</summary>
    public void InitChallengeContentItem()
    {
        // Must come before the loop: each type in Success adds one back through SetChallengeState,
        // so two waiting rewards count 0, 1, 2.
        HomeBtn?.SetRewardNotiCount(0);
        var manager = RkDailyChallengeManager.instance;
        if (manager == null) return;
        for (int i = 0; i < arrContentItem.Length; i++)
        {
            var item = arrContentItem[i];
            if (item == null) continue;
            var type = manager.arrTodayChallengeType[i];
            item.InitChallengeValues(type, manager.GetChallengeGoalValue(type));
            // an item that showed another type before stops answering for it
            foreach (var (oldType, oldItem) in dicChallengeTypeItem.ToArray())
            {
                // Matching on the row as well spares a type that moved slots: if 2,0 becomes 0,2,
                // type 0 already belongs to the first row when the second is handled.
                if (oldItem == item && oldType != type) dicChallengeTypeItem.Remove(oldType);
            }
            // Has to precede SetChallengeState, which finds the row through this entry.
            dicChallengeTypeItem[type] = item;
            SetChallengeState(type, manager.GetChallengeState(type));
        }
    }

    public void SetChallengeState(RkChallengeType type, RkChallengeState state)
    {
        if (!dicChallengeTypeItem.TryGetValue(type, out var item))
        {
            Log.Warning(type + " is not included.");
            return;
        }
        item.SetChallengeState(state);
        int goal = RkDailyChallengeManager.instance?.GetChallengeGoalValue(type) ?? 1;
        switch (state)
        {
            case RkChallengeState.End:
                // Shown as full from the goal, since the manager's progress can overshoot: 340 of
                // 300 reads 300 of 300.
                item.SetChallengeOngoingValue(goal, goal);
                break;
            case RkChallengeState.Success:
                item.SetChallengeOngoingValue(goal, goal);
                // Adds one per call, so outside a recount, report Success just once per challenge.
                HomeBtn?.AddRewardNotiCount();
                break;
            case RkChallengeState.Ongoing:
                item.SetChallengeOngoingValue(RkDailyChallengeManager.instance?.GetChallengeOngoingValue(type) ?? 0, goal);
                break;
        }
    }

    public void SetChallengeOngoingValue(RkChallengeType type, int ongoingValue, int goalValue)
    {
        if (!dicChallengeTypeItem.TryGetValue(type, out var item))
        {
            Log.Warning(type + " is not included.");
            return;
        }
        item.SetChallengeOngoingValue(ongoingValue, goalValue);
    }
}
