/*
 * Shows the reward content as a singleton panel: Create finds and prepares the content, Show has
 * it present the item button that RkUIRandomItemPlayADBtn stored in it, and Hide puts its glow
 * out.
 */
using Pebblegrove.Engine.UI;
using Pebblegrove.Game.UI;
using Pebblegrove.Game.GameFlow;

namespace Pebblegrove.Game.Screens;

/// <summary>Presents the free item of a watched random-item video, over the item screen.</summary>
public sealed class RkUIItemRewardPanel : RkUISingletonPanel<RkUIItemRewardPanel>
{
    public Image? bgImg { get; private set; }
    public RkUIItemRewardContentContainer? contentContainer { get; private set; }

    public override RkUIPanelSlot PanelSlot => RkUIPanelSlot.ItemReward;

    public override void Create()
    {
        base.Create();
        bgImg = Node.Find(RkNodeNames.Bg)?.GetComponent<Image>();
        if (bgImg != null) bgImg.Color = RkUIContainer.instance?.GetPanelBgColor() ?? RkUIContainer.PanelBgColor;
        contentContainer = Node.FindDeep(RkNodeNames.ContentContainer)?.GetComponent<RkUIItemRewardContentContainer>();
        contentContainer?.Create();
    }

    public override void Show()
    {
        base.Show();
        // Gives the item too when the content's rewardPending is set; the content clears that flag
        // as it reads it, so another show does not pay twice.
        contentContainer?.Show();
        RkUINaviContainer.instance?.ShowBackBtn();
    }

    public override void Hide(bool removeShownScenePanelStack)
    {
        base.Hide(removeShownScenePanelStack);
        contentContainer?.Hide();
    }
}
