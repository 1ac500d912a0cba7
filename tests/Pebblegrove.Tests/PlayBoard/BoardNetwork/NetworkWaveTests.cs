/*
 * Drives wave ends and the end of a run in a booted game and checks what they do to the junctions.
 * Play brings the game to the play state with monsters held off, so that nothing but the test ends
 * a wave or the run. Tests then call StartPlayWaveEndMode directly, read the network's lists of
 * fixed and warned junctions straight after it, and advance the clock to let the 3 s warning pulse
 * finish. UntilWarned repeats this until chance picks a junction, and Die leads into the tests of
 * the result and of a continue.
 */
using System.Numerics;
using Pebblegrove.Game.GameFlow;
using Pebblegrove.Game.PlayBoard;
using Pebblegrove.Tests.Harness;
using Pebblegrove.Tests.PlayBoard.Board;
using Pebblegrove.Tests.PlayBoard.Monsters;
using Pebblegrove.Tests.PlayBoard.Touch;
using static Pebblegrove.Tests.GameFlow.Cycle;

namespace Pebblegrove.Tests.PlayBoard.BoardNetwork;

/// <summary>What the wave ends do to the junctions in a real run: freeing, fixing, warning, the random turns, and the run's end.</summary>
public sealed class NetworkWaveTests
{
    /// <summary>
    /// Looks the instance up on each use, so it follows whichever game was booted last, and a
    /// missing network fails with a clear message instead of a null reference.
    /// </summary>
    private static RkTDPlatformCrossContainer Net => RkTDPlatformCrossContainer.instance ?? throw new InvalidOperationException("no junction network");
    private static RkPlayManager Pm => RkPlayManager.instance ?? throw new InvalidOperationException("no play manager");

    /// <summary>Boots on a board into Play with the camera at rest and the waves kept off the board (the pool held back too).</summary>
    private static GameHarness Play(RkTDBoardData board, int seed = 12345)
    {
        // Blocking the waves comes after the entry into play. The caller owns the harness and must
        // dispose it.
        var h = BoardFixtures.Boot(board, seed);
        BoardScreen.EnterPlayAtRest(h);
        MonsterBoard.BlockWaves(h);
        MonsterBoard.HoldPool();
        return h;
    }

    /// <summary>
    /// Compares the four links of a with b. The caller also passes a junction with itself, which
    /// gives false because no link leads back to its own junction.
    /// </summary>
    private static bool AreNeighbours(RkTDPlatformCross a, RkTDPlatformCross b) =>
        a.crossWest == b || a.crossNorth == b || a.crossEast == b || a.crossSouth == b;

    /// <summary>
    /// The rows mark the edges of the steps: wave 1 fixes none, 2 to 4 one, 5 to 7 two, and from 8
    /// on the count stays at three.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    [InlineData(4, 1)]
    [InlineData(5, 2)]
    [InlineData(7, 2)]
    [InlineData(8, 3)]
    [InlineData(10, 3)]
    [InlineData(11, 3)]
    [InlineData(30, 3)]
    public void The_coming_wave_fixes_more_junctions_up_to_three(int wave, int fixCount) =>
        Assert.Equal(fixCount, RkTDPlatformCrossContainer.GetFixCount(wave));

    [Fact]
    public void Wave_ends_free_the_last_fixed_junctions_fix_new_ones_apart_and_warn_about_a_fifth_of_the_free_ones()
    {
        // Chance decides which junctions are fixed and warned, so the rules are checked after each
        // of 120 wave ends and the warning rate over their sum.
        using var h = Play(BoardFixtures.MainBoard());
        int eligibleTotal = 0, warnedTotal = 0;
        var lastFixed = new List<RkTDPlatformCross>();
        for (int end = 0; end < 120; end++)
        {
            Pm.StartPlayWaveEndMode();
            // Copies, because the network goes on changing both lists: the warnings are gone after
            // the advance below, and the fixed ones are compared again at the next wave end.
            var fixedNow = Net.llFixedSignCross.ToList();
            var warned = Net.llRandRotateSignCross.ToList();

            // The count is a ceiling, since neighbours of a junction already fixed are ruled out
            // and fewer may remain. The wave is read after the call and is at least 2 by then, as
            // wave 1 would make the ceiling 0.
            Assert.InRange(fixedNow.Count, 1, RkTDPlatformCrossContainer.GetFixCount(Pm.wave));
            Assert.All(fixedNow, c => Assert.True(c.isFixed && Net.lFixablePlatformCross.Contains(c)));
            foreach (var a in fixedNow)
            {
                foreach (var b in fixedNow) Assert.False(AreNeighbours(a, b), "two neighbours fixed at one wave end");
            }
            // the last wave's fixed junctions are free again unless fixed anew
            Assert.All(lastFixed.Except(fixedNow), c => Assert.False(c.isFixed));
            // Catches a junction that is marked fixed but missing from the list, which nothing
            // would free later.
            Assert.Equal(fixedNow.Count, Net.arrAllPlatformCross.Count(c => c.isFixed));

            // Asked before the clock moves, so the 3 s rule gives the same answer here as it did
            // for the draw.
            var eligible = Net.lFixablePlatformCross.Where(c => c.CanRandArrowDirection()).ToList();
            Assert.All(warned, c => Assert.Contains(c, eligible));
            Assert.All(warned, c => Assert.False(c.isFixed));
            eligibleTotal += eligible.Count;
            warnedTotal += warned.Count;

            lastFixed = fixedNow;
            // past the warning pulse and 3 s more, so the turned arrows may be warned again
            h.Advance(6.2f, 0.1f);
            Assert.Empty(Net.llRandRotateSignCross);
        }
        Assert.True(Gm.currGameState == RkGameState.Play, string.Join("\n", h.Log.Lines.TakeLast(30).Select(l => l.Message)));
        // Guards the ratio below: 300 draws over 120 ends mean 2.5 eligible junctions per end,
        // enough for a share near 0.2 to stay inside the band.
        Assert.True(eligibleTotal > 300, "too few draws: " + eligibleTotal);
        Assert.InRange(warnedTotal / (double)eligibleTotal, 0.15, 0.25);
    }

