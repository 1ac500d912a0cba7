/*
 * Boots the whole game in the headless harness and checks what the play screen shows and how it
 * stops and resumes game time. Each test brings its own run to the wanted state with the PlayRun
 * and Cycle helpers, acts through taps, keys or manager calls, then reads the live singletons
 * behind Panel, Pause, Tuto and Gm. The harness has to be booted first, since those accessors
 * throw while no instance exists. Several tests turn on two clocks: stepping the harness passes
 * real time, while game time stands still at time scale 0.
 */
using Pebblegrove.Game.GameFlow;
using Pebblegrove.Game.UI;
using Pebblegrove.Tests.Harness;
using static Pebblegrove.Tests.GameFlow.Cycle;
using static Pebblegrove.Tests.PlayScreen.PlayRun;

namespace Pebblegrove.Tests.PlayScreen;

public sealed class PlayPanelTests
{
    [Fact]
    public void The_panel_shows_at_play_begin_with_the_settings_button_and_hides_at_play_end()
    {
        using var h = GameHarness.Boot();
        Assert.False(Panel.Node.ActiveSelf);
        HomeToPlayBegin(h);
        Assert.True(Panel.isShown);
        Assert.Same(Panel, RkUIContainer.instance!.GetLastShownScenePanel());
        Assert.Equal(RkUINaviContainer.ButtonShowTargetType.Setting, RkUINaviContainer.instance!.leftBtnShowTargetType);
        Assert.Equal(RkConst.PlayBarBgDefaultColor, Panel.bgFillImg!.Color);
        Assert.Equal(RkConst.PlayBarBgDefaultColor, Panel.bgGradientImg!.Color);
        CloseTutorial(h);
        WaitFor(h, RkGameState.Play);

        Gm.StartPlayDeadBeginState();
        WaitFor(h, RkGameState.PlayEnd);
        // The flag and the shown-panel list are checked on reaching PlayEnd, the node only 0.4 s
        // later, when the fade-out has had time to finish.
        Assert.False(Panel.isShown);
        Assert.DoesNotContain(Panel, RkUIContainer.instance.llShownScenePanel);
        h.Advance(0.4f);
        Assert.False(Panel.Node.ActiveSelf);
    }

    [Fact]
    public void The_slow_item_drives_the_top_bar_colour_with_the_navigation_bar()
    {
        using var h = GameHarness.Boot();
        FirstRunPastTutorial(h);
        WaitFor(h, RkGameState.Play);
        Pm.StartItemSlow();
        // Read without a step in between, so the item has to set its colour within the call
        // itself.
        Assert.Equal(RkConst.PlayBarBgItemSlowColor, Panel.bgFillImg!.Color);
        h.Advance(1f);
        // the pulse reached the normal colour and turns back
        Assert.Equal(RkConst.PlayBarBgDefaultColor.A, Panel.bgFillImg.Color.A, 0.02f);
        // Compared without tolerance: fill, gradient and navigation bar must carry the same colour
        // in the same frame, wherever the pulse stands.
        Assert.Equal(Panel.bgFillImg.Color, Panel.bgGradientImg!.Color);
        Assert.Equal(RkUINaviContainer.instance!.bgFillImg!.Color, Panel.bgFillImg.Color);
    }

