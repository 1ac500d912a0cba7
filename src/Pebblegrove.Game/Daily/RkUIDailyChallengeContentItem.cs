/*
 * Fills one challenge row and passes changes on to its progress bar and reward button. Create
 * finds the child nodes and has to run first, since the later calls skip any reference that is
 * still null. InitChallengeValues then sets the wording, picture and goal, while SetChallengeState
 * and SetChallengeOngoingValue update the row as play goes on. The reward button reads
 * challengeState at a tap, so that property decides whether coins are paid.
 */
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Rendering;
using Pebblegrove.Engine.UI;
using Pebblegrove.Game.GameFlow;

namespace Pebblegrove.Game.Daily;

/// <summary>One challenge on the screen: its description, its progress and its reward button.</summary>
public sealed class RkUIDailyChallengeContentItem : Behaviour
{
    public const string DescTermPrefix = "Daily Challenge ";
    public const string IconPathPrefix = "Textures/UI/Icons/Color/";

    public RkChallengeType challengeType { get; private set; } = RkChallengeType.None;
    public RkChallengeState challengeState { get; private set; } = RkChallengeState.None;
    public LocalizedText? descLocalize { get; private set; }
    public RkUIDailyChallengeItemRewardBtn? rewardBtn { get; private set; }
    public RkUIDailyChallengeContentItemProgress? challengeProgress { get; private set; }
    public Image? iconImg { get; private set; }

    public void Create()
    {
        var desc = Node.Find(RkNodeNames.Desc);
        // Reuses the node's LocalizedText and adds one only if it is lacking; without the node,
        // descLocalize stays null.
        descLocalize = desc?.GetComponent<LocalizedText>() ?? desc?.AddComponent<LocalizedText>();
        iconImg = Node.Find(RkNodeNames.Icon)?.GetComponent<Image>();
        rewardBtn = Node.Find(RkNodeNames.RewardBtn)?.GetComponent<RkUIDailyChallengeItemRewardBtn>();
        // The button gets this row so that a tap can check its state and move it to End.
        rewardBtn?.Create(this);
        challengeProgress = Node.Find(RkNodeNames.Progress)?.GetComponent<RkUIDailyChallengeContentItemProgress>();
        challengeProgress?.Create();
    }

    public void InitChallengeValues(RkChallengeType type, int goalValue)
    {
        challengeType = type;
        if (descLocalize != null) descLocalize.Term = DescTermPrefix + RkDailyChallengeManager.TypeName(type);
        if (iconImg != null) iconImg.Sprite = Engine.Resources.Resources.Load<Sprite>(IconPathPrefix + IconName(type));
        challengeProgress?.InitChallengeValues(type, goalValue);
    }

    /// <summary>A picture for each kind, so the two rows tell apart at a glance.</summary>
    public static string IconName(RkChallengeType type) => type switch
    {
        RkChallengeType.ScoreDailyTotal => "star",
        RkChallengeType.ScoreDailyBest => "crown",
        RkChallengeType.CoinPlayTotal => "coin_pile",
        RkChallengeType.ContinueDailyTotal => "heart_full",
        _ => "daily_challenge",
    };

    public void SetChallengeState(RkChallengeState state)
    {
        challengeState = state;
        challengeProgress?.SetChallengeState(state);
        // Success alone lifts the lock; None, Ongoing and End put it back, so a taken reward is
        // locked again.
        if (state == RkChallengeState.Success) rewardBtn?.Unlock();
        else rewardBtn?.Lock();
    }

    public void SetChallengeOngoingValue(int ongoingValue, int goalValue) => challengeProgress?.SetChallengeOngoingValue(ongoingValue, goalValue);
}
