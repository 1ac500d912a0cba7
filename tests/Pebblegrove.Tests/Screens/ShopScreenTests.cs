/*
 * Drives the booted game through its shop panel: opening it from the result screen, from a coin
 * continue the player can't afford, right after boot and over the free item screen, then going
 * back. Each test boots its own GameHarness and moves the game's clock with Advance or StepUntil
 * before it asserts, because the shop button's shrinking and the video offer's readiness take game
 * time. The panels are reached through static instances, so a game must be booted before Ui, Shop
 * or ShopBtn is read. The current language is static as well and is put back after each test.
 */
using Pebblegrove.Engine.Localization;
using Pebblegrove.Game.GameFlow;
using Pebblegrove.Game.Screens;
using Pebblegrove.Game.UI;
using Pebblegrove.Tests.GameFlow;
using Pebblegrove.Tests.Harness;
using static Pebblegrove.Tests.PlayScreen.PlayRun;

namespace Pebblegrove.Tests.Screens;

public sealed class ShopScreenTests : IDisposable
{
    /// <summary>
    /// Seconds that cover the shop button's shrinking or growing: after this long it is asserted
    /// inactive, or back at full scale.
    /// </summary>
    private const float Fade = 0.35f;

    /// <summary>
    /// xUnit calls this after each test, so the German set by the label test doesn't reach the next
    /// one.
    /// </summary>
    public void Dispose()
    {
        if (Loc.Languages.Contains(Loc.DefaultLanguage)) Loc.CurrentLanguage = Loc.DefaultLanguage;
    }

    /// <summary>
    /// Read again at each use, so these follow the game that is booted now.
    /// </summary>
    private static RkUIContainer Ui => RkUIContainer.instance!;
    private static RkUIShopPanel Shop => RkUIShopPanel.instance!;
    private static RkUINaviShopBtn ShopBtn => RkUINaviCoinContainer.instance!.shopBtn!;

    [Fact]
    public void Shop_from_the_result_screen_and_back_shows_the_result_again_with_the_shop_button_grown_back()
    {
        using var h = GameHarness.Boot();
        Cycle.HomeToPlay(h);
        Cycle.Die(h);
        h.Advance(1.5f);
        var result = Ui.GetPanel(RkUIPanelSlot.Result)!;

        h.Tap(ShopBtn.Node);
        Assert.True(Shop.isShown);
        // The result stays in the list beneath the shop although it is no longer shown; going back
        // relies on it being there.
        Assert.Equal([result, Shop], Ui.llShownScenePanel);
        Assert.False(result.isShown);
        h.Advance(Fade);
        Assert.False(ShopBtn.Node.ActiveSelf); // shrunk away while the shop is open
        Assert.Equal(RkUINaviContainer.ButtonShowTargetType.Back, RkUINaviContainer.instance!.leftBtnShowTargetType);
        Assert.Equal("Random (5 ~ 50)", Shop.coinRewardVideoBtn!.coinCountText!.Value);

        h.Back();
        h.Advance(Fade);
        Assert.Equal([result], Ui.llShownScenePanel);
        Assert.True(result.isShown);
        Assert.True(ShopBtn.Node.ActiveSelf);
        Assert.Equal(1f, ShopBtn.Transform.LocalScale.X, 2);
        Assert.Equal(RkGameState.Result, Cycle.Gm.currGameState);
    }

    [Fact]
    public void A_coin_continue_without_the_coins_opens_the_shop()
    {
        using var h = GameHarness.Boot();
        Cycle.HomeToPlay(h);
        Cycle.Die(h);
        h.Advance(2.5f);
        // Holds the premise: with enough coins the tap would not have to lead to the shop.
        Assert.True(Cycle.Data.GetCurrCoin() < Cycle.Data.GetContinueCoinCount());
        h.Tap(Ui.GetPanel(RkUIPanelSlot.Result)!.Node.FindDeep("Coin Btn")!);
        Assert.True(Shop.isShown);
    }

    [Fact]
    public void A_shop_closed_before_the_button_has_shrunk_brings_it_back()
    {
        using var h = GameHarness.Boot();
        h.Advance(1f);
        h.Tap(ShopBtn.Node);
        // Well short of Fade, so the shrinking is still under way when the back key closes the
        // shop. The full second after it gives a leftover shrink time to hide the button wrongly.
        h.Advance(0.1f);
        h.Back(); // the back key is not held by the fade-in's block
        h.Advance(1f);
        Assert.False(Shop.isShown);
        Assert.True(ShopBtn.Node.ActiveSelf);
        Assert.Equal(1f, ShopBtn.Transform.LocalScale.X, 2);
    }