    [Fact]
    public void The_damage_flash_starts_at_half_red_fades_out_in_2_s_and_a_second_one_ends_with_the_first()
    {
        using var h = GameHarness.Boot();
        FirstRunPastTutorial(h);
        KeepAlive();
        var img = Panel.damageFXImg!;
        Assert.False(img.Enabled);
        Assert.False(img.RaycastTarget);

        Panel.PlayDamageEffect();
        Assert.True(img.Enabled);
        h.Step();
        Assert.InRange(img.Color.A, 0.4f, 0.5f);
        Assert.Equal((1f, 0f, 0f), (img.Color.R, img.Color.G, img.Color.B));

        // ease-out circular: most of it gone after a quarter
        h.Advance(0.5f);
        // The flash falls from 0.5 to 0 over 2 s, so 0.5 s is t = 0.25: the ease gives sqrt(1 -
        // 0.75 * 0.75) = 0.66, which leaves about 0.5 * 0.34 = 0.17.
        Assert.InRange(img.Color.A, 0.1f, 0.25f);

        Panel.PlayDamageEffect();
        h.Step();
        float second = img.Color.A;
        Assert.InRange(second, 0.4f, 0.5f);

        // the first flash ends at 2 s and takes the image with it, though the second still runs
        h.Advance(1.4f);
        // The first flash is now 0.5 + 1.4 s and two frames old, just short of its 2 s; the next
        // 0.2 s carries it over, with the second only about 1.6 s old.
        Assert.True(img.Enabled);
        h.Advance(0.2f);
        Assert.False(img.Enabled);
        // Passes the second flash's own end as well, to show that it does not switch the image on
        // again.
        h.Advance(0.6f);
        Assert.False(img.Enabled);
    }

    [Fact]
    public void The_damage_flash_runs_on_game_time()
    {
        using var h = GameHarness.Boot();
        FirstRunPastTutorial(h);
        var img = Panel.damageFXImg!;
        Panel.PlayDamageEffect();
        h.Advance(0.3f);
        float a = img.Color.A;
        Gm.PausePlayState(true);
        // Longer than the whole 2 s flash: on real time it would have ended and switched the image
        // off.
        h.Advance(3f);
        Assert.Equal(a, img.Color.A);
        Assert.True(img.Enabled);
    }

    [Fact]
    public void The_back_key_in_play_shows_the_pause_overlay_and_a_tap_on_it_resumes()
    {
        using var h = GameHarness.Boot();
        FirstRunPastTutorial(h);
        WaitFor(h, RkGameState.Play);
        Assert.False(Pause.IsShown);

        h.Back();
        Assert.True(Pause.IsShown);
        Assert.Equal(0f, h.Runtime.Time.TimeScale);
        h.Advance(2f);
        Assert.Equal(RkGameState.Play, Gm.currGameState);

        h.Tap(Pause.Node);
        Assert.False(Pause.IsShown);
        Assert.Equal(1f, h.Runtime.Time.TimeScale);

        // the back key pauses and resumes too
        h.Back();
        Assert.True(Pause.IsShown);
        h.Back();
        Assert.False(Pause.IsShown);
        Assert.Equal(1f, h.Runtime.Time.TimeScale);
    }

    [Fact]
    public void Leaving_the_screen_in_play_pauses_with_the_overlay_and_coming_back_keeps_it()
    {
        using var h = GameHarness.Boot();
        FirstRunPastTutorial(h);
        WaitFor(h, RkGameState.Play);
        // The pause is only queued here; the step after it delivers it to the game.
        h.Runtime.QueuePause(true);
        h.Step();
        Assert.True(Pause.IsShown);
        h.Runtime.QueuePause(false);
        // Several frames, so that a resume coming a little after the return would show up too.
        h.Step(5);
        Assert.True(Pause.IsShown);
        Assert.Equal(0f, h.Runtime.Time.TimeScale);
        h.Tap(Pause.Node);
        Assert.Equal(1f, h.Runtime.Time.TimeScale);
        Assert.False(Pause.IsShown);
    }

    [Fact]
    public void The_pause_overlay_takes_the_taps_meant_for_the_buttons_beneath()
    {
        using var h = GameHarness.Boot();
        FirstRunPastTutorial(h);
        WaitFor(h, RkGameState.Play);
        // With one in stock, a tap that reached the slow button would have something to use up;
        // the same tap has to close the overlay instead.
        Data.AddItemSlow(1);
        h.Back();
        int stock = Data.GetItemSlowCount();
        h.Tap(Items.slowBtn!.Node);
        Assert.Equal(stock, Data.GetItemSlowCount());
        Assert.False(Pause.IsShown);
        Assert.Equal(1f, h.Runtime.Time.TimeScale);
    }

