/*
 * Boots the game in a test harness, steps its runtime frame by frame and checks the game-state
 * cycle from the splash to the result screen and back home. Tests start a transition through Gm,
 * let simulated time pass with the helpers imported from Cycle, then read the state, time scale,
 * frame policy or player data. States with more than one possible successor need SetNextGameState
 * called before their end state starts. Each test boots its own harness, and most begin at Home;
 * those that watch the boot itself turn BootToHome off.
 */
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.UI;
using Pebblegrove.Game.GameFlow;
using Pebblegrove.Game.PlayBoard;
using Pebblegrove.Tests.Harness;
using static Pebblegrove.Tests.GameFlow.Cycle;

namespace Pebblegrove.Tests.GameFlow;

public sealed class GameCycleTests
{
    /// <summary>
    /// A state change can only be observed on a frame boundary, so a measured duration may run up
    /// to one frame long; the extra millisecond absorbs float rounding.
    /// </summary>
    private const float Tolerance = Frame + 1e-3f;

    /// <summary>
    /// The window is lopsided: an expected 0.3 s passes from 0.299 s up to 0.301 s plus one frame,
    /// so arriving early fails but arriving one frame late does not.
    /// </summary>
    private static void AssertDuration(float expected, float actual) =>
        Assert.InRange(actual, expected - 1e-3f, expected + Tolerance);

    [Fact]
    public void Splash_fades_in_loads_main_creates_the_managers_and_hands_over_to_home()
    {
        // Without this option the harness would run on to Home and the splash would be over before
        // the first check.
        using var h = GameHarness.Boot(new HarnessOptions { BootToHome = false });

        var splash = h.Find<RkUISplashPanel>();
        h.Step();
        Assert.Equal(Color.Black, splash.panelImg!.Color);
        Assert.Equal(0f, splash.logoCanvasGroup!.Alpha);
        Assert.NotNull(splash.Node.Find("Logo/Logo Image")!.GetComponent<Image>()!.Sprite);
        Assert.Null(h.Runtime.GetScene(RkUISplashPanel.MainSceneName));

        // fade to white (0.5 s), then the logo (1.0 s), then "Main" loads
        h.Advance(0.5f + 2 * Frame);
        Assert.Equal(Color.White, splash.panelImg.Color);
        h.StepUntil(() => h.Runtime.GetScene(RkUISplashPanel.MainSceneName) != null, 2f);
        Assert.Equal(1f, splash.logoCanvasGroup.Alpha, 3);
        // Loading the main scene does not start the cycle; the state stays None until the logo has
        // faded out.
        Assert.Equal(RkGameState.None, Gm.currGameState);
        Assert.Equal(RkGameState.None, Gm.nextGameState);

        // the managers come one frame apart; the world is the last of them
        h.StepUntil(() => RkTDContainer.instance?.isCreated == true, 1f);
        // No state has been entered although the managers now exist, while the frame policy and
        // fixed time step below are already applied.
        Assert.Empty(h.StateLines);
        Assert.Equal(RkGameState.None, Gm.currGameState);
        Assert.True(h.Runtime.FramePolicy.NeverSleep);
        Assert.Equal(RkConst.MaxTargetFrameRate, h.Runtime.FramePolicy.TargetFrameRate);
        Assert.Equal(RkConst.MaxTargetFrameVSyncCount, h.Runtime.FramePolicy.VSyncCount);
        Assert.Equal(RkConst.PowerSaveFixedDeltaTime, h.Runtime.Time.FixedDeltaTime);

        // logo out (1.0 s), then HomeBegin; the splash fades (0.5 s) and its scene goes
        float logoOut = TimeUntil(h, RkGameState.HomeBegin);
        // The lower bound proves that HomeBegin waits for the whole logo fade; the three frames
        // above it leave room for the hand-over.
        Assert.InRange(logoOut, RkUISplashPanel.FadeLogoDuration, RkUISplashPanel.FadeLogoDuration + 3 * Frame);
        Assert.Equal(0f, splash.logoCanvasGroup.Alpha, 3);
        // The splash scene must outlive the start of HomeBegin, because its panel is still fading
        // out over the home screen.
        Assert.NotNull(h.Runtime.GetScene(RkUISplashPanel.SplashSceneName));
        h.Advance(RkUISplashPanel.FadePanelDuration + 2 * Frame);
        Assert.Null(h.Runtime.GetScene(RkUISplashPanel.SplashSceneName));
        Assert.Null(RkUISplashPanel.instance);
        Assert.Equal(["HomeBegin", "Home"], h.StateLines);
        Assert.Empty(h.Errors);
    }

