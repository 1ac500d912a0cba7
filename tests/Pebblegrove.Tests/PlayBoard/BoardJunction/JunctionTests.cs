/*
 * Checks one junction of the board: which sign it selects, how a flick or a tap changes that, and
 * how its arrow and signs look while free or fixed. Most tests build a BareNetwork from the small
 * JSON board, pick a junction by its index, put it in a known state with SignSelected and then act
 * on it. Nothing moves by itself there, so tests of timed looks run the clock with Seconds between
 * the action and the asserts. The sound test boots the whole game instead, because it needs real
 * taps and the audio host.
 */
using System.Numerics;
using Pebblegrove.Game.PlayBoard;
using Pebblegrove.Tests.Harness;
using Pebblegrove.Tests.PlayBoard.Board;
using Pebblegrove.Tests.PlayBoard.Touch;

namespace Pebblegrove.Tests.PlayBoard.BoardJunction;

/// <summary>One junction: the draw among its signs, the flick rule, taps, and its free and fixed looks.</summary>
public sealed class JunctionTests
{
    /// <summary>J0 with all four signs, J1 with only West and North, J2 with East alone.</summary>
    private const string Json = """
        {
          "junctions": [
            { "x": 0, "z": 0, "signs": ["West", "North", "East", "South"] },
            { "x": 8, "z": 0, "signs": ["West", "North"] },
            { "x": 16, "z": 0, "signs": ["East"] }
          ],
          "goals": [],
          "spawns": []
        }
        """;

    /// <summary>
    /// Runs the network's clock in steps of 1/60 s. The slack of 1e-4 keeps the rounding error
    /// summed up in t from adding a frame: 0.35 s gives 21 steps, since the sum after 21 of them is
    /// about 0.35 and no longer below 0.3499.
    /// </summary>
    private static void Seconds(BareNetwork n, float s)
    {
        for (float t = 0f; t < s - 1e-4f; t += 1f / 60f) n.Runtime.Step(1f / 60f);
    }

    /// <summary>
    /// Counts West over 4000 draws. The expected share is 0.75 with a standard deviation of about
    /// 0.007, so the band from 0.72 to 0.78 lies more than four deviations wide on both sides, yet
    /// an even draw at 0.5 would fall far outside it.
    /// </summary>
    [Fact]
    public void With_West_and_North_active_a_draw_takes_West_three_times_in_four()
    {
        using var n = new BareNetwork(BoardFixtures.Parse(Json), seed: 99);
        var cross = n[1];
        int west = 0;
        const int draws = 4000;
        for (int i = 0; i < draws; i++)
        {
            // Passing false sets the new direction without a turn, so the draws need no clock
            // steps between them.
            cross.InitArrowDirection(false);
            var d = cross.selectedSign!.direction;
            Assert.True(d is RkPlayMoveDirection.West or RkPlayMoveDirection.North);
            if (d == RkPlayMoveDirection.West) west++;
        }
        Assert.InRange(west / (double)draws, 0.72, 0.78);
    }

    /// <summary>
    /// With East as the sole active sign a draw has no choice, so 50 draws in a row must leave the
    /// same sign object selected.
    /// </summary>
    [Fact]
    public void A_junction_with_one_sign_always_selects_it_and_flicks_elsewhere_do_nothing()
    {
        using var n = new BareNetwork(BoardFixtures.Parse(Json), seed: 5);
        var cross = n[2];
        for (int i = 0; i < 50; i++)
        {
            cross.RandArrowDirection();
            Assert.Same(cross.signEast, cross.selectedSign);
        }
        // Both flicks are far longer than 10 pixels, so length is not what stops them: up-left
        // aims at West and up-right at North, and neither sign is active on J2. Dragged must then
        // return false and leave the selection alone.
        Assert.False(cross.Dragged(new Vector2(-30f, 30f)));
        Assert.False(cross.Dragged(new Vector2(30f, 30f)));
        Assert.Same(cross.signEast, cross.selectedSign);
        Assert.Equal(1, cross.ActivatedSignCount());
    }

