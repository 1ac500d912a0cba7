using System.Globalization;

namespace Pebblegrove.EndToEnd;

/// <summary>
/// Every screen in a real window on each device, for a returning player at the record's extremes (the most
/// coins and the best score the record holds, no rank yet, 20-letter names on the week's board) in a long
/// language, reached with the mouse through the layout helper built for that device. The pictures stay under
/// "screenshots/screens/DEVICE" for the next look at the screens.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class ScreenTourTests(XvfbDisplay display, ITestOutputHelper output) : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);
    private readonly string _dataDir = Directory.CreateTempSubdirectory("pebblegrove-tour-").FullName;

    [Theory]
    [InlineData("phone", "German")]
    [InlineData("tall", "French")]
    [InlineData("tablet", "Russian")]
    public void Every_screen_at_the_records_extremes_is_reached_by_the_layout_helpers_buttons(string device, string language)
    {
        var shots = new Screenshots(display.Name, "screens", device);
        foreach (var old in Directory.GetFiles(shots.Folder, "*.png")) File.Delete(old);
        WriteExtremes(language);
        // a returning player: the banner is up from the first home on
        using var ui = GameLayout.Build(device, banner: true);
        using var game = GameProcess.Start(display.Name, "--data-dir", _dataDir, "--device", device, "--seed", "5", "--mute", "--ads", "on");
        Assert.True(GameLog.WaitForCount(game, "state: Home", 1, Patience), $"no home:\n{game.Output}");
        var window = GameWindow.Find(display.Name, game, device);
        int n = 0;
        // a picture once what grows and fades in has come to rest; home's board drifts on, so home's once
        // its menu has grown in
        string Shot(string name, Func<bool>? ready = null)
        {
            if (ready != null) Assert.True(ready(), $"{device}: {name} never came:\n{game.Output}");
            var path = ready != null ? shots.Take($"{++n:00}-{name}.png") : shots.TakeSettled($"{++n:00}-{name}.png");
            Assert.True(PngPixels.Load(path).BrightnessVariance() > 50, $"{Path.GetFileName(path)} looks blank");
            return path;
        }
        void Click(string panel, string name) => window.Click(ui.At(panel, name));
        void Back() => window.Tool("windowfocus", "--sync", window.Id, "key", "Escape");
        // a tap is made again while it did nothing (a panel's buttons grow in after it shows); the panel's
        // fade-in or fade-out is what the next step waits for, never a time
        void Open(string panel, string name, string opened) =>
            Assert.True(GameLog.RepeatUntil(game, GameLog.PanelShown(opened), () => Click(panel, name)), $"{device}: {name} did not open {opened}:\n{game.Output}");
        void Close(string shown) =>
            Assert.True(GameLog.HiddenAfter(game, shown, Back), $"{device}: the back key left {shown} up:\n{game.Output}");
        void OpenService(string name, string showing, string closed)
        {
            Assert.True(GameLog.RepeatUntilContains(game, showing, () => Click("Panels/Home Panel", name)), $"{device}: {name} opened nothing:\n{game.Output}");
            Shot(name == "Leaderboard Btn" ? "ranking" : "trophies");
            Assert.True(GameLog.After(game, closed, Back), $"{device}: the back key left the {name} screen up:\n{game.Output}");
        }

        Assert.True(GameLog.WaitForPanel(game, "Home Panel"), $"{device}: home did not show:\n{game.Output}");
        Shot("home", () => GameLog.WaitForCount(game, "home: menu grown in", 1, TestTime.Deadline));
        Open("Navi Container", "Settings Btn", "Settings Panel");
        Shot("settings");
        Open("Panels/Settings Panel", "Language Btn", "Language Panel");
        Shot("language");
        Close("Language Panel");
        // the privacy button stands alone in the middle while no shared board is signed in
        Assert.True(GameLog.RepeatUntil(game, GameLog.PanelShown("GDPR Panel"), () => window.Click(ui.At("Panels/Settings Panel", "Privacy Btn") with { X = window.ScreenSize.X / 2f })),
            $"{device}: no data question:\n{game.Output}");
        Shot("data-question");
        Close("GDPR Panel");
        Close("Settings Panel");
        Open("Navi Container", "Shop Btn", "Shop Panel");
        Shot("shop");
        Close("Shop Panel");
        Open("Panels/Home Panel", "Daily Challenge Btn", "Daily Challenge Panel");
        Shot("daily-challenges");
        Close("Daily Challenge Panel");
        Open("Panels/Home Panel", "Daily Reward Btn", "Daily Reward Panel");
        Shot("daily-rewards");
        Close("Daily Reward Panel");
        OpenService("Leaderboard Btn", "Showing the leaderboard screen (", "Closed the leaderboard screen.");
        OpenService("Achievement Btn", "Showing the achievements screen.", "Closed the achievements screen.");

        // the helper's buttons are where the window shows them: each click moves the game on
        Assert.True(GameLog.RepeatUntil(game, "state: HomeEnd", () => Click("Panels/Home Panel", "Play Btn")), $"{device}: the home play button was not reached:\n{game.Output}");
        Assert.True(GameLog.WaitForPanel(game, "Item Panel"), $"{device}: no item screen:\n{game.Output}");
        Shot("items");
        Assert.True(GameLog.RepeatUntil(game, "state: ItemEnd", () => Click("Panels/Item Panel", "Play Btn")), $"{device}: the item play button was not reached:\n{game.Output}");
        Assert.True(GameLog.WaitForCount(game, "state: Play", 1, Patience), $"{device}: the run did not start:\n{game.Output}");
        Shot("play");
        Assert.True(GameLog.AfterContaining(game, "pause: shown", Back), $"{device}: the back key did not pause:\n{game.Output}");
        Shot("pause");
        Assert.True(GameLog.AfterContaining(game, "pause: hidden", Back), $"{device}: the back key did not resume:\n{game.Output}");
        Assert.True(GameLog.RepeatUntilContains(game, "tutorial: shown", () => Click("Panels/Play Panel", "Tuto Btn")), $"{device}: the help button showed no lesson:\n{game.Output}");
        Shot("lesson");
        // the back key closes the lesson once its button has grown in (its card stands above the banner, so
        // not where the helper, which has no banner in play, lays it out)
        Back();

        // left alone, the monsters take the lives one after another
        Assert.True(GameLog.WaitForCount(game, "state: Result", 1, TimeSpan.FromSeconds(180)), $"{device}: no result:\n{game.Output}");
        Assert.True(GameLog.WaitForContaining(game, "result: every row shown", 1), $"{device}: the result's rows did not come in:\n{game.Output}");
        Shot("result");
        // the result's column is scaled to its ad at run time: the back key goes home from it
        Back();
        Assert.True(GameLog.WaitForCount(game, "state: Home", 2, Patience), $"{device}: the result did not go home:\n{game.Output}");
        Shot("home-after", () => GameLog.WaitForCount(game, "home: menu grown in", 2, TestTime.Deadline));

        // Escape at home quits; a surprise offer or an ad that came home first is closed by it before
        for (int i = 0; i < 4 && !game.HasExited; i++)
        {
            Back();
            DataFolder.WaitFor(() => game.HasExited, 6);
        }
        Assert.Equal(0, game.WaitForExit(Patience));
        Assert.DoesNotContain(game.Lines, l => l.Contains("[error]", StringComparison.OrdinalIgnoreCase));
        Assert.DoesNotContain(game.Lines, l => l.Contains("is missing", StringComparison.Ordinal));
        output.WriteLine($"screenshots in {shots.Folder}");
    }

    private void WriteExtremes(string language)
    {
        var inv = CultureInfo.InvariantCulture;
        string[] names = ["Maximilian Wolfgangs", "Александра Владимиро", "Schwarzenegger-Müßig", "WWWWWWWWWWWWWWWWWWWW"];
        var now = DateTime.Now;
        string runs = string.Join(",", names.Select((name, i) =>
            $$"""{ "Id": "player-{{i}}", "Name": "{{name}}", "Score": {{(long.MaxValue - i).ToString(inv)}}, "Time": "{{now.AddMinutes(-i).ToString("yyyy-MM-ddTHH:mm:ss", inv)}}" }"""));
        File.WriteAllText(Path.Combine(_dataDir, "game-services.json"), $$"""
            { "version": 1, "values": { "board:zorpletadventure.score": { "Runs": [ {{runs}} ] } } }
            """);
        File.WriteAllText(Path.Combine(_dataDir, "SaveData.json"), $$"""
            { "version": 1, "values": { "playCountAllTime": 30, "GDPR": 1, "bestScore": {{long.MaxValue.ToString(inv)}},
              "lbLocalUserAT": { "userId": "me", "name": "{{names[0]}}", "rank": 999999, "score": {{long.MaxValue.ToString(inv)}} } } }
            """);
        File.WriteAllText(Path.Combine(_dataDir, "Preferences.json"), $$"""
            { "version": 1, "values": { "coin": {{int.MaxValue.ToString(inv)}}, "language": "{{language}}" } }
            """);
    }

    public void Dispose()
    {
        try { Directory.Delete(_dataDir, true); }
        catch (IOException) { }
    }
}