    /// <summary>
    /// Heights are capped at 400 for the gif and 1200 for the share picture, and widths follow the
    /// aspect: a 9:16 phone gives 400 * 9 / 16 = 225 and 1200 * 9 / 16 = 675. A screen 360 high is
    /// under both caps, so both buffers take its own 270 x 360.
    /// </summary>
    [Theory]
    [InlineData("phone", 0, 0, 225, 400, 675, 1200)]
    [InlineData("tablet", 0, 0, 300, 400, 900, 1200)]
    [InlineData("phone", 270, 360, 270, 360, 270, 360)]   // a small screen is not scaled up
    public void Screenshot_buffers_follow_the_screen_height_and_camera_aspect(string device, int width, int height, int gifW, int gifH, int shareW, int shareH)
    {
        using var h = GameHarness.Boot(new HarnessOptions
        {
            Device = device,
            Configure = rt =>
            {
                // Zero keeps the size that comes with the device. An override has to be in place
                // during boot, since the buffers are already sized when Boot returns.
                if (width > 0) { rt.Screen.Width = width; rt.Screen.Height = height; }
            },
        });
        var g = Shots;
        Assert.Equal((gifW, gifH), (g.gifRenderTexture!.Width, g.gifRenderTexture.Height));
        Assert.Equal(RkRunScreenshots.GifScreenShotCount, g.arrGifScreenShotTexture2D.Length);
        Assert.All(g.arrGifScreenShotTexture2D, t => Assert.Equal((gifW, gifH), (t!.Width, t.Height)));
        Assert.Equal((shareW, shareH), (g.shareRenderTexture!.Width, g.shareRenderTexture.Height));
        Assert.Equal((shareW, shareH), (g.shareScreenShotTexture2D!.Width, g.shareScreenShotTexture2D.Height));
        Assert.Equal(0, g.screenShotCount);
    }

    [Fact]
    public void Home_begin_reaches_home_after_0_3_s_and_stays_there()
    {
        using var h = GameHarness.Boot(new HarnessOptions { BootToHome = false });
        WaitFor(h, RkGameState.HomeBegin, 10f);
        AssertDuration(0.3f, TimeUntil(h, RkGameState.Home));
        // Home has no timed successor, so five more seconds must neither change the state nor
        // queue another one.
        h.Advance(5f);
        Assert.Equal(RkGameState.Home, Gm.currGameState);
        Assert.Equal(RkGameState.None, Gm.nextGameState);
        Assert.Equal(["HomeBegin", "Home"], h.StateLines);
    }

