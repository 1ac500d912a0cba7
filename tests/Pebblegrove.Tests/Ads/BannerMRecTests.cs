using Pebblegrove.Engine.Platform;
using Pebblegrove.Engine.UI;
using Pebblegrove.Game.Ads;
using Pebblegrove.Game.GameFlow;
using Pebblegrove.Tests.Fakes;
using Pebblegrove.Tests.Harness;
using static Pebblegrove.Tests.GameFlow.Cycle;

namespace Pebblegrove.Tests.Ads;

/// <summary>
/// The banner and the MRec, driven by whether the game wants them, and the screens around them: nothing
/// a player must tap lies under either, on any device.
/// </summary>
public sealed class BannerMRecTests
{
    private static FakeAdNetwork Main => HeadlessHost.Fakes.AdMain;
    private static RkADBannerManager Banner => RkADBannerManager.instance ?? throw new InvalidOperationException("no banner manager");
    private static RkADMRecManager MRec => RkADMRecManager.instance ?? throw new InvalidOperationException("no MRec manager");
    /// <summary>
    /// Asks the fake network about the slot the main network holds, so it can disagree with the
    /// manager's IsShown. Without a slot it is false.
    /// </summary>
    private static bool BannerOnScreen => RkADMainNetwork.instance?.bannerView is AdSlot s && Main.IsShowing(s);
    private static bool MRecOnScreen => RkADMainNetwork.instance?.mrecView is AdSlot s && Main.IsShowing(s);

    [Fact]
    public void A_show_while_the_banner_is_up_changes_nothing_and_a_load_after_the_hide_is_hidden_at_once()
    {
        using var h = GameHarness.Boot();
        h.Advance(3f);
        Banner.ShowAd(RkAdPlacement.Always, 0f);
        h.Step(3);
        Assert.True(BannerOnScreen);
        // The number of network calls so far. The second want must add none, and must not replace
        // the placement of the first.
        int calls = Main.Calls.Count;
        Banner.ShowAd(RkAdPlacement.Result, 0f);
        h.Step(3);
        Assert.Equal(RkAdPlacement.Always, Banner.adPlacement);
        Assert.Equal(calls, Main.Calls.Count);

        // a fresh banner is still loading when the game stops wanting it
        Banner.HideAd(true);
        // Keeps the next load pending until CompleteNext, so the hide below falls between the
        // request and its completion.
        Main.AutoComplete = false;
        Banner.ShowAd(RkAdPlacement.Always, 0f);
        h.Step(2);
        Banner.HideAd(false);
        Assert.True(Main.CompleteNext());
        h.Step();
        Assert.False(BannerOnScreen);
        Assert.False(Banner.IsShown());
        // The load that came too late is hidden but kept. AutoComplete is still off and nothing is
        // completed after this point, so the show below can only succeed with this banner.
        Assert.True(RkADMainNetwork.instance!.HasBanner());
        // and it is there at once for the next want
        Banner.ShowAd(RkAdPlacement.Always, 0f);
        h.Step(2);
        Assert.True(BannerOnScreen);
    }

