/*
 * Runs a Runtime frame by frame and checks when routines resume, when scheduled calls fire and how
 * frame time turns into DeltaTime and fixed steps. The constructor loads a scene holding one Probe
 * and steps one frame, so each test begins on a live object. Probe.Steps writes tag:0, tag:1 and
 * tag:2 into Trace, which shows how far a routine has come, while its counters show how often the
 * updates ran.
 */
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Routines;

namespace Pebblegrove.Tests.Engine.Routines;

public sealed class RoutineAndFrameTests : IDisposable
{
    private sealed class Probe : Behaviour
    {
        public readonly List<string> Trace = [];
        public int Updates;
        public int FixedUpdates;
        protected override void Update() => Updates++;
        protected override void FixedUpdate() => FixedUpdates++;

        /// <summary>
        /// Yields the same Wait twice, so a timed wait must start afresh each time:
        /// Wait.Seconds(0.5f) reaches tag:2 after about a second.
        /// </summary>
        public IEnumerator<Wait> Steps(Wait wait, string tag)
        {
            Trace.Add(tag + ":0");
            yield return wait;
            Trace.Add(tag + ":1");
            yield return wait;
            Trace.Add(tag + ":2");
        }
    }

    private readonly Runtime _rt;
    private readonly Probe _probe;
    private readonly MemoryLogSink _log = new();

    public RoutineAndFrameTests()
    {
        Log.ClearSinks();
        Log.AddSink(_log);
        _rt = new Runtime(7);
        _rt.RegisterScene("T", s => s.CreateRoot("probe").AddComponent<Probe>());
        _rt.LoadScene("T");
        _probe = _rt.FindFirst<Probe>()!;
        _rt.Step(1 / 60f);
    }

    public void Dispose() => Log.RemoveSink(_log);

    [Fact]
    public void First_step_runs_at_once_and_next_frame_resumes_one_frame_later()
    {
        _probe.StartRoutine("a", _probe.Steps(Wait.NextFrame, "a"));
        Assert.Equal(["a:0"], _probe.Trace);
        _rt.Step(1 / 60f);
        Assert.Equal(["a:0", "a:1"], _probe.Trace);
        _rt.Step(1 / 60f);
        Assert.Equal(["a:0", "a:1", "a:2"], _probe.Trace);
        Assert.False(_probe.IsRoutineRunning("a"));
    }

    [Fact]
    public void Game_seconds_freeze_at_time_scale_zero_but_real_seconds_do_not()
    {
        _probe.StartRoutine("game", _probe.Steps(Wait.Seconds(0.5f), "g"));
        _probe.StartRoutine("real", _probe.Steps(Wait.RealSeconds(0.5f), "r"));
        _rt.Time.TimeScale = 0f;
        // 70 frames are about 1.17 real seconds, enough for both half-second waits.
        for (int i = 0; i < 70; i++) _rt.Step(1 / 60f);
        Assert.Contains("r:2", _probe.Trace);
        Assert.DoesNotContain("g:1", _probe.Trace);
        _rt.Time.TimeScale = 1f;
        // 31 frames are about 0.52 game seconds: one wait is over, the second barely begun.
        for (int i = 0; i < 31; i++) _rt.Step(1 / 60f);
        Assert.Contains("g:1", _probe.Trace);
        Assert.DoesNotContain("g:2", _probe.Trace);
    }

    [Fact]
    public void Stop_by_name_stops_every_routine_of_that_name_only()
    {
        _probe.StartRoutine("x", _probe.Steps(Wait.NextFrame, "x1"));
        // Starting a second routine under a name leaves the first one running.
        _probe.StartRoutine("x", _probe.Steps(Wait.NextFrame, "x2"));
        _probe.StartRoutine("y", _probe.Steps(Wait.NextFrame, "y"));
        _probe.StopRoutine("x");
        _rt.Step(1 / 60f);
        Assert.Equal(["x1:0", "x2:0", "y:0", "y:1"], _probe.Trace);
    }

    [Fact]
    public void Deactivation_stops_routines_and_an_inactive_object_cannot_start_one()
    {
        _probe.StartRoutine("a", _probe.Steps(Wait.NextFrame, "a"));
        _probe.Node.SetActive(false);
        _rt.Step(1 / 60f);
        Assert.Equal(["a:0"], _probe.Trace);
        _probe.StartRoutine("b", _probe.Steps(Wait.NextFrame, "b"));
        Assert.Equal(["a:0"], _probe.Trace);
        Assert.Contains(_log.Messages(LogLevel.Warning), m => m.Contains("inactive"));
        // Reactivating doesn't bring the stopped routine back; it would have to be started again.
        _probe.Node.SetActive(true);
        _rt.Step(1 / 60f);
        Assert.False(_probe.IsRoutineRunning("a"));
    }

