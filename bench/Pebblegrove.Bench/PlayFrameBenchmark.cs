namespace Pebblegrove.Bench;

/// <summary>
/// One headless Play frame of the real game with 16 monsters rolling on the board and the whole
/// interface (the play panel, the navigation bar and the world HUD), its draw list built as the host does,
/// with every service on and the banner up.
/// </summary>
public sealed class PlayFrameBenchmark : IBenchmark
{
    public string Name => "play";

    public IReadOnlyList<string> Figures => ["play_frame_median", "play_frame_p99", "play_frame_recording_ratio", "play_frame_full_rebuild_median", "play_frame_of_full_rebuild"];

    private const int Pairs = 4;

    public IEnumerable<Figure> Run()
    {
        using var game = HeadlessGame.Boot();
        game.StartRun();
        game.KeepBoardFull();
        var result = FrameSampler.Measure(game.Frame, game.KeepBoardFull, warmupFrames: 3000, frames: 20000);
        if (RunDriver.MonstersOnBoard != Pebblegrove.Game.PlayBoard.RkTDPlayMonContainer.MaxMonsterCount)
            throw new InvalidOperationException($"only {RunDriver.MonstersOnBoard} monsters on the board");
        if (!EveryService.BannerShown) throw new InvalidOperationException("the banner went away during the benchmark");
        if (game.Errors.Count > 0) throw new InvalidOperationException("the game logged errors: " + string.Join(" | ", game.Errors.First));

        // the same frames with the run's recording stopped, side by side with recording on again
        var replays = Pebblegrove.Game.Replays.RkReplayManager.instance ?? throw new InvalidOperationException("no replay manager");
        if (!replays.IsRecording) throw new InvalidOperationException("the run is not being recorded");
        replays.StopRun();
        var bare = FrameSampler.Measure(game.Frame, game.KeepBoardFull, warmupFrames: 1000, frames: 20000);

        // the same frames with the interface rebuilt whole every frame, in alternating blocks so both meet the same machine
        var kept = new List<double>();
        var whole = new List<double>();
        var ratios = new List<double>();
        for (int i = 0; i < Pairs; i++)
        {
            double k = FrameSampler.Measure(game.Frame, game.KeepBoardFull, warmupFrames: 500, frames: 5000).MedianMicroseconds;
            game.RebuildInterface = true;
            double w = FrameSampler.Measure(game.Frame, game.KeepBoardFull, warmupFrames: 500, frames: 5000).MedianMicroseconds;
            game.RebuildInterface = false;
            kept.Add(k);
            whole.Add(w);
            ratios.Add(k / w);
        }
        if (RunDriver.MonstersOnBoard != Pebblegrove.Game.PlayBoard.RkTDPlayMonContainer.MaxMonsterCount)
            throw new InvalidOperationException($"only {RunDriver.MonstersOnBoard} monsters on the board");
        if (game.Errors.Count > 0) throw new InvalidOperationException("the game logged errors: " + string.Join(" | ", game.Errors.First));

        // judged against the calibration frame of the same run (see Derived)
        yield return new Figure("play_frame_median", Math.Round(result.MedianMicroseconds, 2), "us").WithSpread(result.RoundMedians!, 2);
        yield return new Figure("play_frame_p99", Math.Round(result.P99Microseconds, 2), "us");
        yield return new Figure("play_frame_full_rebuild_median", Math.Round(Median(whole), 2), "us").WithSpread(whole, 2);
        yield return new Figure("play_frame_of_full_rebuild", Math.Round(Median(kept) / Median(whole), 3), "x", Budgets.PlayFrameOfFullRebuild).WithSpread(ratios, 3);
        yield return new Figure("play_frame_recording_ratio", Math.Round(result.MedianMicroseconds / bare.MedianMicroseconds, 3), "x", Budgets.RecordingRatio);
    }

    private static double Median(List<double> values)
    {
        var a = values.ToArray();
        Array.Sort(a);
        return FrameSampler.Median(a);
    }
}
