using Pebblegrove.Engine.Platform;
using Pebblegrove.Game.Ads;
using Pebblegrove.Game.GameFlow;
using Pebblegrove.Tests.Fakes;
using Pebblegrove.Tests.Harness;
using static Pebblegrove.Tests.GameFlow.Cycle;

namespace Pebblegrove.Tests.Ads;

/// <summary>The ad manager over the game's states: when the banner is wanted, kept or hidden; the consent answer.</summary>
public sealed class AdManagerTests
{
    private static FakeAdNetwork Main => HeadlessHost.Fakes.AdMain;
    private static RkADBannerManager Banner => RkADBannerManager.instance ?? throw new InvalidOperationException("no banner manager");
    private static RkADMainNetwork MainNetwork => RkADMainNetwork.instance ?? throw new InvalidOperationException("no main network");

    /// <summary>
    /// False also while there is no network instance or no banner slot yet, so it can be asked at
    /// any point after boot.
    /// </summary>
    private static bool BannerOnScreen => RkADMainNetwork.instance?.bannerView is AdSlot s && Main.IsShowing(s);

    /// <summary>
    /// Counts load requests whether they succeeded or not, so a failed load and its retry make two.
    /// </summary>
    private static int BannerLoads => Main.Calls.Count(c => c.StartsWith("load Banner", StringComparison.Ordinal));

    /// <summary>
    /// The all-time count goes up on entering play, not on dying: 0 at boot, 1 in the first run, 2
    /// in the second. Reaching 2 is not enough in itself, as the banner is still unwanted during
    /// that run and is loaded only once the player is back home.
    /// </summary>
    [Fact]
    public void On_a_fresh_install_the_banner_first_shows_at_the_home_after_the_second_run()
    {
        using var h = GameHarness.Boot();
        Assert.Equal(0, Data.playCountAllTime);
        HomeToPlay(h);
        Assert.Equal(1, Data.playCountAllTime);
        // A manager that does not exist yet counts as not wanting the banner; the Banner helper
        // would throw here instead.
        Assert.False(RkADBannerManager.instance?.needShowNow ?? false);
        Die(h);
        ResultToHome(h);
        h.Advance(1f);
        Assert.False(Banner.needShowNow);
        Assert.Equal(0, BannerLoads);

        HomeToPlay(h);
        Assert.Equal(2, Data.playCountAllTime);
        Assert.False(Banner.needShowNow);
        Die(h);
        Assert.Equal(0, BannerLoads);
        ResultToHome(h);
        h.Advance(1f);
        Assert.True(Banner.needShowNow);
        Assert.Equal(1, BannerLoads);
        Assert.True(BannerOnScreen);
        Assert.Equal(RkAdPlacement.Always, Banner.adPlacement);

        // the third run's PlayBegin asks again: the banner on screen stays as it is
        int calls = Main.Calls.Count;
        HomeToPlay(h);
        Assert.True(BannerOnScreen);
        // Compares all recorded calls, not just loads, so a needless hide or a second show would
        // fail as well.
        Assert.Equal(calls, Main.Calls.Count);
        Assert.Empty(h.Errors);
    }

    [Fact]
    public void The_banner_stays_over_the_result_unless_the_lure_is_rate_cross_promotion_or_MRec()
    {
        using var h = GameHarness.Boot();
        Data.SetPlayCountAllTime(5);
        HomeToPlay(h);
        h.Advance(0.5f);
        Assert.True(BannerOnScreen);

        // a best score over 300 asks for a rating: the banner goes at PlayEnd, and comes back at home
        Data.AddCurrentScore(400);
        Die(h);
        Assert.Equal(RkResultLureType.Rate, Gm.lureType);
        Assert.False(Banner.needShowNow);
        Assert.False(BannerOnScreen);
        ResultToHome(h);
        h.Advance(0.5f);
        Assert.True(BannerOnScreen);

        // the lures are drawn: runs go on until a lure of each kind, one that hides the banner and one that keeps it, has shown
        var seen = new HashSet<RkResultLureType>();
        bool Keeps(RkResultLureType l) => l is RkResultLureType.Share or RkResultLureType.CoinFree or RkResultLureType.Leaderboard;
        for (int run = 0; run < 40 && !(seen.Any(Keeps) && seen.Any(l => !Keeps(l))); run++)
        {
            HomeToPlay(h);
            Data.AddCurrentScore(10);
            Die(h);
            bool hides = Gm.lureType is RkResultLureType.Rate or RkResultLureType.CrossPromo or RkResultLureType.MRec;
            Assert.Equal(!hides, BannerOnScreen);
            seen.Add(Gm.lureType);
            ResultToHome(h);
            h.Advance(0.5f);
        }
        Assert.Contains(seen, Keeps);
        Assert.Contains(seen, l => !Keeps(l));
    }

