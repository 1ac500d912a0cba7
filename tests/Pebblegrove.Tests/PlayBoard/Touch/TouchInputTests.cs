/*
 * Drives the board's touch input end to end: presses at computed screen pixels go in through the
 * harness, and the outcome is read from the selectedSign of the junctions. Cases start from
 * PlayAtCentre unless they need the camera flight or a state before Play. OnSign and OnCentre turn
 * board objects into pixels and check by ray what lies there, so a failed selection points at the
 * touch handling and not at a missed target. A pixel fits only the camera position it was computed
 * for, so the camera has to be at rest before pixels are reused.
 */
using System.Numerics;
using Pebblegrove.Engine.Input;
using Pebblegrove.Engine.UI;
using Pebblegrove.Game.GameFlow;
using Pebblegrove.Game.PlayBoard;
using Pebblegrove.Game.Scenes;
using Pebblegrove.Tests.Harness;
using static Pebblegrove.Tests.GameFlow.Cycle;
using static Pebblegrove.Tests.PlayBoard.Touch.BoardScreen;
using Dir = Pebblegrove.Game.PlayBoard.RkPlayMoveDirection;

namespace Pebblegrove.Tests.PlayBoard.Touch;

/// <summary>Taps and flicks at real screen pixels, found through the board camera, on the main board's junctions.</summary>
public sealed class TouchInputTests
{
    /// <summary>
    /// Drag times on either side of the flick limit: the same move of (20, 220) selects North in
    /// Quick and nothing in Slow.
    /// </summary>
    private const float Quick = 0.1f;
    private const float Slow = 0.5f;

    /// <summary>The board in Play with the camera at rest; the four-sign junction at the centre has West selected.</summary>
    private static (GameHarness H, RkTDPlatformCross Cross) PlayAtCentre()
    {
        var h = Boot();
        EnterPlayAtRest(h);
        var cross = Cross(0f, 0f);
        // West is the baseline: cases that expect no effect check that it is still selected, so
        // they must tap or flick towards another sign. The caller owns the returned harness and
        // has to dispose it.
        Select(cross, Dir.West);
        return (h, cross);
    }

    /// <summary>
    /// Aims at the centre of the sign's collider and fails at once if something else covers that
    /// pixel.
    /// </summary>
    private static Vector2 OnSign(GameHarness h, RkTDPlatformCross cross, Dir d)
    {
        var sign = Sign(cross, d);
        var p = PixelOf(sign);
        Assert.Same(sign, ClickableAt(h, p));
        return p;
    }

    private static Vector2 OnCentre(GameHarness h, RkTDPlatformCross cross)
    {
        var p = PixelOf(cross.Transform.Position);
        Assert.Same(cross, ClickableAt(h, p));
        return p;
    }

    /// <summary>
    /// West has no row because it is selected beforehand, so a tap on it would pass without doing
    /// anything.
    /// </summary>
    [Theory]
    [InlineData(Dir.North)]
    [InlineData(Dir.East)]
    [InlineData(Dir.South)]
    public void A_tap_on_a_sign_selects_it(Dir d)
    {
        var (h, cross) = PlayAtCentre();
        using (h)
        {
            h.TapScreen(OnSign(h, cross, d));
            Assert.Same(Sign(cross, d), cross.selectedSign);
        }
    }

    [Fact]
    public void A_tap_on_the_junction_centre_does_nothing()
    {
        var (h, cross) = PlayAtCentre();
        using (h)
        {
            h.TapScreen(OnCentre(h, cross));
            Assert.Same(cross.signWest, cross.selectedSign);
        }
    }

    [Fact]
    public void A_slow_press_that_starts_and_ends_on_the_same_sign_is_a_tap()
    {
        var (h, cross) = PlayAtCentre();
        using (h)
        {
            // The release lies about 2 pixels from the press, still on the plate. What counts is
            // the same object at both ends, even though the press lasts longer than a flick may.
            h.DragScreen(OnSign(h, cross, Dir.East), new Vector2(2f, 1f), Slow);
            Assert.Same(cross.signEast, cross.selectedSign);
        }
    }