    /// <summary>Screen quadrants of a flick, and the 10-pixel rule (squared length 100 counts, 85 does not).</summary>
    [Theory]
    [InlineData(0f, 20f, RkPlayMoveDirection.North)]
    [InlineData(0f, -20f, RkPlayMoveDirection.East)]
    [InlineData(-20f, 0f, RkPlayMoveDirection.West)]
    [InlineData(20f, 0f, RkPlayMoveDirection.North)]
    [InlineData(-15f, -15f, RkPlayMoveDirection.South)]
    [InlineData(15f, -15f, RkPlayMoveDirection.East)]
    [InlineData(-15f, 15f, RkPlayMoveDirection.West)]
    [InlineData(6f, 8f, RkPlayMoveDirection.North)]
    [InlineData(-6f, -8f, RkPlayMoveDirection.South)]
    [InlineData(6f, 7f, RkPlayMoveDirection.None)]
    [InlineData(0f, 0f, RkPlayMoveDirection.None)]
    [InlineData(-9.9f, 0f, RkPlayMoveDirection.None)]
    public void A_flick_on_a_junction_selects_the_sign_of_its_quadrant_when_long_enough(float x, float y, RkPlayMoveDirection expected)
    {
        // J0 has all four signs active, so a refused flick in these rows can only be due to its
        // length. The row (6, 8) has a squared length of exactly 100 and counts, which makes the
        // limit inclusive; (-9.9, 0) gives 98.01 and does not.
        using var n = new BareNetwork(BoardFixtures.Parse(Json));
        var cross = n[0];
        // Starts from a sign other than the expected one, so that a flick which did nothing can't
        // pass as a hit. For West the start is East; for the other rows, None included, it is
        // West.
        var other = expected == RkPlayMoveDirection.West ? cross.signEast! : cross.signWest!;
        cross.SignSelected(other, false);
        bool counted = cross.Dragged(new Vector2(x, y));
        Assert.Equal(expected != RkPlayMoveDirection.None, counted);
        Assert.Equal(expected == RkPlayMoveDirection.None ? other.direction : expected, cross.selectedSign!.direction);
        // Ties the junction's answer to the shared length rule: on a junction with all signs
        // active the two must agree in each row.
        Assert.Equal(RkTDClickable.IsLongEnough(new Vector2(x, y)), expected != RkPlayMoveDirection.None);
    }

    [Fact]
    public void A_flick_on_a_sign_selects_it_in_its_own_quadrant_and_hands_any_other_to_its_junction()
    {
        using var n = new BareNetwork(BoardFixtures.Parse(Json));
        var cross = n[0];
        // South is neither the first flick's target nor its own quadrant's sign, so the change to
        // North below is visible.
        cross.SignSelected(cross.signSouth!, false);
        // towards its own direction: the sign itself
        Assert.True(cross.signNorth!.Dragged(new Vector2(12f, 12f)));
        Assert.Same(cross.signNorth, cross.selectedSign);
        // another quadrant: the junction selects that one, but the sign says false
        Assert.False(cross.signNorth.Dragged(new Vector2(-12f, -12f)));
        Assert.Same(cross.signSouth, cross.selectedSign);
        // too short: nothing
        Assert.False(cross.signWest!.Dragged(new Vector2(-6f, 7f)));
        Assert.Same(cross.signSouth, cross.selectedSign);
        Assert.True(cross.IsChildSign(cross.signWest));
        // J1 has an active West sign too, so the check must go by which junction owns the sign and
        // not by its direction.
        Assert.False(cross.IsChildSign(n[1].signWest));
        Assert.False(cross.hasDirectionality);
        Assert.True(cross.signWest.hasDirectionality);
    }

    [Fact]
    public void Selecting_hides_the_new_sign_shows_the_old_one_and_turns_the_arrow_the_short_way_in_0_3_s()
    {
        using var n = new BareNetwork(BoardFixtures.Parse(Json));
        var cross = n[0];
        // Without animation the arrow stands at its new yaw at once, as the next assert shows
        // before any step has run. This gives the turn below a known start of 0 degrees.
        cross.SignSelected(cross.signSouth!, false);
        Assert.Equal(0f, cross.dirArrow!.Transform.LocalEulerAngles.Y, 0.01f);
        cross.signWest!.Clicked();
        Assert.Same(cross.signWest, cross.selectedSign);
        Assert.True(cross.signWest.isSelected);
        // The sign renderers and the old sign's scale are checked before the clock moves: they
        // change within the click itself, and only the arrow takes time.
        Assert.False(cross.signWest.renderer!.Enabled);
        Assert.False(cross.signSouth!.isSelected);
        Assert.True(cross.signSouth.renderer!.Enabled);
        Assert.Equal(new Vector3(RkTDPlatformSign.Size), cross.signSouth.Transform.LocalScale);
        // A little more than the 0.3 s turn, so the arrow has come to rest at 90 degrees.
        Seconds(n, 0.35f);
        Assert.Equal(RkTDPlatformDirArrow.YawOf(RkPlayMoveDirection.West), cross.dirArrow.Transform.LocalEulerAngles.Y, 0.5f);
        Assert.Equal(new Vector3(0f, 90f, 0f), cross.dirArrow.vec3ArrowEulerAngle);

        Assert.Equal(90f, RkTDPlatformDirArrow.YawOf(RkPlayMoveDirection.West));
        Assert.Equal(180f, RkTDPlatformDirArrow.YawOf(RkPlayMoveDirection.North));
        Assert.Equal(270f, RkTDPlatformDirArrow.YawOf(RkPlayMoveDirection.East));
        Assert.Equal(0f, RkTDPlatformDirArrow.YawOf(RkPlayMoveDirection.South));
    }

