using Pebblegrove.Engine.UI;
using Pebblegrove.Game.GameFlow;
using Pebblegrove.Game.UI;

namespace Pebblegrove.Game.Screens;

/// <summary>
/// The shop: free coins for a rewarded video. Covers the panel in front and closes with back navigation;
/// the bar's shop button shrinks away while it is open.
/// </summary>
public sealed class RkUIShopPanel : RkUISingletonPanel<RkUIShopPanel>
{
    public Image? bgImg { get; private set; }

    /// <summary>The video offer, set by the layout; created and polled with the panel.</summary>
    public RkUIShopCoinRewardVideoBtn? coinRewardVideoBtn;

    /// <summary>The glow behind the coins, set by the layout; it turns only while the shop is in view.</summary>
    public RkUIFocusEffectBg? prizeFocusEffectBg;

    public override RkUIPanelSlot PanelSlot => RkUIPanelSlot.Shop;

    public override void Create()
    {
        base.Create();
        bgImg = Node.Find(RkNodeNames.Bg)?.GetComponent<Image>();
        var container = RkUIContainer.instance;
        if (bgImg != null) bgImg.Color = container?.GetPanelBgColor() ?? RkUIContainer.PanelBgColor;
        coinRewardVideoBtn?.Create();
    }

    public override void Show()
    {
        base.Show();
        RkUINaviContainer.instance?.ShowBackBtn();
        RkUINaviCoinContainer.instance?.shopBtn?.Hide();
        coinRewardVideoBtn?.Show();
        prizeFocusEffectBg?.Show();
    }

    public override void Hide(bool removeShownScenePanelStack)
    {
        base.Hide(removeShownScenePanelStack);
        RkUINaviCoinContainer.instance?.shopBtn?.Show();
        coinRewardVideoBtn?.Hide();
    }

    public override void OnFinishHide()
    {
        base.OnFinishHide();
        prizeFocusEffectBg?.Hide();
    }
}
