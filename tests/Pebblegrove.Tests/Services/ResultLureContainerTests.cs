/*
 * Boots the whole game without a window, plays one run to the result screen and checks the panel
 * shown there for a chosen lure. ToResultWith drives that path and overwrites the lure between the
 * PlayEnd and Result states; the tests then read the panel's texts, tap its buttons and compare
 * the saved data and the recording fakes for links, analytics, audio and game services. Lure, Gm,
 * Data and the fakes are reached through statics, so a harness has to be booted before any of them
 * is used. GetWeekText is the exception: it is tested directly, with no game running.
 */
using System.Globalization;
using Pebblegrove.Game.Audio;
using Pebblegrove.Game.GameFlow;
using Pebblegrove.Game.PlayerData;
using Pebblegrove.Game.Services;
using Pebblegrove.Tests.Harness;
using static Pebblegrove.Tests.GameFlow.Cycle;
using static Pebblegrove.Tests.Screens.ScreensRun;

namespace Pebblegrove.Tests.Services;

/// <summary>The lure area's panels on the result screen, as the player meets them.</summary>
public sealed class ResultLureContainerTests
{
    /// <summary>
    /// Reads the static instance at each use, so after a second Boot in the same test it gives the
    /// container of the game now running.
    /// </summary>
    private static RkUIResultLureContainer Lure => RkUIResultLureContainer.instance!;

    /// <summary>
    /// Leaves the game on the result screen with the given lure. The lure has to be set after
    /// PlayEnd is reached, where the game makes its own choice, and before Result, where the panel
    /// is shown.
    /// </summary>
    private static void ToResultWith(GameHarness h, RkResultLureType lure)
    {
        HomeToPlay(h);
        Gm.StartPlayDeadBeginState();
        WaitFor(h, RkGameState.PlayEnd);
        Gm.lureType = lure;
        // what the ads do at PlayEnd for the lure chosen then
        if (lure is RkResultLureType.Rate or RkResultLureType.CrossPromo or RkResultLureType.MRec)
            Pebblegrove.Game.Ads.RkADBannerManager.instance?.HideAd(false);
        WaitFor(h, RkGameState.Result);
        // Half a second of game time lets the area finish appearing; the ad lure test reads a
        // container alpha of 1 straight after this call.
        h.Advance(0.5f);
    }

    [Theory]
    [InlineData(3, 10, 25)] // four runs with this one: a new player's share
    [InlineData(4, 5, 20)]
    public void Free_coins_by_play_count_paid_once_with_a_warning_on_the_second_press(int runsBefore, int min, int max)
    {
        // The amount depends on the seed, so the range is checked over six seeds, each with a game
        // of its own that is disposed before the next one boots.
        for (int seed = 1; seed <= 6; seed++)
        {
            using var h = GameHarness.Boot(new HarnessOptions { Seed = seed });
            Data.SetPlayCountAllTime(runsBefore);
            ToResultWith(h, RkResultLureType.CoinFree);
            var coins = Lure.coinFreeContainer!;
            Assert.True(coins.Node.ActiveInHierarchy);
            // The conditional turns a bool into null or a message, so a failure prints the
            // sentence instead of a bare True.
            Assert.Null(Lure.decorObj!.ActiveSelf ? "the trophy shows behind the lure" : null);
            Assert.InRange(coins.addCoinCount, min, max);
            Assert.Equal("+ " + coins.addCoinCount, coins.coinAmountText!.Value);

            // Both counts are taken before the first tap, because the checks below compare
            // differences: two taps must add the coins once, warn once and play the coin sound
            // once.
            int before = Data.GetCurrCoin();
            int warnings = Warnings;
            var btn = coins.btnImg!.Node;
            h.Tap(btn);
            h.Step();
            h.Tap(btn);
            Assert.Equal(before + coins.addCoinCount, Data.GetCurrCoin());
            Assert.Equal(warnings + 1, Warnings);
            Assert.Equal(1, HeadlessHost.Audio.OneShots.Count(o => o.Clip.Name == RkSoundFXManager.BuyCoinPath));
            Assert.True(coins.isTaken);
        }
    }

