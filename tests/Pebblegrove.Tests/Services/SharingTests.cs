/*
 * Plays runs of chosen lengths to the result screen and checks the share button's moving preview
 * and the request it hands to the share sheet. The length of the run decides how many ring frames
 * exist, the first after 3 seconds of play and then one every 5, and the expected orders follow
 * from that. A recording fake stands in for the sheet and another for analytics, so the tests read
 * requests and events and can hold the sheet open. The home screen's button and the sizing of the
 * preview picture are covered at the end.
 */
using System.Numerics;
using Pebblegrove.Engine.Platform;
using Pebblegrove.Game.GameFlow;
using Pebblegrove.Game.Services;
using Pebblegrove.Tests.Fakes;
using Pebblegrove.Tests.Harness;
using static Pebblegrove.Tests.GameFlow.Cycle;
using static Pebblegrove.Tests.Screens.ScreensRun;

namespace Pebblegrove.Tests.Services;

/// <summary>The result's share buttons and the home screen's, through the recording share sheet.</summary>
public sealed class SharingTests
{
    private static FakeShareService Sheet => HeadlessHost.Fakes.Share;
    private static FakeAnalyticsService Sdk => HeadlessHost.Fakes.Analytics;
    private static RkUIResultLureContainer Lure => RkUIResultLureContainer.instance!;

    /// <summary>A run of the given Play seconds to the result, with the lure chosen by the test.</summary>
    private static void RunToResultWith(GameHarness h, float playSeconds, RkResultLureType lure, int score = 0)
    {
        HomeToPlay(h);
        // The run isn't steered, so the lives keep it going until the test itself ends it; an
        // early death would change the number of frames.
        Data.AddLife(1000);
        h.Advance(playSeconds);
        if (score != 0) Data.AddCurrentScore(score);
        Gm.StartPlayDeadBeginState();
        WaitFor(h, RkGameState.PlayEnd);
        // Set between the two states so that it replaces the game's own choice before the result
        // screen reads it.
        Gm.lureType = lure;
        WaitFor(h, RkGameState.Result);
    }

    /// <summary>
    /// Samples at 0.5, 1.5, 2.5 seconds and so on, away from the moments of change. Time moves on
    /// after the last sample too, so the preview is one picture further when the list is returned.
    /// </summary>
    private static List<int> PreviewOverSeconds(GameHarness h, RkUIResultShareBtn btn, int seconds)
    {
        // read each picture half-way through its second
        h.Advance(0.5f);
        var seen = new List<int>();
        for (int i = 0; i < seconds; i++)
        {
            seen.Add(btn.previewIndex);
            h.Advance(1f);
        }
        return seen;
    }

    [Fact]
    public void The_preview_steps_through_the_runs_frames_then_the_death_picture_one_a_second()
    {
        using var h = GameHarness.Boot();
        RunToResultWith(h, 14f, RkResultLureType.Share);
        Assert.Equal(3, Shots.screenShotCount);
        var big = Lure.bigShareBtn!;
        // An index of -2 means that the preview isn't running, so sampling starts from the moment
        // its first picture is up.
        h.StepUntil(() => big.previewIndex != -2);
        var seen = PreviewOverSeconds(h, big, 9);
        // Indices from 0 up are ring slots and -1 is the death picture.
        Assert.Equal([0, 1, 2, -1, 0, 1, 2, -1, 0], seen);
        // The last sample was at 8.5 seconds and showed slot 0; the clock now stands at 9.5, so
        // slot 1 is on screen.
        Assert.Same(Shots.arrGifScreenShotTexture2D[1], big.screenshotRawImg!.Sprite?.Texture);
        // the small one stays out of the way of the big one
        Assert.Equal(0f, Result.smallShareBtn!.canvasGroup!.Alpha);
    }

    [Fact]
    public void Without_frames_the_preview_alternates_slot_0_and_the_death_picture()
    {
        using var h = GameHarness.Boot();
        // One second is too short for a ring frame, yet the preview still takes slot 0 in turn
        // with the death picture.
        RunToResultWith(h, 1f, RkResultLureType.CoinFree);
        Assert.Equal(0, Shots.screenShotCount);
        var small = Result.smallShareBtn!;
        h.StepUntil(() => small.previewIndex != -2);
        Assert.Equal([0, -1, 0, -1, 0], PreviewOverSeconds(h, small, 5));
        Assert.Equal(1f, small.canvasGroup!.Alpha, 3);
        TapResultHome(h);
        // Leaving for home must stop the preview and let go of its sprite.
        Assert.Equal(-2, small.previewIndex);
        Assert.Null(small.screenshotRawImg!.Sprite);
    }

