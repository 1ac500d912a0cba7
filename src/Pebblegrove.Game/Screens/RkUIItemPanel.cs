using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.UI;
using Pebblegrove.Game.UI;
using Pebblegrove.Game.GameFlow;

namespace Pebblegrove.Game.Screens;

/// <summary>
/// The item screen between home and a run: the accordion of the three items with their add buttons,
/// the free random item offer and the play button; the bar's back button returns home.
/// </summary>
public sealed class RkUIItemPanel : RkUISingletonPanel<RkUIItemPanel>
{
    public RkUIItemListContainer? itemListContainer { get; private set; }
    public Image? bgImg { get; private set; }

    /// <summary>The rewarded-video offer of one free item, created and started with the screen.</summary>
    public RkUIRandomItemContainer? randomItemContainer { get; private set; }

    public override RkUIPanelSlot PanelSlot => RkUIPanelSlot.Item;

    public override void Create()
    {
        base.Create();
        itemListContainer = Node.FindDeep(RkNodeNames.ListContainer)?.GetComponent<RkUIItemListContainer>();
        itemListContainer?.Create();
        bgImg = Node.Find(RkNodeNames.Bg)?.GetComponent<Image>();
        if (bgImg != null) bgImg.Color = RkUIContainer.instance?.GetPanelBgColor() ?? RkUIContainer.PanelBgColor;
        randomItemContainer = Node.GetComponentInChildren<RkUIRandomItemContainer>(true);
        randomItemContainer?.Create();
    }

    public override void Show()
    {
        base.Show();
        RkUINaviContainer.instance?.ShowBackBtn();
    }

    public override void StartItemBeginState()
    {
        Show();
        itemListContainer?.StartItemBeginState();
        // after the stocks are read: the offer only picks an item below the cap
        randomItemContainer?.StartItemBeginState();
    }

    public override void StartItemEndState()
    {
        Hide(true);
        itemListContainer?.StartItemEndState();
        randomItemContainer?.StartItemEndState();
    }
}
