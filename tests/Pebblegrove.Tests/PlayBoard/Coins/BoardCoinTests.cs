using System.Numerics;
using Pebblegrove.Game.GameFlow;
using Pebblegrove.Game.PlayBoard;
using Pebblegrove.Game.UI;
using Pebblegrove.Tests.Harness;
using static Pebblegrove.Tests.GameFlow.Cycle;
using static Pebblegrove.Tests.PlayBoard.Touch.BoardScreen;
using Dir = Pebblegrove.Game.PlayBoard.RkPlayMoveDirection;

namespace Pebblegrove.Tests.PlayBoard.Coins;

public sealed class BoardCoinTests
{
    /// <summary>
    /// The slack unit of the time windows: a change is noticed at the end of a step, so limits are
    /// widened by one or two of these.
    /// </summary>
    private const float Frame = GameHarness.FrameTime;

    private static RkTDPlayCoinContainer Coins => RkTDPlayCoinContainer.instance ?? throw new InvalidOperationException("no coin container");
    private static RkTDPlayCoin Small => Coins.coinSmall!;
    private static RkTDPlayCoin Middle => Coins.coinMiddle!;
    private static RkTDPlayCoin Big => Coins.coinBig!;
    private static RkPlayManager Pm => RkPlayManager.instance!;

    /// <summary>The main board with its coin places replaced.</summary>
    private static GameHarness BootWithCoinPlaces(params Vector3[] places) => Boot(new HarnessOptions
    {
        Configure = rt =>
        {
            // Loads the main board and registers a copy that keeps its name, junctions, goals and
            // spawn points but takes the given coin places. When loading returns null, the
            // collected errors become the exception text, so a broken board file is reported as
            // such.
            var errors = new List<string>();
            var main = RkTDBoardData.Load(RkTDBoardData.MainBoardPath, errors) ?? throw new InvalidOperationException(string.Join("; ", errors));
            rt.Services.Register(new RkTDBoardData(main.Name, main.Junctions, main.Goals, main.SpawnPoints, places));
        },
    });

    /// <summary>Item to PlayBegin with the camera at rest; returns the game time PlayBegin started.</summary>
    private static float EnterPlayBegin(GameHarness h)
    {
        HomeToItem(h);
        WaitForPlayView(h);
        // Stops at PlayBegin instead of going on to Play, because the coin times count from there.
        Gm.SetNextGameState(RkGameState.PlayBegin);
        Gm.StartItemEndState();
        WaitFor(h, RkGameState.PlayBegin);
        return h.Runtime.Time.Elapsed;
    }

    private static bool MonsterNear(Vector3 p) => RkTDPlayMonContainer.instance!.HasMonsterRange(p, RkTDPlayCoin.MonsterClearRange);

    [Fact]
    public void The_first_coin_comes_out_8_s_after_PlayBegin_waits_3_to_6_s_pops_up_spins_and_is_not_for_the_finger()
    {
        using var h = Boot();
        float t0 = EnterPlayBegin(h);

        h.StepUntil(() => Small.IsActivated(), 12f);
        float shown = h.Runtime.Time.Elapsed - t0;
        Assert.InRange(shown, 8f - Frame, 8f + 2 * Frame);
        // Activated does not mean visible: the coin already holds its place but has no size and
        // cannot be taken until its delay has passed.
        Assert.Equal(Vector3.Zero, Small.Transform.LocalScale);
        Assert.False(Small.CanBePickedUp);
        var place = Small.Transform.Position;
        Assert.Contains(Coins.arrVec3CoinSpawnPos, p => Vector3.Distance(p, place) < 1e-4f);
        Assert.Same(Small, Coins.coinSmall);

        bool monsterCame = false;
        // Watches each frame for a monster near the place, since one there can hold the coin back
        // beyond its longest delay. The lower time limit is therefore checked in either case, the
        // upper one only if no monster came near.
        h.StepUntil(() =>
        {
            monsterCame |= MonsterNear(place);
            return Small.CanBePickedUp;
        }, 30f);
        float popped = h.Runtime.Time.Elapsed - t0 - shown;
        Assert.True(popped >= RkTDPlayCoin.MinShowDelay + RkTDPlayCoin.RiseDuration - Frame, $"popped after {popped} s");
        if (!monsterCame) Assert.True(popped <= RkTDPlayCoin.MaxShowDelay + RkTDPlayCoin.RiseDuration + 2 * Frame, $"popped after {popped} s");
        Assert.False(MonsterNear(place));
        // The coin can be taken from the top of its pop, before it has landed.
        Assert.Equal(RkTDPlayCoin.RiseHeight, Small.Transform.Position.Y, 2);

        // it lands, full size, its shadow grown, and spins at 90 degrees a second in Play
        h.Advance(0.5f);
        Assert.Equal(0f, Small.Transform.Position.Y, 3);
        Assert.Equal(Small.vec3Scale, Small.Transform.LocalScale);
        Assert.Equal(Vector3.One, Small.coinShadowObj!.Transform.LocalScale);
        float y0 = Small.vec3EulerAngles.Y;
        h.Advance(1f);
        // Adding 360 before the remainder copes with an angle that wrapped: from 350 to 80 gives
        // 90, not -270.
        float spun = (Small.vec3EulerAngles.Y - y0 + 360f) % 360f;
        Assert.InRange(spun, 89f, 91f);

        // paused, it stands still
        Gm.PausePlayState(false);
        y0 = Small.vec3EulerAngles.Y;
        h.Advance(1f);
        Assert.Equal(y0, Small.vec3EulerAngles.Y);
        Gm.ResumePlayState();

        // a tap on it does nothing: only monsters collect coins
        int coins = Data.GetCurrCoin();
        // Aims 0.3 above the coin's origin, so the tap lands on its body rather than at its foot.
        h.TapScreen(PixelOf(Small.Transform.Position + new Vector3(0f, 0.3f, 0f)));
        Assert.True(Small.CanBePickedUp);
        Assert.Equal(coins, Data.GetCurrCoin());

        // wave 1 never puts out the middle or the big coin
        h.Advance(10f);
        Assert.False(Middle.IsActivated());
        Assert.False(Big.IsActivated());
    }

