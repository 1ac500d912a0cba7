/*
 * Checks which analytics events the game reports and when the SDK may collect them. Events go from
 * the game through the analytics manager to a fake SDK, whose AllCalls holds each reported call
 * while Events and Lines hold only what was collected. Collection depends on the consent answer
 * and on the SDK's dependencies being available. A line reads as the event name followed by its
 * name=value parameters, so whole sequences can be compared as text.
 */
using Pebblegrove.Engine.Platform;
using Pebblegrove.Game.GameFlow;
using Pebblegrove.Game.PlayScreen;
using Pebblegrove.Game.Services;
using Pebblegrove.Tests.Fakes;
using Pebblegrove.Tests.Harness;
using static Pebblegrove.Tests.GameFlow.Cycle;
using static Pebblegrove.Tests.Screens.ScreensRun;

namespace Pebblegrove.Tests.Services;

public sealed class AnalyticsTests
{
    /// <summary>
    /// Read from the host on each use, so after a restart it gives the fake that belongs to the
    /// running game.
    /// </summary>
    private static FakeAnalyticsService Sdk => HeadlessHost.Fakes.Analytics;
    private static RkAnalyticsManager Analytics => RkAnalyticsManager.instance ?? throw new InvalidOperationException("no analytics manager");
    private static RkUIGDPRPanel Consent => RkUIGDPRPanel.instance!;

    /// <summary>
    /// No consent answer is stored yet, so collection starts off. A test that needs collected
    /// events must accept first or set the flag itself.
    /// </summary>
    private static GameHarness BootFresh() => GameHarness.Boot();

    [Fact]
    public void Continues_report_the_coin_price_or_0_for_a_video_and_items_their_names()
    {
        // This first start serves only to store the acceptance. Consent is read at start, so the
        // restart is what proves that the stored answer is enough.
        using var first = BootFresh();
        Data.SetGDPRAccepted();
        using var h = first.Restart();
        Assert.True(Sdk.CollectionEnabled); // the stored acceptance switches collection on at start

        // 250 coins cover the one continue bought here, which costs 100.
        Data.AddCoin(250);
        Data.AddItemSlow(1);
        RunToResult(h, 30);
        h.Advance(1.8f);
        h.Tap(Result.continueContainer!.coinBtn!.Node);
        WaitFor(h, RkGameState.Play);
        h.Tap(RkUIPlayItemContainer.instance!.slowBtn!.Node);
        Gm.StartPlayDeadBeginState();
        WaitFor(h, RkGameState.Result);
        TapResultHome(h);

        RunToResult(h, 10);
        Gm.ContinuePlayState(0); // what a watched continue video pays
        WaitFor(h, RkGameState.Play);

        // Finished runs also send Progress events, which are filtered out so that only the
        // continues and the item remain, in order.
        Assert.Equal(["Continue price=100", "Item Use=Slow", "Continue price=0"], Sdk.Lines.Where(l => !l.StartsWith("Progress ", StringComparison.Ordinal)));
        // The text line looks the same for a number and a string, so the type is checked
        // separately: the price must go out as a number.
        Assert.All(Sdk.Named("Continue"), e => Assert.True(Assert.Single(e.Parameters).IsNumber));
    }

    [Fact]
    public void A_denial_switches_collection_off_at_once_and_a_later_accept_on()
    {
        using var h = BootFresh();
        Assert.False(Sdk.CollectionEnabled); // never answered: nothing collected
        // Pays for the continue after the denial. That continue is needed to show that an event
        // can be reported without being collected.
        Data.AddCoin(300);
        PlayRun(h, 20);
        Assert.True(Consent.isShown);
        Settle(h);
        h.Tap(Consent.Node.FindDeep("Deny Btn")!);
        Assert.False(Sdk.CollectionEnabled);

        RunToResult(h, 10);
        h.Advance(1.8f);
        h.Tap(Result.continueContainer!.coinBtn!.Node);
        WaitFor(h, RkGameState.Play);
        Assert.Contains(Sdk.AllCalls, c => c.Name == "Continue"); // reported, but not collected
        Assert.Empty(Sdk.Events);

        // the settings screen asks again; the last answer wins
        Consent.Show();
        Settle(h);
        h.Tap(Consent.Node.FindDeep("Accept Btn")!);
        Assert.True(Sdk.CollectionEnabled);
        Analytics.Share("Result");
        // Only the share is listed: the continue reported while collection was off must not be
        // sent later, once the player accepts.
        Assert.Equal(["Share ShareType=Result"], Sdk.Lines);

        using var again = h.Restart();
        Assert.True(Sdk.CollectionEnabled);
    }