    [Theory]
    [InlineData(1080, 1920, 480f, 30.0, 384.0)]   // scale 3: a 360 x 640 dp screen
    [InlineData(1080, 1920, 420f, 30.0, 384.0)]   // our phone: 2.625 rounds to 3
    [InlineData(1536, 2048, 320f, 234.0, 614.4)]  // our tablet: scale 2
    [InlineData(480, 800, 400f, -30.0, 240.0)]    // 2.5 rounds to the even 2; 240 dp is narrower than the card
    [InlineData(1080, 1920, 0f, 30.0, 384.0)]     // no density: taken as a phone-wide screen
    [InlineData(1080, 1920, 60f, 30.0, 384.0)]    // a density that rounds to 0 likewise
    [InlineData(320, 480, 0f, 10.0, 288.0)]       // a small screen without density keeps a scale of 1
    public void The_MRec_sits_centred_with_its_top_at_six_tenths_of_the_dp_screen(int width, int height, float dpi, double x, double y)
    {
        using var h = GameHarness.Boot();
        // The screen is changed after boot, so ComputeLayout is called by hand to work from the
        // new values. For the tablet row, 320 / 160 gives scale 2 and a screen of 768 x 1024 dp,
        // so x = (768 - 300) / 2 = 234 and y = 1024 * 0.6 = 614.4. On the 240 dp wide screen x =
        // (240 - 300) / 2 = -30, so the card overhangs both sides evenly.
        h.Runtime.Screen.Width = width;
        h.Runtime.Screen.Height = height;
        h.Runtime.Screen.Dpi = dpi;
        MRec.ComputeLayout();
        Assert.Equal(x, MRec.AdPosX, 6);
        Assert.Equal(y, MRec.AdPosY, 6);
        Assert.Equal((300.0, 250.0), (MRec.AdScreenWidth, MRec.AdScreenHeight));
    }

    /// <summary>Runs to the result screen until the lure drawn is the one wanted.</summary>
    private static void RunToLure(GameHarness h, Func<RkResultLureType, bool> wanted)
    {
        // The game draws the lure itself, so rounds are repeated until it fits. On a match the
        // method returns with the result screen still up; otherwise it goes home, where the next
        // round has to start. Running out of rounds throws, so a test can't pass without its lure.
        for (int i = 0; i < 40; i++)
        {
            // Set again in each round, so a draw starts from the same numbers whatever the last
            // run did to them.
            Data.SetPlayCountAllTime(30);
            Data.playCountThisSession = 5;
            Data.SetBestScore(400);
            HomeToPlay(h);
            Die(h);
            if (wanted(Gm.lureType)) return;
            ResultToHome(h);
        }
        throw new InvalidOperationException("the lure never came");
    }

    /// <summary>Bottom edges of the buttons a player must reach, in screen pixels from the bottom.</summary>
    private static IEnumerable<(string Path, float Bottom)> Bottoms(GameHarness h, params string[] paths)
    {
        // Runs lazily: the nodes are looked up and measured while AssertAbove enumerates, so the
        // screen must still be open then.
        foreach (var path in paths)
        {
            var rect = RectTransform.Of(h.FindNode(path)) ?? throw new InvalidOperationException(path);
            yield return (path, rect.ScreenRect.YMin);
        }
    }

    /// <summary>
    /// An edge exactly on the limit passes. Only height is compared, so a button beside the ad but
    /// lower than its top fails too.
    /// </summary>
    private static void AssertAbove(float limit, IEnumerable<(string Path, float Bottom)> bottoms)
    {
        foreach (var (path, bottom) in bottoms) Assert.True(bottom >= limit, $"{path} reaches down to {bottom:0} px, under the ad's top at {limit:0} px");
    }

    private const string Home = "UI Root/Panels/Home Panel/";
    private const string Result = "UI Root/Panels/Result Panel/Content/";
    private static readonly string[] ResultButtons =
    [
        Result + "Continue Container/Coin Btn", Result + "Continue Container/Reward Video Btn",
        Result + "Continue Container/Close Btn", Result + "Small Share Btn",
    ];

