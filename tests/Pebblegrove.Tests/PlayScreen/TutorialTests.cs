/*
 * Checks the tutorial over the play screen: when it opens by itself, in which order its two
 * lessons and the close button appear, how they move and what closes them. The tests go from Home
 * to PlayBegin, where a fresh install opens it, or get past it and open it again with the help
 * button. While it is open the time scale is 0, so advancing the harness passes real time only and
 * GameTime does not move. The staging follows the play count: at 1 the parts come one after
 * another, and a continue raises it to 2, which shows them together.
 */
using System.Numerics;
using Pebblegrove.Engine.UI;
using Pebblegrove.Game.GameFlow;
using Pebblegrove.Game.PlayScreen;
using Pebblegrove.Tests.Harness;
using static Pebblegrove.Tests.GameFlow.Cycle;
using static Pebblegrove.Tests.PlayScreen.PlayRun;

namespace Pebblegrove.Tests.PlayScreen;

public sealed class TutorialTests
{
    private static bool SameShapeShown => Tuto.sameShapeContainer!.Node.ActiveSelf;
    private static bool CloseShown => Tuto.closeBtn!.IsShown;

    /// <summary>
    /// Goes through real pointer input at the button's place, so whatever lies over it or disables
    /// it counts. It does not check that the tap was taken; the caller has to.
    /// </summary>
    private static void TapHelp(GameHarness h) => h.Tap(h.FindNode("UI Root/Panels/Play Panel/Top Bar/Tuto Btn"));

    [Fact]
    public void The_first_run_of_a_fresh_install_shows_it_once_the_panel_has_faded_in_and_pauses_without_the_overlay()
    {
        using var h = GameHarness.Boot();
        HomeToPlayBegin(h);
        Assert.False(Tuto.IsShown);
        // The two waits bracket the opening: not yet at 0.25 s after PlayBegin, but there by 0.35
        // s.
        h.Advance(0.25f);
        Assert.False(Tuto.IsShown);
        h.Advance(0.1f);
        Assert.True(Tuto.IsShown);
        Assert.Equal(0f, h.Runtime.Time.TimeScale);
        Assert.False(Pause.IsShown);
        Assert.Equal(RkGameState.PlayBegin, Gm.currGameState);

        // the run waits until the player closes it: Play comes 1 s of game time after PlayBegin
        h.Advance(10f);
        Assert.Equal(RkGameState.PlayBegin, Gm.currGameState);
        float before = GameTime(h);
        CloseTutorial(h);
        Assert.Equal(1f, h.Runtime.Time.TimeScale);
        WaitFor(h, RkGameState.Play);
        // Opening used up 0.25 to 0.35 s of the 1 s before Play, so 0.65 to 0.75 s remain. The
        // clock stood still until the close, so reading it before CloseTutorial loses nothing.
        Assert.InRange(GameTime(h) - before, 0.6f, 0.75f);
    }

    [Fact]
    public void Neither_its_continue_nor_the_second_run_shows_it()
    {
        using var h = GameHarness.Boot();
        FirstRunPastTutorial(h);
        WaitFor(h, RkGameState.Play);
        Die(h);
        Gm.ContinuePlayState(0);
        WaitFor(h, RkGameState.Play);
        Assert.False(Tuto.IsShown);
        // The second run follows in the same harness, so the play count carries over from the
        // first run and its continue.
        Die(h);
        ResultToHome(h);

        HomeToPlayBegin(h);
        WaitFor(h, RkGameState.Play);
        Assert.False(Tuto.IsShown);
        Assert.Equal(1f, h.Runtime.Time.TimeScale);
    }

    [Fact]
    public void On_the_first_run_the_same_shape_lesson_joins_after_3_s_and_the_close_button_after_6_s()
    {
        using var h = GameHarness.Boot();
        HomeToPlayBegin(h);
        h.StepUntil(() => Tuto.IsShown, 2f);
        Assert.True(Tuto.changeDirContainer!.Node.ActiveSelf);
        Assert.False(SameShapeShown);
        Assert.False(CloseShown);
        // The waits add up from the opening: 2.9 s without the second lesson, 3.1 s with it, 5.8 s
        // without the close button, 6.1 s with it.
        h.Advance(2.9f);
        Assert.False(SameShapeShown);
        h.Advance(0.2f);
        Assert.True(SameShapeShown);
        h.Advance(2.7f);
        Assert.False(CloseShown);
        h.Advance(0.3f);
        Assert.True(CloseShown);
        // it grows in
        Assert.InRange(Tuto.closeBtn!.Transform.LocalScale.X, 0.01f, 0.99f);
        // Lets the growth finish, so that the scale can be compared with exactly one and the tap
        // meets the full button.
        h.Advance(0.4f);
        Assert.Equal(Vector3.One, Tuto.closeBtn.Transform.LocalScale);
        h.Tap(Tuto.closeBtn.Node);
        Assert.False(Tuto.IsShown);
        Assert.False(SameShapeShown);
        Assert.False(CloseShown);
    }

