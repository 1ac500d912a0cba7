/*
 * Checks when the sudden reward is offered on coming home, which amount it shows and how often it
 * pays. The chance is made predictable by reseeding the game's random source just before
 * RkADManager starts the home state, and a second source with the same seed tells the expected
 * draw. Tests about amounts and videos skip that path and open the panel with ShowOverHome. The
 * amount on offer is kept in Data, where the tests compare it with the label and with the coins
 * paid.
 */
using Pebblegrove.Engine.Core;
using Pebblegrove.Game.Ads;
using Pebblegrove.Game.Daily;
using Pebblegrove.Game.GameFlow;
using Pebblegrove.Game.Screens;
using Pebblegrove.Game.UI;
using Pebblegrove.Tests.Harness;
using static Pebblegrove.Tests.GameFlow.Cycle;

namespace Pebblegrove.Tests.Daily;

/// <summary>The sudden reward: offered now and then on coming home, a new amount each time, the shown one paid once.</summary>
public sealed class SuddenRewardTests
{
    private const string VideoBtn = "UI Root/Panels/Sudden Reward Panel/Content Container/Content/Video Watch Btn";

    private static RkUISuddenRewardAdPanel Panel => RkUISuddenRewardAdPanel.instance ?? throw new InvalidOperationException("no sudden reward panel");

    /// <summary>
    /// Starts the home state once with the given seed and tells whether the panel came up. If it
    /// did, the panel is hidden and home shown again, so that the next call starts from the same
    /// screen.
    /// </summary>
    private static bool OfferFor(GameHarness h, int seed)
    {
        // Must come directly before the home state starts: any draw in between would shift the
        // sequence and spoil the prediction.
        h.Runtime.Random.Reseed(seed);
        RkADManager.instance!.StartHomeState();
        h.Step();
        bool shown = Panel.isShown;
        if (shown)
        {
            Panel.Hide(true);
            RkUIHomePanel.instance!.Show();
            h.Advance(0.5f);
        }
        return shown;
    }

    /// <summary>
    /// One run is the last count without an offer and two the first with one; seven shows that more
    /// runs don't end it.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(7, true)]
    public void The_offer_needs_two_runs_this_session_and_a_draw_of_twenty_or_less(int runsThisSession, bool offered)
    {
        using var h = GameHarness.Boot();
        h.Advance(5f);
        Data.playCountThisSession = runsThisSession;
        int shows = 0;
        for (int seed = 0; seed < 60; seed++)
        {
            // Repeats the game's draw with the same seed and range. This holds only while that
            // draw is the first one taken after reseeding.
            bool expected = offered && new RandomSource(seed).Range(0, 100) <= RkADManager.SuddenRewardChance;
            Assert.Equal(expected, OfferFor(h, seed));
            if (expected) shows++;
        }
        // About one seed in five should pass, so some 12 of 60. The bounds catch a chance so
        // changed that the comparison above would agree on nearly all or nearly none.
        if (offered) Assert.InRange(shows, 5, 25);
    }

    [Fact]
    public void The_offer_covers_the_home_screen_which_comes_back_with_the_back_key()
    {
        using var h = GameHarness.Boot();
        h.Advance(5f);
        Data.playCountThisSession = 3;
        // Picks the first seed whose draw is low enough, so the offer is certain to appear.
        int seed = Enumerable.Range(0, 100).First(s => new RandomSource(s).Range(0, 100) <= RkADManager.SuddenRewardChance);
        h.Runtime.Random.Reseed(seed);
        RkADManager.instance!.StartHomeState();
        h.Advance(0.5f);
        Assert.True(Panel.isShown);
        Assert.False(RkUIHomePanel.instance!.isShown);
        Assert.Same(Panel, RkUIContainer.instance!.GetLastShownScenePanel());
        // Home is hidden but keeps its place among the shown panels, which is how the back key
        // finds its way to it.
        Assert.True(RkUIContainer.instance.ContainsShownScenePanel(RkUIHomePanel.instance));

        h.Back();
        h.Advance(0.5f);
        Assert.False(Panel.isShown);
        Assert.True(RkUIHomePanel.instance.isShown);
        Assert.Equal(RkGameState.Home, Gm.currGameState);
    }

