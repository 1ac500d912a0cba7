namespace Pebblegrove.Bench;

/// <summary>
/// Figures judged against others of the same run: the headless frames against the tweens calibration,
/// the dead server's worst frame against a no-server run's, the first frame against the bare window's.
/// </summary>
public static class Derived
{
    /// <summary>Benchmarks whose figures are judged against the calibration: they bring it along.</summary>
    public static readonly string[] NeedCalibration = ["play", "services"];

    public const string CalibrationBenchmark = "tweens";

    public static IEnumerable<Figure> From(IReadOnlyDictionary<string, Figure> f)
    {
        if (f.TryGetValue("tweens_frame", out var calibration) && calibration.Value > 0)
        {
            if (f.TryGetValue("play_frame_median", out var play))
                yield return Share("play_frame_of_calibration", play, calibration, Budgets.PlayFrameOfCalibration);
            if (f.TryGetValue("services_local_frame_median", out var local))
                yield return Share("services_local_frame_of_calibration", local, calibration, Budgets.ServicesFrameOfCalibration);
            if (f.TryGetValue("services_redis_frame_median", out var redis))
                yield return Share("services_redis_frame_of_calibration", redis, calibration, Budgets.ServicesFrameOfCalibration);
        }
        if (f.TryGetValue("services_dead_server_worst_frame", out var dead) && f.TryGetValue("services_local_worst_frame", out var none) && none.Value > 0)
            yield return new Figure("services_dead_server_worst_ratio", Math.Round(dead.Value / none.Value, 3), "x no-server run");
        if (f.TryGetValue("startup_first_frame", out var first) && f.TryGetValue("startup_first_frame_bare", out var bare) && bare.Value > 0)
            yield return new Figure("startup_first_frame_of_bare", Math.Round(first.Value / bare.Value, 3), "x", Budgets.FirstFrameOfBare);
    }

    private static Figure Share(string name, Figure frame, Figure calibration, double budget) =>
        new(name, Math.Round(frame.Value / calibration.Value, 3), "x tweens frame", budget, frame.Shortened || calibration.Shortened);
}
