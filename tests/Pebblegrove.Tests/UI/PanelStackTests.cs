/*
 * Checks how screens are shown, covered and closed: the stack of shown panels, their fades of 0.3
 * s and the block that swallows taps during a fade-in. Most tests boot with test panels, empty the
 * stack, act on up to three of them and advance the clock into or past a fade. Being on the stack
 * and being shown are separate states: Hide(true) ends both, while Hide(false) leaves the panel on
 * the stack so that going back can show it again. The counters of the test panels tell whether a
 * fade was completed or interrupted.
 */
using Pebblegrove.Engine.UI;
using Pebblegrove.Game.GameFlow;
using Pebblegrove.Game.UI;
using static Pebblegrove.Tests.UI.UiBoot;

namespace Pebblegrove.Tests.UI;

public sealed class PanelStackTests
{
    private static RkUIScreenBlockBtn Block => RkUIScreenBlockBtn.instance!;

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)] // paused play: the fades run on real time
    public void Show_fades_in_over_0_3_s_of_real_time_then_drops_the_block(float timeScale)
    {
        using var h = Boot();
        var (a, _, _) = Three(EmptyStackWithPanels(h));
        h.Runtime.Time.TimeScale = timeScale;

        a.Show();
        Assert.True(a.Node.ActiveSelf);
        Assert.True(a.isShown);
        // The node, the flag, the stack and the block change within the call itself; only the
        // alpha takes time.
        Assert.Equal(0f, a.Alpha);
        Assert.True(Block.IsShown);
        Assert.Equal(RkUIScreenBlockBtn.TransparentColor, Block.image!.Color);
        Assert.Same(a, Ui.GetLastShownScenePanel());

        h.Advance(0.25f);
        // 0.25 s of 0.3 s: a linear fade would stand at about 0.83.
        Assert.InRange(a.Alpha, 0.7f, 0.99f);
        Assert.Equal(0, a.FinishShows);
        Assert.True(Block.IsShown);

        h.Advance(0.1f);
        Assert.Equal(1f, a.Alpha);
        Assert.Equal(1, a.FinishShows);
        Assert.False(Block.IsShown);

        a.Hide(true);
        Assert.False(a.isShown);
        // The panel leaves the stack at once, but its node stays active until the fade-out has
        // ended.
        Assert.Equal(0, Ui.GetShownScenePanelCount());
        h.Advance(0.25f);
        Assert.True(a.Node.ActiveSelf);
        Assert.Equal(0, a.FinishHides);
        h.Advance(0.1f);
        Assert.False(a.Node.ActiveSelf);
        Assert.Equal(0f, a.Alpha);
        Assert.Equal(1, a.FinishHides);
        h.Runtime.Time.TimeScale = 1f;
    }

    [Fact]
    public void Covering_keeps_the_panel_beneath_on_the_stack_and_back_shows_it_again()
    {
        using var h = Boot();
        var (home, settings, _) = Three(EmptyStackWithPanels(h));
        home.Show();
        h.Advance(0.35f);

        // the settings button's way: cover, then show
        Ui.HideLastShownScenePanel(false);
        // Home was hidden without leaving the stack, so settings lands above it and home remains
        // the one to return to.
        settings.Show();
        Assert.Equal([home, settings], Ui.llShownScenePanel);
        h.Advance(0.35f);
        Assert.False(home.Node.ActiveSelf);
        Assert.False(home.isShown);
        Assert.True(Ui.ContainsShownScenePanel(home));

        // the bar's back button walks the stack back
        RkUINaviContainer.instance!.ShowBackBtn();
        // Lets the corner button finish its swap, so that the tap meets the back button at full
        // size.
        h.Advance(0.65f);
        h.Tap(RkUINaviContainer.instance.backBtnObj!);
        Assert.Equal([home], Ui.llShownScenePanel);
        Assert.False(settings.isShown);
        Assert.True(home.isShown);
        // Home is shown a second time through Show, so it fades in and completes again.
        Assert.Equal(2, home.Shows);
        h.Advance(0.35f);
        Assert.False(settings.Node.ActiveSelf);
        Assert.Equal(1f, home.Alpha);
        Assert.Equal(2, home.FinishShows);
    }

    [Fact]
    public void Overlay_and_other_order_and_showing_again_keep_stack_positions()
    {
        using var h = Boot();
        var (a, b, c) = Three(EmptyStackWithPanels(h));
        a.Show();
        b.Show(); // overlay: a stays visible and on the stack
        c.Show();
        h.Advance(0.35f);
        Assert.True(a.isShown);
        Assert.Equal([a, b, c], Ui.llShownScenePanel);

        // a panel shown again keeps its place, and restarts its fade from 0
        a.Show();
        Assert.Equal([a, b, c], Ui.llShownScenePanel);
        Assert.Equal(0f, a.Alpha);
        Assert.Same(c, Ui.GetLastShownScenePanel());

        // hiding without leaving the stack keeps the count
        c.Hide(false);
        // c is no longer shown but still counts, unlike b below, which leaves the stack.
        Assert.Equal(3, Ui.GetShownScenePanelCount());
        b.Hide(true);
        Assert.Equal([a, c], Ui.llShownScenePanel);
        Ui.RemoveShownScenePanel(b); // not there: nothing happens
        Assert.Equal(2, Ui.GetShownScenePanelCount());
    }

    [Fact]
    public void Hide_during_fade_in_and_show_during_fade_out_skip_the_interrupted_completions()
    {
        using var h = Boot();
        var (a, b, _) = Three(EmptyStackWithPanels(h));

        a.Show();
        h.Advance(0.1f);
        a.Hide(true);
        // Long enough for both fades: the cut-off fade-in never reports its end, the fade-out
        // does.
        h.Advance(0.4f);
        Assert.Equal(0, a.FinishShows);
        Assert.Equal(1, a.FinishHides);
        Assert.True(Block.IsShown); // raised by the interrupted fade-in; waits for the next completed one

        b.Show();
        h.Advance(0.35f);
        Assert.False(Block.IsShown);
        b.Hide(true);
        h.Advance(0.1f);
        b.Show();
        // Runs past the moment when the fade-out would have ended; had it not been cancelled, it
        // would have switched the node off under the new fade-in.
        h.Advance(0.4f);
        Assert.Equal(0, b.FinishHides);
        Assert.True(b.Node.ActiveSelf);
        Assert.Equal(1f, b.Alpha);
    }

    [Fact]
    public void The_block_drops_when_a_fade_in_completes_even_while_another_panel_fades_out()
    {
        using var h = Boot();
        var (home, sudden, _) = Three(EmptyStackWithPanels(h));
        home.Show();
        h.Advance(0.35f);

        // the ad manager's order: the new panel first, the one beneath 0.1 s later
        sudden.Show();
        h.Advance(0.1f);
        home.Hide(false);
        h.Advance(0.22f);
        // The new panel has had 0.32 s and is done, while home has had only 0.22 s and is still
        // fading.
        Assert.False(Block.IsShown);
        Assert.True(home.Node.ActiveSelf);
        Assert.Equal([home, sudden], Ui.llShownScenePanel);
        h.Advance(0.1f);
        Assert.False(home.Node.ActiveSelf);
    }

    [Fact]
    public void No_tap_reaches_the_interface_during_a_fade_in()
    {
        using var h = Boot();
        var (a, _, _) = Three(EmptyStackWithPanels(h));
        a.Show();
        h.Advance(0.1f);
        h.Tap(a.ButtonNode!);
        // The block is still up at 0.1 s and takes the tap; the same tap at 0.35 s gets through.
        Assert.Equal(0, a.Clicks);
        h.Advance(0.25f);
        h.Tap(a.ButtonNode!);
        Assert.Equal(1, a.Clicks);
    }

    [Fact]
    public void Back_with_nothing_to_pop_logs_the_stack_and_empty_stack_operations_do_nothing()
    {
        using var h = Boot();
        var (a, b, _) = Three(EmptyStackWithPanels(h));
        a.Show();
        h.Advance(0.35f); // the block is down
        // Emptied behind the panels' backs: a stays visible while the stack knows of none, and the
        // two calls below must cope with that.
        Ui.llShownScenePanel.Clear();
        Ui.ShowLastShownScenePanel();
        Ui.HideLastShownScenePanel(true);
        Assert.Null(Ui.GetLastShownScenePanel());

        RkUINaviContainer.instance!.ShowBackBtn();
        h.Advance(0.65f);
        // Drops what was logged before, so that only the tap's own warnings are compared.
        h.Log.Clear();
        h.Tap(RkUINaviContainer.instance.backBtnObj!);
        // With an empty stack there is a head with the count and an end, and no line between them.
        Assert.Equal(
            [RkUIContainer.LogStacksStart + "\nllShownScenePanel.Count : 0", RkUIContainer.LogStacksEnd],
            h.Warnings);

        a.Show();
        b.Show();
        h.Log.Clear();
        Ui.LogShownScenePanelStacks();
        // One line for each panel, numbered from the bottom of the stack.
        Assert.Equal(
        [
            "********* TOLVAR - LogShownScenePanelStacks() Start ****** \nllShownScenePanel.Count : 2",
            "0 : Test Panel 0",
            "1 : Test Panel 1",
            "********* TOLVAR - LogShownScenePanelStacks() End ******",
        ], h.Warnings);
    }

    [Fact]
    public void The_back_key_with_two_panels_shown_closes_the_top_one()
    {
        using var h = Boot();
        var (a, b, _) = Three(EmptyStackWithPanels(h));
        a.Show();
        b.Show();
        h.Advance(0.35f);
        // The key goes to the top panel first: the game neither leaves home nor quits.
        h.Back();
        Assert.Equal([a], Ui.llShownScenePanel);
        Assert.False(b.isShown);
        Assert.Equal(RkGameState.Home, RkGameManager.instance!.currGameState);
        Assert.False(h.Runtime.QuitRequested);
    }

    [Fact]
    public void The_dialog_shows_its_texts_as_an_overlay_and_closes_with_its_button()
    {
        using var h = Boot();
        var (a, _, _) = Three(EmptyStackWithPanels(h));
        a.Show();
        h.Advance(0.35f);
        var dialog = RkUIDialogPanel.instance!;
        dialog.Show("Oops", "No video is available right now.");
        Assert.Equal("Oops", dialog.titleText!.Value);
        Assert.Equal("No video is available right now.", dialog.messageText!.Value);
        // The element type is written out because a and the dialog are of different classes.
        Assert.Equal(new RkUIScenePanel[] { a, dialog }, Ui.llShownScenePanel);
        Assert.True(a.isShown);
        h.Advance(0.35f);
        h.Tap(dialog.Node.FindDeep("Close Btn")!);
        Assert.Equal(new RkUIScenePanel[] { a }, Ui.llShownScenePanel);
        Assert.True(a.isShown);
        h.Advance(0.35f);
        Assert.False(dialog.Node.ActiveSelf);
        // Closing hides the dialog but does not clear its texts.
        Assert.Equal("Oops", dialog.titleText.Value);
    }

    /// <summary>
    /// An inch is 2.54 cm, and the result is cut, not rounded: 240 * 0.2 / 2.54 is 18.9 and gives
    /// 18, 420 gives 33.07 and so 33.
    /// </summary>
    [Theory]
    [InlineData(240f, 18)]
    [InlineData(320f, 25)]
    [InlineData(420f, 33)]
    public void The_drag_threshold_is_0_2_cm_of_the_screen(float dpi, int pixels) =>
        Assert.Equal(pixels, RkUIContainer.DragThresholdFor(dpi));

    /// <summary>
    /// 33 and 25 are the results for 420 and 320 dpi above, here read from the running event
    /// system.
    /// </summary>
    [Theory]
    [InlineData("phone", 33)]
    [InlineData("tablet", 25)]
    public void The_booted_event_system_takes_the_threshold_of_its_device(string device, int pixels)
    {
        using var h = Boot(device, testPanels: 0);
        Assert.Equal(pixels, EventSystem.Current!.DragThreshold);
    }

    [Fact]
    public void Panels_are_created_hidden_and_the_block_is_the_last_child_of_the_canvas()
    {
        using var h = Boot();
        var root = h.FindNode("UI Root");
        Assert.Equal("Screen Block", root.GetChild(root.ChildCount - 1).Name);
        // A panel that the boot has already shown is excused from being inactive, but not from
        // having its canvas group.
        Assert.All(h.FindAll<RkUIScenePanel>(), p =>
        {
            Assert.NotNull(p.canvasGroup);
            if (!p.isShown) Assert.False(p.Node.ActiveSelf);
        });
        Assert.Empty(h.Errors);
    }

    /// <summary>
    /// Takes the first three by position, so the list must hold at least three; a shorter one
    /// throws.
    /// </summary>
    private static (TestPanel, TestPanel, TestPanel) Three(List<TestPanel> p) => (p[0], p[1], p[2]);
}
