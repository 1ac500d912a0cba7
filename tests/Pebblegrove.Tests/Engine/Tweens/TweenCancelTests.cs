/*
 * Checks how tweens stop: by id, by handle, by owner, when a node is destroyed, from inside
 * callbacks and after an exception. The tests start tweens through Tween, let Step run them and
 * count updates and completions in captured lists and counters. A cancelled tween must go quiet at
 * once and skip its completion, while its neighbours carry on. Later tests cover ids and handles
 * that outlive their tween, whose state may by then serve another one.
 */
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Tweens;

namespace Pebblegrove.Tests.Engine.Tweens;

public sealed class TweenCancelTests : TweenTestBase
{
    /// <summary>
    /// An empty component, needed so that a tween can be owned by a behaviour instead of its node.
    /// </summary>
    private sealed class Holder : Behaviour { }

    public enum StopBy { Id, Handle, OwnerNode, OwnerBehaviour, OwnerDestroyed, ParentDestroyed }

    /// <summary>
    /// Starts a 0 to 1 tween and returns its values with a function that reads the completion
    /// count. A plain int in the tuple would be a copy, stuck at 0.
    /// </summary>
    private (List<float> Values, Func<int> Completions) Track(object? owner, out TweenHandle handle, float duration = 1f)
    {
        var values = new List<float>();
        int done = 0;
        handle = Tween.Value(owner, 0f, 1f, duration, values.Add).OnComplete(() => done++);
        return (values, () => done);
    }

    [Theory]
    [InlineData(StopBy.Id)]
    [InlineData(StopBy.Handle)]
    [InlineData(StopBy.OwnerNode)]
    [InlineData(StopBy.OwnerBehaviour)]
    [InlineData(StopBy.OwnerDestroyed)]
    [InlineData(StopBy.ParentDestroyed)]
    public void A_stopped_tween_runs_no_more_updates_and_no_completion(StopBy how)
    {
        var parent = NewNode("parent");
        var node = new Node("owner", parent);
        var holder = node.AddComponent<Holder>();
        var (values, completions) = Track(how == StopBy.OwnerBehaviour ? holder : node, out var h);
        Step(3);
        Assert.Equal(3, values.Count);

        // Cancelling by owner must report exactly one tween stopped. Destroying the parent has to
        // reach the tween through the child node that owns it.
        switch (how)
        {
            case StopBy.Id: Assert.True(Tween.Cancel(h.Id)); break;
            case StopBy.Handle: h.Cancel(); break;
            case StopBy.OwnerNode: Assert.Equal(1, Tween.CancelAll(node)); break;
            case StopBy.OwnerBehaviour: Assert.Equal(1, Tween.CancelAll(holder)); break;
            case StopBy.OwnerDestroyed: node.Destroy(); break;
            case StopBy.ParentDestroyed: parent.Destroy(); break;
        }

        // Checked before any further step, so the tween must count as stopped at once and not from
        // the next tick on.
        Assert.False(Tween.IsTweening(h.Id));
        Step(20);
        Assert.Equal(3, values.Count);
        Assert.Equal(0, completions());
        // Cancelling again finds nothing and returns false.
        Assert.False(Tween.Cancel(h.Id));
        Assert.Equal(0, Runtime.Tweens.Count);
    }

    [Fact]
    public void Cancel_all_stops_only_the_owners_tweens()
    {
        var a = NewNode("a");
        var b = NewNode("b");
        Track(a, out var a1);
        Track(a, out var a2);
        var (bValues, bDone) = Track(b, out _);
        var (freeValues, freeDone) = Track(null, out _);
        // A transform tween belongs to the transform's node, so it counts as the third of a's
        // tweens below.
        Tween.Scale(a.Transform, System.Numerics.Vector3.Zero, 1f);
        Step(1);

        Assert.Equal(3, Tween.CancelAll(a));
        Assert.False(Tween.HasTweens(a));
        Assert.True(Tween.HasTweens(b));
        Assert.Equal(0, Tween.CancelAll(null)); // a tween of no object is cancelled only by its id
        Step(8);
        Assert.Equal(1, bDone());
        Assert.Equal(1, freeDone());
        // Nine frames have run, but a 1 s tween ends on the eighth, hence eight values.
        Assert.Equal(8, bValues.Count);
        Assert.Equal(8, freeValues.Count);
        Assert.False(a1.IsTweening || a2.IsTweening);
    }

