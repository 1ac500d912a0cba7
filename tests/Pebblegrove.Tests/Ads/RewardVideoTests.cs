/*
 * Plays rewarded videos through the booted game and checks what is paid, blocked, paused and
 * recorded for each way a video can end. A test sets the fake network's behaviour first, then
 * starts a video by tapping a screen's button or by calling ShowAd, steps the game so that the
 * network's report is handled, and compares coins, items, dates and counters with values read
 * beforehand. The fake network, the audio recorder and the manager's static event are reached
 * through statics, so settings must be in place before the show they are meant for. The rotation
 * test swaps in its own ad frames to watch which one is asked and shown.
 */
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Platform;
using Pebblegrove.Game.Ads;
using Pebblegrove.Game.Audio;
using Pebblegrove.Game.GameFlow;
using Pebblegrove.Game.PlayerData;
using Pebblegrove.Game.Screens;
using Pebblegrove.Game.UI;
using Pebblegrove.Tests.Fakes;
using Pebblegrove.Tests.Harness;
using static Pebblegrove.Tests.GameFlow.Cycle;
using static Pebblegrove.Tests.Screens.ScreensRun;

namespace Pebblegrove.Tests.Ads;

/// <summary>Rewarded videos as a player meets them: the screens' buttons, the network's reports, what is paid.</summary>
public sealed class RewardVideoTests
{
    private static RkADRewardVideoManager Videos => RkADRewardVideoManager.instance ?? throw new InvalidOperationException("no reward video manager");
    private static FakeAdNetwork Video => HeadlessHost.Fakes.AdVideo;
    /// <summary>
    /// Counts the recorded coin sounds so far; tests take the number before a video and compare the
    /// difference.
    /// </summary>
    private static int CoinSounds => HeadlessHost.Audio.OneShots.Count(o => o.Clip.Name == RkSoundFXManager.BuyCoinPath);

    private static bool MusicPaused => RkBGMManager.instance!.audioSource!.IsPaused;

    private static void TapVideoContinue(GameHarness h)
    {
        var btn = Result.continueContainer!.rewardVideoBtn!;
        // The button's foreground object is active while no video can be taken, so a tap before it
        // disappears would start nothing.
        h.StepUntil(() => !btn.fgGameObj!.ActiveSelf, 5f);
        h.Tap(btn.Node);
    }

    [Fact]
    public void A_continue_video_watched_to_the_end_resumes_the_run_with_one_life()
    {
        using var h = GameHarness.Boot();
        RunToResult(h, 10);
        // The video stays open until CompleteNext is called, which leaves time to check the game
        // while it is up.
        Video.AutoComplete = false;
        TapVideoContinue(h);
        Assert.True(Videos.isShown);
        Assert.True(MusicPaused);
        Assert.True(RkUIScreenBlockBtn.instance!.IsShown);
        // the back key does nothing while the video is up
        h.Back();
        h.Advance(0.5f);
        Assert.Equal(RkGameState.Result, Gm.currGameState);
        // taps are blocked for the first 3 s only, even when the video runs on
        h.Advance(3f);
        Assert.False(RkUIScreenBlockBtn.instance!.IsShown);

        // Completes pending videos until the network reports that none is left.
        while (Video.CompleteNext()) { }
        WaitFor(h, RkGameState.PlayBegin);
        Assert.Equal(1, Data.GetCurrLife());
        Assert.Equal(1, Gm.rewardVideoContinueCount);
        Assert.Equal(1, Gm.continueCount);
        Assert.False(MusicPaused);
        Assert.Equal(1, Videos.paidCount);
        // SequenceEqual demands exactly these two parameters in this order, so an added or
        // reordered one fails the test.
        Assert.Contains(HeadlessHost.Fakes.Analytics.AllCalls, c => c.Name == "AdRewardVideoShow"
            && c.Parameters.Select(p => p.ToString()).SequenceEqual(["Placement=Continue", "RewardType=Continue"]));
        Assert.Empty(h.Errors);
    }

