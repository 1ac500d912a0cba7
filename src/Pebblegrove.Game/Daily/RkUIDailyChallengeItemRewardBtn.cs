using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.UI;
using Pebblegrove.Game.Audio;
using Pebblegrove.Game.PlayerData;
using Pebblegrove.Game.Screens;
using Pebblegrove.Game.UI;
using Pebblegrove.Game.GameFlow;

namespace Pebblegrove.Game.Daily;

/// <summary>The 100-coin reward of a challenge: locked until the challenge succeeds, taken once.</summary>
public sealed class RkUIDailyChallengeItemRewardBtn : Behaviour
{
    public RkUIDailyChallengeContentItem? parentChallengeItem { get; private set; }
    public Text? amountText { get; private set; }
    public Node? fgObj { get; private set; }

    protected override void Awake()
    {
        var button = GetComponent<Button>();
        if (button != null) button.OnClick += OnClick;
    }

    public void Create(RkUIDailyChallengeContentItem parentItem)
    {
        parentChallengeItem = parentItem;
        amountText = Node.FindDeep(RkNodeNames.Amount)?.GetComponent<Text>();
        if (amountText != null) amountText.Value = RkDataManager.DailyChallengeItemClearCoinCount.ToString(System.Globalization.CultureInfo.InvariantCulture);
        fgObj = Node.Find(RkNodeNames.Fg);
    }

    /// <summary>
    /// The cover is display only: OnClick decides from the item's state whether a tap pays.
    /// </summary>
    public void Lock() => fgObj?.SetActive(true);

    public void Unlock() => fgObj?.SetActive(false);

    public void OnClick()
    {
        var item = parentChallengeItem;
        // a screen on its way out takes no tap
        if (RkUIDailyChallengePanel.instance is { isShown: false }) return;
        if (item == null || item.challengeState != RkChallengeState.Success)
        {
            RkUIClick.Warning();
            return;
        }
        var data = RkDataManager.instance;
        var manager = RkDailyChallengeManager.instance;
        if (data == null || manager == null) return;

        RkSoundFXManager.instance?.PlaySoundBuyCoin();
        // The taken state is stored before the coins, whose flush writes both: a reward is never paid twice.
        manager.SetChallengeState(item.challengeType, RkChallengeState.End);
        item.SetChallengeState(RkChallengeState.End);
        data.AddCoin(RkDataManager.DailyChallengeItemClearCoinCount);
        RkUIHomePanel.instance?.dailyChallengeBtn?.SubtractRewardNotiCount();
    }
}