    /// <summary>
    /// The rows sit on the edges of the bands: small alone up to wave 4, small and middle from 5 to
    /// 8, middle and big from 9.
    /// </summary>
    [Theory]
    [InlineData(1, true, false, false)]
    [InlineData(4, true, false, false)]
    [InlineData(5, true, true, false)]
    [InlineData(8, true, true, false)]
    [InlineData(9, false, true, true)]
    public void The_wave_decides_which_coins_come_out(int wave, bool small, bool middle, bool big)
    {
        using var h = Boot();
        float t0 = EnterPlayBegin(h);
        // The loop after this skips waves without stepping a frame, so the wanted wave is set
        // before the wait for the coin time starts. Each call has to raise the wave, or the loop
        // would not end.
        WaitFor(h, RkGameState.Play);
        while (Pm.wave < wave) Pm.StartPlayWaveEndMode();

        h.StepUntil(() => h.Runtime.Time.Elapsed - t0 >= 8f + 2 * Frame, 10f);
        Assert.Equal((small, middle, big), (Small.IsActivated(), Middle.IsActivated(), Big.IsActivated()));
        // two coins out stand on different places when there are several
        if (middle && (small || big))
        {
            // Waves 5 to 8 pair the middle coin with the small one, wave 9 with the big one.
            var other = small ? Small : Big;
            Assert.NotEqual(other.posIndex, Middle.posIndex);
        }
    }

    [Fact]
    public void With_a_single_place_the_middle_and_small_coins_of_wave_5_share_it()
    {
        using var h = BootWithCoinPlaces(new Vector3(-2f, 0f, 4f));
        float t0 = EnterPlayBegin(h);
        WaitFor(h, RkGameState.Play);
        while (Pm.wave < 5) Pm.StartPlayWaveEndMode();
        h.StepUntil(() => h.Runtime.Time.Elapsed - t0 >= 8f + 2 * Frame, 10f);
        Assert.True(Middle.IsActivated() && Small.IsActivated());
        // With one place there is no second index to move to, so both coins must still come out,
        // at index 0.
        Assert.Equal((0, 0), (Middle.posIndex, Small.posIndex));
        Assert.Equal(Middle.Transform.Position, Small.Transform.Position);
    }

    /// <summary>
    /// One coin place, on the road from (-4, 0) to (0, 0), and arrows that send every monster, from either
    /// spawn point and either first road, round the loop (-4, 0) East, (0, 0) North, (0, 4) West, (-4, 4)
    /// South: each lap rolls over the coin, and no monster ever rolls off or into a goal.
    /// </summary>
    private static GameHarness BootWithCoinOnTheLoop()
    {
        var h = BootWithCoinPlaces(new Vector3(-2f, 0f, 0f));
        EnterPlayBegin(h);
        // the run's draws bring a monster onto the loop early
        h.Runtime.RunRandom.Reseed(RunSeed);
        WaitFor(h, RkGameState.Play);
        Select(Cross(-8f, 0f), Dir.East);
        Select(Cross(0f, 8f), Dir.South);
        Select(Cross(-4f, 0f), Dir.East);
        Select(Cross(0f, 0f), Dir.North);
        Select(Cross(0f, 4f), Dir.West);
        Select(Cross(-4f, 4f), Dir.South);
        return h;
    }