    [Fact]
    public void Of_two_fixable_neighbours_at_most_one_is_fixed_at_any_wave()
    {
        using var h = Play(BoardFixtures.Parse(BoardFixtures.TwoFixableJson));
        var p = BoardFixtures.Cross(0, 0);
        var q = BoardFixtures.Cross(4, 0);
        Assert.Equal([p, q], Net.lFixablePlatformCross);
        for (int end = 0; end < 14; end++)
        {
            Pm.StartPlayWaveEndMode();
            // The ceiling rises to three over these 14 ends, but fixing either junction rules out
            // its neighbour, so the result stays at exactly one.
            Assert.True(p.isFixed ^ q.isFixed, "wave " + Pm.wave + ": exactly one of the two is fixed");
            Assert.Single(Net.llFixedSignCross);
        }
    }

    [Fact]
    public void A_board_without_fixable_junctions_never_fixes_or_warns()
    {
        using var h = Play(BoardFixtures.Parse(BoardFixtures.NoFixableJson));
        Assert.Empty(Net.lFixablePlatformCross);
        for (int end = 0; end < 10; end++)
        {
            Pm.StartPlayWaveEndMode();
            Assert.Empty(Net.llFixedSignCross);
            Assert.Empty(Net.llRandRotateSignCross);
            // Longer than the 3 s rule, so a recent selection can't be the reason why no warning
            // came.
            h.Advance(3.5f, 0.1f);
        }
        Assert.DoesNotContain(Net.arrAllPlatformCross, c => c.isFixed);
    }

    [Fact]
    public void A_junction_selected_less_than_3_s_before_a_wave_end_is_never_warned()
    {
        using var h = Play(BoardFixtures.MainBoard());
        for (int end = 0; end < 25; end++)
        {
            h.Advance(3.5f, 0.1f);
            // the player touches every fixable junction just before the wave ends
            foreach (var c in Net.lFixablePlatformCross) c.SignSelected(c.selectedSign!, false);
            // Stops 0.1 s short of the 3 s limit. Each round lasts 6.4 s in all, so without the
            // touch the junctions would be eligible and 25 ends would almost surely warn one.
            h.Advance(2.9f, 0.1f);
            Pm.StartPlayWaveEndMode();
            Assert.Empty(Net.llRandRotateSignCross);
        }
    }

    /// <summary>Wave ends until one warns a junction; the pulse has just started.</summary>
    private static RkTDPlatformCross UntilWarned(GameHarness h)
    {
        for (int end = 0; end < 60; end++)
        {
            // Lets the last selections grow older than 3 s, without which no junction could be
            // warned.
            h.Advance(3.5f, 0.1f);
            Pm.StartPlayWaveEndMode();
            // First is null while the list is empty. Returning before any step means that callers
            // can count their times from the pulse's start.
            if (Net.llRandRotateSignCross.First is { } first) return first.Value;
        }
        throw new InvalidOperationException("no junction was warned");
    }

    [Fact]
    public void A_warned_arrow_pulses_flat_for_3_s_then_turns_to_a_fresh_draw_at_full_size()
    {
        using var h = Play(BoardFixtures.MainBoard());
        var cross = UntilWarned(h);
        var arrow = cross.dirArrow!.Transform;
        h.Advance(0.5f);
        // the first leg, 1 to 0.5 in 0.5 s, flattens the arrow too
        Assert.Equal(0.5f, arrow.LocalScale.X, 0.05f);
        Assert.Equal(0f, arrow.LocalScale.Y);
        Assert.Equal(arrow.LocalScale.X, arrow.LocalScale.Z);
        h.Advance(0.5f);
        Assert.Equal(1f, arrow.LocalScale.X, 0.05f);

        // Still the time of the selection before the warning, so it lies at or before the pulse's
        // start. The new time must therefore be about 3 s later or more.
        float before = cross.lastSelectedTime;
        // Brings the total to 3.1 s, just past the end of the pulse.
        h.Advance(2.1f);
        Assert.Empty(Net.llRandRotateSignCross);
        Assert.Equal(Vector3.One, arrow.LocalScale);
        // the random turn is a selection (animated): its time is the pulse's end
        Assert.True(cross.lastSelectedTime > before + 2.9f);
        Assert.True(cross.selectedSign!.IsActivated());
    }

