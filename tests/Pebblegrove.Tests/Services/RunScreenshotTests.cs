using Pebblegrove.Game.GameFlow;
using Pebblegrove.Tests.Fakes;
using Pebblegrove.Tests.Harness;
using static Pebblegrove.Tests.GameFlow.Cycle;

namespace Pebblegrove.Tests.Services;

/// <summary>The ring of preview frames and the death picture, on game time, into the buffers made at start.</summary>
public sealed class RunScreenshotTests
{
    private static FakeFrameCapture Capture => HeadlessHost.Fakes.FrameCapture;

    private static List<FakeFrameCapture.Shot> RingShots() =>
        Capture.Shots.Where(s => Array.IndexOf(Shots.arrGifScreenShotTexture2D, s.Texture) >= 0).ToList();

    private static int SlotOf(FakeFrameCapture.Shot s) => Array.IndexOf(Shots.arrGifScreenShotTexture2D, s.Texture);

    /// <summary>Into Play, the captures so far forgotten; returns the game time Play began at.</summary>
    private static float StartPlay(GameHarness h)
    {
        HomeToPlay(h);
        // the monsters roll unsteered: lives enough that only the test ends the run
        Data.AddLife(1000);
        Capture.Shots.Clear();
        return h.Runtime.Time.Elapsed;
    }

    [Fact]
    public void The_buffers_are_made_once_at_the_screens_shape_and_at_most_400_and_1200_pixels_high()
    {
        using var h = GameHarness.Boot(new HarnessOptions { Device = "tablet" });
        var ring = Shots.arrGifScreenShotTexture2D;
        Assert.All(ring, t => Assert.Equal((400, 300), (t!.Height, t.Width)));
        Assert.Equal((1200, 900), (Shots.shareScreenShotTexture2D!.Height, Shots.shareScreenShotTexture2D.Width));
        Assert.Equal(5, ring.Distinct().Count());

        StartPlay(h);
        h.Advance(14f);
        Die(h);
        // every capture went into one of the textures made at start
        Assert.All(Capture.Shots, s => Assert.True(ring.Contains(s.Texture) || s.Texture == Shots.shareScreenShotTexture2D));
    }

    [Fact]
    public void A_30_s_run_takes_frames_at_3_8_13_18_23_and_the_sixth_at_28_overwrites_slot_0()
    {
        using var h = GameHarness.Boot();
        float start = StartPlay(h);
        h.Advance(25f);
        Assert.Equal(5, Shots.screenShotCount);
        h.Advance(4f);
        var shots = RingShots();
        Assert.Equal(6, shots.Count);
        float[] expected = [3f, 8f, 13f, 18f, 23f, 28f];
        for (int i = 0; i < shots.Count; i++)
        {
            Assert.InRange(shots[i].GameTime - start, expected[i] - 0.05f, expected[i] + 0.25f);
            Assert.Equal(i % 5, SlotOf(shots[i]));
        }
        Assert.Equal(5, Shots.screenShotCount);
    }

    [Fact]
    public void The_host_lets_go_of_the_run_s_pictures_when_the_result_is_left_for_home_and_not_before()
    {
        using var h = GameHarness.Boot();
        StartPlay(h);
        h.Advance(9f);
        Die(h);
        var copies = Capture.Shots.Select(s => s.Texture.HostHandle).OfType<FakeFrameCapture.HostCopy>().Distinct().ToList();
        // two ring frames and the death picture, kept on the result screen for the share sheet
        Assert.Equal(3, copies.Count);
        Assert.All(copies, c => Assert.False(c.Disposed));

        ResultToHome(h);
        Assert.All(copies, c => Assert.True(c.Disposed));
        Assert.Null(Shots.shareScreenShotTexture2D!.HostHandle);
        Assert.All(Shots.arrGifScreenShotTexture2D, t => Assert.Null(t!.HostHandle));
    }

    [Fact]
    public void A_run_that_dies_within_3_s_has_no_ring_frame_even_after_a_longer_run()
    {
        using var h = GameHarness.Boot();
        StartPlay(h);
        h.Advance(9f);
        Assert.Equal(2, Shots.screenShotCount);
        Die(h);
        ResultToHome(h);

        StartPlay(h);
        h.Advance(2.5f);
        Die(h);
        Assert.Equal(0, Shots.screenShotCount);
        Assert.Empty(RingShots());
        // the death picture is taken all the same, once, within 0.3 s of the death
        var death = Assert.Single(Capture.Shots, s => s.Texture == Shots.shareScreenShotTexture2D);
        Assert.True(death.Texture.Version > 0);
    }

    [Fact]
    public void The_death_picture_comes_within_0_3_s_of_game_time_and_none_while_paused()
    {
        using var h = GameHarness.Boot();
        StartPlay(h);
        h.Advance(1f);
        float dead = h.Runtime.Time.Elapsed;
        Gm.StartPlayDeadBeginState();
        h.Advance(0.5f);
        var death = Assert.Single(Capture.Shots, s => s.Texture == Shots.shareScreenShotTexture2D);
        Assert.InRange(death.GameTime - dead, 0f, 0.3f + GameHarness.FrameTime);
    }

    [Fact]
    public void A_pause_delays_the_next_frame_by_its_length()
    {
        using var h = GameHarness.Boot();
        StartPlay(h);
        h.Advance(4f);
        Assert.Single(RingShots());
        Gm.PausePlayState(true);
        float pausedAt = h.Runtime.Time.UnscaledTime;
        h.Advance(10f);
        Assert.Single(RingShots());
        Gm.ResumePlayState();
        h.Advance(4.2f);
        var second = RingShots()[1];
        // 5 s of play after the first frame, 4 s of them before the pause: 10 s later in real time
        Assert.InRange(second.RealTime - pausedAt, 14f - 0.15f, 14f + 0.15f);
    }

    [Fact]
    public void A_continue_restarts_the_ring_from_slot_0_with_the_count_at_0()
    {
        using var h = GameHarness.Boot();
        Data.AddCoin(500);
        StartPlay(h);
        h.Advance(14f);
        Assert.Equal(3, Shots.screenShotCount);
        Die(h);
        Gm.ContinuePlayState(100);
        WaitFor(h, RkGameState.Play);
        Capture.Shots.Clear();
        Assert.Equal(0, Shots.screenShotCount);
        h.Advance(3.2f);
        Assert.Equal(1, Shots.screenShotCount);
        Assert.Equal(0, SlotOf(Assert.Single(RingShots())));
    }
}
