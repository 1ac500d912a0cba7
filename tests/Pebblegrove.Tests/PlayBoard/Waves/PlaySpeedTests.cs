/*
 * Drives a booted game through its waves and checks the play manager's speed, wave number, slow
 * bar colours and colour item type. Apart from the pure speed formula, the tests boot a harness,
 * bring the game to the state they need, then call the play manager or game manager directly and
 * step frames to see what follows. The speed comes from three places that can overlap: the wave
 * reached, the slow item and the run-down at the last life. Several tests are about which of these
 * wins.
 */
using Pebblegrove.Engine.Core;
using Pebblegrove.Game.GameFlow;
using Pebblegrove.Game.PlayBoard;
using Pebblegrove.Game.PlayScreen;
using Pebblegrove.Game.UI;
using Pebblegrove.Tests.Harness;
using static Pebblegrove.Tests.GameFlow.Cycle;
using static Pebblegrove.Tests.PlayBoard.Monsters.MonsterBoard;

namespace Pebblegrove.Tests.PlayBoard.Waves;

public sealed class PlaySpeedTests
{
    /// <summary>
    /// Read anew at each use, so it follows the instance of the harness booted last; use before a
    /// boot fails with a clear message rather than a null reference.
    /// </summary>
    private static RkPlayManager Pm => RkPlayManager.instance ?? throw new InvalidOperationException("no play manager");

    /// <summary>Ends waves the way the monster container does, while the run is on.</summary>
    private static void EndWaves(int count)
    {
        // Each call adds one to the wave, but only in PlayBegin or Play. From wave 1, EndWaves(3)
        // reaches wave 4.
        for (int i = 0; i < count; i++) Pm.StartPlayWaveEndMode();
    }

    private static void ContinueByCoin(GameHarness h)
    {
        Gm.ContinuePlayState(Data.GetContinueCoinCount());
        WaitFor(h, RkGameState.Play);
    }

    [Theory]
    [InlineData(1, 1.2f)]
    [InlineData(2, 1.25f)]
    [InlineData(4, 1.35f)]
    [InlineData(5, 1.4f)]
    [InlineData(6, 1.45f)]
    [InlineData(7, 1.5f)]
    [InlineData(12, 1.5f)]
    public void The_wave_speed_rises_by_0_05_a_wave_up_to_1_5(int wave, float speed)
    {
        // Wave 4 gives 1.2 + 0.05 * 3 = 1.35. The cap is reached at wave 7; wave 12 would come to
        // 1.75 and is cut to 1.5.
        Assert.Equal(speed, RkPlayManager.GetDefaultSpeed(wave), 5);
        // single precision, as the rolls use it
        Assert.Equal(MathF.Min(1.5f, 1.2f + 0.05f * (wave - 1)), RkPlayManager.GetDefaultSpeed(wave));
    }

    [Theory]
    [InlineData(5, 1.4f)]
    [InlineData(12, 1.5f)]
    public void A_run_keeps_1_2_through_its_waves_and_a_continue_takes_the_speed_of_the_wave_reached(int wave, float continued)
    {
        using var h = Boot();
        HomeToPlay(h);
        Assert.Equal(1, Pm.wave);
        Assert.Equal(1.2f, Pm.playSpeed);

        EndWaves(wave - 1);
        Assert.Equal(wave, Pm.wave);
        // A wave end raises the wave but leaves the running speed alone, so wave 5 is still played
        // at 1.2 here.
        Assert.Equal(1.2f, Pm.playSpeed);

        Die(h);
        // Death leaves the speed at 0, so the value after the continue must have been set anew
        // from the wave.
        Assert.Equal(0f, Pm.playSpeed);
        Assert.Equal(wave, Pm.wave);
        ContinueByCoin(h);
        Assert.Equal(wave, Pm.wave);
        Assert.Equal(continued, Pm.playSpeed, 5);

        // a new run starts again from wave 1
        Die(h);
        ResultToHome(h);
        HomeToPlay(h);
        Assert.Equal((1, 1.2f), (Pm.wave, Pm.playSpeed));
    }

