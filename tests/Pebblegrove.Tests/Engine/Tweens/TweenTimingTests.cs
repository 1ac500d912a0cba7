/*
 * Checks when tweens update and complete, counted in frames of 1/8 s. The tests make a
 * TweenRecorder, wire it to a tween with ValueTween, and advance with Frames, which counts each
 * frame before stepping the runtime, so that the recorder can note the frame of completion. Timing
 * that depends on a frame number therefore needs Frames; a bare Step, used for longer frames,
 * leaves the count alone. Covered are loops, delays, time scale, overlong frames and tweens made
 * inside callbacks.
 */
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Tweens;

namespace Pebblegrove.Tests.Engine.Tweens;

public sealed class TweenTimingTests : TweenTestBase
{
    /// <summary>
    /// Number of the frame being run, starting at 1; recorders read it through a lambda and so see
    /// its current value.
    /// </summary>
    private int _frames;

    private TweenRecorder Recorder() => new(() => _frames);

    private void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            _frames++;
            Step();
        }
    }

    /// <summary>
    /// By default goes from 2 to 6 in 1 s, so a quarter of the way is 3 going out and 5 coming
    /// back.
    /// </summary>
    private TweenHandle ValueTween(TweenRecorder r, float from = 2f, float to = 6f, float duration = 1f, object? owner = null) =>
        Tween.Value(owner, from, to, duration, r.Update).OnComplete(r.Complete);

    /// <summary>
    /// A clamp loop is one leg and a ping-pong loop is two, out and back. Counts of 0 and 1 both
    /// play a single clamp leg.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Clamp, 0, 1)]
    [InlineData(LoopType.Clamp, 1, 1)]
    [InlineData(LoopType.Clamp, 3, 3)]
    [InlineData(LoopType.PingPong, 1, 2)]
    [InlineData(LoopType.PingPong, 3, 6)]
    public void Loops_run_their_legs_and_complete_once_after_the_last(LoopType type, int count, int legs)
    {
        var r = Recorder();
        var h = ValueTween(r).SetLoops(count, type);

        for (int leg = 0; leg < legs; leg++)
        {
            Frames(2); // a quarter into the leg
            // Legs count from 0, so the odd ones of a ping-pong run backwards.
            bool back = type == LoopType.PingPong && leg % 2 == 1;
            Assert.Equal(back ? 5f : 3f, r.Last);
            Frames(6);
            if (leg < legs - 1) Assert.Equal(0, r.Completions);
        }

        Assert.Equal(1, r.Completions);
        // A leg is eight frames, so three ping-pong loops of six legs complete at frame 48.
        Assert.Equal(legs * 8, r.CompletedAtFrame);
        Assert.Equal(type == LoopType.PingPong ? 2f : 6f, r.Last);
        Assert.False(h.IsTweening);
        int updates = r.Values.Count;
        Frames(20);
        Assert.Equal(1, r.Completions);
        Assert.Equal(updates, r.Values.Count);
    }

    [Theory]
    [InlineData(LoopType.Clamp, 3f)]
    [InlineData(LoopType.PingPong, 5f)]
    public void Endless_loops_keep_going_and_never_complete(LoopType type, float valueAQuarterIntoLeg99)
    {
        var r = Recorder();
        var h = ValueTween(r).SetLoops(-1, type);
        // After 99 whole legs this is a quarter into the leg numbered 99, which is odd and so runs
        // backwards for ping-pong.
        Frames(99 * 8 + 2);
        Assert.Equal(valueAQuarterIntoLeg99, r.Last);
        Assert.Equal(0, r.Completions);
        Assert.True(Tween.IsTweening(h.Id));
    }

    [Fact]
    public void Warning_pulse_ping_pongs_three_times_in_three_seconds_and_ends_at_the_start()
    {
        var r = Recorder();
        // Three loops of two 0.5 s legs make 3 s, which is 24 frames.
        ValueTween(r, 1f, 0.5f, 0.5f).SetEase(Ease.InOutQuad).SetLoops(3, LoopType.PingPong);
        Frames(23);
        Assert.Equal(0, r.Completions);
        Frames(1);
        Assert.Equal(24, r.CompletedAtFrame); // 3 s
        Assert.Equal(1f, r.Last);
    }

    [Fact]
    public void Easing_shapes_the_value_and_the_way_back_mirrors_the_way_out()
    {
        var r = Recorder();
        ValueTween(r, 0f, 1f).SetEase(Ease.InQuad).SetLoops(1, LoopType.PingPong);
        Frames(2);
        Assert.Equal(Easing.Evaluate(Ease.InQuad, 0.25f), r.Last);
        Frames(8);
        // Ten frames in, the way back is a quarter done and stands where the way out was at 0.75:
        // 0.5625 for InQuad. Easing the way back afresh would give 1 - 0.0625 = 0.9375.
        Assert.Equal(Easing.Evaluate(Ease.InQuad, 0.75f), r.Last);
    }

    [Fact]
    public void A_delay_holds_the_tween_back_and_then_counts_towards_its_end()
    {
        var r = Recorder();
        ValueTween(r).SetDelay(0.5f);
        Frames(3);
        Assert.Empty(r.Values);
        Frames(1);
        Assert.Equal(2f, r.Last); // begins exactly when the delay is over
        Frames(7);
        Assert.Equal(0, r.Completions);
        // The delay takes four frames and the tween eight, so it completes at frame 12.
        Frames(1);
        Assert.Equal(12, r.CompletedAtFrame);
        Assert.Equal(6f, r.Last);
    }

    [Fact]
    public void Delayed_loops_wait_only_once()
    {
        var r = Recorder();
        ValueTween(r).SetDelay(0.25f).SetLoops(2);
        Frames(2 + 16);
        // Two frames of delay and two legs of eight give 18; waiting before each leg would give
        // 20.
        Assert.Equal(18, r.CompletedAtFrame);
    }

    [Fact]
    public void Real_time_tweens_run_at_time_scale_zero_while_game_time_ones_freeze()
    {
        var game = Recorder();
        var real = Recorder();
        var hGame = ValueTween(game);
        ValueTween(real).SetIgnoreTimeScale();
        Runtime.Time.TimeScale = 0f;

        Frames(8);
        Assert.Equal(1, real.Completions);
        Assert.Equal(6f, real.Last);
        // The frozen tween may still send updates, but they must hold its start value.
        Assert.All(game.Values, v => Assert.Equal(2f, v));
        Assert.Equal(0, game.Completions);
        Assert.True(hGame.IsTweening);

        Runtime.Time.TimeScale = 1f;
        Frames(4);
        // No time was saved up while frozen, so four frames bring it just halfway, to 4.
        Assert.Equal(4f, game.Last);
        Frames(4);
        Assert.Equal(1, game.Completions);
    }

    [Fact]
    public void Game_time_tweens_follow_the_time_scale()
    {
        var r = Recorder();
        ValueTween(r);
        Runtime.Time.TimeScale = 0.5f;
        // At half speed the 1 s tween needs 16 frames, so it is still running after 15.
        Frames(15);
        Assert.Equal(0, r.Completions);
        Frames(1);
        Assert.Equal(1, r.Completions);
    }

    [Theory]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.OutElastic)]
    [InlineData(Ease.InBack)]
    [InlineData(Ease.OutBounce)]
    [InlineData(Ease.InOutSine)]
    public void Overshooting_the_last_frame_lands_exactly_on_the_end_value(Ease ease)
    {
        var r = Recorder();
        // 0.15 + (0.7 - 0.15) is not 0.7 in floats: the end must be set, not blended.
        ValueTween(r, 0.15f, 0.7f, 0.3f).SetEase(ease);
        Step(2, 0.25f);
        Assert.Equal(0.7f, r.Last);
        Assert.Equal(1, r.Completions);
    }

    [Fact]
    public void A_long_frame_over_several_short_loops_still_lands_on_the_end()
    {
        var r = Recorder();
        // All six legs of 0.05 s fit into the single 0.3 s frame. Ping-pong ends where it began,
        // so the last value is 0 and the completion must still run once.
        ValueTween(r, 0f, 1f, 0.05f).SetLoops(3, LoopType.PingPong);
        Step(1, 0.3f);
        Assert.Equal(1, r.Completions);
        Assert.Equal(0f, r.Last);
    }

    [Fact]
    public void Zero_duration_tween_lands_on_its_end_on_the_next_tick()
    {
        var r = Recorder();
        ValueTween(r, 1f, 4f, 0f);
        Frames(1);
        // There is a single update, with the end value; the start value 1 is not sent first.
        Assert.Equal([4f], r.Values);
        Assert.Equal(1, r.Completions);
    }

    [Fact]
    public void Tweens_made_during_the_tick_begin_on_the_next_one()
    {
        var chained = Recorder();
        var fromUpdate = Recorder();
        bool made = false;
        ValueTween(Recorder(), 0f, 1f, 0.25f).OnComplete(() => ValueTween(chained, 0f, 1f));
        Tween.Value(null, 0f, 1f, 1f, _ =>
        {
            // Without this flag each later update would start another tween on the same recorder.
            if (made) return;
            made = true;
            ValueTween(fromUpdate, 0f, 1f);
        });

        Frames(1);
        Assert.Empty(fromUpdate.Values);
        Frames(1); // the first tween completes here and chains the next
        Assert.Empty(chained.Values);
        // Made in frame 1 and first advanced in frame 2, it has one frame's worth of progress,
        // 0.125.
        Assert.Equal([0.125f], fromUpdate.Values);
        Frames(1);
        Assert.Equal([0.125f], chained.Values);
    }

    [Fact]
    public void A_tween_made_before_the_frame_advances_in_that_frame()
    {
        var r = Recorder();
        ValueTween(r, 0f, 1f);
        Frames(1);
        Assert.Equal([0.125f], r.Values);
    }

    [Fact]
    public void Delayed_call_runs_once_after_its_delay()
    {
        int calls = 0;
        Tween.DelayedCall(null, 0.5f, () => calls++);
        Frames(3);
        Assert.Equal(0, calls);
        // Four frames make 0.5 s, so the call comes in the frame that reaches the delay, not the
        // one after.
        Frames(1);
        Assert.Equal(1, calls);
        Frames(8);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Vector_and_colour_values_blend_component_wise()
    {
        System.Numerics.Vector2 v2 = default;
        System.Numerics.Vector3 v3 = default;
        Color c = default;
        Tween.Value(null, new System.Numerics.Vector2(0, 4), new System.Numerics.Vector2(8, 0), 1f, v => v2 = v);
        Tween.Value(null, new System.Numerics.Vector3(0, 4, 8), new System.Numerics.Vector3(8, 0, 0), 1f, v => v3 = v);
        Tween.Value(null, Color.Red, Color.White.WithAlpha(0f), 1f, v => c = v);
        Frames(2);
        Assert.Equal(new System.Numerics.Vector2(2, 3), v2);
        Assert.Equal(new System.Numerics.Vector3(2, 3, 6), v3);
        // A quarter from opaque red to transparent white: red stays 1, green and blue rise to
        // 0.25, and alpha falls to 0.75.
        Assert.Equal(new Color(1f, 0.25f, 0.25f, 0.75f), c);
        Frames(6);
        Assert.Equal(Color.White.WithAlpha(0f), c);
    }
}