    [Fact]
    public void Tapping_even_the_hidden_selected_sign_of_a_warned_junction_restores_its_arrow_and_keeps_its_direction()
    {
        using var h = Play(BoardFixtures.MainBoard());
        var cross = UntilWarned(h);
        var sign = cross.selectedSign!;
        float selectedAt = cross.lastSelectedTime;
        h.Advance(0.3f);
        Assert.True(cross.dirArrow!.Transform.LocalScale.X < 0.9f);

        // Taken just before the tap, so that a sound from the tap would show as a difference.
        var oneShots = HeadlessHost.Audio.OneShots.Count;
        h.Tap(sign.Node);
        Assert.DoesNotContain(cross, Net.llRandRotateSignCross);
        Assert.Equal(Vector3.One, cross.dirArrow.Transform.LocalScale);
        // a tap of the selected sign changes nothing and plays no sound
        Assert.Same(sign, cross.selectedSign);
        Assert.Equal(oneShots, HeadlessHost.Audio.OneShots.Count);

        // Passes the moment at which the pulse would have ended in a random turn. The unchanged
        // sign and selection time show that the tap cancelled that turn too.
        h.Advance(3f);
        Assert.Same(sign, cross.selectedSign);
        Assert.Equal(selectedAt, cross.lastSelectedTime);
    }

    [Fact]
    public void The_run_s_end_stops_a_pulse_where_it_is_and_turns_no_arrow()
    {
        using var h = Play(BoardFixtures.MainBoard());
        var cross = UntilWarned(h);
        var sign = cross.selectedSign;
        // Inside the first shrinking leg, so the arrow is visibly small when the run ends.
        h.Advance(0.4f);
        Die(h);
        Assert.Empty(Net.llRandRotateSignCross);
        Assert.Same(sign, cross.selectedSign);
        // the arrow keeps the scale the pulse left it with through the result screen
        Assert.True(cross.dirArrow!.Transform.LocalScale.X < 0.9f);
        Assert.Equal(0f, cross.dirArrow.Transform.LocalScale.Y);
    }

    [Fact]
    public void Leaving_the_result_without_a_continue_draws_every_arrow_anew_and_frees_the_fixed_junctions()
    {
        using var h = Play(BoardFixtures.MainBoard());
        Pm.StartPlayWaveEndMode();
        Assert.NotEmpty(Net.llFixedSignCross);
        // A copy, since leaving the result empties the network's own list.
        var fixedOnes = Net.llFixedSignCross.ToList();
        Die(h);

        Gm.SetNextGameState(RkGameState.HomeBegin);
        Gm.StartResultEndState();
        // No step runs between leaving the result and this reading, so exact equality holds and
        // shows that each junction was selected anew within that call.
        float now = h.Runtime.Time.Elapsed;
        Assert.All(Net.arrAllPlatformCross, c => Assert.Equal(now, c.lastSelectedTime));
        Assert.All(fixedOnes, c => Assert.False(c.isFixed));
        Assert.Empty(Net.llFixedSignCross);
    }

    [Fact]
    public void A_continue_keeps_the_arrows_as_the_player_left_them_but_frees_the_fixed_junctions()
    {
        using var h = Play(BoardFixtures.MainBoard());
        Pm.StartPlayWaveEndMode();
        var fixedOnes = Net.llFixedSignCross.ToList();
        Assert.NotEmpty(fixedOnes);
        Die(h);
        // Taken after the death, so the comparison covers the continue alone.
        var signs = Net.arrAllPlatformCross.Select(c => c.selectedSign).ToList();
        var times = Net.arrAllPlatformCross.Select(c => c.lastSelectedTime).ToList();

        Gm.ContinuePlayState(0);
        Assert.Equal(1, Gm.continueCount);
        Assert.Equal(signs, Net.arrAllPlatformCross.Select(c => c.selectedSign));
        Assert.Equal(times, Net.arrAllPlatformCross.Select(c => c.lastSelectedTime));
        Assert.All(fixedOnes, c => Assert.False(c.isFixed));

        // the continued run's next end keeps them too: the continue is still counted then
        WaitFor(h, RkGameState.Play);
        Die(h);
        Gm.SetNextGameState(RkGameState.HomeBegin);
        Gm.StartResultEndState();
        Assert.Equal(signs, Net.arrAllPlatformCross.Select(c => c.selectedSign));
    }
}
