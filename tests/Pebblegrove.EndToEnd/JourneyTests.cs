using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Pebblegrove.Desktop.Hosting;
using Pebblegrove.Desktop.Platform;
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
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);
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
        Thread.Sleep(2000);
        Shot("home");
        Assert.False(File.Exists(Analytics), "analytics were written before the question was answered");

        // ---- consent: the data question from the settings, accepted
        _window.Click(ui.Settings);
        Thread.Sleep(900);
        Shot("settings");
        _window.Click(ui.Privacy);
        Thread.Sleep(900);
        Shot("consent");
        _window.Click(ui.ConsentAccept);
        Assert.True(DataFolder.WaitFor(() => Save("GDPR") == 1, 10), $"the consent was not stored:\n{game.Output}");
        Thread.Sleep(700);
        Back();

        // ---- the daily reward: reminders allowed, the due reward taken, its reminder scheduled
        _window.Click(ui.DailyReward);
        Thread.Sleep(1000);
        Shot("daily-reward");
        _window.Click(ui.ReminderYes);
        Assert.True(DataFolder.WaitFor(() => Save("notiPermissionType") >= 0, 10), "reminders were not allowed");
        Thread.Sleep(600);
        _window.Click(ui.RewardTake);
        Assert.True(DataFolder.WaitFor(() => Pref("coin") == StartCoins + 50, 10), $"the reward paid nothing:\n{game.Output}");
        // the start of the wait is kept as the moment with its offset (the file above had it in local ticks);
        // it reaches the save file just after the coins reach theirs
        DateTimeOffset? Taken() => DateTimeOffset.TryParse(SaveText("dailyRewardDate_0"), System.Globalization.CultureInfo.InvariantCulture, out var t) ? t : null;
        Assert.True(DataFolder.WaitFor(() => Taken() is { } t && Math.Abs((t - DateTimeOffset.UtcNow).TotalMinutes) < 2, 10),
            $"the reward's date did not move to now: {Taken():O}");
        Assert.True(DataFolder.WaitFor(() => SaveText("notiLocalId_0") != null, 10), "no reminder id stored");
        var reminder = Reminders().Single(r => r.GetProperty("Id").GetString() == SaveText("notiLocalId_0"));
        var fires = new DateTime(reminder.GetProperty("FireTicks").GetInt64());
        Assert.InRange((fires - DateTime.Now).TotalHours, 3.9, 4.1);
        Thread.Sleep(600);
        Shot("daily-reward-taken");
        Back();

        // ---- the language: German from the settings; every screen from here on is read in it
        _window.Click(ui.Settings);
        Thread.Sleep(900);
        _window.Click(ui.LanguageBtn);
        Thread.Sleep(900);
        Shot("language");
        _window.Click(ui.German);
        Assert.True(DataFolder.WaitFor(() => PrefText("language") == Language, 10), $"the language was not stored:\n{game.Output}");
        Thread.Sleep(900);
        Shot("language-german");
        Back();
        Thread.Sleep(900);
        Shot("settings-german");
        Back();
        Thread.Sleep(900);
        Shot("home-german");
        _window.Click(ui.DailyReward);
        Thread.Sleep(1000);
        Shot("daily-reward-german");
        Back();

        // ---- a run: an item bought and used, a board coin, the run lost
        _window.Click(ui.HomePlay);
        Assert.True(GameLog.WaitForCount(game, "state: Item", 1, Patience), $"no item screen:\n{game.Output}");
        Thread.Sleep(1000);
        _window.Click(ui.NoCrashAdd);
        Assert.True(DataFolder.WaitFor(() => Pref("coin") == StartCoins + 50 - 100, 10), "the item was not bought");
        Thread.Sleep(900);
        Shot("item-german");
        _window.Click(ui.ItemPlay);
        Assert.True(GameLog.WaitForCount(game, "state: Play", 1, Patience), $"no run:\n{game.Output}");
        // the item buttons come up with the first wave
        Thread.Sleep(4500);
        for (int i = 0; i < 10 && !AnalyticsHas("Item"); i++)
        {
            _window.Click(ui.PlayNoCrash);
            Thread.Sleep(500);
        }
        Assert.True(AnalyticsHas("Item"), $"the item was not used:\n{game.Output}");
        var steer = new Steering(board, _window, name => Shot(name)) { CollectCoins = true };
        steer.Run(game, "play-german");
        Assert.True(GameLog.WaitForCount(game, "state: Result", 1, Patience), $"no result:\n{game.Output}");
        Thread.Sleep(2800);
        Shot("result-german");

        // ---- the result's lure used: the big share button, else the free coins and then the small share button;
        // a first run may draw the weekly ranking instead (the run's score was reported), which has no button
        _window.Click(ui.BigShare);
        if (game.WaitForLine("Share sheet opened", TimeSpan.FromSeconds(2)) == null)
        {
            int coins = Pref("coin");
            _window.Click(ui.CoinFreeGet);
            if (DataFolder.WaitFor(() => Pref("coin") > coins, 10))
            {
                Thread.Sleep(1000);
                Shot("result-free-coins-german");
            }
            else
            {
                Shot("result-ranking-german");
                output.WriteLine("the result showed the weekly ranking lure");
            }
            _window.Click(ui.SmallShare);
        }
        Assert.NotNull(game.WaitForLine("Share sheet opened", TimeSpan.FromSeconds(5)));
        Thread.Sleep(600);
        Shot("share-sheet-german");
        // ---- the run shared as a picture and as an animation, both files read back by ImageMagick
        _window.Click(ShareAction(DesktopShareSheet.ActionSavePicture));
        var picture = game.WaitForLine("Picture saved: ", TimeSpan.FromSeconds(10));
        Assert.True(picture != null, $"no picture saved:\n{game.Output}");
        Thread.Sleep(1200);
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
        Thread.Sleep(1000);
        int coinsAtResult = Pref("coin");

        // ---- a continue by the house video, watched to the end: the day's continue challenge is done
        _window.Click(ui.ContinueVideo);
        Assert.NotNull(game.WaitForLine("ads: reward video Continue/Continue shown", TimeSpan.FromSeconds(10)));
        Thread.Sleep(2000);
        Shot("video-continue");
        Assert.NotNull(game.WaitForLine("the video was watched to the end", TimeSpan.FromSeconds(40)));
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
        Thread.Sleep(2800);
        Shot("result-again-german");
        _window.Click(ui.ResultHome);
        Assert.True(GameLog.WaitForCount(game, "state: Home", 2, Patience), $"not home again:\n{game.Output}");
        Thread.Sleep(1500);
        // after two runs this session the home may offer a sudden reward over itself (a draw): back to home
        if (game.Lines.Any(l => l.Contains("sudden reward: offered", StringComparison.Ordinal)))
        {
            Shot("sudden-reward-german");
            Back();
        }
        Shot("home-after-run-german");
        // the run reached this computer's leaderboard
        Assert.Contains(Environment.UserName, File.ReadAllText(Path.Combine(_dataDir, "game-services.json")), StringComparison.Ordinal);

        // ---- the challenge rewards taken
        int coinsBefore = Pref("coin");
        _window.Click(above.DailyChallenge);
        Thread.Sleep(1000);
        Shot("daily-challenge-german");
        _window.Click(above.ChallengeReward0);
        Assert.True(DataFolder.WaitFor(() => Pref("coin") == coinsBefore + 100 && Pref("daily_c_stContinueDailyTotal") == 2, 10),
            $"the first challenge's reward was not taken:\n{game.Output}");
        Thread.Sleep(800);
        _window.Click(above.ChallengeReward1);
        Assert.True(DataFolder.WaitFor(() => Pref("coin") == coinsBefore + 200 && Pref("daily_c_stCoinPlayTotal") == 2, 10),
            $"the second challenge's reward was not taken:\n{game.Output}");
        Thread.Sleep(800);
        Shot("daily-challenge-taken-german");
        Back();

        // ---- the shop's video coins
        coinsBefore = Pref("coin");
        _window.Click(above.Shop);
        Thread.Sleep(1000);
        Shot("shop-german");
        _window.Click(above.ShopVideo);
        Assert.NotNull(game.WaitForLine("ads: reward video Shop/", TimeSpan.FromSeconds(10)));
        Assert.True(DataFolder.WaitFor(() => game.Lines.Count(l => l.Contains("the video was watched to the end", StringComparison.Ordinal)) >= 2, 40), $"the shop video did not end:\n{game.Output}");
        _window.Click(ad.Corner);
        Assert.True(DataFolder.WaitFor(() => Pref("coin") - coinsBefore is >= 5 and <= 50, 10), $"the shop video paid {Pref("coin") - coinsBefore} coins:\n{game.Output}");
        Thread.Sleep(1200);
        Shot("shop-paid-german");
        Back();

        // ---- the leaderboard and the achievements, opened and closed
        Thread.Sleep(900);
        _window.Click(above.Leaderboard);
        Assert.NotNull(game.WaitForLine("Showing the leaderboard screen (", TimeSpan.FromSeconds(10)));
        Thread.Sleep(900);
        Shot("leaderboard-german");
        Back();
        Assert.NotNull(game.WaitForLine("Closed leaderboard UI.", TimeSpan.FromSeconds(10)));
        Thread.Sleep(900);
        _window.Click(above.Achievements);
        Assert.NotNull(game.WaitForLine("Showing the achievements screen.", TimeSpan.FromSeconds(10)));
        Thread.Sleep(900);
        Shot("achievements-german");
        Back();
        Thread.Sleep(1200);
        Shot("home-end-german");

        // ---- Escape at home quits
        int coinsAtQuit = Pref("coin");
        Back();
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
        var r = DesktopShareSheet.ActionRect(GameWindow.ScreenWidth, GameWindow.ScreenHeight, ShareActions.Length, Array.IndexOf(ShareActions, action));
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
    private void Back()
    {
        _window.Tool("windowfocus", "--sync", _window.Id, "key", "Escape");
        // the panel under it takes taps once its fade is over
        Thread.Sleep(1200);
    }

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
