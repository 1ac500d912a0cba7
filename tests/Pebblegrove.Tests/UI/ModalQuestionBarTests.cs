using Pebblegrove.Game.GameFlow;
using Pebblegrove.Game.UI;
using Pebblegrove.Tests.GameFlow;
using Pebblegrove.Tests.Harness;

namespace Pebblegrove.Tests.UI;

/// <summary>While the data question waits for its answer the bar takes no tap, and home keeps its settings button.</summary>
public sealed class ModalQuestionBarTests
{
    [Fact]
    public void The_bar_is_dead_under_the_data_question_and_home_keeps_the_settings_button()
    {
        using var h = GameHarness.Boot();
        Cycle.PlayRun(h, 20);
        var consent = RkUIGDPRPanel.instance!;
        Assert.True(consent.isShown);
        h.Advance(1f);
        var navi = RkUINaviContainer.instance!;
        var shop = RkUIContainer.instance!.GetPanel(RkUIPanelSlot.Shop)!;

        // "+" and the corner button do nothing while the question is up
        h.Tap(RkUINaviCoinContainer.instance!.shopBtn!.Node);
        h.Advance(1f);
        Assert.False(shop.isShown);
        h.Tap(navi.settingBtnObj!);
        h.Advance(1f);
        Assert.False(RkUIContainer.instance.GetPanel(RkUIPanelSlot.Settings)!.isShown);
        Assert.True(consent.isShown);

        // answered: home with its settings button, and it opens the settings
        h.Tap(consent.Node.FindDeep("Deny Btn")!);
        h.Advance(1f);
        Assert.Equal(RkUINaviContainer.ButtonShowTargetType.Setting, navi.leftBtnShowTargetType);
        Assert.True(navi.settingBtnObj!.ActiveInHierarchy);
        h.Tap(navi.settingBtnObj);
        h.Advance(1f);
        Assert.True(RkUIContainer.instance.GetPanel(RkUIPanelSlot.Settings)!.isShown);
    }
}
