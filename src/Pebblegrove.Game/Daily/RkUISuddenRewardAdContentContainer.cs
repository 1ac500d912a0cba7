/*
 * Draws a coin amount at each Show, leaves it in the player data and displays it with the glow and
 * the video button. Create finds the parts and has to run before Show, which skips any that are
 * missing.
 */
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.UI;
using Pebblegrove.Game.PlayerData;
using Pebblegrove.Game.UI;

namespace Pebblegrove.Game.Daily;

/// <summary>The offer itself: the amount, drawn anew at every showing, over its glow, and the video button.</summary>
public sealed class RkUISuddenRewardAdContentContainer : Behaviour
{
    public const string ContentName = "Content";
    public const string CoinAmountName = "Coin Amount";
    public const string CoinFocusEffectBgName = "Coin Focus Effect Bg";
    public const string VideoBtnName = "Video Watch Btn";

    public Text? rewardCoinAmountText { get; private set; }
    public RkUIFocusEffectBg? coinFocusEffectBg { get; private set; }
    public RkUISuddenRewardAdVideoBtn? videoBtn { get; private set; }

    public void Create()
    {
        // Without a child of that name the search starts from this node itself.
        var content = Node.Find(ContentName) ?? Node;
        rewardCoinAmountText = content.FindDeep(CoinAmountName)?.GetComponent<Text>();
        coinFocusEffectBg = content.FindDeep(CoinFocusEffectBgName)?.GetComponent<RkUIFocusEffectBg>();
        videoBtn = content.FindDeep(VideoBtnName)?.GetComponent<RkUISuddenRewardAdVideoBtn>();
    }

    public void Show()
    {
        // The upper bound is one past the largest count, so that the largest count lies within the
        // range.
        int amount = Runtime.Current.Random.Range(RkDataManager.MinSuddenRewardADCoinCount, RkDataManager.MaxSuddenRewardADCoinCount + 1);
        // Shared through the player data: the panel logs the amount from there right after
        // showing.
        if (RkDataManager.instance != null) RkDataManager.instance.currSuddenRewardADCoinCount = amount;
        if (rewardCoinAmountText != null) rewardCoinAmountText.Value = "+ " + amount;
        coinFocusEffectBg?.Show();
        // Takes the button's cover off and restarts its blinking. After a failed video the button
        // calls its own Show alone, so the amount stays.
        videoBtn?.Show();
    }

    public void Hide()
    {
        coinFocusEffectBg?.Hide();
        videoBtn?.Hide();
    }
}
