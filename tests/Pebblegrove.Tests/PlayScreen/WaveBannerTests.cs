/*
 * Plays real runs and checks where the wave banner sits, what it says and when the wave's first
 * monster comes. Each test boots its own harness first, because the statically imported helpers
 * and game objects belong to the running game. Times are differences of GameTime from the start of
 * the run, so a pause does not count towards them. The tests follow one chain: the banner waits,
 * slides in and out, and its end begins the wave, unless the run has left play by then.
 */
using Pebblegrove.Engine.UI;
using Pebblegrove.Game.GameFlow;
using Pebblegrove.Game.PlayBoard;
using Pebblegrove.Game.PlayScreen;
using Pebblegrove.Tests.Harness;
using static Pebblegrove.Tests.GameFlow.Cycle;
using static Pebblegrove.Tests.PlayScreen.PlayRun;

namespace Pebblegrove.Tests.PlayScreen;

public sealed class WaveBannerTests
{
    private const float Tolerance = 2.5f * GameHarness.FrameTime;

    /// <summary>
    /// Read from the node again at each use, so a position to compare across steps has to be copied
    /// into a local first.
    /// </summary>
    private static float X => RectTransform.Of(Wave.Node)!.AnchoredPosition.X;

    /// <summary>
    /// The hiding place is half the canvas width plus half the banner's 600, which puts the banner
    /// just past the edge: (1080 + 600) / 2 = 840 on the phone.
    /// </summary>
    [Theory]
    [InlineData("phone", 840f)]
    [InlineData("tall", (1080f * 1920f / 2340f + 600f) / 2f)]
    [InlineData("tablet", 1020f)]
    public void The_banner_waits_off_the_right_edge_slides_to_the_centre_and_leaves_off_the_left(string device, float hideX)
    {
        using var h = GameHarness.Boot(new HarnessOptions { Device = device });
        Assert.Equal(600f, RectTransform.Of(Wave.Node)!.Size.X);
        Assert.Equal(hideX, Wave.waveRightHidePosX, 2);

        float start = FirstRunPastTutorial(h);
        Assert.Equal("WAVE 1", Wave.waveText!.Value);

        float seen = float.NaN;
        // Stops 0.1 s short of the slide, which starts 1.0 s into the run.
        while (GameTime(h) - start < 0.9f)
        {
            Assert.Equal(hideX, X, 2);
            Assert.Equal(RkUIPlayWaveInfo.vec2WaveTextShadowStartDist, Wave.waveText.ShadowOffset);
            h.Step();
        }
        // ease-out quartic: most of the way in after half of the 1.5 s
        h.Advance(1.0f + 0.75f - (GameTime(h) - start));
        // Halfway through, an ease-out quartic has 0.5^4 = 0.0625 of the way left, 52.5 of 840,
        // inside the limit of 84.
        Assert.InRange(X, 0f, hideX * 0.1f);
        // Subtracting the time already gone keeps frame rounding from adding up over the advances.
        h.Advance(2.5f - (GameTime(h) - start));
        Assert.Equal(0f, X, 1);
        Assert.Equal(RkUIPlayWaveInfo.vec2WaveTextShadowCenterDist.Y, Wave.waveText.ShadowOffset.Y, 1);

        while (Monsters == 0)
        {
            // Taken before the step, so after the loop it holds the last position without a
            // monster: nearly out, between -840 and -672 on the phone.
            seen = X;
            h.Step();
            Assert.True(GameTime(h) - start < 3.2f, "the wave did not begin");
        }
        Assert.InRange(seen, -hideX, -hideX * 0.8f);
        Assert.Equal(-hideX, X, 2);
        Assert.Equal(new System.Numerics.Vector2(-40f, 0f), Wave.waveText.ShadowOffset);
    }