    [Fact]
    public void Slow_on_wave_4_runs_at_0_75_then_at_the_wave_speed()
    {
        using var h = Boot();
        HomeToPlay(h);
        // Wave 4 has a default of 1.35 while the run still goes at 1.2. The two differ, so the
        // check after the slow item shows that its end takes the wave's speed, not the speed from
        // before it.
        EndWaves(3);
        Pm.StartItemSlow();
        Assert.Equal(RkPlayManager.PlaySpeedItemSlow, Pm.playSpeed);
        h.Advance(RkPlayManager.ItemSlowDuration);
        Assert.Equal(0.75f, Pm.playSpeed);
        Pm.FinishItemSlow();
        Assert.Equal(1.35f, Pm.playSpeed, 5);
        // Now at wave 5, whose default is 1.4: the speed stays at 1.35, because only the slow
        // item's end had set it.
        EndWaves(1);
        h.Advance(3f);
        Assert.Equal(1.35f, Pm.playSpeed, 5);
    }

    [Fact]
    public void Slow_pulses_the_top_bar_between_its_colour_and_the_normal_one_and_fades_back_at_its_end()
    {
        using var h = Boot();
        HomeToPlay(h);
        var bar = RkUINaviContainer.instance!.bgFillImg!;
        var playBar = RkUIPlayPanel.instance!.bgFillImg!;

        Pm.StartItemSlow();
        Assert.Equal(RkConst.PlayBarBgItemSlowColor, bar.Color);
        Assert.Equal(RkConst.PlayBarBgItemSlowColor, playBar.Color);
        h.Advance(0.5f);
        AssertColor(Color.Lerp(RkConst.PlayBarBgItemSlowColor, RkConst.PlayBarBgDefaultColor, 0.5f), bar.Color);
        h.Advance(0.5f);
        AssertColor(RkConst.PlayBarBgDefaultColor, bar.Color);
        // ping-pong: back towards the slow colour in the second second
        h.Advance(0.75f);
        // One leg of the pulse lasts 1 s. At 0.75 s into the way back, 1 - 0.75 = 0.25 of the way
        // to the normal colour is left.
        AssertColor(Color.Lerp(RkConst.PlayBarBgItemSlowColor, RkConst.PlayBarBgDefaultColor, 0.25f), bar.Color);
        Assert.Equal(bar.Color, Pm.itemSlowBgColor);
        Assert.Equal(bar.Color, playBar.Color);

        // the end starts again from the slow colour and reaches the normal one in 0.5 s
        Pm.FinishItemSlow();
        // The stored colour is normal at once, while the bars still have to fade; it is read
        // before the next step for that reason.
        Assert.Equal(RkConst.PlayBarBgDefaultColor, Pm.itemSlowBgColor);
        h.Step();
        AssertColor(Color.Lerp(RkConst.PlayBarBgItemSlowColor, RkConst.PlayBarBgDefaultColor, Frame / 0.5f), bar.Color);
        h.Advance(0.5f);
        AssertColor(RkConst.PlayBarBgDefaultColor, bar.Color);
        h.Advance(2f);
        AssertColor(RkConst.PlayBarBgDefaultColor, bar.Color);
        AssertColor(RkConst.PlayBarBgDefaultColor, playBar.Color);
    }

    private static void AssertColor(Color expected, Color actual)
    {
        // Wide enough for an advance that ends a little off the exact time, as frames have a fixed
        // length.
        const float tolerance = 0.02f;
        Assert.InRange(actual.R, expected.R - tolerance, expected.R + tolerance);
        Assert.InRange(actual.G, expected.G - tolerance, expected.G + tolerance);
        Assert.InRange(actual.B, expected.B - tolerance, expected.B + tolerance);
        Assert.InRange(actual.A, expected.A - tolerance, expected.A + tolerance);
    }