    [Fact]
    public void Value_and_transform_tweens_on_a_destroyed_node_stop_with_it()
    {
        var node = NewNode("n");
        var (values, completions) = Track(node, out var h);
        Step(1);
        // Made after the step, so this tween has not run yet when its node is destroyed.
        Runtime.Tweens.Move(node.Transform, System.Numerics.Vector3.One, 1f);
        node.Destroy();
        Step(10);
        Assert.Single(values);
        Assert.Equal(0, completions());
        Assert.False(h.IsTweening);
    }

    [Fact]
    public void Ids_are_never_reused_even_when_tween_state_is_recycled()
    {
        var ids = new HashSet<int>();
        int last = 0;
        for (int round = 0; round < 20; round++)
        {
            for (int i = 0; i < 10; i++)
            {
                // The durations of 0, 0.125 and 0.25 s, with half of the tweens cancelled, make
                // states come free at different times, some of them a round later.
                var h = Tween.Value(null, 0f, 1f, 0.125f * (i % 3), _ => { });
                // Starting from 0, this requires ids to be positive and to rise, and so leaves 0
                // free to mean no tween.
                Assert.True(h.Id > last);
                last = h.Id;
                Assert.True(ids.Add(h.Id));
                if (i % 2 == 0) Tween.Cancel(h.Id);
            }
            Step(1);
        }
        Assert.Equal(200, ids.Count);
    }

    [Fact]
    public void A_stale_handle_never_touches_the_tween_that_reuses_its_state()
    {
        var old = Tween.Value(null, 0f, 1f, 1f, _ => { });
        old.Cancel();
        Step(1); // its state goes back to the pool

        var values = new List<float>();
        int done = 0;
        var fresh = Tween.Value(null, 0f, 1f, 1f, values.Add).OnComplete(() => done++);
        // If a stale call got through, it would show below: the delay or the target of 100 would
        // change the values, and the extra completion would add 100 to done.
        old.SetEase(Ease.InExpo).SetDelay(5f).SetTo(100f).SetLoops(-1).OnComplete(() => done += 100).Cancel();
        Assert.False(Tween.IsTweening(old.Id));
        Assert.True(fresh.IsTweening);

        Step(8);
        Assert.Equal(0.125f, values[0]);
        Assert.Equal(1f, values[^1]);
        Assert.Equal(1, done);
    }

    [Fact]
    public void An_update_may_cancel_its_own_tween_and_others_safely()
    {
        var node = NewNode("n");
        var later = new List<float>();
        var earlier = new List<float>();
        int completions = 0;
        TweenHandle laterHandle = default;
        Tween.Value(node, 0f, 1f, 1f, earlier.Add).OnComplete(() => completions++);
        // Declared before the tween is made because the callback captures the variable, which
        // holds the real handle by the time the first update runs.
        TweenHandle self = default;
        self = Tween.Value(null, 0f, 1f, 1f, v =>
        {
            // The first update, at 0.125, does nothing; the second, at 0.25, cancels all three.
            if (v < 0.25f) return;
            self.Cancel();
            laterHandle.Cancel();
            Tween.CancelAll(node);
        }).OnComplete(() => completions++);
        laterHandle = Tween.Value(null, 0f, 1f, 1f, later.Add).OnComplete(() => completions++);

        Step(2); // the second update cancels all three
        // Tweens update in the order they were made, so the earlier one has already had its second
        // update when the cancelling starts.
        Assert.Equal(2, earlier.Count);
        Assert.Single(later); // cancelled before its turn in that tick
        Step(10);
        Assert.Equal(2, earlier.Count);
        Assert.Single(later);
        Assert.Equal(0, completions);
        Assert.Equal(0, Runtime.Tweens.Count);
    }

