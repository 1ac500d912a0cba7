/*
 * Builds a one-scene runtime, fills it with parked routines and endlessly looping tweens, then has
 * FrameSampler time repeated steps of 1/60 s. The load must be in place before measuring and still
 * be complete afterwards, or the run throws instead of reporting. Run is an iterator, so nothing
 * happens until its result is enumerated.
 */
using System.Numerics;
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Routines;
using Pebblegrove.Engine.Tweens;

namespace Pebblegrove.Bench;

/// <summary>One headless frame advancing 1,000 running tweens and 1,000 waiting routines.</summary>
public sealed class TweensFrameBenchmark : IBenchmark
{
    private const int TweenCount = 1000;
    private const int RoutineCount = 1000;

    private sealed class RoutineHost : Behaviour { }

    private static float _sink;
    /// <summary>
    /// Reads the field the value tweens write, and finite values can't exceed float.MaxValue, so
    /// these waits stay pending.
    /// </summary>
    private static readonly Func<bool> Never = () => _sink > float.MaxValue;

    public string Name => "tweens";

    public IReadOnlyList<string> Figures => ["tweens_frame", "tweens_alloc"];

    public IEnumerable<Figure> Run()
    {
        var rt = new Runtime(1);
        rt.RegisterScene("Bench", scene =>
        {
            scene.CreateRoot("Routines").AddComponent<RoutineHost>();
            var root = scene.CreateRoot("Tweened");
            for (int i = 0; i < TweenCount; i++) _ = new Node("n" + i, root);
        });
        rt.LoadScene("Bench");
        rt.Step(1f / 60f);

        var host = rt.FindFirst<RoutineHost>()!;
        for (int i = 0; i < RoutineCount; i++)
        {
            // Index modulo 3 splits the routines 334, 333 and 333 over the kinds of wait; 3600 s
            // is 216,000 steps of 1/60 s.
            var wait = (i % 3) switch
            {
                0 => Wait.Seconds(3600f),
                1 => Wait.RealSeconds(3600f),
                _ => Wait.Until(Never),
            };
            host.StartRoutine("Idle", Idle(wait));
        }

        var eases = Enum.GetValues<Ease>();
        var tweened = rt.FindNode("Tweened")!;
        for (int i = 0; i < TweenCount; i++)
        {
            var t = tweened.GetChild(i).Transform;
            // Seven lengths from 0.5 to 2 s, so loop ends are spread over different frames.
            float duration = 0.5f + (i % 7) * 0.25f;
            var h = (i % 4) switch
            {
                0 => rt.Tweens.Value(t.Node, 0f, 1f, duration, static v => _sink = v),
                1 => rt.Tweens.MoveLocal(t, new Vector3(i % 5, 1f, -2f), duration),
                2 => rt.Tweens.Scale(t, new Vector3(1.5f, 0.5f, 1f), duration),
                _ => rt.Tweens.RotateAroundLocal(t, Vector3.UnitY, 90f, duration),
            };
            // Minus one keeps the tweens looping. Even indices ping-pong, which covers the value
            // and scale tweens; moves and rotations clamp.
            h.SetEase(eases[i % eases.Length]).SetLoops(-1, i % 2 == 0 ? LoopType.PingPong : LoopType.Clamp);
            if (i % 10 == 0) h.SetIgnoreTimeScale();
        }

        var result = FrameSampler.Measure(() => rt.Step(1f / 60f), warmupFrames: 3000, frames: 6000);
        // Had some ended, the median would describe a lighter frame.
        if (rt.Tweens.Count != TweenCount || rt.Routines.Count != RoutineCount)
            throw new InvalidOperationException("the tweens or routines stopped during the benchmark");

        // the calibration: its code does not change, so the headless budgets are stated against it
        yield return new Figure("tweens_frame", Math.Round(result.MedianMicroseconds, 2), "us").WithSpread(result.RoundMedians!, 2);
        yield return new Figure("tweens_alloc", result.BytesPerFrame, "bytes");
    }

    /// <summary>
    /// Yields the same wait again whenever resumed, so the routine doesn't finish by itself.
    /// </summary>
    private static IEnumerator<Wait> Idle(Wait wait)
    {
        while (true) yield return wait;
    }
}