    [Fact]
    public void Showing_the_rate_lure_pushes_the_next_request_10_runs_on_and_its_button_opens_the_store()
    {
        using var h = GameHarness.Boot();
        // The 17 expected below is this 7 plus 10: the mark moves on from its stored value, not
        // from the number of runs played.
        Data.SetRequestLureRate(7);
        ToResultWith(h, RkResultLureType.Rate);
        Assert.Equal(17, Data.lastRequestLureRatePlayCountAllTime);
        var rate = Lure.rateContainer!;
        Assert.All(rate.arrStarObj, s => Assert.NotNull(s));
        h.Advance(3f);
        // The third argument is a tolerance, so any scale from 0.85 to 1.55 passes after three
        // seconds of animation.
        Assert.Equal(1.2f, rate.arrStarObj[0]!.Transform.LocalScale.X, 0.35f);

        h.Tap(rate.rateBtnObj!);
        Assert.Equal(RkConst.ThisAppStoreUrl, HeadlessHost.Fakes.Links.Requested.Last());
        // The tap replaces the 17 with the current play count.
        Assert.Equal(Data.playCountAllTime, Data.lastRequestLureRatePlayCountAllTime);
        TapResultHome(h);
        Assert.False(rate.Node.ActiveSelf);
    }

    [Theory]
    [InlineData(2026, 6, 14, "June 14 ~ June 21")]   // a Sunday starts its own week
    [InlineData(2026, 6, 20, "June 14 ~ June 21")]   // a Saturday: six days back
    [InlineData(2026, 12, 30, "December 27 ~ January 3")]
    public void The_weekly_dates_run_from_the_weeks_Sunday_for_seven_days(int y, int m, int d, string expected)
    {
        // One minute before midnight shows that the time of day doesn't shift the week. December
        // 30, 2026 is a Wednesday: three days back is December 27, and seven days on is January 3.
        // The culture is passed in so that the month names don't depend on the machine.
        Assert.Equal(expected, RkUIResultLeaderboardTitleBar.GetWeekText(new DateTime(y, m, d, 23, 59, 0, DateTimeKind.Local), CultureInfo.GetCultureInfo("en-US")));
    }

    [Fact]
    public void A_weekly_list_of_two_fills_two_rows_and_leaves_two_empty()
    {
        using var h = GameHarness.Boot();
        var weekly = Data.lLeaderboardGlobalTopUserDataWeekly;
        // The list must hold the test's two users before the result screen is reached, since the
        // rows are filled from it there.
        weekly.Clear();
        weekly.Add(new RkLeaderboardUserData("a", "Mira", 1, 12345));
        weekly.Add(new RkLeaderboardUserData("b", "Tom", 2, 999));
        ToResultWith(h, RkResultLureType.Leaderboard);
        var rows = Lure.leaderboardContainer!.arrLeaderboardItem;
        // Reads the texts at each call, so the same function serves before and after the reload.
        string Row(int i) => $"{rows[i]!.rankText!.Value}|{rows[i]!.nameText!.Value}|{rows[i]!.scoreText!.Value}";
        Assert.Equal("1|Mira|12,345 points", Row(0));
        Assert.Equal("2|Tom|999 points", Row(1));
        Assert.Equal("-|Unknown|??? points", Row(2));
        Assert.Equal("-|Unknown|??? points", Row(3));
        var date = Lure.leaderboardContainer.Node.FindDeep("Date")!.GetComponent<Pebblegrove.Engine.UI.Text>()!;
        // The dates follow today's clock, so only the separator is checked here; the exact text
        // has its own test.
        Assert.Contains(" ~ ", date.Value);

        // a weekly reload that lands while the lure shows refreshes its rows
        var fake = HeadlessHost.Fakes.GameServices;
        fake.AuthenticateSucceeds = true;
        var me = new Pebblegrove.Engine.Platform.LeaderboardEntry("id:me", "Me", 3, 50);
        fake.TopScores[Pebblegrove.Engine.Platform.LeaderboardTimeScope.AllTime] = new([me], me, null);
        // Three entries for four rows: Zoe, Mira and the player, so the last row must stay a
        // placeholder. The all-time table, with 50 points for the player, is set as well but isn't
        // what the rows show.
        fake.TopScores[Pebblegrove.Engine.Platform.LeaderboardTimeScope.Week] = new(
            [new("id:z", "Zoe", 1, 700), new("id:m", "Mira", 2, 600), me], me, null);
        // Signing in starts the reload, and the five frames after it let the answer reach the
        // rows.
        RkGameServiceManager.instance!.SignIn();
        h.Step(5);
        Assert.Equal("1|Zoe|700 points", Row(0));
        Assert.Equal("3|Me|50 points", Row(2));
        Assert.Equal("-|Unknown|??? points", Row(3));

        h.Tap(Lure.leaderboardContainer.Node.FindDeep("Leaderboard Btn")!);
        Assert.Equal(1, HeadlessHost.Fakes.GameServices.LeaderboardShows);
    }