    [Fact]
    public void Without_a_video_the_offer_waits_and_a_tap_only_warns()
    {
        using var h = GameHarness.Boot(new HarnessOptions { Ads = "off" });
        h.Advance(1f);
        h.Tap(ShopBtn.Node);
        h.Advance(3f);
        var video = Shop.coinRewardVideoBtn!;
        Assert.False(video.IsAvailable);
        Assert.True(video.fgGameObj!.ActiveSelf);

        // Counts are taken after the shop is open, since earlier taps may have played clips too;
        // only the differences matter.
        int warnings = OneShots(WarningClip), normal = OneShots(NormalClip);
        int coins = Cycle.Data.GetCurrCoin();
        h.Tap(video.Node);
        h.Tap(video.Node);
        Assert.Equal(warnings + 2, OneShots(WarningClip));
        Assert.Equal(normal, OneShots(NormalClip));
        Assert.False(RkUIScreenBlockBtn.instance!.IsShown);
        Assert.Equal(coins, Cycle.Data.GetCurrCoin());
        Assert.True(Shop.isShown);
    }

    [Fact]
    public void Two_quick_taps_start_one_video_which_pays_5_to_50_coins()
    {
        using var h = GameHarness.Boot();
        h.Advance(1f);
        h.Tap(ShopBtn.Node);
        h.StepUntil(() => Shop.coinRewardVideoBtn!.IsAvailable, 5f);
        var video = Shop.coinRewardVideoBtn!;
        var fakes = HeadlessHost.Fakes;
        // Summed over both fakes, so the test holds whichever of them shows the video.
        int shows = fakes.AdMain.FullScreenShows + fakes.AdVideo.FullScreenShows;
        int coins = Cycle.Data.GetCurrCoin();
        int warnings = OneShots(WarningClip);

        // OnClick is called directly, with no step between the calls, so the second one meets the
        // state the first left: unavailable, hence one warning and no second video.
        video.OnClick();
        video.OnClick(); // the second tap, before the video is up
        Assert.Equal(warnings + 1, OneShots(WarningClip));
        Assert.False(video.IsAvailable);
        h.StepUntil(() => Cycle.Data.GetCurrCoin() != coins, 30f);
        // Leaves time for a second show or payment to turn up before both are counted.
        h.Advance(1f);
        Assert.Equal(shows + 1, fakes.AdMain.FullScreenShows + fakes.AdVideo.FullScreenShows);
        int paid = Cycle.Data.GetCurrCoin() - coins;
        Assert.InRange(paid, 5, 50);
        // available again once a video is ready, no sooner than 3 s after the tap
        h.StepUntil(() => video.IsAvailable, 10f);
    }

    [Fact]
    public void A_shop_over_the_free_item_screen_and_back_gives_the_item_once()
    {
        using var h = GameHarness.Boot();
        Cycle.HomeToItem(h);
        var offer = h.Find<RkUIRandomItemPlayADBtn>();
        h.StepUntil(() => offer.IsAvailable, 5f);
        // The item is drawn at random, so the three stocks are summed: whichever one grew, the
        // total rises by one.
        int Stock() => Cycle.Data.GetItemNoCrashCount() + Cycle.Data.GetItemColorCount() + Cycle.Data.GetItemSlowCount();
        int before = Stock();
        offer.OnClick();
        h.StepUntil(() => RkUIItemRewardPanel.instance!.isShown, 30f);
        h.Advance(1f);
        Assert.Equal(before + 1, Stock());

        h.Tap(ShopBtn.Node);
        h.Advance(Fade);
        h.Back();
        h.Advance(Fade);
        Assert.True(RkUIItemRewardPanel.instance!.isShown);
        Assert.Equal(before + 1, Stock());
    }

    [Fact]
    public void The_offer_label_follows_the_language()
    {
        using var h = GameHarness.Boot();
        // Set with the shop never opened: the label must change on a panel that isn't shown.
        Loc.CurrentLanguage = "German";
        Assert.Equal("Zufällig (5 ~ 50)", Shop.coinRewardVideoBtn!.coinCountText!.Value);
    }
}
