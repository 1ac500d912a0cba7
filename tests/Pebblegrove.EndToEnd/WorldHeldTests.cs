/*
 * Takes one game from home through the item screen into a run, and checks from outside when its
 * world is redrawn. The hold is read from the "World held:" log line, which must be absent at home
 * and appear behind the item card. The log is not asked about the live run: a first screenshot is
 * compared with later ones until enough pixels have changed.
 */
namespace Pebblegrove.EndToEnd;

/// <summary>
/// Behind the item card the world stands still and the window draws it once; the run's world is live again.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class WorldHeldTests(XvfbDisplay display) : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(90);
    private static readonly Vector2 HomePlayButton;
    private static readonly Vector2 ItemPlayButton;

    /// <summary>
    /// Runs once, before the type is first used, so the button positions are ready before any game
    /// starts.
    /// </summary>
    static WorldHeldTests()
    {
        using var ui = GameLayout.Build(banner: true);
        HomePlayButton = ui.At("Panels/Home Panel", "Play Btn");
        ItemPlayButton = ui.At("Panels/Item Panel", "Play Btn");
    }

    private readonly string _dataDir = Directory.CreateTempSubdirectory("pebblegrove-held-").FullName;

    /// <summary>Clicks until the game logs the state (a click during a screen's fade-in is not taken).</summary>
    private static void ClickUntil(GameProcess game, GameWindow window, Vector2 at, string state)
    {
        // Each click gets up to two seconds to show in the log. The deadline is checked only
        // between clicks, so the last wait may run slightly past it.
        var until = DateTime.UtcNow + Patience;
        while (DateTime.UtcNow < until)
        {
            window.Click(at);
            if (game.WaitForLine("state: " + state, TimeSpan.FromSeconds(2)) != null) return;
        }
        Assert.Fail($"no {state}:\n{game.Output}");
    }

    [Fact]
    public void The_item_screen_holds_the_world_and_the_run_draws_it_live()
    {
        // Written before the start, so the game loads a save that already counts three runs.
        File.WriteAllText(Path.Combine(_dataDir, "SaveData.json"), """{ "version": 1, "values": { "playCountAllTime": 3 } }""");
        using var game = GameProcess.Start(display.Name, "--data-dir", _dataDir, "--seed", "5", "--mute");
        Assert.True(game.WaitForLine("state: Home", Patience) != null, game.Output);
        // the drifting board at home is never held
        Assert.DoesNotContain(game.Lines, l => l.Contains("World held:", StringComparison.Ordinal));
        var window = GameWindow.Find(display.Name, game);

        ClickUntil(game, window, HomePlayButton, "Item");
        Assert.True(game.WaitForLine("World held:", Patience) != null, game.Output);

        ClickUntil(game, window, ItemPlayButton, "Play");
        var shots = new Screenshots(display.Name, "world-held");
        var first = PngPixels.Load(shots.Take("play-a.png"));
        static int Differing(PngPixels a, PngPixels b)
        {
            // Counts pixels where any channel differs at all. The loops follow a's size, so b must
            // be at least as large.
            int n = 0;
            for (int y = 0; y < a.Height; y++)
                for (int x = 0; x < a.Width; x++)
                    if (a[x, y] is var p && b[x, y] is var q && (p.R != q.R || p.G != q.G || p.B != q.B)) n++;
            return n;
        }
        // Every new picture is compared with the same first one, so slow movement adds up. Exactly
        // 500 changed pixels is not yet enough.
        var until = DateTime.UtcNow + Patience;
        bool moved = false;
        while (!moved && DateTime.UtcNow < until)
            moved = Differing(PngPixels.Load(shots.Take("play-b.png")), first) > 500;
        Assert.True(moved, "the run stood still in the window");
    }

    public void Dispose()
    {
        // Cleanup failures are swallowed so that they can't replace the test's own result.
        try { Directory.Delete(_dataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