    [Fact]
    public void A_banner_that_fails_while_wanted_is_asked_once_more_and_then_kept_hidden_for_the_next_want()
    {
        using var h = GameHarness.Boot();
        Data.SetPlayCountAllTime(5);
        // Must be set before play begins, because that is when the first load is made.
        Main.LoadsSucceed = false;
        HomeToPlay(h);
        h.Advance(0.5f);
        Assert.Equal(1, BannerLoads);
        // The failure itself withdraws the want, so the retry below finishes with nobody waiting
        // for it.
        Assert.False(Banner.needShowNow);
        Main.LoadsSucceed = true;
        h.Advance(3f);
        Assert.Equal(2, BannerLoads);
        // loaded while no longer wanted: hidden at once, ready for the next show
        Assert.False(BannerOnScreen);
        Assert.True(MainNetwork.HasBanner());
        h.Advance(5f);
        // Five more seconds bring no third load: after the successful retry the asking ends.
        Assert.Equal(2, BannerLoads);

        Die(h);
        ResultToHome(h);
        h.Advance(0.5f);
        Assert.True(BannerOnScreen);
        // Still two loads, which shows that the home screen used the banner already held instead
        // of requesting another.
        Assert.Equal(2, BannerLoads);
    }

    [Fact]
    public void Requests_carry_the_keyword_and_the_consent_answer_the_main_network_took_at_its_start()
    {
        // Booting starts the main network, which settles its consent value then: "1" with no
        // answer saved, "0" once the player has accepted.
        using var h = GameHarness.Boot();
        // never asked: non-personalised
        Assert.Equal("1", MainNetwork.strNPA);
        Data.SetPlayCountAllTime(5);
        HomeToPlay(h);
        var first = Main.Loads.Last(l => l.Slot.Format == AdFormat.Banner).Request;
        Assert.Equal(["game"], first.Keywords);
        Assert.Equal("1", first.Extras["npa"]);
        Die(h);
        ResultToHome(h);

        // the consent panel's answer reaches the network; the next load carries it
        var consent = RkUIGDPRPanel.instance!;
        consent.Show();
        h.Advance(0.5f);
        h.Tap(consent.Node.FindDeep("Accept Btn")!);
        Assert.Equal("0", MainNetwork.strNPA);
        // A banner already loaded keeps the request it was made with, so it is destroyed to force
        // a new load that can carry the new answer.
        MainNetwork.DestroyBanner();
        MainNetwork.ShowBanner();
        Assert.Equal("0", Main.Loads.Last(l => l.Slot.Format == AdFormat.Banner).Request.Extras["npa"]);

        // a restart takes the saved answer
        using var again = h.Restart();
        // The helper looks the instance up again, so this reads the network as it is after the
        // restart.
        Assert.Equal("0", MainNetwork.strNPA);
    }

    [Theory]
    [InlineData("phone", "house-banner-phone", 320, 50)]
    [InlineData("tablet", "house-banner-tablet", 728, 90)]
    public void The_banner_unit_and_size_follow_the_device(string device, string unit, int width, int height)
    {
        // The device is chosen at boot, before the banner slot is created with its unit and size.
        using var h = GameHarness.Boot(new HarnessOptions { Device = device });
        Data.SetPlayCountAllTime(5);
        HomeToPlay(h);
        var slot = MainNetwork.bannerView!;
        Assert.Equal((unit, width, height, AdPosition.Bottom), (slot.UnitId, slot.Width, slot.Height, slot.Position));
    }
}