    [Fact]
    public void The_first_monster_comes_3_s_of_game_time_after_the_banner_starts_and_the_tutorial_pause_holds_it()
    {
        using var h = GameHarness.Boot();
        HomeToPlayBegin(h);
        float start = GameTime(h);
        h.StepUntil(() => Tuto.IsShown, 2f);
        // the tutorial pauses the game: neither the banner nor the run moves
        float x = X;
        // Longer than the banner's whole 3 s, so a pause that did not hold would show as a moved
        // banner or a monster.
        h.Advance(8f);
        Assert.Equal(x, X);
        Assert.Equal(0, Monsters);
        Assert.Equal(RkGameState.PlayBegin, Gm.currGameState);
        CloseTutorial(h);

        h.StepUntil(() => Monsters > 0, 5f);
        Assert.Equal(RkUIPlayWaveInfo.WaveAniDuration, GameTime(h) - start, Tolerance);
        Assert.Equal(1, Monsters);
    }

    [Fact]
    public void A_banner_still_waiting_to_come_in_when_the_last_life_goes_never_comes_in()
    {
        using var h = GameHarness.Boot();
        float start = FirstRunPastTutorial(h);
        WaitFor(h, RkGameState.Play);
        // Leaves 0.3 s of the waiting time, so the slide has not begun when the last life goes.
        h.Advance(RkUIPlayWaveInfo.WaveAniStartDelay - 0.3f - (GameTime(h) - start));
        Gm.StartPlayDeadBeginState();
        for (int i = 0; i < 200 && Gm.currGameState != RkGameState.Result; i++)
        {
            h.Step();
            Assert.Equal(Wave.waveRightHidePosX, X, 2);
        }
    }

    [Fact]
    public void A_banner_that_ends_after_the_run_left_play_starts_nothing()
    {
        using var h = GameHarness.Boot();
        float start = FirstRunPastTutorial(h);
        WaitFor(h, RkGameState.Play);
        // Only a button with stock bounces at a wave begin, so the scale check below needs this
        // item.
        Data.AddItemSlow(1);
        h.Advance(2.0f - (GameTime(h) - start));
        Gm.StartPlayDeadBeginState();

        var slow = Items.slowBtn!;
        // Goes from 2 s to 5 s, past the moment the wave would have begun.
        h.Advance(3f);
        // out of sight: it stopped where the last life went
        Assert.Equal(Wave.waveRightHidePosX, Math.Abs(X), 2);
        Assert.Equal(0, Monsters);
        // no wave begin reached the interface either: the buttons with stock did not bounce
        Assert.Equal(System.Numerics.Vector3.One, slow.Transform.LocalScale);
        WaitFor(h, RkGameState.Result);
        Assert.Equal(0, Monsters);
    }

    [Fact]
    public void A_run_continued_on_wave_6_shows_WAVE_6_and_replays_wave_6_from_its_first_monster()
    {
        using var h = GameHarness.Boot();
        FirstRunPastTutorial(h);
        WaitFor(h, RkGameState.Play);
        for (int i = 0; i < 5; i++) Pm.StartPlayWaveEndMode();
        Assert.Equal(6, Pm.wave);
        Assert.Equal("WAVE 6", Wave.waveText!.Value);
        // Kept from before the death, to compare with the replayed wave.
        int waveSize = RkTDPlayMonContainer.instance!.waveMonsterCount;
        Die(h);
        Assert.Equal(0, Monsters);

        Gm.ContinuePlayState(0);
        WaitFor(h, RkGameState.PlayBegin);
        float start = GameTime(h);
        Assert.Equal("WAVE 6", Wave.waveText.Value);
        Assert.False(Tuto.IsShown);
        h.StepUntil(() => Monsters > 0, 5f);
        Assert.Equal(RkUIPlayWaveInfo.WaveAniDuration, GameTime(h) - start, Tolerance);
        Assert.Equal(6, Pm.wave);
        Assert.Equal(waveSize, RkTDPlayMonContainer.instance.waveMonsterCount);
    }

    [Fact]
    public void Every_wave_end_shows_the_next_banner_which_begins_the_next_wave()
    {
        using var h = GameHarness.Boot();
        FirstRunPastTutorial(h);
        // Nobody steers the board here, and the run has to last until the wave ends.
        KeepAlive();
        h.StepUntil(() => Monsters > 0, 5f);
        // the monster container ends the wave 3 s after its last monster; the next banner then runs
        h.StepUntil(() => Pm.wave == 2, 30f);
        Assert.Equal("WAVE 2", Wave.waveText!.Value);
        Assert.Equal(Wave.waveRightHidePosX, X, 2);
        Assert.Equal(RkGameState.Play, Gm.currGameState);
    }
}