    [Fact]
    public void The_help_button_shows_everything_at_once_in_a_later_run_and_the_staged_order_again_in_the_first()
    {
        using var h = GameHarness.Boot();
        FirstRunPastTutorial(h);
        WaitFor(h, RkGameState.Play);

        // still the first run (the count is 1): staged again
        TapHelp(h);
        Assert.True(Tuto.IsShown);
        Assert.Equal(0f, h.Runtime.Time.TimeScale);
        Assert.False(Pause.IsShown);
        Assert.False(SameShapeShown);
        Assert.False(CloseShown);
        CloseTutorial(h);
        Assert.Equal(1f, h.Runtime.Time.TimeScale);

        // after a continue the count is 2: everything at once, and it can be closed at once
        Die(h);
        Gm.ContinuePlayState(0);
        WaitFor(h, RkGameState.Play);
        TapHelp(h);
        // Checked right after the tap with no further wait, which is what sets this apart from the
        // staged order.
        Assert.True(SameShapeShown);
        Assert.True(CloseShown);
        // The lesson is at full alpha after 0.35 s, so this close comes after the fade-in; closing
        // during it has a test of its own.
        h.Advance(0.35f);
        h.Tap(Tuto.closeBtn!.Node);
        Assert.False(Tuto.IsShown);
        Assert.Equal(1f, h.Runtime.Time.TimeScale);
        Assert.Equal(RkGameState.Play, Gm.currGameState);
    }

    [Fact]
    public void The_lessons_animate_on_real_time_while_the_game_is_paused()
    {
        using var h = GameHarness.Boot();
        HomeToPlayBegin(h);
        h.StepUntil(() => Tuto.IsShown, 2f);
        var dir = Tuto.changeDirContainer!;
        Assert.Equal(0f, h.Runtime.Time.TimeScale);
        // Kept for the last line of the test, which demands the very same value after many seconds
        // of animation.
        float gameTime = GameTime(h);

        // the lesson fades in, then the hand taps LB, RB, RT, LT and LB again, one every 2.5 s
        h.Advance(0.35f);
        Assert.Equal(1f, dir.canvasGroup!.Alpha);
        Assert.Same(dir.lbObj, dir.selectedObj);
        var order = new List<RkUIPlayTutoChangeDirObj?> { dir.selectedObj };
        // The samples lie one turn of 2.5 s apart, each at the same point within its turn; the
        // fifth shows the wrap from LT back to LB.
        for (int i = 0; i < 4; i++)
        {
            h.Advance(2.5f);
            order.Add(dir.selectedObj);
        }
        Assert.Equal([dir.lbObj, dir.rbObj, dir.rtObj, dir.ltObj, dir.lbObj], order);

        // one corner: the hand comes down, the arrow lights up blue, the tap blinks, the hand lifts away
        var corner = dir.rbObj!;
        // Stops in the first frame of the corner's turn, from which the waits below are counted.
        // The limit exceeds a full round of 4 * 2.5 = 10 s.
        h.StepUntil(() => dir.selectedObj == corner, 11f);
        // it starts transparent at twice its size
        Assert.InRange(corner.handImg!.Color.A, 0f, 0.05f);
        Assert.InRange(corner.handImg.Transform.LocalScale.X, corner.vec3HandShowScale.X * 1.5f, corner.vec3HandHideScale.X);
        h.Advance(0.2f);
        Assert.InRange(corner.handImg.Color.A, 0.05f, 0.95f);
        h.Advance(0.15f);
        // At 0.35 s into the turn the hand is down: arrow, tap mark and hand size must all have
        // reached their pressed state together.
        Assert.Equal(dir.arrowDirSprite, corner.arrowImg!.Sprite);
        Assert.Equal(RkUIPlayTutoChangeDirObj.ArrowSelectedColor, corner.arrowImg.Color);
        Assert.Equal(1f, corner.tapFXImg!.Color.A);
        Assert.Equal(corner.vec3HandShowScale, corner.handImg.Transform.LocalScale);
        h.Advance(0.3f);
        Assert.True(corner.tapFXImg.Color.A < 0.01f);
        // Now 0.65 + 1.1 = 1.75 s into the turn: the hand is gone, but the corner stays selected
        // until the turn ends at 2.5 s.
        h.Advance(1.1f);
        Assert.True(corner.handImg.Color.A < 0.01f);
        Assert.Equal(corner.vec3HandHideScale.X, corner.handImg.Transform.LocalScale.X, 2);
        h.StepUntil(() => dir.selectedObj != corner, 2f);
        // A corner has to reset its arrow when its turn ends, or the next round would start with
        // it already lit.
        Assert.Equal(dir.arrowEmptySprite, corner.arrowImg.Sprite);
        Assert.Equal(Pebblegrove.Engine.Core.Color.White, corner.arrowImg.Color);

        // the cube grows, slides along the arrow into its goal, shrinks and starts again
        var shape = Tuto.sameShapeContainer!;
        var cube = RectTransform.Of(shape.cubeObj!)!;
        h.StepUntil(() => shape.Node.ActiveSelf && shape.canvasGroup!.Alpha == 1f, 5f);
        // from the start of a round: at its first place, still small
        h.StepUntil(() => cube.AnchoredPosition.X == shape.vec3CubeInitPos.X && shape.cubeObj!.Transform.LocalScale.X < 0.3f, 5f);
        // Times within the round: full size at 0.35 s, on the way to the arrow at 0.85 s, between
        // arrow and goal at 1.85 s, at the goal and shrinking at 2.55 s, back before the arrow at
        // 2.85 s.
        h.Advance(0.35f);
        Assert.Equal(Vector3.One, shape.cubeObj!.Transform.LocalScale);
        float x0 = cube.AnchoredPosition.X;
        h.Advance(0.5f);
        // The margin of 1 proves that the cube has left its place; the upper bound, that it has
        // not passed the arrow yet.
        Assert.InRange(cube.AnchoredPosition.X, x0 + 1f, shape.vec3ArrowPos.X);
        h.Advance(1.0f);
        Assert.InRange(cube.AnchoredPosition.X, shape.vec3ArrowPos.X, shape.vec3GoalPos.X);
        h.Advance(0.7f);
        Assert.Equal(shape.vec3GoalPos.X, cube.AnchoredPosition.X, 1);
        Assert.True(shape.cubeObj.Transform.LocalScale.X < 0.9f);
        h.Advance(0.3f);
        Assert.True(cube.AnchoredPosition.X < shape.vec3ArrowPos.X);

        Assert.Equal(gameTime, GameTime(h));
    }