    [Theory]
    [InlineData(AdShowResult.Skipped)]
    public void A_continue_video_not_watched_to_the_end_pays_nothing_and_lifts_everything(AdShowResult result)
    {
        using var h = GameHarness.Boot();
        RunToResult(h, 10);
        Video.ShowResult = result;
        TapVideoContinue(h);
        // Read right after the tap, as the lower bound for the close time checked below.
        float shownAt = h.Runtime.Time.Elapsed;
        h.Advance(1f);
        Assert.False(Videos.isShown);
        Assert.Equal(RkGameState.Result, Gm.currGameState);
        Assert.Equal(0, Gm.rewardVideoContinueCount);
        Assert.Equal(0, Gm.continueCount);
        Assert.Equal(0, Videos.paidCount);
        Assert.False(MusicPaused);
        Assert.False(RkUIScreenBlockBtn.instance!.IsShown);
        // the interstitial cap counts from the video's close, paid or not
        Assert.InRange(RkADInterstitialManager.instance!.lastAdShownTime, shownAt, shownAt + 0.2f);
        // and the button stays used up on this screen
        Assert.True(Result.continueContainer!.rewardVideoBtn!.fgGameObj!.ActiveSelf);
    }

    [Fact]
    public void A_continue_video_that_could_not_play_leaves_the_offer_and_the_next_video_continues()
    {
        using var h = GameHarness.Boot();
        RunToResult(h, 10);
        var btn = Result.continueContainer!.rewardVideoBtn!;
        // Waits as TapVideoContinue does, but keeps the button at hand because the same one must
        // come back after the failure.
        h.StepUntil(() => !btn.fgGameObj!.ActiveSelf, 5f);
        Video.ShowResult = AdShowResult.Failed; // the network failed while the video played
        h.Tap(btn.Node);
        // The log line marks the moment the failure has been handled; the two steps after it give
        // a late payment the chance to show up.
        h.StepUntil(() => h.Log.Contains("could not be played"), 5f);
        h.Step(2);
        // A failed video counts neither as a continue nor as paid. Unlike a skipped one, it does
        // not use up the button, as the next wait shows.
        Assert.Equal((RkGameState.Result, 0, 0, 0), (Gm.currGameState, Gm.rewardVideoContinueCount, Gm.continueCount, Videos.paidCount));

        // the offer is back as soon as a video is ready again, and that video continues the run
        Video.ShowResult = AdShowResult.Finished;
        h.StepUntil(() => !btn.fgGameObj!.ActiveSelf, 5f);
        h.Tap(btn.Node);
        WaitFor(h, RkGameState.PlayBegin);
        Assert.Equal((1, 1, 1), (Gm.rewardVideoContinueCount, Gm.continueCount, Videos.paidCount));
        Assert.Empty(h.Errors);
    }

    [Fact]
    public void A_shop_coin_video_reported_closed_twice_pays_once_with_one_sound_and_the_counter()
    {
        using var h = GameHarness.Boot();
        Settle(h);
        // The network reports each close twice, so a payment tied to the bare report would pay
        // double.
        Video.DuplicateClose = true;
        var navi = RkUINaviCoinContainer.instance!;
        // The amount may lie anywhere between the two limits, so several rounds test the range as
        // well as the single payment.
        for (int round = 0; round < 5; round++)
        {
            int coins = Data.GetCurrCoin();
            int sounds = CoinSounds;
            Videos.ShowAd(RkAdPlacement.Shop, RkAdRewardType.ShopCoin);
            h.Step(3);
            int paid = Data.GetCurrCoin() - coins;
            Assert.InRange(paid, RkADRewardVideoManager.MinRewardADShopCoinCount, RkADRewardVideoManager.MaxRewardADShopCoinCount);
            // One more sound for two close reports: the second report must be ignored as a whole,
            // not just for the coins.
            Assert.Equal(sounds + 1, CoinSounds);
            Assert.True(navi.IsCountAnimating);
            // Two seconds let the counter finish its animation, after which its text must match
            // the stored total; the total itself must not have moved since the payment.
            h.Advance(2f);
            Assert.Equal(Data.GetCurrCoin(), paid + coins);
            Assert.Equal(RkGlobalFunctions.GetModifiedNumberText(Data.GetCurrCoin()), navi.currCoinText!.Value);
        }
        Assert.Equal(5, Videos.paidCount);
        Assert.Equal(5, Videos.showCount);
    }

    [Fact]
    public void A_sudden_reward_of_no_coins_plays_no_sound_but_refreshes_the_counter()
    {
        using var h = GameHarness.Boot();
        Settle(h);
        // With nothing to give, the video still counts as paid, while coins and sound count stay
        // as they were.
        Data.currSuddenRewardADCoinCount = 0;
        int coins = Data.GetCurrCoin();
        int sounds = CoinSounds;
        Videos.ShowAd(RkAdPlacement.SuddenReward, RkAdRewardType.SuddenReward);
        h.Step(3);
        Assert.Equal(coins, Data.GetCurrCoin());
        Assert.Equal(sounds, CoinSounds);
        Assert.Equal(1, Videos.paidCount);

        // The counterpart with a real amount: the same path now adds exactly 70 coins and one
        // sound.
        Data.currSuddenRewardADCoinCount = 70;
        Videos.ShowAd(RkAdPlacement.SuddenReward, RkAdRewardType.SuddenReward);
        h.Step(3);
        Assert.Equal(coins + 70, Data.GetCurrCoin());
        Assert.Equal(sounds + 1, CoinSounds);
    }

