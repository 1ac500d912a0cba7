using Pebblegrove.Game.GameFlow;

namespace Pebblegrove.Bench;

/// <summary>
/// Ten simulated minutes of steady Play (16 monsters, waves coming, the board refilled as monsters leave):
/// the bytes the whole process allocated per frame on average (the services' own threads too), and how
/// many full (generation 2) collections ran.
/// </summary>
public sealed class PlayAllocationBenchmark : IBenchmark
{
    private const int Minutes = 10;

    public string Name => "alloc";

    public IReadOnlyList<string> Figures => ["play_alloc", "play_gen2"];

    public IEnumerable<Figure> Run()
    {
        using var game = HeadlessGame.Boot();
        game.StartRun();
        // one simulated minute first: pools and caches reach their size
        for (int i = 0; i < 60 * 60; i++)
        {
            game.Frame();
            game.KeepBoardFull();
        }
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        int frames = Minutes * 60 * 60;
        int gen2 = GC.CollectionCount(2);
        long before = GC.GetTotalAllocatedBytes(precise: true);
        for (int i = 0; i < frames; i++)
        {
            game.Frame();
            game.KeepBoardFull();
        }
        long bytes = GC.GetTotalAllocatedBytes(precise: true) - before;
        gen2 = GC.CollectionCount(2) - gen2;
        if (RunDriver.Gm.currGameState != RkGameState.Play) throw new InvalidOperationException("the run ended during the benchmark");
        if (!EveryService.BannerShown) throw new InvalidOperationException("the banner went away during the benchmark");
        if (game.Errors.Count > 0) throw new InvalidOperationException("the game logged errors: " + string.Join(" | ", game.Errors.First));

        yield return new Figure("play_alloc", Math.Round((double)bytes / frames, 2), "bytes/frame", Budgets.PlayBytesPerFrame);
        yield return new Figure("play_gen2", gen2, "collections", Budgets.Gen2Collections);
    }
}