    [Theory]
    [InlineData("phone")]
    [InlineData("tall")]
    [InlineData("tablet")]
    public void The_home_menu_the_item_start_and_the_result_buttons_stay_above_the_banner(string device)
    {
        using var h = GameHarness.Boot(new HarnessOptions { Device = device });
        Data.SetPlayCountAllTime(5);
        ResultToHomeFromAnywhere(h);
        h.Advance(3f);
        Assert.True(Banner.IsShown());
        var slot = RkADMainNetwork.instance!.bannerView!;
        // The slot's height is in dp and the banner stands on the bottom edge, so height times
        // scale is its top in pixels: 50 dp at scale 3 would reach 150 px.
        float bannerTop = (float)(slot.Height * RkADBannerManager.DensityScale(h.Runtime.Screen));
        AssertAbove(bannerTop, Bottoms(h, Home + "Play Btn", Home + "Menu/Daily Challenge Btn", Home + "Menu/Achievement Btn", Home + "App Wall Btn"));

        HomeToItem(h);
        h.Advance(1f);
        AssertAbove(bannerTop, Bottoms(h, "UI Root/Panels/Item Panel/Play Btn", "UI Root/Panels/Item Panel/Random Item Container/Play AD Btn"));
        ItemToPlay(h);
        Die(h);
        // The lure drawn after this death may be one that keeps the banner away. In that case go
        // home, as RunToLure starts there, and play on until one of the four lures that come with
        // the banner is drawn.
        if (!Banner.IsShown())
        {
            ResultToHome(h);
            RunToLure(h, l => l is RkResultLureType.Share or RkResultLureType.CoinFree or RkResultLureType.Leaderboard or RkResultLureType.Banner);
        }
        h.Advance(2f);
        Assert.True(Banner.IsShown());
        AssertAbove(bannerTop, Bottoms(h, ResultButtons));
    }

    /// <summary>
    /// Plays one whole round, so the play count has to be set before the call to have an effect on
    /// the home screen it ends on.
    /// </summary>
    private static void ResultToHomeFromAnywhere(GameHarness h)
    {
        // a new HomeBegin with the play count that wants the banner
        HomeToPlay(h);
        Die(h);
        ResultToHome(h);
    }

    [Theory]
    [InlineData("phone")]
    [InlineData("tall")]
    [InlineData("tablet")]
    public void With_the_MRec_lure_the_card_shows_below_every_result_button_and_goes_with_the_screen(string device)
    {
        using var h = GameHarness.Boot(new HarnessOptions { Device = device });
        RunToLure(h, l => l == RkResultLureType.MRec);
        h.Advance(2f);
        // The banner must not be wanted while the card has the result screen.
        Assert.False(Banner.needShowNow);
        Assert.True(MRec.IsShown());
        Assert.True(MRecOnScreen);
        var screen = h.Runtime.Screen;
        double scale = RkADMRecManager.DensityScale(screen);
        var view = RkADMainNetwork.instance!.mrecView!;
        // The slot holds whole dp, so the computed position is cut down to an integer: 614.4
        // becomes 614.
        Assert.Equal(((int)MRec.AdPosX, (int)MRec.AdPosY, 300, 250), (view.X, view.Y, view.Width, view.Height));
        // AdPosY counts dp down from the top, while the button edges count pixels up from the
        // bottom. On a 1920 px screen at scale 3, 1920 - 384 * 3 puts the card's top at 768 px.
        float mrecTop = (float)(screen.Height - MRec.AdPosY * scale);
        AssertAbove(mrecTop, Bottoms(h, ResultButtons));
        AssertAbove(mrecTop, Bottoms(h, Result + "Best Score Container", Result + "Curr Score Container"));

        ResultToHome(h);
        Assert.False(MRec.IsShown());
        Assert.False(MRecOnScreen);
        // At least one load was reported for this very slot, so the card seen above came from a
        // finished load.
        Assert.True(Main.Raised.Count(e => e.Slot == view && e.Kind == AdEventKind.Loaded) >= 1);
    }

    [Fact]
    public void Covering_the_result_screen_takes_the_MRec_with_it()
    {
        using var h = GameHarness.Boot();
        RunToLure(h, l => l == RkResultLureType.MRec);
        h.Advance(2f);
        Assert.True(MRec.IsShown());
        // Hides the panel directly instead of going home, so the MRec has to follow the panel
        // itself and not the change to the home state.
        Game.Screens.RkUIResultPanel.instance!.Hide(false);
        h.Step();
        Assert.False(MRec.IsShown());
        Assert.False(MRecOnScreen);
    }
}