    [Fact]
    public void Until_and_end_of_frame_waits()
    {
        bool go = false;
        _probe.StartRoutine("u", _probe.Steps(Wait.Until(() => go), "u"));
        _rt.Step(1 / 60f);
        Assert.Equal(["u:0"], _probe.Trace);
        go = true;
        // The first of these frames sees go turned true; the second leaves room for the second
        // Until, which is true from the start.
        _rt.Step(1 / 60f);
        _rt.Step(1 / 60f);
        Assert.Equal(["u:0", "u:1", "u:2"], _probe.Trace);

        _probe.Trace.Clear();
        bool drawn = false;
        IEnumerator<Wait> AfterDraw()
        {
            yield return Wait.EndOfFrame;
            _probe.Trace.Add(drawn ? "after-draw" : "before-draw");
        }
        _probe.StartRoutine("e", AfterDraw());
        // The callback plays the part of drawing. The routine ran up to its wait in StartRoutine,
        // and it resumes in this same Step, after the callback.
        _rt.Step(1 / 60f, () => drawn = true);
        Assert.Equal(["after-draw"], _probe.Trace);
    }

    [Fact]
    public void A_throwing_routine_is_logged_and_ended()
    {
        IEnumerator<Wait> Broken()
        {
            yield return Wait.NextFrame;
            throw new InvalidOperationException("boom");
        }
        _probe.StartRoutine("broken", Broken());
        _rt.Step(1 / 60f);
        Assert.False(_probe.IsRoutineRunning("broken"));
        Assert.Contains(_log.Messages(LogLevel.Error), m => m.Contains("boom"));
    }

    [Fact]
    public void Scheduled_call_runs_once_in_game_time_and_can_be_cancelled()
    {
        int a = 0, b = 0;
        _probe.Schedule("a", 0.3f, () => a++);
        _probe.Schedule("b", 0.3f, () => b++);
        _probe.CancelSchedule("b");
        _rt.Time.TimeScale = 0f;
        // 60 frozen frames, a full real second, fire nothing. The next 30 give 0.5 game seconds,
        // past the 0.3 asked for, and the last 30 show the call doesn't repeat.
        for (int i = 0; i < 60; i++) _rt.Step(1 / 60f);
        Assert.Equal(0, a);
        _rt.Time.TimeScale = 1f;
        for (int i = 0; i < 30; i++) _rt.Step(1 / 60f);
        Assert.Equal(1, a);
        Assert.Equal(0, b);
        for (int i = 0; i < 30; i++) _rt.Step(1 / 60f);
        Assert.Equal(1, a);
    }

    /// <summary>
    /// A real step of 2 seconds is cut to 0.333, and 0.1 at half speed gives 0.05. The unscaled
    /// delta is capped as well but ignores the scale.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 1f, 0.1f)]
    [InlineData(2f, 1f, 1f / 3f)]
    [InlineData(0.1f, 0.5f, 0.05f)]
    [InlineData(0.1f, 0f, 0f)]
    public void Delta_is_capped_and_scaled(float real, float scale, float expected)
    {
        _rt.Time.TimeScale = scale;
        _rt.Step(real);
        Assert.Equal(expected, _rt.Time.DeltaTime, 5);
        Assert.Equal(Math.Min(real, 1f / 3f), _rt.Time.UnscaledDeltaTime, 5);
    }

    [Fact]
    public void Fixed_steps_follow_game_time_at_most_eight_a_frame()
    {
        _rt.Time.FixedDeltaTime = 0.05f;
        int before = _probe.FixedUpdates;
        for (int i = 0; i < 10; i++) _rt.Step(0.1f);
        // One game second at 0.05 makes 20 steps; one either way is allowed for rounding and for
        // time left over from before.
        Assert.InRange(_probe.FixedUpdates - before, 19, 21);
        _rt.Time.FixedDeltaTime = 0.01f;
        before = _probe.FixedUpdates;
        // 0.3 seconds at 0.01 would need 30 steps, and the frame stops at 8. The frozen frame
        // after it runs none, so the other 22 aren't made up there either.
        _rt.Step(0.3f);
        Assert.Equal(8, _probe.FixedUpdates - before);
        _rt.Time.TimeScale = 0f;
        before = _probe.FixedUpdates;
        _rt.Step(0.3f);
        Assert.Equal(0, _probe.FixedUpdates - before);
    }
}