    [Fact]
    public void Each_showing_draws_a_new_amount_and_the_one_on_screen_is_paid_once()
    {
        using var h = GameHarness.Boot();
        h.Advance(5f);
        var amounts = new HashSet<int>();
        for (int i = 0; i < 12; i++)
        {
            // Opens the panel directly, so neither the draw nor the number of runs plays a part.
            Assert.True(RkUISuddenRewardAdPanel.ShowOverHome());
            h.Advance(0.5f);
            int amount = Data.currSuddenRewardADCoinCount;
            Assert.InRange(amount, 50, 100);
            Assert.Equal("+ " + amount, Panel.contentContainer!.rewardCoinAmountText!.Value);
            amounts.Add(amount);
            h.Back();
            h.Advance(0.5f);
        }
        // The range of 50 to 100 allows repeats, so twelve showings need only six different
        // amounts.
        Assert.True(amounts.Count >= 6, "the amounts hardly change");

        Assert.True(RkUISuddenRewardAdPanel.ShowOverHome());
        h.Advance(0.5f);
        // Read after the panel has opened, because each showing replaces the amount.
        int shown = Data.currSuddenRewardADCoinCount;
        int coins = Data.GetCurrCoin();
        var videos = RkADRewardVideoManager.instance!;
        int starts = videos.showCount;
        h.Tap(h.FindNode(VideoBtn));
        h.Step(4);
        Assert.Equal(starts + 1, videos.showCount);
        Assert.Equal((RkAdPlacement.SuddenReward, RkAdRewardType.SuddenReward), (videos.adPlacement, videos.rewardType));
        Assert.Equal(coins + shown, Data.GetCurrCoin());

        // a second tap only warns, until the panel shows again
        h.Advance(3.5f);
        // The used mark belongs to this showing, so the next tap starts no video and pays nothing,
        // while the panel stays open.
        Assert.True(Panel.contentContainer!.videoBtn!.isUsed);
        h.Tap(h.FindNode(VideoBtn));
        h.Step(4);
        Assert.Equal(starts + 1, videos.showCount);
        Assert.Equal(coins + shown, Data.GetCurrCoin());
        Assert.True(Panel.isShown);
    }

    /// <summary>
    /// A failed video leaves the offer open. A skipped one uses it up without coins, and a finished
    /// one uses it up and pays.
    /// </summary>
    [Theory]
    [InlineData(Pebblegrove.Engine.Platform.AdShowResult.Failed, false)]
    [InlineData(Pebblegrove.Engine.Platform.AdShowResult.Skipped, true)]
    [InlineData(Pebblegrove.Engine.Platform.AdShowResult.Finished, true)]
    public void A_video_that_could_not_play_leaves_the_offer_a_watched_or_closed_one_uses_it(Pebblegrove.Engine.Platform.AdShowResult result, bool used)
    {
        using var h = GameHarness.Boot();
        h.Advance(5f);
        Assert.True(RkUISuddenRewardAdPanel.ShowOverHome());
        h.Advance(0.5f);
        int shown = Data.currSuddenRewardADCoinCount;
        int coins = Data.GetCurrCoin();
        var videos = RkADRewardVideoManager.instance!;
        var video = HeadlessHost.Fakes.AdVideo;
        video.ShowResult = result;
        h.Tap(h.FindNode(VideoBtn));
        h.StepUntil(() => !videos.isShown, 5f);
        h.Advance(0.5f);
        Assert.Equal(used, Panel.contentContainer!.videoBtn!.isUsed);
        Assert.Equal(result == Pebblegrove.Engine.Platform.AdShowResult.Finished ? coins + shown : coins, Data.GetCurrCoin());

        // a second tap: another video for the offer left, a warning for one used
        video.ShowResult = Pebblegrove.Engine.Platform.AdShowResult.Finished;
        int starts = videos.showCount;
        h.Tap(h.FindNode(VideoBtn));
        h.StepUntil(() => !videos.isShown, 5f);
        h.Advance(0.5f);
        Assert.Equal(used ? starts : starts + 1, videos.showCount);
        // After the second tap: failed then finished pays once, skipped pays nothing as the offer
        // was gone, and finished keeps its single payment.
        Assert.Equal(result == Pebblegrove.Engine.Platform.AdShowResult.Skipped ? coins : coins + shown, Data.GetCurrCoin());
        Assert.True(Panel.contentContainer.videoBtn.isUsed);
    }

    [Fact]
    public void A_home_that_asks_for_consent_makes_no_offer()
    {
        using var h = GameHarness.Boot();
        Data.SetPlayCountAllTime(5);
        // two runs this session, the consent question still open
        PlayRun(h, 10);
        PlayRun(h, 10);
        Assert.False(Data.IsGDPRAsked());
        // Two runs are already played, so the run count no longer prevents an offer, and fifteen
        // seeds vary the draws. The open consent question is what keeps the panel away.
        for (int seed = 0; seed < 15; seed++)
        {
            h.Runtime.Random.Reseed(seed);
            PlayRun(h, 10);
            Assert.False(Panel.isShown);
            Assert.True(RkUIGDPRPanel.instance!.isShown);
            // Closes the question without an answer, so it comes up again after the next run.
            h.Back();
            h.Advance(0.5f);
        }
    }
}