    [Fact]
    public void A_whole_cycle_keeps_its_timings_and_frame_policy()
    {
        using var h = GameHarness.Boot();
        var policy = h.Runtime.FramePolicy;
        var time = h.Runtime.Time;
        Assert.Equal((30, 2, 1.0f), (policy.TargetFrameRate, policy.VSyncCount, time.FixedDeltaTime));

        Gm.StartHomeEndState();
        // Read without a step in between: starting the end state raises the frame rate at once, so
        // the transition itself already runs at 60.
        Assert.Equal((60, 1), (policy.TargetFrameRate, policy.VSyncCount));
        AssertDuration(0.3f, TimeUntil(h, RkGameState.ItemBegin));
        AssertDuration(0.3f, TimeUntil(h, RkGameState.Item));
        Assert.Equal((30, 2), (policy.TargetFrameRate, policy.VSyncCount));
        h.Advance(3f);
        Assert.Equal(RkGameState.Item, Gm.currGameState);

        // ItemEnd does not pick its successor, so the next state is set first; without it the game
        // would warn and stay in ItemEnd.
        Gm.SetNextGameState(RkGameState.PlayBegin);
        Gm.StartItemEndState();
        Assert.Equal((60, 1), (policy.TargetFrameRate, policy.VSyncCount));
        AssertDuration(0.3f, TimeUntil(h, RkGameState.PlayBegin));
        // The fast fixed step is applied on entering PlayBegin, a second before Play, whereas the
        // VSync count of 0 is checked once Play is reached.
        Assert.Equal(RkConst.FastestFixedDeltaTime, time.FixedDeltaTime);
        AssertDuration(1.0f, TimeUntil(h, RkGameState.Play));
        Assert.Equal((60, 0, RkConst.FastestFixedDeltaTime), (policy.TargetFrameRate, policy.VSyncCount, time.FixedDeltaTime));
        h.Advance(3f);
        Assert.Equal(RkGameState.Play, Gm.currGameState);

        // the last life: the slow-down takes 2 s, then PlayEnd, ResultBegin and Result 0.3 s apart
        Gm.StartPlayDeadBeginState();
        AssertDuration(RkPlayManager.DeadSlowDownDuration, TimeUntil(h, RkGameState.PlayEnd));
        Assert.Equal((60, 1, RkConst.PowerSaveFixedDeltaTime), (policy.TargetFrameRate, policy.VSyncCount, time.FixedDeltaTime));
        AssertDuration(0.3f, TimeUntil(h, RkGameState.ResultBegin));
        AssertDuration(0.3f, TimeUntil(h, RkGameState.Result));
        // Result rests at an even lower rate than Home and Item, 15 against 30.
        Assert.Equal((15, 0), (policy.TargetFrameRate, policy.VSyncCount));
        h.Advance(3f);
        Assert.Equal(RkGameState.Result, Gm.currGameState);

        Gm.SetNextGameState(RkGameState.HomeBegin);
        Gm.StartResultEndState();
        Assert.Equal((60, 1), (policy.TargetFrameRate, policy.VSyncCount));
        AssertDuration(0.3f, TimeUntil(h, RkGameState.HomeBegin));
        AssertDuration(0.3f, TimeUntil(h, RkGameState.Home));

        // The first two entries come from the boot. Comparing the whole list also catches a state
        // that is skipped, repeated or entered out of order between the timed checks.
        Assert.Equal(
            ["HomeBegin", "Home", "HomeEnd", "ItemBegin", "Item", "ItemEnd", "PlayBegin", "Play", "PlayDeadBegin",
             "PlayEnd", "ResultBegin", "Result", "ResultEnd", "HomeBegin", "Home"],
            h.StateLines);
        Assert.Empty(h.Errors);
        // The warning for an undefined next state contains "game state", so this shows that every
        // transition in the cycle had a valid target.
        Assert.DoesNotContain(h.Warnings, w => w.Contains("game state", StringComparison.Ordinal));
    }

    [Fact]
    public void Play_runs_at_30_fps_on_machines_with_fewer_than_eight_processors()
    {
        // The processor count is set during boot; with the harness default, the whole-cycle test
        // sees 60 in Play.
        using var h = GameHarness.Boot(new HarnessOptions { Configure = rt => rt.Screen.ProcessorCount = 4 });
        HomeToPlay(h);
        Assert.Equal(30, h.Runtime.FramePolicy.TargetFrameRate);
    }

    [Fact]
    public void A_pending_advance_waits_while_the_time_scale_is_0()
    {
        using var h = GameHarness.Boot();
        // a second run: the first one pauses for its tutorial
        PlayRun(h, 0);
        HomeToItem(h);
        Gm.SetNextGameState(RkGameState.PlayBegin);
        Gm.StartItemEndState();
        WaitFor(h, RkGameState.PlayBegin);

        // Uses up half of the 1.0 s that PlayBegin lasts, leaving 0.5 s pending.
        h.Advance(0.5f);
        Gm.PausePlayState(false);
        Assert.Equal(0f, h.Runtime.Time.TimeScale);
        // Five seconds of frames pass, far more than the pending half second, so an advance timed
        // on unscaled time would reach Play here.
        h.Advance(5f);
        Assert.Equal(RkGameState.PlayBegin, Gm.currGameState);

        Gm.ResumePlayState();
        Assert.Equal(1f, h.Runtime.Time.TimeScale);
        // Only the remaining 0.5 s is left to run, which shows that the pause neither restarted
        // the wait nor shortened it.
        AssertDuration(0.5f, TimeUntil(h, RkGameState.Play));
    }