    /// <summary>
    /// The rows give each direction its own pair of signs, with y growing upwards: (+, +) North,
    /// (+, -) East, (-, -) South, (-, +) West.
    /// </summary>
    [Theory]
    [InlineData(Dir.North, 20f, 220f)]
    [InlineData(Dir.East, 220f, -20f)]
    [InlineData(Dir.South, -20f, -220f)]
    [InlineData(Dir.West, -220f, 20f)]
    public void A_quick_flick_from_a_junction_onto_empty_ground_selects_the_sign_of_its_quadrant(Dir d, float dx, float dy)
    {
        var (h, cross) = PlayAtCentre();
        using (h)
        {
            // Starts from a sign other than the expected one; with West left selected, the West
            // row would pass without any flick.
            Select(cross, d == Dir.West ? Dir.East : Dir.West);
            var from = OnCentre(h, cross);
            var by = new Vector2(dx, dy);
            // With nothing under the release, only the direction of the move can choose the sign.
            Assert.Null(ClickableAt(h, from + by));
            h.DragScreen(from, by, Quick);
            Assert.Same(Sign(cross, d), cross.selectedSign);
        }
    }

    [Fact]
    public void A_quick_flick_that_starts_on_a_sign_selects_the_sign_of_its_quadrant()
    {
        var (h, cross) = PlayAtCentre();
        using (h)
        {
            var from = OnSign(h, cross, Dir.North);
            var by = new Vector2(240f, -30f);
            // A release on the North sign would make this a tap on it, so the end must lie
            // elsewhere. The move (240, -30) points East.
            Assert.NotSame(cross.signNorth, ClickableAt(h, from + by));
            h.DragScreen(from, by, Quick);
            Assert.Same(cross.signEast, cross.selectedSign);
        }
    }

    /// <summary>
    /// From the junction's centre towards its North sign, the first pixel where the ray leaves the junction:
    /// a flick across it ends on another object (or on none) after only a few pixels.
    /// </summary>
    private static (Vector2 Edge, Vector2 Unit) EdgeTowards(GameHarness h, RkTDPlatformCross cross, Dir d)
    {
        var from = OnCentre(h, cross);
        var unit = Vector2.Normalize(PixelOf(Sign(cross, d)) - from);
        // Confirms that the direction on screen falls into the quadrant of d, so a flick along it
        // can be expected to select that sign.
        Assert.Equal(d, RkTDClickable.GetDragDirection(unit));
        // Walks one pixel at a time, so the result is the first pixel off the junction and the one
        // before it is still on it. The bound turns an endless search into a failure.
        for (int i = 1; i < 2000; i++)
        {
            var p = from + unit * i;
            if (ClickableAt(h, p) != cross) return (p, unit);
        }
        throw new InvalidOperationException("the junction never ends");
    }

    [Theory]
    [InlineData(8f, false)]
    [InlineData(12f, true)]
    public void A_flick_counts_from_10_pixels(float length, bool selects)
    {
        var (h, cross) = PlayAtCentre();
        using (h)
        {
            var (edge, unit) = EdgeTowards(h, cross, Dir.North);
            // Centres the flick on the edge: 8 pixels run from 4 inside to 4 outside, 12 from 6 to
            // 6. Both rows thus leave the junction, and length alone separates them.
            var from = edge - unit * (length * 0.5f);
            var to = edge + unit * (length * 0.5f);
            Assert.Same(cross, ClickableAt(h, from));
            Assert.NotSame(cross, ClickableAt(h, to));
            h.DragScreen(from, to - from, Quick);
            Assert.Same(selects ? cross.signNorth : cross.signWest, cross.selectedSign);
        }
    }

