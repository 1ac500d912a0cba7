using Pebblegrove.Game.PlayBoard;
using Raylib_cs;

namespace Pebblegrove.EndToEnd;

/// <summary>
/// A whole run in a real window with the mouse: the first run's tutorial is closed with its button, the
/// wave banner comes in, the three items are used, the back key pauses and a click resumes, and the player
/// turns signs until the last life is gone. Pictures of the tutorial, the banner, the item bars and the
/// pause overlay are kept under "screenshots".
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class PlayRunTests(XvfbDisplay display, ITestOutputHelper output) : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    // device pixels (y up): the home and item screens' play buttons, the tutorial's close button,
    // the play screen's three item buttons under the navigation bar
    private static readonly Vector2 HomePlayButton = new(540f, 560f);
    private static readonly Vector2 ItemPlayButton = new(540f, 200f);
    private static readonly Vector2 TutorialCloseButton = new(540f, 205f);
    private static readonly Vector2[] ItemButtons = [new(286f, 1636f), new(470f, 1636f), new(654f, 1636f)];
    private static readonly Vector2 WaveBanner = new(540f, 960f + 320f);

    private readonly string _dataDir = Directory.CreateTempSubdirectory("pebblegrove-play-").FullName;
    private readonly Screenshots _shots = new(display.Name);
    private GameWindow _window = null!;

    private static bool IsCardWhite(Color c) => c.R > 235 && c.G > 235 && c.B > 235;
    private static bool IsLessonBlue(Color c) => c.R < 60 && c.G > 90 && c.G < 170 && c.B > 220;
    private static bool IsRibbonOrange(Color c) => c.R > 220 && c.G > 100 && c.G < 170 && c.B < 80;
    private static bool IsEffectGold(Color c) => c.R > 230 && c.G > 170 && c.G < 220 && c.B < 100;
    private static bool IsPauseOrange(Color c) => c.R > 220 && c.G > 110 && c.G < 160 && c.B < 60;

    [Fact]
    public void A_first_run_plays_with_the_mouse_from_its_tutorial_to_the_last_life()
    {
        // a fresh install that owns two of each item
        File.WriteAllText(Path.Combine(_dataDir, "Preferences.json"),
            """{ "version": 1, "values": { "item_noCrash": 2, "item_color": 2, "item_slow": 2 } }""");
        using var game = GameProcess.Start(display.Name, "--data-dir", _dataDir, "--seed", "11", "--mute");
        Assert.True(game.WaitForLine("state: Home", Patience) != null, $"no home:\n{game.Output}");
        _window = GameWindow.Find(display.Name, game);
        Assert.True(GameLog.WaitForPanel(game, "Home Panel"), $"the home panel did not come up:\n{game.Output}");
        Assert.True(GameLog.RepeatUntil(game, "state: HomeEnd", () => _window.Click(HomePlayButton)), $"the play button was not reached:\n{game.Output}");
        Assert.True(GameLog.WaitForPanel(game, "Item Panel"), $"no item screen:\n{game.Output}");
        Assert.True(GameLog.RepeatUntil(game, "state: PlayBegin", () => _window.Click(ItemPlayButton)), $"the run did not begin:\n{game.Output}");

        // the tutorial pauses the run: its card, then both lessons, the lit arrow of a tapped corner among them
        bool HasCard(PngPixels p) => _window.CountIn(p, new Vector2(540f, 1000f), 380f, 600f, IsCardWhite) > 20000 * _window.Area;
        var tutorial = _shots.TakeUntil("play-tutorial.png", HasCard);
        Assert.True(HasCard(PngPixels.Load(tutorial)), "no tutorial card");
        Assert.True(GameLog.WaitForContaining(game, "tutorial: the close button shows", 1), $"the lesson's close button never came:\n{game.Output}");
        Assert.DoesNotContain(game.Lines, l => l.Contains("state: Play", StringComparison.Ordinal) && !l.Contains("PlayBegin", StringComparison.Ordinal));
        bool HasLitArrow(PngPixels p) => _window.CountIn(p, new Vector2(540f, 1150f), 380f, 300f, IsLessonBlue) > 300 * _window.Area;
        var lessons = _shots.TakeUntil("play-tutorial-lessons.png", HasLitArrow);
        Assert.True(HasLitArrow(PngPixels.Load(lessons)), "no lit arrow in the lesson");
        // the button grows in: pressed until the run goes on
        Assert.True(GameLog.RepeatUntil(game, "state: Play", () => _window.Click(TutorialCloseButton)), $"closing the tutorial did not resume the run:\n{game.Output}");

        // the banner settles in the centre 2.5 s after PlayBegin
        bool HasBanner(PngPixels p) => _window.CountIn(p, WaveBanner, 260f, 70f, IsRibbonOrange) > 3000 * _window.Area;
        var banner = _shots.TakeUntil("play-banner.png", HasBanner);
        Assert.True(HasBanner(PngPixels.Load(banner)), "the wave banner is not in the centre");

        // the three items: each tile shows its gold effect bar
        foreach (var b in ItemButtons)
        {
            Assert.True(GameLog.AfterContaining(game, "item used: ", () => _window.Click(b)), $"the item at {b} was not used:\n{game.Output}");
        }
        bool HasBar(PngPixels p, Vector2 b) => _window.CountIn(p, b + new Vector2(0f, -55f), 70f, 20f, IsEffectGold) > 250 * _window.Area;
        var items = PngPixels.Load(_shots.TakeUntil("play-items.png", p => ItemButtons.All(b => HasBar(p, b))));
        foreach (var b in ItemButtons)
        {
            Assert.True(HasBar(items, b), $"no effect bar on the item at {b}");
        }

        // the back key pauses with the overlay; a click anywhere resumes
        int PauseOrange(PngPixels p) => _window.CountIn(p, new Vector2(540f, 1000f + 235f), 110f, 110f, IsPauseOrange);
        Assert.True(GameLog.AfterContaining(game, "pause: shown", () => _window.Key("Escape")), $"the back key did not pause:\n{game.Output}");
        var pause = PngPixels.Load(_shots.TakeUntil("play-pause.png", p => PauseOrange(p) > 6000 * _window.Area));
        Assert.True(PauseOrange(pause) > 6000 * _window.Area, "no pause overlay");
        Assert.True(GameLog.AfterContaining(game, "pause: hidden", () => _window.Click(new Vector2(540f, 700f))), $"the click did not resume:\n{game.Output}");
        var resumed = PngPixels.Load(_shots.TakeUntil("play-resumed.png", p => PauseOrange(p) < 1000 * _window.Area));
        Assert.True(PauseOrange(resumed) < 1000 * _window.Area, "the click did not take the pause overlay away");

        // the player turns signs while the monsters roll, until the last life is gone
        var signs = Signs();
        var random = new Random(3);
        var sw = System.Diagnostics.Stopwatch.StartNew();
        while (game.WaitForLine("state: PlayDeadBegin", TimeSpan.FromMilliseconds(700)) == null)
        {
            Assert.True(sw.Elapsed < TimeSpan.FromMinutes(4), $"the run never ended:\n{game.Output}");
            _window.Click(signs[random.Next(signs.Count)]);
        }
        Assert.True(GameLog.WaitForState(game, "Result", Patience), $"no result after the last life:\n{game.Output}");

        var states = GameLog.States(game);
        int begin = states.IndexOf("PlayBegin");
        Assert.Equal(["PlayBegin", "Play", "PlayDeadBegin", "PlayEnd", "ResultBegin", "Result"], states.Skip(begin).Take(6));
        Assert.DoesNotContain(game.Lines, l => l.Contains("[error]", StringComparison.OrdinalIgnoreCase));
        output.WriteLine($"the run lasted {sw.Elapsed.TotalSeconds:0} s after the pause; screenshots in {_shots.Folder}");

        // the run was kept as a replay, and it re-simulates without a window to the score it showed
        var kept = game.WaitForLine("Replay kept: ", Patience) ?? throw new Xunit.Sdk.XunitException($"no replay kept:\n{game.Output}");
        game.Kill();
        string replay = kept[(kept.IndexOf("Replay kept: ", StringComparison.Ordinal) + "Replay kept: ".Length)..kept.LastIndexOf(" (score ", StringComparison.Ordinal)];
        string score = kept[(kept.LastIndexOf(" (score ", StringComparison.Ordinal) + " (score ".Length)..].Split(',')[0];
        using (var check = GameProcess.Start(null, "--check-replay", replay))
        {
            Assert.True(check.WaitForExit(Patience) == 0, check.Output);
            Assert.Contains($"Score {score}, ", check.Output);
            Assert.Contains("matches the replay", check.Output);
        }

        // played back in the window, at 4x, to the same score
        using (var back = GameProcess.Start(display.Name, "--replay", replay, "--mute"))
        {
            Assert.True(back.WaitForLine("Replay: playing back", Patience) != null, back.Output);
            Assert.True(back.WaitForLine("state: Play", Patience) != null, back.Output);
            var window = GameWindow.Find(display.Name, back);
            window.Click(new Vector2(540f, 960f));
            window.Key("4");
            // the replay's bar runs along the foot of the screen
            bool HasReplayBar(PngPixels p) => window.CountIn(p, new Vector2(540f, 30f), 500f, 25f, c => c.R < 90 && c.G < 100 && c.B < 120) > 20000 * window.Area;
            var playing = _shots.TakeUntil("replay-playing.png", HasReplayBar);
            Assert.True(HasReplayBar(PngPixels.Load(playing)), "no replay bar");
            var end = back.WaitForLine("Replay: the end", TimeSpan.FromMinutes(3)) ?? throw new Xunit.Sdk.XunitException($"the replay never ended:\n{back.Output}");
            Assert.Contains($"score {score} as recorded", end);
            back.Kill();
        }

        var bytes = File.ReadAllBytes(replay);
        bytes[bytes.Length / 2] ^= 0x10;
        string edited = Path.Combine(_dataDir, "edited.pgreplay");
        File.WriteAllBytes(edited, bytes);
        using (var check = GameProcess.Start(null, "--check-replay", edited))
        {
            Assert.Equal(1, check.WaitForExit(Patience));
            Assert.Contains("can't be checked: the replay is damaged", check.Output);
        }
    }

    /// <summary>Every active sign of the main board, where it shows in the play view (device pixels, y up).</summary>
    private static List<Vector2> Signs()
    {
        var errors = new List<string>();
        var file = Path.Combine(AppContext.BaseDirectory, "assets", "Boards", "main.json");
        if (!File.Exists(file)) file = Path.Combine(FindRepo(), "assets", "Boards", "main.json");
        var board = RkTDBoardData.Parse(File.ReadAllText(file), "main", errors) ?? throw new InvalidOperationException(string.Join("; ", errors));
        var list = new List<Vector2>();
        foreach (var j in board.Junctions)
        {
            foreach (var d in j.ActiveSigns)
            {
                var offset = d switch
                {
                    RkPlayMoveDirection.West => new Vector3(-1f, 0f, 0f),
                    RkPlayMoveDirection.North => new Vector3(0f, 0f, 1f),
                    RkPlayMoveDirection.East => new Vector3(1f, 0f, 0f),
                    _ => new Vector3(0f, 0f, -1f),
                };
                list.Add(PlayView.ToScreen(j.Position + offset));
            }
        }
        Assert.NotEmpty(list);
        return list;
    }

    private static string FindRepo()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Pebblegrove.slnx"))) dir = dir.Parent;
        if (dir != null) return dir.FullName;
        dir = new DirectoryInfo(Directory.GetCurrentDirectory());
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Pebblegrove.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("repository root not found");
    }

    public void Dispose()
    {
        try { Directory.Delete(_dataDir, true); }
        catch (IOException) { }
    }
}