    [Theory]
    [InlineData(14f, 3)]  // 3, 8, 13: the ring not yet full
    [InlineData(25f, 5)]  // full, not wrapped
    [InlineData(30f, 5)]  // the sixth frame took slot 0
    [InlineData(44f, 5)]  // eight frames: slots 3, 4, 0, 1, 2 hold the last five, oldest first
    public void The_animation_gets_the_runs_last_frames_in_the_order_they_were_taken(float playSeconds, int frames)
    {
        using var h = GameHarness.Boot();
        var capture = HeadlessHost.Fakes.FrameCapture;
        HomeToPlay(h);
        // Forgets captures made on the way into play, so the list holds this run's frames only.
        capture.Shots.Clear();
        Data.AddLife(1000);
        h.Advance(playSeconds);
        // The fake records in order of time, so this is the true order, whatever slot each frame
        // went to.
        var taken = capture.Shots.Where(s => Array.IndexOf(Shots.arrGifScreenShotTexture2D, s.Texture) >= 0).Select(s => s.Texture).ToList();
        Gm.StartPlayDeadBeginState();
        WaitFor(h, RkGameState.PlayEnd);
        Gm.lureType = RkResultLureType.Share;
        WaitFor(h, RkGameState.Result);
        h.Advance(1f);
        h.Tap(Lure.bigShareBtn!.Node);

        var request = Assert.Single(Sheet.Requests);
        Assert.Equal(frames, request.AnimationFrames.Count);
        // After 30 seconds six frames were taken, the sixth into slot 0. The last five are
        // therefore slots 1, 2, 3, 4, 0, and sending the array as it stands would put the newest
        // first.
        Assert.Equal(taken.TakeLast(frames), request.AnimationFrames);
    }

    [Fact]
    public void The_result_shares_the_score_the_link_and_the_death_picture_and_reports_a_cancel_too()
    {
        using var h = GameHarness.Boot();
        Data.SetGDPRAccepted();
        using var h2 = h.Restart();
        // Keeps the sheet open after the tap, so the state in between can be checked and the end
        // is up to the test.
        Sheet.AutoComplete = false;
        RunToResultWith(h2, 9f, RkResultLureType.Share);
        // the score at the tap counts
        Data.AddCurrentScore((int)(1234 - Data.GetCurrentScore()));
        h2.Advance(1f);
        var big = Lure.bigShareBtn!;
        h2.Tap(big.Node);
        h2.Tap(big.Node); // a second tap while the sheet is up opens no second one
        var request = Assert.Single(Sheet.Requests);
        Assert.Equal("I just scored 1,234 points! #Pebblegrove @PebblegroveGame", request.Text);
        Assert.Equal(RkConst.ThisAppSiteUrl, request.Url);
        Assert.Same(Shots.shareScreenShotTexture2D, request.Image);
        // Nine seconds give frames at 3 and 8, so only the first two slots belong to this run.
        Assert.Equal(Shots.arrGifScreenShotTexture2D.Take(2), request.AnimationFrames);
        // The event waits for the sheet to close; opening it reports nothing.
        Assert.Empty(Sdk.Named("Share"));

        Sheet.Result = ShareResult.Cancelled;
        // Drops the open request from the fake, because the next call to FinishedSharing plays its
        // ending by hand. Clearing the requests as well lets the last check count only the new
        // tap.
        Sheet.Pending.Clear();
        Sheet.Requests.Clear();
        big.FinishedSharing(ShareResult.Cancelled);
        var share = Assert.Single(Sdk.Named("Share"));
        Assert.Equal("ShareType=Result", share.Parameters[0].ToString());
        // and the button shares again after the sheet closed
        h2.Tap(big.Node);
        Assert.Single(Sheet.Requests);
    }

    [Fact]
    public void The_home_share_button_invites_with_a_picture_of_the_screen()
    {
        using var h = GameHarness.Boot();
        Data.SetGDPRAccepted();
        using var h2 = h.Restart();
        // Here the fake finishes by itself, so the outcome has to be set before the tap.
        Sheet.Result = ShareResult.Cancelled;
        Settle(h2);
        var btn = h2.Find<RkUIShareBtn>();
        Assert.Same(Home.Node, btn.Node.Parent);
        h2.Tap(btn.Node);
        var request = Assert.Single(Sheet.Requests);
        Assert.Equal("Download #Pebblegrove", request.Text);
        Assert.Equal(RkConst.ThisAppSiteUrl, request.Url);
        Assert.True(request.CaptureScreen);
        // Leaves the sheet's answer two frames to come back and be reported.
        h2.Step(2);
        Assert.Equal("ShareType=Native", Assert.Single(Sdk.Named("Share")).Parameters[0].ToString());
    }

    [Theory]
    [InlineData(1080, 1920, 200, 300, 200, 355.5)]  // a taller screen than the frame: as wide as the frame
    [InlineData(1536, 2048, 200, 300, 225, 300)]    // a wider one: as high as the frame
    [InlineData(1080, 1920, 300, 100, 300, 533.3)]
    public void The_preview_covers_its_frame(int sw, int sh, float fw, float fh, float w, float hgt)
    {
        // The expected sizes scale the screen by the larger of the two ratios. For 1080 by 1920 in
        // 200 by 300 these are 0.185 and 0.156, so 0.185 gives 200 by 355.6; the smaller one would
        // leave a gap at the sides.
        var size = RkUIResultShareBtn.CoverSize(sw, sh, fw, fh);
        Assert.Equal(new Vector2(w, hgt).X, size.X, 0.5f);
        Assert.Equal(hgt, size.Y, 0.5f);
        Assert.True(size.X >= fw - 0.01f && size.Y >= fh - 0.01f);
    }
}