    [Fact]
    public void Closing_during_the_fade_in_leaves_no_lesson_running()
    {
        using var h = GameHarness.Boot();
        FirstRunPastTutorial(h);
        Die(h);
        // The continue raises the play count to 2, so the close button is up at once and can be
        // tapped while the lesson still fades in.
        Gm.ContinuePlayState(0);
        WaitFor(h, RkGameState.Play);
        TapHelp(h);
        h.Tap(Tuto.closeBtn!.Node);
        Assert.False(Tuto.IsShown);
        // Longer than one turn of 2.5 s, so a lesson left running would have selected a corner or
        // raised its alpha by now.
        h.Advance(3f);
        var dir = Tuto.changeDirContainer!;
        Assert.Null(dir.selectedObj);
        Assert.Equal(0f, dir.canvasGroup!.Alpha);
        Assert.Equal(Vector3.Zero, Tuto.sameShapeContainer!.cubeObj!.Transform.LocalScale);
        Assert.DoesNotContain(h.Warnings, w => w.Contains("inactive", StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void The_help_button_takes_no_tap_once_the_run_is_over()
    {
        using var h = GameHarness.Boot();
        FirstRunPastTutorial(h);
        WaitFor(h, RkGameState.Play);
        Gm.StartPlayDeadBeginState();
        h.StepUntil(() => Gm.currGameState == RkGameState.PlayEnd, 3f);
        // the panel is fading out: its help button takes the tap no more
        int warnings = OneShots(WarningClip);
        TapHelp(h);
        // Counts are compared because the clip may have played earlier in the run; an equal count
        // means that the tap did not even set off the warning sound.
        Assert.Equal(warnings, OneShots(WarningClip));
        Assert.False(Tuto.IsShown);
        Assert.Equal(1f, h.Runtime.Time.TimeScale);
        // The result still arrives, so the tap has not stopped game time either.
        h.StepUntil(() => Gm.currGameState == RkGameState.Result, 2f);
    }

    [Fact]
    public void The_back_key_closes_the_lesson_only_once_its_close_button_is_up_and_never_resumes_under_it()
    {
        using var h = GameHarness.Boot();
        HomeToPlayBegin(h);
        h.StepUntil(() => Tuto.IsShown, 2f);
        // Pressed before the close button is up, the key must do nothing: neither close the lesson
        // nor restart the clock under it.
        h.Back();
        Assert.True(Tuto.IsShown);
        Assert.Equal(0f, h.Runtime.Time.TimeScale);
        h.StepUntil(() => CloseShown, 8f);
        h.Back();
        Assert.False(Tuto.IsShown);
        Assert.Equal(1f, h.Runtime.Time.TimeScale);
        // The press that closes the lesson must not go on to open the pause overlay.
        Assert.False(Pause.IsShown);
    }
}