    [Fact]
    public void A_slow_slide_from_a_junction_onto_its_own_sign_selects_it_and_onto_another_junctions_sign_does_nothing()
    {
        var (h, cross) = PlayAtCentre();
        using (h)
        {
            var centre = OnCentre(h, cross);
            h.DragScreen(centre, OnSign(h, cross, Dir.South) - centre, Slow);
            Assert.Same(cross.signSouth, cross.selectedSign);

            // onto a sign of the junction to the East
            var east = Cross(4f, 0f);
            // Moves the neighbour off West, so a wrong selection of its West sign would show in
            // the check below.
            Select(east, Dir.East);
            h.DragScreen(centre, OnSign(h, east, Dir.West) - centre, Slow);
            Assert.Same(cross.signSouth, cross.selectedSign);
            Assert.Same(east.signEast, east.selectedSign);

            // onto empty ground
            h.DragScreen(centre, new Vector2(20f, 220f), Slow);
            // South is left from the first slide; the same move done quickly would have selected
            // North.
            Assert.Same(cross.signSouth, cross.selectedSign);
        }
    }

    [Fact]
    public void A_slow_slide_that_starts_on_a_sign_does_nothing()
    {
        var (h, cross) = PlayAtCentre();
        using (h)
        {
            var from = OnSign(h, cross, Dir.North);
            // Both signs belong to one junction, yet the slide has no effect: only a slow slide
            // that starts on the junction itself may pick the sign under its release.
            h.DragScreen(from, OnSign(h, cross, Dir.East) - from, Slow);
            Assert.Same(cross.signWest, cross.selectedSign);
        }
    }

    [Fact]
    public void The_quick_limit_runs_on_game_time_which_stands_still_while_paused()
    {
        var (h, cross) = PlayAtCentre();
        using (h)
        {
            var from = OnCentre(h, cross);
            // Press and release are queued by hand so that the pause fits between them. The step
            // after the press lets it be handled while Play still runs.
            h.Runtime.Input.QueuePointer(PointerPhase.Down, from);
            h.Step();
            Gm.PausePlayState(false);
            // Longer than the Slow drag, so the flick would fail if paused time counted. Only the
            // few steps around the pause add game time.
            h.Advance(1f);
            Gm.ResumePlayState();
            h.Step(3);
            h.Runtime.Input.QueuePointer(PointerPhase.Up, from + new Vector2(20f, 220f));
            h.Step();
            Assert.Same(cross.signNorth, cross.selectedSign);
        }
    }

    [Fact]
    public void Nothing_reaches_the_board_while_paused()
    {
        var (h, cross) = PlayAtCentre();
        using (h)
        {
            var p = OnSign(h, cross, Dir.North);
            Gm.PausePlayState(false);
            h.TapScreen(p);
            h.DragScreen(OnCentre(h, cross), new Vector2(220f, -20f), Quick);
            Assert.Same(cross.signWest, cross.selectedSign);
            Gm.ResumePlayState();
            // The same pixel works after resuming, which shows that the pause stopped the first
            // tap.
            h.TapScreen(p);
            Assert.Same(cross.signNorth, cross.selectedSign);
        }
    }

    /// <summary>A run whose draws turn no junction at random in the moments this test taps (the tap must win).</summary>
    private const int RunSeed = 2;

    [Fact]
    public void Nothing_reaches_the_board_while_the_camera_flies()
    {
        using var h = Boot();
        // far out at home, so the flight outlasts ItemBegin, Item and PlayBegin
        var cam = TDCamera.Transform;
        cam.Position = new Vector3(70f, cam.Position.Y, -70f);
        h.Step();
        HomeToItem(h);
        ItemToPlay(h);
        h.Runtime.RunRandom.Reseed(RunSeed);
        Assert.True(TDCamera.isAutoMoving);
        var cross = Cross(0f, 0f);
        Select(cross, Dir.West);

        // from far out the signs crowd together: whichever sign the ray meets there is left alone
        var p = PixelOf(Sign(cross, Dir.North));
        var sign = Assert.IsType<RkTDPlatformSign>(ClickableAt(h, p));
        var owner = sign.parentCross!;
        var other = owner.signWest == sign ? owner.signEast : owner.signWest;
        // Selects another sign of the owner so that a tap getting through would change something.
        // If that sign is missing or hidden, the selection stays, and the NotSame check below
        // catches the case where the target was already selected.
        if (other != null && other.IsActivated()) owner.SignSelected(other, false);
        var before = owner.selectedSign;
        Assert.NotSame(sign, before);
        h.TapScreen(p);
        Assert.Same(before, owner.selectedSign);
        // Proves the flight outlasted the tap; otherwise the unchanged selection would say nothing
        // about flying.
        Assert.True(TDCamera.isAutoMoving);

        // at rest the taps work again (on a junction the wave end has left free)
        WaitForPlayView(h);
        var free = FreeSign(h);
        h.TapScreen(PixelOf(free));
        Assert.Same(free, free.parentCross!.selectedSign);
    }

