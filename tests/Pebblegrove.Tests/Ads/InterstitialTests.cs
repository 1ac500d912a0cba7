/*
 * Drives the interstitial manager in a booted headless game and checks when a request ends in a
 * show and what an open ad does to the game. Requests go through ShowIfAvailable, game time moves
 * through the harness, and the results are read from the manager, the fake ad network, the screen
 * block, the music and the recorded analytics calls. Two gates are probed apart from each other: a
 * time cap and a number of refused requests. To test one gate, a test must first satisfy the
 * other, so the order of requests and time jumps matters.
 */
using Pebblegrove.Engine.Platform;
using Pebblegrove.Game.Ads;
using Pebblegrove.Game.Audio;
using Pebblegrove.Game.UI;
using Pebblegrove.Tests.Fakes;
using Pebblegrove.Tests.Harness;
using static Pebblegrove.Tests.GameFlow.Cycle;

namespace Pebblegrove.Tests.Ads;

/// <summary>Interstitials: far fewer shows than requests, a cap after every full-screen ad, the game held while one is up.</summary>
public sealed class InterstitialTests
{
    private static FakeAdNetwork Video => HeadlessHost.Fakes.AdVideo;
    /// <summary>
    /// Fails with a clear message when no booted game has set the instance, instead of a null
    /// reference further on.
    /// </summary>
    private static RkADInterstitialManager Inter => RkADInterstitialManager.instance ?? throw new InvalidOperationException("no interstitial manager");
    private static float Now(GameHarness h) => h.Runtime.Time.Elapsed;

    private static int Events(string name) => HeadlessHost.Fakes.Analytics.AllCalls.Count(e => e.Name == name);

    /// <summary>
    /// A target that has already passed gives max(0, negative) = 0, so the clock is never asked to
    /// run backwards.
    /// </summary>
    private static void AdvanceTo(GameHarness h, float gameTime) => h.Advance(Math.Max(0f, gameTime - Now(h)), 0.25f);

    [Fact]
    public void Requests_count_the_caps_hold_and_the_game_waits_while_one_is_up()
    {
        using var h = GameHarness.Boot();
        // Five seconds keep the ad up through the back key and click checks below; the later
        // advance of 5.5 s is then enough to end it.
        Video.ShowSeconds = 5f;
        h.Step(2);
        // Boot and two steps must leave the clock below 90 s, or the refusals below would prove
        // nothing about the opening cap.
        Assert.True(Now(h) < 90f);

        // the first 90 s show nothing, however many requests come
        for (int i = 0; i < 4; i++) Assert.False(Inter.ShowIfAvailable(RkAdPlacement.Home));
        AdvanceTo(h, 89f);
        Assert.False(Inter.ShowIfAvailable(RkAdPlacement.Home));
        Assert.Equal(0, Video.FullScreenShows);

        // 89 s and 91 s bracket the 90 s limit. The five requests refused so far have counted, so
        // this one has both gates open.
        AdvanceTo(h, 91f);
        Assert.True(Inter.ShowIfAvailable(RkAdPlacement.Home));
        Assert.True(Inter.isShown);
        Assert.Equal(1, Inter.showCount);
        Assert.Equal(1, Video.FullScreenShows);
        Assert.True(RkUIScreenBlockBtn.instance!.IsShown);
        // Either state means silence, so the check also holds when the music is muted.
        Assert.True(RkBGMManager.instance!.audioSource!.IsPaused || RkBGMManager.instance.isMute);
        Assert.Equal(1, Events("AdInterstitialShow"));
        Assert.Contains(HeadlessHost.Fakes.Analytics.AllCalls, e => e.Name == "AdInterstitialShow" && e.Parameters.Any(p => p.Text == "Home"));

        // the back key belongs to the ad while it is up
        var state = Gm.currGameState;
        h.Back();
        h.Step(3);
        Assert.Equal(state, Gm.currGameState);
        Assert.True(Inter.isShown);

        // one click is reported, a second one is not
        Video.Click(new AdSlot(AdFormat.Interstitial, RkADSettings.Current.VideoZoneId));
        Video.Click(new AdSlot(AdFormat.Interstitial, RkADSettings.Current.VideoZoneId));
        h.Step();
        Assert.Equal(1, Events("AdInterstitialClick"));

        // Everything the ad held must be released by its close: the shown flag, the screen block
        // and the music pause.
        h.Advance(5.5f);
        Assert.False(Inter.isShown);
        Assert.False(RkUIScreenBlockBtn.instance.IsShown);
        Assert.False(RkBGMManager.instance.audioSource!.IsPaused);

        // after one, the next three requests are refused even past the cap; the fourth shows
        AdvanceTo(h, Inter.lastAdShownTime + 130f);
        for (int i = 0; i < 3; i++) Assert.False(Inter.ShowIfAvailable(RkAdPlacement.Home));
        Assert.True(Inter.ShowIfAvailable(RkAdPlacement.Home));
        Assert.Equal(2, Inter.showCount);
        h.Advance(5.5f);
        Assert.False(Inter.isShown);
    }