    [Fact]
    public void Cancelling_in_the_last_update_prevents_the_completion()
    {
        int completions = 0;
        TweenHandle h = default;
        // The last update delivers exactly 1, and its callback runs before the completion, so a
        // cancel there still comes in time.
        h = Tween.Value(null, 0f, 1f, 0.25f, v => { if (v == 1f) h.Cancel(); }).OnComplete(() => completions++);
        Step(4);
        Assert.Equal(0, completions);
    }

    [Fact]
    public void A_completion_may_clear_its_object_and_start_the_next_tween_there()
    {
        var arrow = NewNode("arrow");
        var turn = Tween.RotateLocal(arrow.Transform, new System.Numerics.Vector3(0, 90, 0), 4f);
        int grown = 0;
        Tween.Scale(arrow.Transform, System.Numerics.Vector3.Zero, 0.25f).OnComplete(() =>
        {
            // Clears the 4 s turn from inside the completion of another tween on the same node.
            // The scale started next must survive this, although it has the same owner.
            Tween.CancelAll(arrow);
            Tween.Scale(arrow.Transform, System.Numerics.Vector3.One, 0.25f).OnComplete(() => grown++);
        });

        Step(2);
        Assert.False(turn.IsTweening);
        Assert.True(Tween.HasTweens(arrow));
        Step(2);
        Assert.Equal(1, grown);
        Assert.Equal(System.Numerics.Vector3.One, arrow.Transform.LocalScale);
    }

    [Fact]
    public void A_throwing_update_is_logged_and_ends_only_its_own_tween()
    {
        int calls = 0;
        int completions = 0;
        var bad = Tween.Value(null, 0f, 1f, 1f, _ =>
        {
            // The third update throws, which must end this tween without a completion.
            if (++calls == 3) throw new InvalidOperationException("bad update");
        }).OnComplete(() => completions++);
        var (values, goodDone) = Track(null, out _);

        Step(10);
        Assert.Equal(3, calls);
        Assert.Equal(0, completions);
        Assert.False(bad.IsTweening);
        Assert.Equal(1, goodDone());
        Assert.Equal(8, values.Count);
        // There must be one error, not one per frame, and it has to name the tween's id so that
        // the culprit can be found.
        var error = Assert.Single(LogSink.Messages(LogLevel.Error));
        Assert.Contains("bad update", error);
        Assert.Contains($"Tween {bad.Id}", error);
    }

    [Fact]
    public void A_throwing_completion_is_logged_and_the_engine_goes_on()
    {
        Tween.Value(null, 0f, 1f, 0.25f, _ => { }).OnComplete(() => throw new InvalidOperationException("bad completion"));
        int done = 0;
        // Made second, so its completion comes up in the same tick after the throwing one and
        // shows that the tick was not cut short.
        Tween.Value(null, 0f, 1f, 0.25f, _ => { }).OnComplete(() => done++);
        Step(2);
        Assert.Equal(1, done);
        Assert.Contains("bad completion", Assert.Single(LogSink.Messages(LogLevel.Error)));
        Assert.Equal(0, Runtime.Tweens.Count);
    }

    [Fact]
    public void Handle_of_no_tween_is_inert()
    {
        // A default handle has id 0, and its calls must do nothing while still returning a handle
        // to chain on.
        TweenHandle none = default;
        Assert.Equal(0, none.Id);
        Assert.False(none.IsTweening);
        none.SetEase(Ease.OutBack).SetLoops(2).OnComplete(() => { }).Cancel();
        Assert.False(Tween.Cancel(0));
    }
}
