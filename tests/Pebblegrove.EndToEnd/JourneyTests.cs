using System.Text.Json;
using System.Text.Json.Nodes;
using Pebblegrove.Hosting;
using Pebblegrove.Overlays;
using Pebblegrove.Platform;
using Pebblegrove.Game.PlayBoard;

namespace Pebblegrove.EndToEnd;

/// <summary>
/// The whole game as one player meets it in a real window, with the mouse, Escape and the clock only:
/// the data question accepted in the settings, the four-hour reward (left due by a data folder whose
/// dates lie hours back) taken with its reminder, the language switched to German and every screen after
/// it read in German, a run with an item used, a board coin picked up and a continue by the house video,
/// the day's challenge that continue completed paid out, the shop's video coins, the leaderboard and the
/// achievements opened and closed, and Escape out. The log and the data folder are checked at each step;
/// a picture of every screen is kept under "screenshots/journey".
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class JourneyTests(XvfbDisplay display, ITestOutputHelper output) : IDisposable
{
    private static readonly TimeSpan Patience = TestTime.Deadline;
    private const int StartCoins = 500;
    private const string Language = "German";

    private readonly string _dataDir = Directory.CreateTempSubdirectory("pebblegrove-journey-").FullName;
    private readonly string _pictures = Directory.CreateTempSubdirectory("pebblegrove-journey-pictures-").FullName;
    private readonly Screenshots _shots = new(display.Name, "journey");
    private GameWindow _window = null!;
    private GameProcess _game = null!;
    private int _shot;

    [Fact]
    public void One_player_goes_through_every_screen_and_service_and_quits_with_escape()
    {
        var ui = Layout.Measure(banner: false);
        // from the second home on a banner shows, and the screens stand above it
        var above = Layout.Measure(banner: true);
        var ad = HouseAdStage.Buttons(GameWindow.ScreenWidth, GameWindow.ScreenHeight);
        var board = RkTDBoardData.Parse(File.ReadAllText(Path.Combine(Path.GetDirectoryName(GameProcess.ProgramPath)!, "assets", "Boards", "main.json")), "main", [])
            ?? throw new InvalidOperationException("the main board does not load");

        // a player past the first run's lesson (the run ahead is the second: no banner until the home after it), whose four-hour reward came due an hour ago and whose day
        // holds two challenges: one continue, and one coin picked up in a run
        int day = (DateTime.Now - new DateTime(1970, 1, 1)).Days;
        long rewardDate = DateTime.Now.AddHours(-5).Ticks;
        File.WriteAllText(Path.Combine(_dataDir, "SaveData.json"), $$"""
            { "version": 1, "values": { "playCountAllTime": 1, "dailyRewardDate_0": {{rewardDate}} } }
            """);
        File.WriteAllText(Path.Combine(_dataDir, "Preferences.json"), $$"""
            { "version": 1, "values": { "coin": {{StartCoins}}, "language": "English", "daily_c_d": {{day}}, "daily_c_to": "3,2",
              "daily_c_stContinueDailyTotal": 0, "daily_c_glContinueDailyTotal": 1, "daily_c_ogContinueDailyTotal": 0,
              "daily_c_stCoinPlayTotal": 0, "daily_c_glCoinPlayTotal": 1, "daily_c_ogCoinPlayTotal": 0,
              "daily_c_stScoreDailyTotal": -1, "daily_c_stScoreDailyBest": -1 } }
            """);
        // no user service manager: the reminders go to reminders.json in the data folder, as the log says
        // pictures the share sheet saves go to a folder of the test's own
        _game = GameProcess.Start(display.Name, ["--data-dir", _dataDir, "--seed", "21", "--mute", "--ads", "on"],
            new Dictionary<string, string> { ["XDG_RUNTIME_DIR"] = "", ["XDG_PICTURES_DIR"] = _pictures });
        var game = _game;
        Assert.True(GameLog.WaitForCount(game, "state: Home", 1, Patience), $"no home:\n{game.Output}");
        Assert.NotNull(game.WaitForLine("the schedule is kept in " + Path.Combine(_dataDir, "reminders.json"), Patience));
        _window = GameWindow.Find(display.Name, game);
        Assert.True(GameLog.WaitForPanel(game, "Home Panel"), $"the home panel did not come up:\n{game.Output}");
        Shot("home");
        Assert.False(File.Exists(Analytics), "analytics were written before the question was answered");

        // ---- consent: the data question from the settings, accepted
        Open("Settings Panel", ui.Settings);
        Shot("settings");
        Open("GDPR Panel", ui.Privacy);
        Shot("consent");
        Assert.True(GameLog.HiddenAfter(game, "GDPR Panel", () => _window.Click(ui.ConsentAccept)), $"the consent question did not close:\n{game.Output}");
        Assert.True(DataFolder.WaitFor(() => Save("GDPR") == 1, 10), $"the consent was not stored:\n{game.Output}");
        Back("Settings Panel");

        // ---- the daily reward: reminders allowed, the due reward taken, its reminder scheduled
        Open("Daily Reward Panel", ui.DailyReward);
        Shot("daily-reward");
        _window.Click(ui.ReminderYes);
        Assert.True(DataFolder.WaitFor(() => Save("notiPermissionType") >= 0, 10), "reminders were not allowed");
        // a reward is taken once: a tap while the card still grows in is simply made again
        Assert.True(DataFolder.RepeatUntil(() => Pref("coin") == StartCoins + 50, () => _window.Click(ui.RewardTake)), $"the reward paid nothing:\n{game.Output}");
        // the start of the wait is kept as the moment with its offset (the file above had it in local ticks);
        // it reaches the save file just after the coins reach theirs
        DateTimeOffset? Taken() => DateTimeOffset.TryParse(SaveText("dailyRewardDate_0"), System.Globalization.CultureInfo.InvariantCulture, out var t) ? t : null;
        Assert.True(DataFolder.WaitFor(() => Taken() is { } t && Math.Abs((t - DateTimeOffset.UtcNow).TotalMinutes) < 2, 10),
            $"the reward's date did not move to now: {Taken():O}");
        Assert.True(DataFolder.WaitFor(() => SaveText("notiLocalId_0") != null, 10), "no reminder id stored");
        var reminder = Reminders().Single(r => r.GetProperty("Id").GetString() == SaveText("notiLocalId_0"));
        var fires = new DateTime(reminder.GetProperty("FireTicks").GetInt64());
        Assert.InRange((fires - DateTime.Now).TotalHours, 3.9, 4.1);
        Shot("daily-reward-taken");
        Back("Daily Reward Panel");

        // ---- the language: German from the settings; every screen from here on is read in it
        Open("Settings Panel", ui.Settings);
        Open("Language Panel", ui.LanguageBtn);
        Shot("language");
        _window.Click(ui.German);
        Assert.True(DataFolder.WaitFor(() => PrefText("language") == Language, 10), $"the language was not stored:\n{game.Output}");
        Shot("language-german");
        Back("Language Panel");
        Shot("settings-german");
        Back("Settings Panel");
        Shot("home-german");
        Open("Daily Reward Panel", ui.DailyReward);
        Shot("daily-reward-german");
        Back("Daily Reward Panel");

        // ---- a run: an item bought and used, a board coin, the run lost
        Assert.True(GameLog.RepeatUntil(game, "state: HomeEnd", () => _window.Click(ui.HomePlay)), $"the play button did nothing:\n{game.Output}");
        Assert.True(GameLog.WaitForPanel(game, "Item Panel"), $"no item screen:\n{game.Output}");
        Assert.True(DataFolder.RepeatUntil(() => Pref("coin") == StartCoins + 50 - 100, () => _window.Click(ui.NoCrashAdd)), "the item was not bought");
        Shot("item-german");
        Assert.True(GameLog.RepeatUntil(game, "state: PlayBegin", () => _window.Click(ui.ItemPlay)), $"the play button did nothing:\n{game.Output}");
        Assert.True(GameLog.WaitForCount(game, "state: Play", 1, Patience), $"no run:\n{game.Output}");
        // the item buttons come up with the first wave: tapped until the item is used
        Assert.True(DataFolder.RepeatUntil(() => AnalyticsHas("Item"), () => _window.Click(ui.PlayNoCrash)), $"the item was not used:\n{game.Output}");
        var steer = new Steering(board, _window, name => Shot(name)) { CollectCoins = true };
        steer.Run(game, "play-german");
        Assert.True(GameLog.WaitForCount(game, "state: Result", 1, Patience), $"no result:\n{game.Output}");
        Assert.True(GameLog.WaitForPanel(game, "Result Panel"), $"the result panel did not come up:\n{game.Output}");
        Shot("result-german");

        // ---- the result's lure (the game says which it drew): the free coins taken when they are offered; then the big
        // share button when it is the lure, else the small one beside the scores
        var lure = GameLog.LastLure(game);
        Assert.True(lure != null, $"the game logged no lure:\n{game.Output}");
        if (lure == "CoinFree")
        {
            int coins = Pref("coin");
            Assert.True(DataFolder.RepeatUntil(() => Pref("coin") > coins, () => _window.Click(ui.CoinFreeGet)), $"the free coins paid nothing:\n{game.Output}");
            Shot("result-free-coins-german");
        }
        var share = lure == "Share" ? ui.BigShare : ui.SmallShare;
        Assert.True(GameLog.RepeatUntilContains(game, "Share sheet opened", () => _window.Click(share)), $"the share button did nothing (lure {lure}):\n{game.Output}");
        Shot("share-sheet-german");
        // ---- the run shared as a picture and as an animation, both files read back by ImageMagick
        Assert.True(GameLog.RepeatUntilContains(game, "Picture saved: ", () => _window.Click(ShareAction(DesktopShareSheet.ActionSavePicture))), $"no picture saved:\n{game.Output}");
        var picture = game.WaitForLine("Picture saved: ", TimeSpan.FromSeconds(10));
        Assert.NotNull(picture);
        // the next second of the clock, so the two files' names differ only by kind
        var second = DateTime.Now.Second;
        Assert.True(DataFolder.WaitFor(() => DateTime.Now.Second != second, 5));
        _window.Click(ShareAction(DesktopShareSheet.ActionSaveAnimation));
        var animation = game.WaitForLine("Animation saved (", TimeSpan.FromSeconds(20));
        Assert.True(animation != null, $"no animation saved:\n{game.Output}");
        // the sheet's last row lies where a banner would be: the sheet takes the tap, no ad opens anything
        _window.Click(ShareAction(DesktopShareSheet.ActionCancel));
        Assert.True(game.WaitForLine("Share sheet closed (", TimeSpan.FromSeconds(5)) != null, $"the sheet did not close:\n{game.Output}");
        Assert.DoesNotContain(game.Lines, l => l.Contains("couldn't be opened", StringComparison.Ordinal));
        string png = picture![(picture.IndexOf("Picture saved: ", StringComparison.Ordinal) + "Picture saved: ".Length)..].Trim();
        string gif = animation![(animation.IndexOf("): ", StringComparison.Ordinal) + 3)..].Trim();
        Assert.StartsWith(_pictures, png, StringComparison.Ordinal);
        Assert.Single(Identify(png));
        Assert.True(Identify(gif).Length >= 2, "the animation has a single frame");
        int coinsAtResult = Pref("coin");

        // ---- a continue by the house video, watched to the end: the day's continue challenge is done
        Assert.True(GameLog.RepeatUntilContains(game, "ads: reward video Continue/Continue shown", () => _window.Click(ui.ContinueVideo)), $"the continue video did not start:\n{game.Output}");
        Assert.NotNull(game.WaitForLine("the video was watched to the end", TimeSpan.FromSeconds(40)));
        Shot("video-continue");
        _window.Click(ad.Corner);
        Assert.NotNull(game.WaitForLine("ads: reward video Continue/Continue watched, paying.", TimeSpan.FromSeconds(10)));
        Assert.True(GameLog.WaitForCount(game, "state: Play", 2, Patience), $"the run did not go on:\n{game.Output}");
        Assert.Equal(coinsAtResult, Pref("coin"));
        steer.Run(game, "play-continued-german");
        Assert.True(GameLog.WaitForCount(game, "state: Result", 2, Patience), $"no second result:\n{game.Output}");
        Assert.True(GameLog.Count(game, "coin: picked up") >= 1, $"no board coin was picked up:\n{game.Output}");
        // the challenges' states reach the disk with the run's end
        Assert.True(DataFolder.WaitFor(() => Pref("daily_c_stContinueDailyTotal") == 1, 10), "the continue challenge was not completed");
        Assert.True(DataFolder.WaitFor(() => Pref("daily_c_stCoinPlayTotal") == 1, 10), "the coin challenge was not completed");
        Assert.True(GameLog.WaitForPanel(game, "Result Panel", 2), $"the second result panel did not come up:\n{game.Output}");
        Shot("result-again-german");
        _window.Click(ui.ResultHome);
        Assert.True(GameLog.WaitForCount(game, "state: Home", 2, Patience), $"not home again:\n{game.Output}");
        // after two runs this session the home may offer a sudden reward over itself (a draw, made as the home
        // begins, whose answer the game logs either way): back to home
        bool Sudden() => game.Lines.Any(l => l.Contains("sudden reward: offered", StringComparison.Ordinal));
        Assert.True(DataFolder.WaitFor(() => GameLog.Count(game, "home: no sudden reward") >= 2 || Sudden(), 60), $"the home's draw was not made:\n{game.Output}");
        if (Sudden())
        {
            Assert.True(GameLog.WaitForPanel(game, "Sudden Reward Panel"), $"the sudden reward did not come up:\n{game.Output}");
            Shot("sudden-reward-german");
            int homes = GameLog.Count(game, GameLog.PanelShown("Home Panel"));
            Back("Sudden Reward Panel");
            Assert.True(GameLog.WaitForPanel(game, "Home Panel", homes + 1), $"not home after the sudden reward:\n{game.Output}");
        }
        else
        {
            Assert.True(GameLog.WaitForPanel(game, "Home Panel", 2), $"not home again:\n{game.Output}");
        }
        Shot("home-after-run-german");
        // the run reached this computer's leaderboard
        Assert.Contains(Environment.UserName, File.ReadAllText(Path.Combine(_dataDir, "game-services.json")), StringComparison.Ordinal);

        // ---- the challenge rewards taken
        int coinsBefore = Pref("coin");
        Open("Daily Challenge Panel", above.DailyChallenge);
        Shot("daily-challenge-german");
        Assert.True(DataFolder.RepeatUntil(() => Pref("coin") == coinsBefore + 100 && Pref("daily_c_stContinueDailyTotal") == 2, () => _window.Click(above.ChallengeReward0)),
            $"the first challenge's reward was not taken:\n{game.Output}");
        Assert.True(DataFolder.RepeatUntil(() => Pref("coin") == coinsBefore + 200 && Pref("daily_c_stCoinPlayTotal") == 2, () => _window.Click(above.ChallengeReward1)),
            $"the second challenge's reward was not taken:\n{game.Output}");
        Shot("daily-challenge-taken-german");
        Back("Daily Challenge Panel");

        // ---- the shop's video coins
        coinsBefore = Pref("coin");
        Open("Shop Panel", above.Shop);
        Shot("shop-german");
        Assert.True(GameLog.RepeatUntilContains(game, "ads: reward video Shop/", () => _window.Click(above.ShopVideo)), $"the shop video did not start:\n{game.Output}");
        Assert.True(DataFolder.WaitFor(() => game.Lines.Count(l => l.Contains("the video was watched to the end", StringComparison.Ordinal)) >= 2, 40), $"the shop video did not end:\n{game.Output}");
        _window.Click(ad.Corner);
        Assert.True(DataFolder.WaitFor(() => Pref("coin") - coinsBefore is >= 5 and <= 50, 10), $"the shop video paid {Pref("coin") - coinsBefore} coins:\n{game.Output}");
        Shot("shop-paid-german");
        Back("Shop Panel");

        // ---- the leaderboard and the achievements, opened and closed
        Assert.True(GameLog.RepeatUntilContains(game, "Showing the leaderboard screen (", () => _window.Click(above.Leaderboard)), $"no leaderboard:\n{game.Output}");
        Shot("leaderboard-german");
        BackKey();
        Assert.True(game.WaitForLine("Closed leaderboard UI.", TimeSpan.FromSeconds(10)) != null, $"the leaderboard did not close:\n{game.Output}");
        Assert.True(GameLog.RepeatUntilContains(game, "Showing the achievements screen.", () => _window.Click(above.Achievements)), $"no achievements:\n{game.Output}");
        Shot("achievements-german");
        BackKey();
        Assert.True(game.WaitForLine("Closed the achievements screen.", TimeSpan.FromSeconds(10)) != null, $"the achievements did not close:\n{game.Output}");
        Shot("home-end-german");

        // ---- Escape at home quits
        int coinsAtQuit = Pref("coin");
        BackKey();
        Assert.Equal(0, game.WaitForExit(Patience));
        Assert.Contains(game.Lines, l => l.Contains("The game asked to quit.", StringComparison.Ordinal));
        Assert.DoesNotContain(game.Lines, l => l.Contains("[error]", StringComparison.OrdinalIgnoreCase));
        Assert.DoesNotContain(game.Lines, l => l.Contains("missing in " + Language, StringComparison.Ordinal));
        Assert.Equal(coinsAtQuit, Pref("coin"));
        Assert.Equal(Language, PrefText("language"));
        Assert.Equal(0, Pref("item_noCrash"));
        Assert.True(Save("playCountAllTime") >= 2, "the run was not counted");

        // what the analytics saw, after the consent only
        var events = File.ReadAllLines(Analytics).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("event").GetString()).ToList();
        output.WriteLine("analytics: " + string.Join(", ", events));
        Assert.Contains("Item", events);
        Assert.Contains("Progress", events);
        output.WriteLine($"screenshots in {_shots.Folder}");
    }

    // ---------------------------------------------------------------- driving and looking

    private void Shot(string name)
    {
        var path = _shots.Take($"{++_shot:00}-{name}.png");
        Assert.True(PngPixels.Load(path).BrightnessVariance() > 200, $"{Path.GetFileName(path)} looks blank");
    }

    private static readonly string[] ShareActions = [DesktopShareSheet.ActionSavePicture, DesktopShareSheet.ActionSaveAnimation,
        DesktopShareSheet.ActionCopyText, DesktopShareSheet.ActionOpenFolder, DesktopShareSheet.ActionCancel];

    /// <summary>A row of the desktop share sheet (it counts rows from the top, the window's clicks from the bottom).</summary>
    private static Vector2 ShareAction(string action)
    {
        var r = ShareSheetLayout.ActionRect(GameWindow.ScreenWidth, GameWindow.ScreenHeight, ShareActions.Length, Array.IndexOf(ShareActions, action));
        return new Vector2(r.X + r.Width / 2f, GameWindow.ScreenHeight - (r.Y + r.Height / 2f));
    }

    /// <summary>The frames of an image file as ImageMagick reads them.</summary>
    private string[] Identify(string file)
    {
        var (code, text) = GameProcess.RunTool(display.Name, "identify", "-format", "%wx%h\n", file);
        Assert.True(code == 0, $"identify could not read {file}: {text}");
        return text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
    }

    /// <summary>The back key, as a player's Escape (acts when released).</summary>
    private void BackKey() => _window.Tool("windowfocus", "--sync", _window.Id, "key", "Escape");

    /// <summary>The back key on a panel: the panel under it takes taps once this one's fade is over.</summary>
    private void Back(string panel) =>
        Assert.True(GameLog.HiddenAfter(_game, panel, BackKey), $"the back key did not close the {panel}:\n{_game.Output}");

    /// <summary>
    /// A tap that opens a panel, waited for until the panel has faded in and takes taps; made again while it
    /// opened nothing (home's buttons grow in anew each time home shows).
    /// </summary>
    private void Open(string panel, Vector2 at) =>
        Assert.True(GameLog.RepeatUntil(_game, GameLog.PanelShown(panel), () => _window.Click(at)), $"the {panel} did not come up:\n{_game.Output}");

    private sealed record Layout(Vector2 Settings, Vector2 Privacy, Vector2 ConsentAccept, Vector2 DailyReward, Vector2 ReminderYes,
        Vector2 RewardTake, Vector2 LanguageBtn, Vector2 German, Vector2 HomePlay, Vector2 NoCrashAdd, Vector2 ItemPlay, Vector2 PlayNoCrash,
        Vector2 BigShare, Vector2 CoinFreeGet, Vector2 SmallShare, Vector2 ContinueVideo, Vector2 ResultHome, Vector2 DailyChallenge, Vector2 ChallengeReward0, Vector2 ChallengeReward1, Vector2 Shop,
        Vector2 ShopVideo, Vector2 Leaderboard, Vector2 Achievements)
    {
        public static Layout Measure(bool banner)
        {
            using var ui = GameLayout.Build(banner);
            return new Layout(
                ui.At("Navi Container", "Settings Btn"),
                // alone in its row (no platform sign-in to sign out of) it stands in the middle
                ui.At("Panels/Settings Panel", "Privacy Btn") with { X = GameWindow.ScreenWidth / 2f },
                ui.At("Overlays/GDPR Panel", "Accept Btn"),
                ui.At("Panels/Home Panel", "Daily Reward Btn"),
                ui.At("Panels/Daily Reward Panel", "Noti Yes Btn"),
                ui.At("Panels/Daily Reward Panel", "Reward Content Container/" + Game.Daily.RkUIDailyRewardContentContainer.ItemNamePrefix + "0/Card/Content Btn"),
                ui.At("Panels/Settings Panel", "Language Btn"),
                ui.At("Panels/Language Panel", Language),
                ui.At("Panels/Home Panel", "Play Btn"),
                ui.At("Panels/Item Panel", "List Container/No Crash Btn/Add Btn"),
                ui.At("Panels/Item Panel", "Play Btn"),
                ui.At("Panels/Play Panel", Game.PlayScreen.RkUIPlayItemContainer.NoCrashBtnName),
                ui.At("Panels/Result Panel", "Big Share Btn"),
                ui.At("Panels/Result Panel", "Get Btn"),
                ui.At("Panels/Result Panel", "Small Share Btn"),
                ui.At("Panels/Result Panel", "Reward Video Btn"),
                ui.At("Panels/Result Panel", "Close Btn"),
                ui.At("Panels/Home Panel", "Daily Challenge Btn"),
                ui.At("Panels/Daily Challenge Panel", "Content Container/Challenge Item 0/Reward Btn"),
                ui.At("Panels/Daily Challenge Panel", "Content Container/Challenge Item 1/Reward Btn"),
                ui.At("Navi Container", "Shop Btn"),
                ui.At("Panels/Shop Panel", "Coin Reward Video Btn"),
                ui.At("Panels/Home Panel", "Leaderboard Btn"),
                ui.At("Panels/Home Panel", "Achievement Btn"));
        }
    }

    // ---------------------------------------------------------------- the data folder

    private string Analytics => Path.Combine(_dataDir, "analytics.jsonl");

    private bool AnalyticsHas(string name)
    {
        try
        {
            return File.Exists(Analytics) && File.ReadAllLines(Analytics).Any(l => l.Contains($"\"event\":\"{name}\"", StringComparison.Ordinal));
        }
        catch (IOException) { return false; }
    }

    private List<JsonElement> Reminders()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(_dataDir, "reminders.json")));
        return doc.RootElement.EnumerateArray().Select(e => e.Clone()).ToList();
    }

    private JsonNode? Value(string file, string key)
    {
        for (int attempt = 0; attempt < 5; attempt++)
        {
            try
            {
                return JsonNode.Parse(File.ReadAllText(Path.Combine(_dataDir, file)))?["values"]?[key];
            }
            catch (IOException) { }
            catch (JsonException) { }
            // a file read while the game replaces it: read again a moment later
            Thread.Sleep(30);
        }
        return null;
    }

    private int Pref(string key) => Value("Preferences.json", key) is JsonValue v && v.TryGetValue(out int n) ? n : -1;
    private string? PrefText(string key) => Value("Preferences.json", key) is JsonValue v && v.TryGetValue(out string? s) ? s : null;
    private long Save(string key) => Value("SaveData.json", key) is JsonValue v && v.TryGetValue(out long n) ? n : -1;
    private string? SaveText(string key) => Value("SaveData.json", key) is JsonValue v && v.TryGetValue(out string? s) ? s : null;

    public void Dispose()
    {
        if (_game != null) output.WriteLine("the game's log:\n" + _game.Output);
        _game?.Dispose();
        try { Directory.Delete(_dataDir, true); }
        catch (IOException) { }
        try { Directory.Delete(_pictures, true); }
        catch (IOException) { }
    }
}