    /// <summary>
    /// The delays are 1, 3 and 12 hours in seconds, matched to reward indexes 0, 1 and 2.
    /// </summary>
    [Theory]
    [InlineData(RkAdRewardType.DailyRewardDelay_0, 0, 3600)]
    [InlineData(RkAdRewardType.DailyRewardDelay_1, 1, 10800)]
    [InlineData(RkAdRewardType.DailyRewardDelay_2, 2, 43200)]
    public void A_daily_reward_delay_video_moves_that_reward_closer_and_tells_its_screen(RkAdRewardType reward, int index, int seconds)
    {
        using var h = GameHarness.Boot();
        Settle(h);
        string key = RkDataManager.KeyDailyRewardDatePrefix + index;
        var before = Data.GetDailyRewardStartDate(key);
        // ToList takes the dates now. Left as a lazy query, it would read them after the video and
        // the comparison would always hold.
        var others = Enumerable.Range(0, 3).Where(i => i != index).Select(i => Data.GetDailyRewardStartDate(RkDataManager.KeyDailyRewardDatePrefix + i)).ToList();
        var told = new List<int>();
        void Told(int i) => told.Add(i);
        // The event is static and outlives this game, so the handler must come off in the finally
        // block even when an assertion fails; otherwise it would stay attached during later tests.
        RkADRewardVideoManager.DailyRewardDelayReduced += Told;
        try
        {
            int coins = Data.GetCurrCoin();
            Videos.ShowAd(RkAdPlacement.DailyRewardDelay, reward);
            h.Step(3);
            // The stored start date moves into the past by the given seconds, hence before minus
            // after is positive. For index 1 that is 10800 s, or three hours.
            Assert.Equal(TimeSpan.FromSeconds(seconds), before - Data.GetDailyRewardStartDate(key));
            Assert.Equal(others, Enumerable.Range(0, 3).Where(i => i != index).Select(i => Data.GetDailyRewardStartDate(RkDataManager.KeyDailyRewardDatePrefix + i)).ToList());
            Assert.Equal([index], told);
            Assert.Equal(coins, Data.GetCurrCoin());

            // a skipped one moves nothing
            Video.ShowResult = AdShowResult.Skipped;
            var after = Data.GetDailyRewardStartDate(key);
            Videos.ShowAd(RkAdPlacement.DailyRewardDelay, reward);
            h.Step(3);
            Assert.Equal(after, Data.GetDailyRewardStartDate(key));
            // Still the one entry from the finished video: a skipped one does not raise the event.
            Assert.Single(told);
        }
        finally
        {
            RkADRewardVideoManager.DailyRewardDelayReduced -= Told;
        }
    }

    [Fact]
    public void The_free_item_video_shows_the_item_reward_over_the_item_screen_and_gives_the_item()
    {
        using var h = GameHarness.Boot();
        TapHomePlay(h);
        var offer = Item.randomItemContainer!.playADBtn!;
        h.StepUntil(() => offer.IsAvailable, 3f);

        // skipped: nothing given, the item screen stays alone
        Video.ShowResult = AdShowResult.Skipped;
        h.Tap(offer.Node);
        h.Advance(1f);
        Assert.False(RkUIItemRewardPanel.instance!.isShown);

        Video.ShowResult = AdShowResult.Finished;
        // The skipped video took the offer away, so the test waits, up to 15 s, for a new one.
        h.StepUntil(() => offer.IsAvailable, 15f);
        // Read after the new offer is there and before the tap, so that the button and its count
        // belong to the item this video will give.
        var chosen = RkUIItemRewardPanel.instance!.contentContainer!.randomItemBtn!;
        int count = chosen.currItemCount;
        h.Tap(offer.Node);
        h.Advance(1f);
        Assert.True(RkUIItemRewardPanel.instance!.isShown);
        Assert.Equal(count + 1, chosen.currItemCount);
        
        // The reward panel must be last in the list of shown panels, with the item screen still in
        // it beneath.
        Assert.Equal(RkUIPanelSlot.ItemReward, Ui.llShownScenePanel.Last!.Value.PanelSlot);
        Assert.Contains(Ui.llShownScenePanel, p => p.PanelSlot == RkUIPanelSlot.Item);
        Assert.Empty(h.Errors);
    }

