using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.UI;
using Pebblegrove.Game.Audio;
using Pebblegrove.Game.PlayerData;
using Pebblegrove.Game.UI;
using Pebblegrove.Game.GameFlow;

namespace Pebblegrove.Game.Screens;

/// <summary>The item reward's content: the chosen item's picture and description over a focus glow; showing it gives the item.</summary>
public sealed class RkUIItemRewardContentContainer : Behaviour
{
    public RkUIFocusEffectBg? coinFocusEffectBg { get; private set; }
    public Image? itemIconImg { get; private set; }
    public Text? itemDescText { get; private set; }

    /// <summary>The item button whose item is being given.</summary>
    public RkUIItemBtn? randomItemBtn;

    public void Create()
    {
        var content = Node.Find(RkNodeNames.Content);
        coinFocusEffectBg = content?.Find(RkNodeNames.CoinFocusEffectBg)?.GetComponent<RkUIFocusEffectBg>();
        itemIconImg = content?.Find(RkNodeNames.ItemIcon)?.GetComponent<Image>();
        itemDescText = content?.Find(RkNodeNames.ItemDesc)?.GetComponent<Text>();
        coinFocusEffectBg?.Hide();
    }

    /// <summary>A watched video's item not given yet: set by the video's payout, used by the next show.</summary>
    public bool rewardPending;

    /// <summary>Shows the item; gives it when a video paid for it (a show again by back navigation only shows it).</summary>
    public void Show()
    {
        bool pay = rewardPending;
        rewardPending = false;
        if (pay) RkSoundFXManager.instance?.PlaySoundReward();
        var btn = randomItemBtn;
        if (btn == null) return;
        if (itemIconImg != null) itemIconImg.Sprite = btn.iconImg?.Sprite;
        if (itemDescText != null) itemDescText.Value = btn.descText?.Value ?? "";
        coinFocusEffectBg?.Show();
        if (!pay) return;
        int newCount = RkDataManager.instance?.AddItem(btn.itemType) ?? btn.currItemCount;
        btn.SetItemCount(newCount);
    }

    public void Hide() => coinFocusEffectBg?.Hide();
}
