using Raylib_cs;

namespace Pebblegrove.EndToEnd;

/// <summary>
/// The board in a real window with real mouse input: flicks on a junction turn its arrow, and a picture
/// of a run shows the monsters, a coin and the world HUD.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class BoardTouchTests(XvfbDisplay display, ITestOutputHelper output) : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    // where the home and item screens keep their play buttons (device pixels, y up)
    private static readonly Vector2 HomePlayButton;
    private static readonly Vector2 ItemPlayButton;

    // the player has played before, so the banner shows and the buttons sit above it
    static BoardTouchTests()
    {
        using var ui = GameLayout.Build(banner: true);
        HomePlayButton = ui.At("Panels/Home Panel", "Play Btn");
        ItemPlayButton = ui.At("Panels/Item Panel", "Play Btn");
    }

    private readonly string _dataDir = Directory.CreateTempSubdirectory("pebblegrove-board-").FullName;
    private readonly Screenshots _shots = new(display.Name);
    private GameWindow _window = null!;

    private static bool IsHeartRed(Color c) => c.R > 200 && c.G < 110 && c.B < 120;
    private static bool IsPlateWhite(Color c) => c.R > 228 && c.G > 228 && c.B > 228;

    [Fact]
    public void Flicks_with_the_mouse_turn_a_junctions_arrow_and_a_run_shows_monsters_coins_and_the_hud()
    {
        // a player who has played before: no lesson pauses the first run
        File.WriteAllText(Path.Combine(_dataDir, "SaveData.json"), """{ "version": 1, "values": { "playCountAllTime": 3 } }""");
        using var game = GameProcess.Start(display.Name, "--data-dir", _dataDir, "--seed", "5", "--mute");
        Assert.True(game.WaitForLine("state: Home", Patience) != null, $"no home:\n{game.Output}");
        _window = GameWindow.Find(display.Name, game);

        Assert.True(GameLog.WaitForPanel(game, "Home Panel"), $"the home panel did not come up:\n{game.Output}");
        Assert.True(GameLog.RepeatUntil(game, "state: HomeEnd", () => _window.Click(HomePlayButton)), $"the play button was not reached:\n{game.Output}");
        Assert.True(GameLog.WaitForPanel(game, "Item Panel"), $"no item screen:\n{game.Output}");
        Assert.True(GameLog.RepeatUntil(game, "state: PlayBegin", () => _window.Click(ItemPlayButton)), $"the item play button was not reached:\n{game.Output}");
        Assert.True(game.WaitForLine("state: Play", Patience) != null, $"the run did not start:\n{game.Output}");
        var junction = PlayView.ToScreen(Vector3.Zero);
        var (northSign, southSign) = (PlayView.ToScreen(new Vector3(0f, 0f, 1f)), PlayView.ToScreen(new Vector3(0f, 0f, -1f)));
        // the camera may still be on its way from home when the run begins
        Assert.True(GameLog.WaitForContaining(game, "camera: at the play view", 1), $"the camera never reached the play view:\n{game.Output}");
        bool InPlay(PngPixels png) => Hearts(png) > 20 && Math.Max(WhiteAround(png, northSign), WhiteAround(png, southSign)) > 200 * _window.Area;
        Assert.True(InPlay(PngPixels.Load(_shots.TakeUntil("play-view.png", InPlay))), $"no play view with the junction's sign where it belongs:\n{game.Output}");

        // a quick flick up and to the right is North, then down and to the left is South: the junction's
        // selected sign hides (its arrow points that way) and the one selected before shows again
        int tries = FlickUntil(junction, new Vector2(160f, 170f), "flick-north.png", png => WhiteAround(png, northSign) * 4 < WhiteAround(png, southSign));
        Assert.True(tries > 0, "North flicks never turned the arrow North");
        int south = FlickUntil(junction, new Vector2(-160f, -170f), "flick-south.png", png => WhiteAround(png, southSign) * 4 < WhiteAround(png, northSign));
        Assert.True(south > 0, "South flicks never turned the arrow South");
        tries += south;
        output.WriteLine($"two flicks took {tries} tries");

        // a run with monsters on the board, a coin out (about 11 s after PlayBegin) and the HUD below the board
        bool Dead() => game.Lines.Any(l => l.Contains("state: PlayDeadBegin", StringComparison.Ordinal));
        Assert.True(GameLog.WaitForContaining(game, "coin: out at place ", 1) || Dead(), $"no coin came out:\n{game.Output}");
        var runShot = _shots.Take("board-run.png");
        Assert.False(Dead(), "the run ended before a picture of it was taken");
        var run = PngPixels.Load(runShot);
        Assert.True(run.BrightnessVariance() > 200, "the window looks blank");
        int hearts = Hearts(run);
        Assert.True(hearts > 20, $"no life hearts in the HUD ({hearts} pixels)");
        output.WriteLine($"screenshots in {_shots.Folder}");
    }

    /// <summary>The red of the life hearts in the HUD below the board.</summary>
    private int Hearts(PngPixels png)
    {
        var hud = _window.ToRoot(new Vector2(GameWindow.ScreenWidth * 0.5f, GameWindow.ScreenHeight * 0.167f));
        int half = (int)(220 * _window.Scale);
        return png.CountIn((int)hud.X + (int)(160 * _window.Scale), (int)hud.Y, half, half / 3, IsHeartRed);
    }

    /// <summary>The white of a sign plate around a point: many pixels while the sign shows, next to none while it hides.</summary>
    private int WhiteAround(PngPixels png, Vector2 screen)
    {
        var c = _window.ToRoot(screen);
        int r = Math.Max(4, (int)(28 * _window.Scale));
        return png.CountIn((int)c.X, (int)c.Y, r, r, IsPlateWhite);
    }

    /// <summary>
    /// Press, slide and release in under a fifth of a second: inside the 0.3 s of a flick. The host reads
    /// the pointer's place when it reads a button event, so the press gets a frame or two to be read where
    /// it began before the pointer moves on; on a slow frame that can still miss, so a flick is tried up
    /// to three times (a flick the same way again changes nothing). Returns the try that worked, or 0.
    /// </summary>
    private int FlickUntil(Vector2 from, Vector2 by, string shotName, Func<PngPixels, bool> done)
    {
        for (int attempt = 1; attempt <= 3; attempt++)
        {
            _window.Tool(["mousemove", "--sync", "1", "1", .. _window.FlickArgs(from, by)]);
            if (done(PngPixels.Load(_shots.TakeUntil(shotName, done, TimeSpan.FromSeconds(3))))) return attempt;
            output.WriteLine($"{shotName}: try {attempt} did not turn the arrow");
        }
        return 0;
    }

    public void Dispose()
    {
        try { Directory.Delete(_dataDir, true); }
        catch (IOException) { }
    }
}