    [Fact]
    public void The_cross_promotion_shows_a_sibling_game_and_is_gone_the_frame_after_the_banner_is_wanted()
    {
        using var h = GameHarness.Boot();
        {
            ToResultWith(h, RkResultLureType.CrossPromo);
            var promo = Lure.crossPromoContainer!;
            Assert.True(promo.Node.ActiveInHierarchy);
            // The test doesn't fix which game is promoted, so the title, link and analytics below
            // are derived from the type found here.
            Assert.NotEqual(RkCrossPromoType.None, promo.crossPromoType);
            Assert.NotNull(promo.landscape_L_RawImg!.Sprite);
            Assert.NotNull(promo.appIconRawImg!.Sprite);
            Assert.Equal("CrossPromo/" + promo.crossPromoType + " Title", promo.appTitleLocalize!.Term);
            // the landscape box is a 2:1 picture covering its window
            var box = promo.landscapContainerRectTrans!.Rect;
            Assert.Equal(2f, box.Width / box.Height, 0.01f);
            // Covering means that neither side falls short: a window of 300 by 200 needs a box of
            // 400 by 200. Half a pixel is allowed for rounding.
            Assert.True(box.Width >= promo.vec2LandscapeImgSize.X - 0.5f && box.Height >= promo.vec2LandscapeImgSize.Y - 0.5f);

            h.Tap(promo.downloadBtnObj!);
            Assert.Equal(RkCrossPromoManager.GetDownloadUrl(promo.crossPromoType), HeadlessHost.Fakes.Links.Requested.Last());
            var click = Assert.Single(HeadlessHost.Fakes.Analytics.AllCalls, c => c.Name == "AdCrossPromoClick");
            Assert.Equal("CrossPromoType=" + promo.crossPromoType, click.Parameters[0].ToString());

            Pebblegrove.Game.Ads.RkADBannerManager.instance!.ShowAd(Pebblegrove.Game.Ads.RkAdPlacement.Always, 0f);
            // One frame is enough for the container to see that the banner is wanted, drop the
            // promotion and bring the trophy back.
            h.Step();
            Assert.False(promo.Node.ActiveSelf);
            Assert.True(Lure.decorObj!.ActiveSelf);
        }
    }

    [Theory]
    [InlineData(RkResultLureType.MRec)]
    [InlineData(RkResultLureType.Banner)]
    public void The_ad_lures_leave_the_area_empty(RkResultLureType lure)
    {
        using var h = GameHarness.Boot();
        ToResultWith(h, lure);
        var l = Lure;
        // The shared base type lets one check run over four different panel classes.
        Assert.All(new Pebblegrove.Engine.Core.Behaviour[] { l.coinFreeContainer!, l.leaderboardContainer!, l.rateContainer!, l.crossPromoContainer! },
            c => Assert.False(c.Node.ActiveSelf));
        // The share button is hidden by its alpha, not by deactivating its node, so alpha is what
        // must be read.
        Assert.Equal(0f, l.bigShareBtn!.canvasGroup!.Alpha);
        Assert.Equal(1f, l.canvasGroup!.Alpha, 3);
    }
}