    /// <summary>
    /// Enable finds the dependencies unavailable, asks for a fix and gets the answer on a later
    /// frame, hence the steps. The first fix ends in UnavailableMissing, which logs the error and
    /// keeps collection off. The second ends in Available and switches it on, so two fix requests
    /// are counted.
    /// </summary>
    [Fact]
    public void Missing_dependencies_are_fixed_first_and_an_unfixable_set_logs_one_error_and_collects_nothing()
    {
        using var h = BootFresh();
        Sdk.Status = AnalyticsDependencyStatus.UnavailableUpdating;
        Sdk.StatusAfterFix = AnalyticsDependencyStatus.UnavailableMissing;
        Analytics.Enable();
        h.Step(2);
        Assert.False(Sdk.CollectionEnabled);
        Assert.Single(h.Errors, e => e == "Could not resolve all analytics dependencies: UnavailableMissing");
        // The same service object is kept across both attempts, so its status must change from
        // UnavailableMissing to Available in place.
        var service = Assert.IsType<RkAnalyticsService>(Assert.Single(Analytics.lAnalytics));
        Assert.Equal(AnalyticsDependencyStatus.UnavailableMissing, service.dependencyStatus);

        Sdk.StatusAfterFix = AnalyticsDependencyStatus.Available;
        Analytics.Enable();
        Assert.False(Sdk.CollectionEnabled); // the fix answers on a later frame
        h.Step(2);
        Assert.True(Sdk.CollectionEnabled);
        Assert.Equal(2, Sdk.FixRequests);
        Assert.Equal(AnalyticsDependencyStatus.Available, service.dependencyStatus);
    }

    [Fact]
    public void Every_event_goes_out_with_its_quoted_name_and_parameters_and_missing_names_never_throw()
    {
        using var h = BootFresh();
        // Set directly to skip the consent question, since only names and parameters matter here.
        Sdk.CollectionEnabled = true;
        var a = Analytics;
        // These three calls have no name to report and must produce no line, so the expected list
        // starts with the Hat purchase. Missing values elsewhere are sent as None: Progress
        // without a challenge type and Share without a source.
        a.UseItem(null);
        a.BuyCharacter("");
        a.OpenUrl(null);
        a.BuyCharacter("Hat");
        // The line carries the challenge type and the level 7; neither the status nor the final
        // 100 appears in it.
        a.Progress(RkAnalyticsProgressStatus.Complete, Game.Daily.RkChallengeType.CoinPlayTotal, 7, 100);
        a.Progress(null, null, 2, 0);
        a.AdRewardVideoShow(Game.Ads.RkAdPlacement.Continue, Game.Ads.RkAdRewardType.Continue);
        a.AdRewardVideoClick(Game.Ads.RkAdPlacement.None, Game.Ads.RkAdRewardType.RandomItem);
        a.AdBannerShow(Game.Ads.RkAdPlacement.Home);
        a.AdBannerClick("Result");
        a.AdMRecShow("Result");
        a.AdMRecClick("Result");
        a.AdNativeShow("Home");
        a.AdNativeClick("Home");
        a.AdInterstitialShow("Home");
        a.AdInterstitialClick("Home");
        a.AdAppWallShow("Always");
        a.AdAppWallClick("Always");
        a.AdCrossPromoClick("Gravlo");
        a.ClickTOLVARSite();
        a.ClickTOLVARStore();
        a.LaunchWithLocalNotification();
        a.LaunchWithRemoteNotification();
        a.Share(null);
        a.ShareGIF("Result");
        Assert.Equal(
        [
            "Buy Product=Hat",
            "Progress ChallengeType=CoinPlayTotal UserLevel=7",
            "Progress ChallengeType=None UserLevel=2",
            "AdRewardVideoShow Placement=Continue RewardType=Continue",
            "AdRewardVideoClick Placement=None RewardType=RandomItem",
            "AdBannerShow Placement=Home",
            "AdBannerClick Placement=Result",
            "AdMRecShow Placement=Result",
            "AdMRecClick Placement=Result",
            "AdNativeShow Placement=Home",
            "AdNativeClick Placement=Home",
            "AdInterstitialShow Placement=Home",
            "AdInterstitialClick Placement=Home",
            "AdAppWallShow Placement=Always",
            "AdAppWallClick Placement=Always",
            "AdCrossPromoClick CrossPromoType=Gravlo",
            "OpenUrl Site=TOLVAR-Site",
            "OpenUrl Site=TOLVAR-Store",
            "LaunchWith NotiType=Local",
            "LaunchWith NotiType=Remote",
            "Share ShareType=None",
            "Share ShareType=GIF-Result",
        ], Sdk.Lines);
        // UserLevel, the second parameter, must be a number, which the text lines above cannot
        // show.
        Assert.True(Sdk.Named("Progress").First().Parameters[1].IsNumber);
    }
}
