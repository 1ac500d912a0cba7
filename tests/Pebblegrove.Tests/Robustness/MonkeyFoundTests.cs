using Pebblegrove.Game.GameFlow;
using Pebblegrove.Game.UI;
using Pebblegrove.Tests.Harness;
using static Pebblegrove.Tests.Screens.ScreensRun;

namespace Pebblegrove.Tests.Robustness;

/// <summary>Faults the monkey found, each kept as the small case that shows it.</summary>
public sealed class MonkeyFoundTests
{
    [Fact]
    public void The_bars_back_button_tapped_on_the_home_screen_alone_never_takes_the_home_screen_off()
    {
        // seed 20261225 of the flaky-ads monkey: the bar's back button, still there as the daily reward
        // panel closed, was tapped with only the home screen left, which left an empty panel stack
        using var h = GameHarness.Boot();
        Settle(h);
        Assert.Equal([RkUIPanelSlot.Home], Ui.llShownScenePanel.Select(p => p.PanelSlot));
        h.Find<RkUINaviBackBtn>().OnClick();
        h.Advance(1f);
        Assert.Equal(RkGameState.Home, Pebblegrove.Tests.GameFlow.Cycle.Gm.currGameState);
        Assert.Equal([RkUIPanelSlot.Home], Ui.llShownScenePanel.Select(p => p.PanelSlot));
        Assert.True(Home.isShown);
    }

    [Theory]
    [InlineData(RkUIPanelSlot.Shop)]
    [InlineData(RkUIPanelSlot.Settings)]
    public void A_bar_button_tapped_while_a_continue_video_is_up_opens_nothing_and_the_run_goes_on_alone(RkUIPanelSlot slot)
    {
        // seed 20261225 of the flaky-ads monkey: the shop opened over the result screen while the continue
        // video played, and stayed on the panel stack under the continued run
        using var h = GameHarness.Boot();
        HeadlessHost.Fakes.AdVideo.ShowSeconds = 1f;
        RunToResult(h, 30);
        Settle(h);
        Pebblegrove.Game.Ads.RkADRewardVideoManager.instance!.ShowAd(Pebblegrove.Game.Ads.RkAdPlacement.Continue, Pebblegrove.Game.Ads.RkAdRewardType.Continue);
        h.Step(3);
        if (slot == RkUIPanelSlot.Shop) h.Find<RkUINaviShopBtn>().OnClick();
        else h.Find<RkUISettingsBtn>().OnClick();
        h.StepUntil(() => Pebblegrove.Tests.GameFlow.Cycle.Gm.currGameState == RkGameState.Play);
        Assert.Equal([RkUIPanelSlot.Play], Ui.llShownScenePanel.Select(p => p.PanelSlot));
        Assert.NotEqual(true, Ui.GetPanel(slot)?.isShown);
    }

    [Fact]
    public void A_continue_paid_while_the_shop_lies_over_the_result_takes_the_shop_with_it()
    {
        // the same seed, later: the shop was opened while the continue's video still loaded
        using var h = GameHarness.Boot();
        RunToResult(h, 30);
        Settle(h);
        h.Find<RkUINaviShopBtn>().OnClick();
        Settle(h);
        Assert.Equal(RkUIPanelSlot.Shop, Ui.GetLastShownScenePanel()?.PanelSlot);
        Pebblegrove.Tests.GameFlow.Cycle.Gm.ContinuePlayState(0);
        h.StepUntil(() => Pebblegrove.Tests.GameFlow.Cycle.Gm.currGameState == RkGameState.Play);
        Assert.Equal([RkUIPanelSlot.Play], Ui.llShownScenePanel.Select(p => p.PanelSlot));
    }
}