    [Fact]
    public void The_last_life_runs_the_speed_down_to_0_over_2_s_ease_in_then_the_run_ends()
    {
        using var h = Boot();
        HomeToPlay(h);
        Gm.StartPlayDeadBeginState();
        h.Step();
        float start = h.Runtime.Time.Elapsed;
        float t0 = Frame;
        // The speed is 1.2 * (1 - (t / 2)²), with t one frame here.
        Assert.Equal(1.2f * (1f - t0 * t0 / 4f), Pm.playSpeed, 3);
        // One frame is already spent, so this lands at t = 1 s.
        h.Advance(1f - Frame);
        // ease-in quadratic: after half the time three quarters of the speed remain
        Assert.Equal(1.2f * 0.75f, Pm.playSpeed, 2);
        Assert.Equal(RkGameState.PlayDeadBegin, Gm.currGameState);
        WaitFor(h, RkGameState.PlayEnd);
        // The clock was read one frame into the run-down, so the lower bound is one frame short of
        // 2 s.
        Assert.InRange(h.Runtime.Time.Elapsed - start, 2f - Frame - 1e-3f, 2f + 1e-3f);
        Assert.Equal(0f, Pm.playSpeed);
    }

    [Fact]
    public void A_slow_item_ending_inside_the_run_down_does_not_stop_it()
    {
        using var h = Boot();
        HomeToPlay(h);
        Pm.StartItemSlow();
        h.Advance(1f);
        Gm.StartPlayDeadBeginState();
        h.Advance(1f);
        float before = Pm.playSpeed;
        // The run-down starts from the speed it finds: 0.75 * 0.75 = 0.5625 after half its time.
        // From 1.2 it would be 0.9.
        Assert.InRange(before, 0.5f, 0.6f);
        Pm.FinishItemSlow();
        Assert.Equal(1.2f, Pm.playSpeed);
        // The item's end wrote 1.2 over the speed; the run-down's next frame puts its own,
        // slightly lower value back.
        h.Step();
        Assert.InRange(Pm.playSpeed, before - 0.05f, before);
        WaitFor(h, RkGameState.PlayEnd);
        Assert.Equal(0f, Pm.playSpeed);
    }

    [Fact]
    public void Waves_begin_and_end_only_in_PlayBegin_and_Play()
    {
        using var h = Boot();
        Pm.StartPlayWaveEndMode();
        Assert.Equal(1, Pm.wave);

        HomeToItem(h);
        // Goes through the item state step by step, to stop in PlayBegin and try a wave end there
        // before Play.
        Gm.SetNextGameState(RkGameState.PlayBegin);
        Gm.StartItemEndState();
        WaitFor(h, RkGameState.PlayBegin);
        Pm.StartPlayWaveEndMode();
        Assert.Equal(2, Pm.wave);
        WaitFor(h, RkGameState.Play);
        Pm.StartPlayWaveEndMode();
        Assert.Equal(3, Pm.wave);

        Gm.StartPlayDeadBeginState();
        Pm.StartPlayWaveEndMode();
        WaitFor(h, RkGameState.PlayEnd);
        Pm.StartPlayWaveEndMode();
        WaitFor(h, RkGameState.Result);
        Pm.StartPlayWaveEndMode();
        // One check covers the three calls before it, made in PlayDeadBegin, PlayEnd and Result:
        // none of them counted.
        Assert.Equal(3, Pm.wave);

        // HomeBegin starts the count again
        ResultToHome(h);
        Assert.Equal(1, Pm.wave);
    }

    [Fact]
    public void The_color_item_picks_a_type_for_its_run_and_lets_go_at_its_end_and_at_the_last_life()
    {
        using var h = Boot();
        HomeToPlay(h);
        Assert.Equal(-1, Pm.itemColoronsterTypeIndex);
        var seen = new HashSet<int>();
        // If the four types are equally likely, 40 draws miss one of them about once in 25,000
        // runs.
        for (int i = 0; i < 40; i++)
        {
            Pm.StartItemColor();
            Assert.InRange(Pm.itemColoronsterTypeIndex, 0, 3);
            seen.Add(Pm.itemColoronsterTypeIndex);
            Pm.FinishItemColor();
            Assert.Equal(-1, Pm.itemColoronsterTypeIndex);
        }
        Assert.Equal(4, seen.Count);

        Pm.StartItemColor();
        // No finish call here: the start of the death state itself must let go of the type.
        Gm.StartPlayDeadBeginState();
        Assert.Equal(-1, Pm.itemColoronsterTypeIndex);
    }
}