    /// <summary>A shown, unselected sign of a free junction that a ray at its centre meets.</summary>
    private static RkTDPlatformSign FreeSign(GameHarness h)
    {
        foreach (var c in RkTDPlatformCrossContainer.instance!.arrAllPlatformCross)
        {
            if (c.isFixed) continue;
            foreach (var s in new[] { c.signWest, c.signNorth, c.signEast, c.signSouth })
            {
                // A junction may lack a sign on some side, so the null test comes first. The ray
                // test drops signs hidden behind another object.
                if (s != null && s.IsActivated() && s != c.selectedSign && ClickableAt(h, PixelOf(s)) == s) return s;
            }
        }
        throw new InvalidOperationException("no free sign on the board");
    }

    [Fact]
    public void Nothing_reaches_the_board_outside_Play()
    {
        using var h = Boot();
        HomeToItem(h);
        WaitForPlayView(h);
        var cross = Cross(0f, 0f);
        Select(cross, Dir.West);
        // Computed once with the camera at rest and reused in Item, PlayBegin and Play, so only
        // the game state differs between the three taps.
        var p = OnSign(h, cross, Dir.North);
        h.TapScreen(p);
        Assert.Same(cross.signWest, cross.selectedSign);

        // Goes to Play step by step instead of through ItemToPlay, to be able to stop and tap in
        // PlayBegin.
        Gm.SetNextGameState(RkGameState.PlayBegin);
        Gm.StartItemEndState();
        WaitFor(h, RkGameState.PlayBegin);
        h.TapScreen(p);
        Assert.Same(cross.signWest, cross.selectedSign);

        WaitFor(h, RkGameState.Play);
        h.TapScreen(p);
        Assert.Same(cross.signNorth, cross.selectedSign);
    }

    [Fact]
    public void A_quick_press_released_after_Play_has_ended_still_flicks_the_object_it_started_on()
    {
        var (h, cross) = PlayAtCentre();
        using (h)
        {
            var from = OnCentre(h, cross);
            h.Runtime.Input.QueuePointer(PointerPhase.Down, from);
            h.Step();
            Gm.StartPlayDeadBeginState();
            // Few enough frames that the press still counts as quick when it is released. Play
            // gates the press, not the release: the object is taken when the pointer goes down.
            h.Step(4);
            Assert.NotEqual(RkGameState.Play, Gm.currGameState);
            h.Runtime.Input.QueuePointer(PointerPhase.Up, from + new Vector2(-20f, -220f));
            h.Step();
            Assert.Same(cross.signSouth, cross.selectedSign);
        }
    }

    [Fact]
    public void A_button_above_the_board_takes_its_own_press()
    {
        var (h, cross) = PlayAtCentre();
        using (h)
        {
            var p = OnSign(h, cross, Dir.North);
            // a button of the interface right over the sign
            var ui = h.FindNode(UiSceneBuilder.RootName);
            // Converts screen pixels to interface units: on a screen 960 high the factor is 2, so
            // pixel (100, 200) becomes (200, 400).
            float unitsPerPixel = 1920f / h.Runtime.Screen.Height;
            var node = UiSceneBuilder.AddRect(ui, "Fixture Btn", Vector2.Zero, p * unitsPerPixel, new Vector2(160f, 160f));
            node.AddComponent<Image>();
            int clicks = 0;
            node.AddComponent<Button>().OnClick += () => clicks++;
            node.SetSiblingIndex(0);
            h.Step();

            h.TapScreen(p);
            // Both checks are needed: the click shows the button got the press, the unchanged West
            // that the sign beneath did not get it too.
            Assert.Equal(1, clicks);
            Assert.Same(cross.signWest, cross.selectedSign);
        }
    }
}