    [Fact]
    public void A_rewarded_video_closing_restarts_the_cap()
    {
        using var h = GameHarness.Boot();
        AdvanceTo(h, 200f);
        // These requests use up the three refusals in advance, so that afterwards just the time
        // cap can refuse.
        for (int i = 0; i < 3; i++) Inter.ShowIfAvailable(RkAdPlacement.Home);

        var videos = RkADRewardVideoManager.instance!;
        videos.ShowAd(RkAdPlacement.Shop, RkAdRewardType.ShopCoin);
        h.Step(3);
        Assert.False(videos.isShown);
        // The rewarded video's close writes the same time stamp the interstitials are measured
        // from; it must lie less than 1 s back.
        float closedAt = Inter.lastAdShownTime;
        Assert.True(Now(h) - closedAt < 1f);

        // enough requests and an ad ready, but the video has just ended
        Assert.False(Inter.ShowIfAvailable(RkAdPlacement.Home));
        // 119 s and 121 s bracket a cap of 120 s counted from the video's close.
        AdvanceTo(h, closedAt + 119f);
        Assert.False(Inter.ShowIfAvailable(RkAdPlacement.Home));
        AdvanceTo(h, closedAt + 121f);
        Assert.True(Inter.ShowIfAvailable(RkAdPlacement.Home));
    }

    [Fact]
    public void Without_a_ready_ad_requests_still_count_and_the_first_one_after_it_is_ready_shows()
    {
        using var h = GameHarness.Boot();
        Video.AlwaysReady = false;
        // 100 s is past the opening 90 s, so the missing ad is what refuses these requests.
        AdvanceTo(h, 100f);
        for (int i = 0; i < 5; i++) Assert.False(Inter.ShowIfAvailable(RkAdPlacement.Home));
        Video.AlwaysReady = true;
        Assert.True(Inter.ShowIfAvailable(RkAdPlacement.Home));
    }

    [Fact]
    public void A_second_video_soon_after_the_first_keeps_its_own_three_seconds_of_block()
    {
        using var h = GameHarness.Boot();
        var videos = RkADRewardVideoManager.instance!;
        h.Advance(5f);
        videos.ShowAd(RkAdPlacement.Shop, RkAdRewardType.ShopCoin);
        h.Step(3);
        Assert.False(videos.isShown);

        // the first video's timer must not drop the second one's block
        Video.ShowSeconds = 10f;
        h.Advance(1.5f);
        videos.ShowAd(RkAdPlacement.Shop, RkAdRewardType.ShopCoin);
        // 1.5 + 2 = 3.5 s after the first video its 3 s are over, but the second has used just 2
        // of its own. Another 1.5 s brings the second to 3.5 s, and the block must be gone.
        h.Advance(2f);
        Assert.True(RkUIScreenBlockBtn.instance!.IsShown);
        h.Advance(1.5f);
        Assert.False(RkUIScreenBlockBtn.instance.IsShown);
    }
}