    [Fact]
    public void Asking_for_the_current_state_again_changes_nothing()
    {
        using var h = GameHarness.Boot();
        Gm.StartHomeEndState();
        h.Advance(0.2f);
        Gm.StartHomeEndState();
        // 0.2 s of the 0.3 s had passed before the second request. A restarted timer would need
        // 0.3 s more, and a second entry would log HomeEnd twice.
        AssertDuration(0.1f, TimeUntil(h, RkGameState.ItemBegin));
        Assert.Single(h.StateLines, "HomeEnd");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_end_state_without_a_next_state_warns_and_stays(bool resultEnd)
    {
        using var h = GameHarness.Boot();
        if (resultEnd)
        {
            HomeToPlay(h);
            Die(h);
            // Called from Result with no next state set, just as the other branch does from Item.
            Gm.StartResultEndState();
        }
        else
        {
            HomeToItem(h);
            Gm.StartItemEndState();
        }
        // The missing successor is only noticed when the 0.3 s of the end state are over, so the
        // warning is looked for after that time plus two frames.
        h.Advance(0.3f + 2 * Frame);
        Assert.Contains("This game state, None, is not defined.", h.Warnings);
        h.Advance(2f);
        Assert.Equal(resultEnd ? RkGameState.ResultEnd : RkGameState.ItemEnd, Gm.currGameState);
    }

    [Fact]
    public void Continues_count_per_run_and_give_the_next_run_one_life()
    {
        using var h = GameHarness.Boot();
        HomeToPlay(h);
        Assert.Equal(3, Data.GetCurrLife());
        Data.AddCurrentScore(42);
        Die(h);
        Assert.False(Gm.IsContinue());

        // a rewarded-video continue
        Gm.ContinuePlayState(0);
        Assert.Equal(RkGameState.ResultEnd, Gm.currGameState);
        Assert.Equal((1, 1), (Gm.continueCount, Gm.rewardVideoContinueCount));
        Assert.True(Gm.IsContinue());
        AssertDuration(0.3f, TimeUntil(h, RkGameState.PlayBegin));
        // A continued run keeps its score but gets one life instead of three, and it counts as
        // another play in the all-time total.
        Assert.Equal(1, Data.GetCurrLife());
        Assert.Equal(42, Data.GetCurrentScore());
        Assert.Equal(2, Data.playCountAllTime);
        WaitFor(h, RkGameState.Play);
        Die(h);
        ResultToHome(h);
        Assert.Equal((0, 0), (Gm.continueCount, Gm.rewardVideoContinueCount));

        // a coin continue raises only the overall count; ItemBegin clears both
        HomeToPlay(h);
        Assert.Equal(3, Data.GetCurrLife());
        Assert.Equal(0, Data.GetCurrentScore());
        Die(h);
        Gm.ContinuePlayState(Data.GetContinueCoinCount());
        Assert.Equal((1, 0), (Gm.continueCount, Gm.rewardVideoContinueCount));
        WaitFor(h, RkGameState.Play);
        Die(h);
        Gm.SetNextGameState(RkGameState.HomeBegin);
        Gm.StartResultEndState();
        WaitFor(h, RkGameState.HomeBegin);
        // Both counters are already zero on reaching HomeBegin, and the check at ItemBegin below
        // shows that they stay so.
        Assert.Equal((0, 0), (Gm.continueCount, Gm.rewardVideoContinueCount));
        WaitFor(h, RkGameState.Home);
        Gm.StartHomeEndState();
        WaitFor(h, RkGameState.ItemBegin);
        Assert.Equal((0, 0), (Gm.continueCount, Gm.rewardVideoContinueCount));
    }

    [Fact]
    public void Sent_to_the_background_in_play_pauses_and_coming_back_resumes_nothing()
    {
        using var h = GameHarness.Boot();
        HomeToPlay(h);
        // The pause is only queued here; the next step delivers it to the game.
        h.Runtime.QueuePause(true);
        h.Step();
        Assert.Equal(0f, h.Runtime.Time.TimeScale);
        h.Runtime.QueuePause(false);
        // Returning to the front must leave the time scale at 0, so that the player decides when
        // the run goes on.
        h.Step(10);
        Assert.Equal(0f, h.Runtime.Time.TimeScale);
        Assert.Equal(RkGameState.Play, Gm.currGameState);
    }

    [Fact]
    public void Sent_to_the_background_under_the_settings_in_play_keeps_the_run_held_by_them()
    {
        using var h = GameHarness.Boot();
        HomeToPlay(h);
        var settings = Pebblegrove.Game.Screens.RkUISettingsPanel.instance!;
        settings.Show();
        h.Step(30);
        Assert.Equal(0f, h.Runtime.Time.TimeScale);
        h.Runtime.QueuePause(true);
        h.Step();
        h.Runtime.QueuePause(false);
        h.Step();
        // no pause overlay over the settings: a tap on it would let the run go on under them
        Assert.False(Pebblegrove.Game.PlayScreen.RkUIPlayPauseContainer.instance!.IsShown);
        // Taps the middle of the screen, where a pause overlay would take the tap and resume the
        // run.
        h.TapScreen(new System.Numerics.Vector2(h.Runtime.Screen.Width * 0.5f, h.Runtime.Screen.Height * 0.5f));
        h.Step(5);
        Assert.True(settings.isShown);
        Assert.Equal(0f, h.Runtime.Time.TimeScale);
    }

    [Theory]
    [InlineData(0.1f, false)]
    [InlineData(0.9f, false)]
    [InlineData(0.5f, true)] // back in front before Play: still paused at Play
    public void Sent_to_the_background_during_play_begin_pauses_when_play_begins(float after, bool comesBack)
    {
        using var h = GameHarness.Boot();
        // The tutorial of a first run pauses the game too, which would make the time scale checks
        // below pass or fail for the wrong reason.
        Data.SetPlayCountAllTime(3); // no first run's lesson
        HomeToItem(h);
        Gm.SetNextGameState(RkGameState.PlayBegin);
        Gm.StartItemEndState();
        WaitFor(h, RkGameState.PlayBegin);
        h.Advance(after);
        h.Runtime.QueuePause(true);
        h.Step();
        if (comesBack)
        {
            h.Runtime.QueuePause(false);
            h.Step();
        }
        Assert.Equal(RkGameState.PlayBegin, Gm.currGameState);
        // Play is still reached, so the background event is remembered rather than stopping time
        // during PlayBegin.
        WaitFor(h, RkGameState.Play);
        h.Step();
        Assert.Equal(0f, h.Runtime.Time.TimeScale);
        Assert.True(Pebblegrove.Game.PlayScreen.RkUIPlayPauseContainer.instance!.IsShown);

        // the pause is that run's: the tap on the overlay resumes, and the next PlayBegin starts clean
        h.Tap(Pebblegrove.Game.PlayScreen.RkUIPlayPauseContainer.instance.Node);
        Assert.Equal(1f, h.Runtime.Time.TimeScale);
        // Continues into a second PlayBegin without a background event; a leftover pause request
        // would stop time again at Play.
        Die(h);
        Gm.ContinuePlayState(0);
        WaitFor(h, RkGameState.Play);
        h.Step();
        Assert.Equal(1f, h.Runtime.Time.TimeScale);
    }

    [Fact]
    public void Sent_to_the_background_at_home_keeps_time_running()
    {
        using var h = GameHarness.Boot();
        h.Runtime.QueuePause(true);
        h.Step();
        Assert.Equal(1f, h.Runtime.Time.TimeScale);
    }

    [Fact]
    public void Home_asks_for_consent_after_a_run_of_this_launch_until_it_is_answered()
    {
        using var h = GameHarness.Boot();
        var consent = h.Find<RkUIGDPRPanel>();
        // Arriving at Home straight from launch does not ask; a run has to be finished first.
        Assert.False(consent.isShown);

        PlayRun(h, 5);
        Assert.True(consent.isShown);
        consent.Hide(true); // closed without an answer
        PlayRun(h, 5);
        Assert.True(consent.isShown);

        // A refusal counts as an answer just as acceptance does, unlike closing the panel, so the
        // next run brings no question.
        consent.OnClickDenied();
        Assert.False(consent.isShown);
        PlayRun(h, 5);
        Assert.False(consent.isShown);
    }

    [Fact]
    public void A_consent_answered_in_an_earlier_launch_is_not_asked_again()
    {
        // Not a using declaration, because Restart replaces the harness held in this variable and
        // the finally block must dispose whichever one is current.
        var h = GameHarness.Boot();
        string dir = h.DataDir;
        try
        {
            Data.SetGDPRAccepted();
            h = h.Restart();
            // A finished run is what would bring up the question, so checking right after the
            // restart would prove nothing.
            PlayRun(h, 5);
            Assert.False(h.Find<RkUIGDPRPanel>().isShown);
        }
        finally
        {
            h.Dispose();
            // The harness is disposed before its data directory is deleted, and an IOException
            // from this cleanup does not fail the test.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