    /// <summary>A run whose first monsters come onto the loop (the tests wait for them there).</summary>
    private const int RunSeed = 3;

    /// <summary>
    /// True within 0.3 of the coin's place at (-2, 0) on both axes: x = -1.8 counts, x = -2.4 does
    /// not.
    /// </summary>
    private static bool OnTheCoinCell(RkTDPlayMonster m)
    {
        var p = m.Transform.Position;
        return MathF.Abs(p.X + 2f) < 0.3f && MathF.Abs(p.Z) < 0.3f;
    }

    [Fact]
    public void A_monster_that_rolls_into_a_coin_collects_it_with_sound_effect_and_the_bar_count()
    {
        using var h = BootWithCoinOnTheLoop();
        // one type for all, so no monster catches up with another on the loop
        Pm.StartItemColor();
        int before = Data.GetCurrCoin();
        h.StepUntil(() => Small.CanBePickedUp, 40f);
        // Kept now, while the coin is still out, for the comparison with the effect after it has
        // been collected.
        var place = Small.Transform.Position;
        h.StepUntil(() => Data.GetCurrCoin() != before, 60f);

        Assert.Equal(before + 1, Data.GetCurrCoin());
        Assert.False(Small.IsActivated());
        // a monster rolling into the coin's cell touches it
        Assert.Contains(RkTDPlayMonContainer.instance!.llUsingMonster, m => Vector2.Distance(new Vector2(m.Transform.Position.X, m.Transform.Position.Z), new Vector2(-2f, 0f)) < 1.1f);
        Assert.Equal(RkGlobalFunctions.GetModifiedNumberText(before + 1), RkUINaviCoinContainer.instance!.currCoinText!.Value);
        Assert.Contains(HeadlessHost.Audio.Calls, c => c.Contains("Tie game 3", StringComparison.Ordinal));
        var effect = Coins.arrCoinPS[0];
        Assert.NotNull(effect);
        Assert.True(effect!.Node.ActiveSelf);
        // Heights are dropped on both sides, because the place was recorded at the top of the
        // coin's pop and not on the ground.
        Assert.True(Vector3.Distance(new Vector3(place.X, 0f, place.Z), new Vector3(effect.Transform.Position.X, 0f, effect.Transform.Position.Z)) < 0.01f);
        // the monster rolls on; the coin is put out again by the routine's next call
        h.StepUntil(() => Small.IsActivated(), RkTDPlayCoinContainer.ShowInterval + 0.1f);
    }

    [Fact]
    public void Monsters_roll_through_coins_while_no_crash_runs()
    {
        using var h = BootWithCoinOnTheLoop();
        Pm.StartItemNoCrash();
        int before = Data.GetCurrCoin();
        h.StepUntil(() => Small.CanBePickedUp, 40f);
        h.StepUntil(() => RkTDPlayMonContainer.instance!.llUsingMonster.Any(OnTheCoinCell), 60f);
        // Lets the monster roll on past the coin, so a pick-up that came a little late would show
        // as well.
        h.Step(30);
        Assert.True(Small.CanBePickedUp);
        Assert.Equal(before, Data.GetCurrCoin());

        // the item ends: the next monster over the coin takes it
        Pm.FinishItemNoCrash();
        h.StepUntil(() => Data.GetCurrCoin() != before, 60f);
        Assert.False(Small.IsActivated());
    }

    [Fact]
    public void PlayDeadBegin_hides_the_coins_and_none_comes_out_after()
    {
        using var h = Boot();
        EnterPlayBegin(h);
        h.StepUntil(() => Small.CanBePickedUp, 30f);
        Gm.StartPlayDeadBeginState();
        // Pick-up ends at once, while the coin stays activated until it has shrunk away over
        // HideDuration.
        Assert.False(Small.CanBePickedUp);
        Assert.True(Small.IsActivated());
        h.Advance(RkTDPlayCoin.HideDuration + 2 * Frame);
        Assert.False(Small.IsActivated());
        Assert.Equal(Vector3.Zero, Small.Transform.LocalScale);
        // Longer than the 8 s the first coin needs, which gives a routine that still ran time to
        // put one out.
        h.Advance(12f);
        Assert.False(Small.IsActivated() || Middle.IsActivated() || Big.IsActivated());
    }
}