    /// <summary>
    /// Runs the same run-down twice in one harness: first to count its frames, then to place the
    /// input in exactly its last frame. The two cases are the pause by the back key and the
    /// tutorial by its help button.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_pause_in_the_frame_the_run_down_ends_does_not_hold_the_result_back(bool tutorial)
    {
        using var h = GameHarness.Boot();
        FirstRunPastTutorial(h);
        WaitFor(h, RkGameState.Play);
        // how many frames the run-down takes
        Gm.StartPlayDeadBeginState();
        int frames = 0;
        // The count holds only because the state is already PlayDeadBegin when the call returns,
        // and because the second run-down takes as many frames as this one.
        while (Gm.currGameState == RkGameState.PlayDeadBegin)
        {
            h.Step();
            frames++;
        }
        WaitFor(h, RkGameState.Result);
        Gm.ContinuePlayState(0);
        WaitFor(h, RkGameState.Play);

        // the frame's time has passed before its input is read: the run-down ends while the pause comes up
        Gm.StartPlayDeadBeginState();
        if (tutorial)
        {
            // A tap needs two frames, press and release. With a run-down of 60 frames, 58 pass
            // here, the press is read in the 59th and the release in the 60th.
            h.Step(frames - 2);
            var help = h.FindNode("UI Root/Panels/Play Panel/Top Bar/Tuto Btn");
            h.Runtime.Input.QueuePointer(Pebblegrove.Engine.Input.PointerPhase.Down, h.ScreenPointOf(help));
            h.Step();
            h.Runtime.Input.QueuePointer(Pebblegrove.Engine.Input.PointerPhase.Up, h.ScreenPointOf(help));
        }
        else
        {
            // A key needs one frame only: of 60, 59 pass here and Escape is read in the 60th.
            h.Step(frames - 1);
            h.Runtime.Input.QueueKey(Pebblegrove.Engine.Input.Key.Escape);
        }
        // The last frame of the run-down, shared by both cases.
        h.Step();
        Assert.Equal(RkGameState.PlayEnd, Gm.currGameState);
        // (no closing of the tutorial on the way, as the cycle's wait would do)
        h.StepUntil(() => Gm.currGameState == RkGameState.Result, 3f);
        Assert.Equal(1f, h.Runtime.Time.TimeScale);
        Assert.False(Pause.IsShown);
        Assert.False(Tuto.IsShown);
    }

    [Fact]
    public void A_tutorial_opened_as_the_run_ends_holds_it_until_closed_and_is_gone_by_the_next_run()
    {
        using var h = GameHarness.Boot();
        FirstRunPastTutorial(h);
        WaitFor(h, RkGameState.Play);
        Gm.StartPlayDeadBeginState();
        // The help button still works during the run-down; only its end shuts it off.
        h.Tap(h.FindNode("UI Root/Panels/Play Panel/Top Bar/Tuto Btn"));
        Assert.True(Tuto.IsShown);
        // neither the back key nor leaving the screen runs the board on under the open lesson
        h.Back();
        h.Runtime.QueuePause(true);
        h.Step();
        h.Runtime.QueuePause(false);
        h.Step();
        Assert.Equal(0f, h.Runtime.Time.TimeScale);
        Assert.False(Pause.IsShown);
        // The back key closes the lesson only when the close button is up, and on a first run that
        // takes about 6 s.
        h.StepUntil(() => Tuto.closeBtn!.IsShown, 8f);
        h.Back();
        Assert.False(Tuto.IsShown);
        Assert.Equal(1f, h.Runtime.Time.TimeScale);
        // The run-down was frozen halfway and goes on from there once game time runs again.
        h.StepUntil(() => Gm.currGameState == RkGameState.Result, 5f);
        Gm.ContinuePlayState(0);
        WaitFor(h, RkGameState.Play);
        Assert.False(Tuto.IsShown);
        Assert.Equal(1f, h.Runtime.Time.TimeScale);
    }
}