    [Fact]
    public void Fixing_shrinks_every_sign_away_and_gives_the_arrow_the_blocked_look_freeing_brings_back_all_but_the_selected_one()
    {
        using var n = new BareNetwork(BoardFixtures.Parse(Json));
        var cross = n[0];
        var net = n.Network;
        // North is hidden from the start as the selected sign. That lets the test tell a sign
        // hidden by selection from one hidden by fixing.
        cross.SignSelected(cross.signNorth!, false);
        var mesh = cross.dirArrow!.meshRenderer!;
        Assert.Same(net.directionArrowMat, mesh.Material);

        cross.FixActivatedSigns();
        Assert.True(cross.isFixed);
        // Just past the 0.3 s shrink, at whose end the arrow's material is swapped. Asserting
        // earlier would still find the free material.
        Seconds(n, 0.35f);
        Assert.Same(net.directionArrowBlockedMat, mesh.Material);
        foreach (var s in new[] { cross.signWest!, cross.signNorth!, cross.signEast!, cross.signSouth! })
        {
            Assert.Equal(Vector3.Zero, s.Transform.LocalScale);
            Assert.False(s.renderer!.Enabled);
        }
        // Brings the total to 0.65 s, by when the arrow has grown back to full size in its blocked
        // look.
        Seconds(n, 0.3f);
        Assert.Equal(Vector3.One, cross.dirArrow.Transform.LocalScale);
        Assert.False(cross.CanRandArrowDirection());

        // a flick on the fixed junction still selects; the sign selected before comes back
        Assert.True(cross.Dragged(new Vector2(20f, -20f)));
        Assert.Same(cross.signEast, cross.selectedSign);
        Assert.Equal(new Vector3(RkTDPlatformSign.Size), cross.signNorth!.Transform.LocalScale);
        Assert.True(cross.signNorth.renderer!.Enabled);

        cross.UnfixActivatedSigns();
        // Long enough for both halves of the change back: shrinking the blocked arrow and growing
        // the free one.
        Seconds(n, 0.7f);
        Assert.False(cross.isFixed);
        Assert.Same(net.directionArrowMat, mesh.Material);
        Assert.Equal(new Vector3(RkTDPlatformSign.Size), cross.signWest!.Transform.LocalScale);
        Assert.True(cross.signWest.renderer!.Enabled);
        // freeing does not show the selected sign
        Assert.False(cross.signEast!.renderer!.Enabled);
    }

    [Fact]
    public void A_turn_still_running_when_the_look_is_swapped_stops_where_it_is()
    {
        using var n = new BareNetwork(BoardFixtures.Parse(Json));
        var cross = n[0];
        cross.SignSelected(cross.signSouth!, false);
        cross.FixActivatedSigns();
        Seconds(n, 0.15f);
        // The turn from South to North starts 0.15 s into the shrink and would run until 0.45 s,
        // so the material swap at 0.3 s falls in the middle of it.
        cross.SignSelected(cross.signNorth!, true);
        var turn = cross.dirArrow!.uniqueIdSelectedRotate;
        Assert.True(Pebblegrove.Engine.Tweens.Tween.IsTweening(turn));
        // the shrink ends (and the blocked look comes) at 0.3 s, half way through the turn
        Seconds(n, 0.17f);
        Assert.False(Pebblegrove.Engine.Tweens.Tween.IsTweening(turn));
        float yaw = cross.dirArrow.Transform.LocalEulerAngles.Y;
        // Runs well past 0.45 s, when the turn would have ended. A yaw that has not changed by
        // then proves that the turn was stopped and not just delayed.
        Seconds(n, 0.5f);
        Assert.Equal(yaw, cross.dirArrow.Transform.LocalEulerAngles.Y, 0.001f);
        Assert.Same(n.Network.directionArrowBlockedMat, cross.dirArrow.meshRenderer!.Material);
    }

    [Fact]
    public void Tapping_a_sign_selects_it_with_the_change_direction_sound_and_tapping_the_junction_does_nothing()
    {
        using var h = BoardFixtures.Boot(BoardFixtures.MainBoard());
        BoardScreen.EnterPlayAtRest(h);
        Monsters.MonsterBoard.BlockWaves(h);
        Monsters.MonsterBoard.HoldPool();
        var cross = BoardFixtures.Cross(0, 0);
        cross.SignSelected(cross.signSouth!, false);

        // Counted after the setup's own selection, so the difference below is due to the taps
        // alone.
        int before = HeadlessHost.Audio.OneShots.Count;
        h.Tap(cross.signEast!.Node);
        Assert.Same(cross.signEast, cross.selectedSign);
        Assert.Equal("Audio/FX/Cool UI Button 2", HeadlessHost.Audio.OneShots.Last().Clip.Name);
        Assert.Equal(before + 1, HeadlessHost.Audio.OneShots.Count);

        // The junction itself has no direction to offer, so its tap must change neither the
        // selection nor the number of sounds.
        h.Tap(cross.Node);
        Assert.Same(cross.signEast, cross.selectedSign);
        Assert.Equal(before + 1, HeadlessHost.Audio.OneShots.Count);
    }
}