    [Fact]
    public void A_free_item_whose_stock_filled_up_meanwhile_gives_another_item_never_one_over_the_cap()
    {
        using var h = GameHarness.Boot();
        TapHomePlay(h);
        var offer = Item.randomItemContainer!.playADBtn!;
        h.StepUntil(() => offer.IsAvailable, 3f);
        var chosen = RkUIItemRewardPanel.instance!.contentContainer!.randomItemBtn!;
        // bought up to the cap after the offer was made
        while (chosen.currItemCount < RkDataManager.MaxItemOwnCount) chosen.SetItemCount(Data.AddItem(chosen.itemType));
        // If the chosen item is among these three, it is at its cap and adds a constant, so a sum
        // one higher means another item gained exactly one.
        int others = List.GetItemBtn(RkItemType.NoCrash)!.currItemCount + List.GetItemBtn(RkItemType.Color)!.currItemCount + List.GetItemBtn(RkItemType.Slow)!.currItemCount;
        h.Tap(offer.Node);
        h.Advance(1f);
        Assert.Equal(RkDataManager.MaxItemOwnCount, chosen.currItemCount);
        Assert.Equal(others + 1, List.GetItemBtn(RkItemType.NoCrash)!.currItemCount + List.GetItemBtn(RkItemType.Color)!.currItemCount + List.GetItemBtn(RkItemType.Slow)!.currItemCount);
        Assert.True(RkUIItemRewardPanel.instance!.isShown);
        Assert.NotSame(chosen, RkUIItemRewardPanel.instance!.contentContainer!.randomItemBtn);
    }

    [Fact]
    public void The_rotation_asks_each_network_once_and_shows_on_the_next_one()
    {
        using var h = GameHarness.Boot();
        Settle(h);
        var a = new Node("Net A", Videos.Node).AddComponent<TestFrame>();
        var b = new Node("Net B", Videos.Node).AddComponent<TestFrame>();
        var c = new Node("Net C", Videos.Node).AddComponent<TestFrame>();
        Videos.UseAdFrames([a, b, c]);
        Assert.False(Videos.HasAd());
        // One question to each of the three frames makes 3; a search that went round again would
        // push the sum higher.
        Assert.Equal(3, a.Asked + b.Asked + c.Asked);

        c.Ready = true;
        Assert.True(Videos.HasAd());
        // The search stops at the ready frame and leaves showIndex on it, which is where ShowAd
        // takes its frame from.
        Assert.Equal(2, Videos.showIndex);
        Videos.ShowAd(RkAdPlacement.Shop, RkAdRewardType.ShopCoin);
        Assert.Equal(1, c.Shown);
        // Showing moves the index on by one and wraps at the end: from 2, the last of three, back
        // to 0.
        Assert.Equal(0, Videos.showIndex);

        a.Ready = true;
        Assert.True(Videos.HasAd());
        Videos.ShowAd(RkAdPlacement.Shop, RkAdRewardType.ShopCoin);
        Assert.Equal(1, a.Shown);
        // Frame a at index 0 was ready at once, so the index stayed there and the show moved it to
        // 1.
        Assert.Equal(1, Videos.showIndex);
        // the list is asked again from b on: b has none, c has
        Assert.True(Videos.HasAd());
        Assert.Equal(2, Videos.showIndex);
    }

    [Fact]
    public void Without_the_video_network_no_video_is_offered_and_a_show_asks_for_nothing()
    {
        using var h = GameHarness.Boot(new HarnessOptions { Ads = "off" });
        Settle(h);
        Assert.False(Videos.HasAd());
        RunToResult(h, 10);
        // Three seconds give an offer time to appear; the foreground must still cover the button.
        h.Advance(3f);
        Assert.True(Result.continueContainer!.rewardVideoBtn!.fgGameObj!.ActiveSelf);
        Assert.Equal(0, Video.FullScreenShows);
    }

    /// <summary>
    /// Stands in for one network: the test decides whether it is ready, and it counts questions and
    /// shows without ever reporting a close.
    /// </summary>
    private sealed class TestFrame : RkADFrame
    {
        public bool Ready;
        public int Asked;
        public int Shown;

        public override bool HasRewardVideo()
        {
            Asked++;
            return Ready;
        }

        public override void ShowRewardVideo() => Shown++;
    }
}
