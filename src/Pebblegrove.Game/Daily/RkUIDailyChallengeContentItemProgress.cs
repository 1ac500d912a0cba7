/*
 * Draws a challenge's progress as a partly filled bar with two texts, one for the value reached
 * and one for the goal. Create looks up the nodes and must come before the other calls, which pass
 * over missing ones. State and value are set separately: SetChallengeState changes colours and the
 * rewarded mark, SetChallengeOngoingValue changes the numbers and the fill, and neither touches
 * the other's part.
 */
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.UI;
using Pebblegrove.Game.GameFlow;

namespace Pebblegrove.Game.Daily;

/// <summary>A challenge's bar with "progress / goal"; its colour tells the state.</summary>
public sealed class RkUIDailyChallengeContentItemProgress : Behaviour
{
    public static readonly Color OngoingBarColor = new(0f, 112f / 255f, 224f / 255f, 1f);
    public static readonly Color SuccessBarColor = new(1f, 240f / 255f, 128f / 255f, 1f);
    public static readonly Color EndBarColor = new(0f, 160f / 255f, 32f / 255f, 1f);
    public static readonly Color ValueColor = Color.White;

    public Image? barImg { get; private set; }
    public Text? ongoingValueText { get; private set; }
    public Text? targetValueText { get; private set; }
    public Node? rewardedObj { get; private set; }

    public void Create()
    {
        barImg = Node.Find(RkNodeNames.Bar)?.GetComponent<Image>();
        ongoingValueText = Node.Find(RkNodeNames.OngoingValue)?.GetComponent<Text>();
        targetValueText = Node.Find(RkNodeNames.TargetValue)?.GetComponent<Text>();
        rewardedObj = Node.Find(RkNodeNames.Rewarded);
        // Stays hidden until SetChallengeState receives End.
        rewardedObj?.SetActive(false);
    }

    public void InitChallengeValues(RkChallengeType type, int goalValue)
    {
        _ = type;
        if (targetValueText != null) targetValueText.Value = GameFlow.RkGlobalFunctions.GetModifiedNumberText(goalValue);
    }

    /// <summary>
    /// None matches no case, so a row given it keeps the look it had before.
    /// </summary>
    public void SetChallengeState(RkChallengeState state)
    {
        switch (state)
        {
            case RkChallengeState.Ongoing:
                SetLook(OngoingBarColor, ValueColor, false);
                break;
            case RkChallengeState.Success:
                // the pale gold bar needs dark numbers
                SetLook(SuccessBarColor, Color.Black, false);
                break;
            case RkChallengeState.End:
                SetLook(EndBarColor, ValueColor, true);
                break;
        }
    }

    private void SetLook(Color bar, Color numbers, bool rewarded)
    {
        if (barImg != null) barImg.Color = bar;
        if (ongoingValueText != null) ongoingValueText.Color = numbers;
        if (targetValueText != null) targetValueText.Color = numbers;
        rewardedObj?.SetActive(rewarded);
    }

    public void SetChallengeOngoingValue(int ongoingValue, int goalValue)
    {
        // Progress past the goal is shown as the goal: 130 of 100 reads as 100 and fills the bar.
        int shown = Math.Min(ongoingValue, goalValue);
        if (ongoingValueText != null) ongoingValueText.Value = GameFlow.RkGlobalFunctions.GetModifiedNumberText(shown) + " / ";
        if (targetValueText != null) targetValueText.Value = GameFlow.RkGlobalFunctions.GetModifiedNumberText(goalValue);
        // The cast keeps the fraction, so 30 of 120 fills 0.25 rather than 0. A goal of zero or
        // less leaves the bar empty instead of dividing by it, and the clamp turns negative
        // progress into 0.
        if (barImg != null) barImg.FillAmount = goalValue > 0 ? Math.Clamp((float)shown / goalValue, 0f, 1f) : 0f;
    }
}
