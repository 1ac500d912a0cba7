namespace Pebblegrove.Bench;

/// <summary>
/// Under Xvfb: the median frame time of the game in Play in its window against a bare raylib program in
/// this project drawing the same meshes (batched as the game batches them) and texts, and their ratio,
/// measured in one run (a child process), with every service on, the banner up and the swap uncapped; and
/// what the game's frames allocate per second of game time, stepped at a fixed 1/60 s.
/// </summary>
public sealed class WindowedFrameBenchmark : IBenchmark
{
    public string Name => "windowed";

    public IReadOnlyList<string> Figures => ["windowed_game_frame", "windowed_bare_frame", "windowed_ratio", "windowed_play_alloc", "windowed_meshes", "windowed_bare_draws", "windowed_texts"];

    public IEnumerable<Figure> Run()
    {
        Dictionary<string, double> f;
        using (var display = new XvfbDisplay())
        {
            var psi = ChildProcess.Bench(display.Name, WindowedRun.Mode);
            // the swap uncapped (Mesa): at the display's rate both programs would wait for it alike
            psi.Environment["vblank_mode"] = "0";
            f = ChildProcess.Figures(ChildProcess.RunToEnd(psi, TimeSpan.FromMinutes(5)));
        }
        if (!f.ContainsKey("windowed_ratio")) throw new InvalidOperationException("the windowed run printed no figures");
        yield return new Figure("windowed_game_frame", Math.Round(f["windowed_game_frame"], 3), "ms");
        yield return new Figure("windowed_bare_frame", Math.Round(f["windowed_bare_frame"], 3), "ms");
        var rounds = f.Where(p => p.Key.StartsWith("windowed_ratio_round", StringComparison.Ordinal)).Select(p => p.Value).ToList();
        yield return new Figure("windowed_ratio", Math.Round(f["windowed_ratio"], 3), "x", Budgets.WindowedRatio).WithSpread(rounds, 3);
        yield return new Figure("windowed_play_alloc", Math.Round(f["windowed_play_alloc"], 1), "bytes/s of game time", Budgets.WindowedPlayBytesPerSecond);
        // what both drew: the meshes and the lines of text of the compared frame
        yield return new Figure("windowed_meshes", f["windowed_meshes"], "meshes");
        yield return new Figure("windowed_bare_draws", f.GetValueOrDefault("windowed_bare_draws"), "draws");
        yield return new Figure("windowed_texts", f["windowed_texts"], "text lines");
    }
}
