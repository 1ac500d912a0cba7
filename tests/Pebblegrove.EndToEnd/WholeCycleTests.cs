using Pebblegrove.Game.PlayBoard;

namespace Pebblegrove.EndToEnd;

/// <summary>
/// The whole game so far, played in a real window with nothing but the mouse and Escape: home, the item
/// screen (an item bought with coins the player owns), a run in which the player steers monsters home with
/// flicks until the last life is gone, the result, one continue paid with coins, the run lost again, back
/// home, and Escape at home quits. Pictures of every screen are kept under "screenshots/whole-cycle".
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class WholeCycleTests(XvfbDisplay display, ITestOutputHelper output) : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);
    private const int StartCoins = 500;

    private static readonly string[] ExpectedStates =
    [
        "HomeBegin", "Home", "HomeEnd", "ItemBegin", "Item", "ItemEnd",
        "PlayBegin", "Play", "PlayDeadBegin", "PlayEnd", "ResultBegin", "Result", "ResultEnd",
        "PlayBegin", "Play", "PlayDeadBegin", "PlayEnd", "ResultBegin", "Result", "ResultEnd",
        "HomeBegin", "Home",
    ];

    private readonly string _dataDir = Directory.CreateTempSubdirectory("pebblegrove-cycle-").FullName;
    private readonly Screenshots _shots = new(display.Name, "whole-cycle");
    private GameWindow _window = null!;

    [Fact]
    public void Home_item_play_result_continue_result_home_with_the_mouse_and_escape_quits()
    {
        var layout = Layout.Measure();
        var board = RkTDBoardData.Parse(File.ReadAllText(Path.Combine(Path.GetDirectoryName(GameProcess.ProgramPath)!, "assets", "Boards", "main.json")), "main", [])
            ?? throw new InvalidOperationException("the main board does not load");

        // a fresh install whose player has coins
        File.WriteAllText(Path.Combine(_dataDir, "Preferences.json"), $$"""{ "version": 1, "values": { "coin": {{StartCoins}} } }""");
        using var game = GameProcess.Start(display.Name, "--data-dir", _dataDir, "--seed", "21", "--mute");
        Assert.True(GameLog.WaitForCount(game, "state: Home", 1, Patience), $"no home:\n{game.Output}");
        _window = GameWindow.Find(display.Name, game);

        // home: the panel has faded in (its menu buttons grow in after it, so the tap is made again until it acts)
        Assert.True(GameLog.WaitForPanel(game, "Home Panel"), $"the home panel did not come up:\n{game.Output}");
        AssertPicture(_shots.Take("1-home.png"));
        Assert.True(GameLog.RepeatUntil(game, "state: HomeEnd", () => _window.Click(layout.HomePlay)), $"the home play button was not reached:\n{game.Output}");
        Assert.True(GameLog.WaitForCount(game, "state: Item", 1, Patience), $"the home play button was not reached:\n{game.Output}");

        // the item screen: one no-crash item bought for 100 coins
        Assert.True(GameLog.WaitForPanel(game, "Item Panel"), $"the item panel did not come up:\n{game.Output}");
        // coins are written at once; the stock goes to disk with the next flush (checked after the quit)
        Assert.True(DataFolder.RepeatUntil(() => PreferenceInt("coin") == StartCoins - 100, () => _window.Click(layout.NoCrashAdd)), "the item was not bought");
        AssertPicture(_shots.Take("2-item.png"));
        Assert.True(GameLog.RepeatUntil(game, "state: PlayBegin", () => _window.Click(layout.ItemPlay)), $"the item play button was not reached:\n{game.Output}");

        // the first run's lesson pauses it until its button is pressed
        Assert.True(GameLog.WaitForPanel(game, "Play Panel"), $"the play panel did not come up:\n{game.Output}");
        _shots.Take("3-tutorial.png");
        Assert.True(GameLog.RepeatUntil(game, "state: Play", () => _window.Click(layout.TutorialClose)), $"the lesson did not let the run start:\n{game.Output}");

        // steer until the last life is gone
        int homeBefore = GameLog.Count(game, "monster: home");
        var steer = new Steering(board, _window, name => _shots.Take(name));
        steer.Run(game, "4-play.png");
        Assert.True(GameLog.WaitForCount(game, "state: Result", 1, Patience), $"no result after the run:\n{game.Output}");
        Assert.True(GameLog.WaitForPanel(game, "Result Panel"), $"the result panel did not come up:\n{game.Output}");
        AssertPicture(_shots.Take("5-result.png"));

        // one continue for 100 coins, with a double click that pays once: the run goes on with one life
        int coinsAtResult = PreferenceInt("coin");
        Assert.True(coinsAtResult >= StartCoins - 100, $"coins at the result: {coinsAtResult}");
        // (made again only while it took nothing: the button may still be growing in)
        Assert.True(DataFolder.RepeatUntil(() => PreferenceInt("coin") == coinsAtResult - 100, () => _window.DoubleClick(layout.ContinueCoin, 120)), "the continue took no coins");
        Assert.True(GameLog.WaitForCount(game, "state: Play", 2, Patience), $"the continued run did not start:\n{game.Output}");
        Assert.Equal(coinsAtResult - 100, PreferenceInt("coin"));
        steer.Run(game, "6-play-continued.png");
        Assert.True(GameLog.WaitForCount(game, "state: Result", 2, Patience), $"no second result:\n{game.Output}");
        Assert.True(GameLog.WaitForPanel(game, "Result Panel", 2), $"the second result panel did not come up:\n{game.Output}");
        AssertPicture(_shots.Take("7-result-again.png"));
        int monstersHome = GameLog.Count(game, "monster: home") - homeBefore;
        output.WriteLine($"monsters steered home: {monstersHome}; flicks: {steer.Flicks}");
        Assert.True(monstersHome >= 1, $"no monster reached its goal:\n{game.Output}");

        // back home; the question about data after a run is answered, and Escape at home quits
        _window.Click(layout.ResultHome);
        Assert.True(GameLog.WaitForCount(game, "state: Home", 2, Patience), $"the home button was not reached:\n{game.Output}");
        Assert.True(GameLog.WaitForPanel(game, "GDPR Panel"), $"the data question did not come up:\n{game.Output}");
        _shots.Take("8-home-consent.png");
        Assert.True(GameLog.HiddenAfter(game, "GDPR Panel", () => _window.Click(layout.ConsentAccept)), $"the data question did not close:\n{game.Output}");
        AssertPicture(_shots.Take("9-home-again.png"));
        _window.Tool("windowfocus", "--sync", _window.Id, "key", "Escape");
        Assert.Equal(0, game.WaitForExit(Patience));
        Assert.Equal(1, PreferenceInt("item_noCrash"));

        var states = GameLog.States(game);
        Assert.Equal(ExpectedStates, states);
        Assert.Contains(game.Lines, l => l.Contains("The game asked to quit.", StringComparison.Ordinal));
        Assert.DoesNotContain(game.Lines, l => l.Contains("[error]", StringComparison.OrdinalIgnoreCase));
        output.WriteLine($"screenshots in {_shots.Folder}");
    }

    // ---------------------------------------------------------------- where the buttons are

    /// <summary>The screens' buttons in device pixels (y up), measured on the game's own layout built here.</summary>
    private sealed record Layout(Vector2 HomePlay, Vector2 NoCrashAdd, Vector2 ItemPlay, Vector2 TutorialClose,
        Vector2 ContinueCoin, Vector2 ResultHome, Vector2 ConsentAccept)
    {
        public static Layout Measure()
        {
            using var ui = GameLayout.Build();
            return new Layout(
                ui.At("Panels/Home Panel", "Play Btn"),
                ui.At("Panels/Item Panel", "List Container/No Crash Btn/Add Btn"),
                ui.At("Panels/Item Panel", "Play Btn"),
                ui.At("Panels/Play Panel", Pebblegrove.Game.PlayScreen.RkUIPlayTutoContainer.CloseBtnName),
                ui.At("Panels/Result Panel", "Coin Btn"),
                ui.At("Panels/Result Panel", "Close Btn"),
                ui.At("Overlays/GDPR Panel", "Accept Btn"));
        }
    }

    // ---------------------------------------------------------------- waiting and the files the game wrote

    private int PreferenceInt(string key) => DataFolder.PreferenceInt(_dataDir, key);

    private static void AssertPicture(string path) =>
        Assert.True(PngPixels.Load(path).BrightnessVariance() > 200, $"{Path.GetFileName(path)} looks blank");

    public void Dispose()
    {
        try { Directory.Delete(_dataDir, true); }
        catch (IOException) { }
    }
}
