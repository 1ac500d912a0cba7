/*
 * Checks how the back key's effect depends on the game state and on how many panels are shown.
 * Each test boots its own harness, drives the cycle to a state, replaces the panel stack with a
 * known number of plain panels and presses back. The outcome is read from the quit request, the
 * time scale, the panels, or the current and next state.
 */
using Pebblegrove.Game.GameFlow;
using Pebblegrove.Game.UI;
using Pebblegrove.Tests.Harness;
using static Pebblegrove.Tests.GameFlow.Cycle;

namespace Pebblegrove.Tests.GameFlow;

public sealed class BackKeyTests
{
    /// <summary>
    /// Needs a booted harness, since it reads the container's static instance.
    /// </summary>
    private static int Shown => RkUIContainer.instance!.GetShownScenePanelCount();

    [Fact]
    public void At_home_with_one_panel_the_back_key_quits()
    {
        using var h = GameHarness.Boot();
        UsePanels(h, 1);
        h.Back();
        Assert.True(h.Runtime.QuitRequested);
    }

    [Fact]
    public void At_home_with_a_second_panel_the_back_key_closes_it_instead()
    {
        using var h = GameHarness.Boot();
        var panels = UsePanels(h, 2);
        h.Back();
        Assert.False(h.Runtime.QuitRequested);
        Assert.Equal(1, Shown);
        // The panel shown last is the one that closes; the one beneath it stays.
        Assert.False(panels[1].isShown);
        Assert.True(panels[0].isShown);
        Assert.Equal(RkGameState.Home, Gm.currGameState);
    }

    [Fact]
    public void With_no_panel_shown_the_back_key_does_nothing()
    {
        using var h = GameHarness.Boot();
        UsePanels(h, 0);
        h.Back();
        Assert.False(h.Runtime.QuitRequested);
        // Called directly to see the return value: false when there was nothing to act on.
        Assert.False(RkBackKey.BackNavigation());
    }

    [Fact]
    public void In_a_run_the_back_key_pauses_and_then_resumes()
    {
        using var h = GameHarness.Boot();
        HomeToPlay(h);
        UsePanels(h, 1);
        h.Back();
        Assert.Equal(0f, h.Runtime.Time.TimeScale);
        // Stepping on while paused shows that the state holds at Play, so the second press resumes
        // the same run.
        h.Advance(2f);
        Assert.Equal(RkGameState.Play, Gm.currGameState);
        h.Back();
        Assert.Equal(1f, h.Runtime.Time.TimeScale);
        Assert.Equal(RkGameState.Play, Gm.currGameState);
    }

    [Fact]
    public void During_play_begin_and_the_death_slow_down_the_back_key_pauses_too()
    {
        using var h = GameHarness.Boot();
        HomeToItem(h);
        // The steps of ItemToPlay are written out because that helper would run on past PlayBegin
        // to Play.
        Gm.SetNextGameState(RkGameState.PlayBegin);
        Gm.StartItemEndState();
        WaitFor(h, RkGameState.PlayBegin);
        UsePanels(h, 1);
        h.Back();
        Assert.Equal(0f, h.Runtime.Time.TimeScale);
        h.Back();
        // Reaching Play is the evidence that the second press resumed the game.
        WaitFor(h, RkGameState.Play);

        Gm.StartPlayDeadBeginState();
        h.Back();
        Assert.Equal(0f, h.Runtime.Time.TimeScale);
        // The pause must also hold the death slow-down: three seconds pass without leaving
        // PlayDeadBegin, and PlayEnd follows only after the resume.
        h.Advance(3f);
        Assert.Equal(RkGameState.PlayDeadBegin, Gm.currGameState);
        h.Back();
        Assert.Equal(1f, h.Runtime.Time.TimeScale);
        WaitFor(h, RkGameState.PlayEnd);
    }

    [Fact]
    public void In_the_item_state_the_back_key_returns_home_as_the_bars_back_button_does()
    {
        using var h = GameHarness.Boot();
        HomeToItem(h);
        UsePanels(h, 1);
        h.Back();
        Assert.Equal(RkGameState.ItemEnd, Gm.currGameState);
        Assert.Equal(RkGameState.HomeBegin, Gm.nextGameState);
        WaitFor(h, RkGameState.Home, 2f);

        HomeToItem(h);
        UsePanels(h, 1);
        // The second round skips the key and calls the navigation itself, which must return true
        // when it starts the way home.
        Assert.True(RkBackKey.BackNavigation());
        Assert.Equal(RkGameState.ItemEnd, Gm.currGameState);
        WaitFor(h, RkGameState.HomeBegin, 0.5f);
    }

    [Fact]
    public void In_the_item_state_a_second_panel_is_closed_by_the_back_key()
    {
        using var h = GameHarness.Boot();
        HomeToItem(h);
        var panels = UsePanels(h, 2);
        h.Back();
        Assert.Equal(1, Shown);
        Assert.False(panels[1].isShown);
        // Closing the panel takes precedence over leaving, so the state does not move to ItemEnd.
        Assert.Equal(RkGameState.Item, Gm.currGameState);
    }

    [Fact]
    public void At_the_result_the_back_key_goes_home()
    {
        using var h = GameHarness.Boot();
        HomeToPlay(h);
        Die(h);
        UsePanels(h, 1);
        h.Back();
        Assert.Equal(RkGameState.ResultEnd, Gm.currGameState);
        // The press only starts ResultEnd and sets where it leads; the wait below covers the
        // passage itself.
        Assert.Equal(RkGameState.HomeBegin, Gm.nextGameState);
        WaitFor(h, RkGameState.Home, 1f);
    }

    [Fact]
    public void In_play_end_and_result_begin_the_back_key_does_nothing()
    {
        using var h = GameHarness.Boot();
        HomeToPlay(h);
        UsePanels(h, 1);
        Gm.StartPlayDeadBeginState();
        WaitFor(h, RkGameState.PlayEnd);
        h.Back();
        Assert.Equal(1f, h.Runtime.Time.TimeScale);
        WaitFor(h, RkGameState.ResultBegin, 0.5f);
        h.Back();
        Assert.Equal(1f, h.Runtime.Time.TimeScale);
        WaitFor(h, RkGameState.Result, 0.5f);
        // No next state is set, so neither ignored press was kept and acted on once Result was
        // reached.
        Assert.Equal(RkGameState.None, Gm.nextGameState);
    }

    [Theory]
    [InlineData(RkGameState.HomeEnd)]
    [InlineData(RkGameState.ItemBegin)]
    public void In_passing_states_the_back_key_does_nothing(RkGameState state)
    {
        using var h = GameHarness.Boot();
        // Started directly because HomeToItem would wait until Item and pass both states under
        // test.
        Gm.StartHomeEndState();
        WaitFor(h, state);
        UsePanels(h, 1);
        h.Back();
        Assert.False(h.Runtime.QuitRequested);
        Assert.Equal(1f, h.Runtime.Time.TimeScale);
        // Item still follows within a second, so the press neither stopped nor redirected the
        // passage.
        WaitFor(h, RkGameState.Item, 1f);
    }
}
