using System.Text.Json;

namespace Pebblegrove.EndToEnd;

/// <summary>
/// The daily challenge screen in a real window: opened from the home button, a waiting reward taken with
/// a click (coins and the taken state on disk together), Escape back home; the consent given, the
/// analytics file has the challenges' start events. Pictures under "screenshots/daily-challenge".
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class DailyChallengeWindowTests(XvfbDisplay display) : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);
    private readonly string _dataDir = Directory.CreateTempSubdirectory("pebblegrove-daily-").FullName;
    private readonly Screenshots _shots = new(display.Name, "daily-challenge");

    [Fact]
    public void A_waiting_challenge_reward_is_taken_with_a_click_and_analytics_writes_json_lines()
    {
        int day = (DateTime.Now - new DateTime(1970, 1, 1)).Days;
        File.WriteAllText(Path.Combine(_dataDir, "SaveData.json"), """{ "version": 1, "values": { "GDPR": 1 } }""");
        File.WriteAllText(Path.Combine(_dataDir, "Preferences.json"), $$"""
            { "version": 1, "values": { "coin": 40, "daily_c_d": {{day}}, "daily_c_to": "2,0",
              "daily_c_stCoinPlayTotal": 1, "daily_c_glCoinPlayTotal": 6, "daily_c_ogCoinPlayTotal": 6,
              "daily_c_stScoreDailyTotal": 0, "daily_c_glScoreDailyTotal": 400, "daily_c_ogScoreDailyTotal": 0,
              "daily_c_stScoreDailyBest": -1, "daily_c_stContinueDailyTotal": -1 } }
            """);
        (System.Numerics.Vector2 open, System.Numerics.Vector2 reward) = Measure();
        using var game = GameProcess.Start(display.Name, "--data-dir", _dataDir, "--seed", "5", "--mute");
        Assert.True(GameLog.WaitForCount(game, "state: Home", 1, Patience), $"no home:\n{game.Output}");
        var window = GameWindow.Find(display.Name, game);
        Assert.True(GameLog.WaitForPanel(game, "Home Panel"), $"the home panel did not come up:\n{game.Output}");
        _shots.Take("1-home-badge.png");

        // the menu button grows in after the panel: tapped again until the screen opens
        Assert.True(GameLog.RepeatUntil(game, GameLog.PanelShown("Daily Challenge Panel"), () => window.Click(open)), $"the challenges did not open:\n{game.Output}");
        _shots.Take("2-screen.png");
        Assert.True(DataFolder.RepeatUntil(() => Preference("coin") == 140 && Preference("daily_c_stCoinPlayTotal") == 2, () => window.Click(reward)),
            $"the reward was not taken:\n{game.Output}");
        _shots.Take("3-taken.png");
        Assert.True(GameLog.HiddenAfter(game, "Daily Challenge Panel", () => window.Key("Escape")), $"the back key did not close the challenges:\n{game.Output}");
        Assert.True(GameLog.WaitForCount(game, "state: Home", 1, Patience));
        window.Key("Escape"); // at home the back key quits
        Assert.Equal(0, game.WaitForExit(Patience));

        // the untouched challenge reported its start at the first home screen
        var lines = File.ReadAllLines(Path.Combine(_dataDir, "analytics.jsonl"));
        var start = JsonDocument.Parse(Assert.Single(lines)).RootElement;
        Assert.Equal("Progress", start.GetProperty("event").GetString());
        Assert.Equal("ScoreDailyTotal", start.GetProperty("parameters").GetProperty("ChallengeType").GetString());
        Assert.Equal(JsonValueKind.Number, start.GetProperty("parameters").GetProperty("UserLevel").ValueKind);
    }

    [Fact]
    public void A_reward_won_yesterday_and_not_taken_is_paid_at_the_first_home_with_a_note_and_kept_once()
    {
        int yesterday = (DateTime.Now - new DateTime(1970, 1, 1)).Days - 1;
        File.WriteAllText(Path.Combine(_dataDir, "SaveData.json"), """{ "version": 1, "values": { "GDPR": 1 } }""");
        File.WriteAllText(Path.Combine(_dataDir, "Preferences.json"), $$"""
            { "version": 1, "values": { "coin": 40, "language": "German", "daily_c_d": {{yesterday}}, "daily_c_to": "2,0",
              "daily_c_stCoinPlayTotal": 1, "daily_c_glCoinPlayTotal": 6, "daily_c_ogCoinPlayTotal": 6,
              "daily_c_stScoreDailyTotal": 0, "daily_c_glScoreDailyTotal": 400, "daily_c_ogScoreDailyTotal": 0,
              "daily_c_stScoreDailyBest": -1, "daily_c_stContinueDailyTotal": -1 } }
            """);
        using (var game = GameProcess.Start(display.Name, "--data-dir", _dataDir, "--seed", "5", "--mute"))
        {
            Assert.NotNull(game.WaitForLine("daily challenges: the toast tells of +100 coins", Patience));
            Assert.True(GameLog.WaitForCount(game, "state: Home", 1, Patience), $"no home:\n{game.Output}");
            var window = GameWindow.Find(display.Name, game);
            Assert.True(GameLog.WaitForPanel(game, "Home Panel"), $"the home panel did not come up:\n{game.Output}");
            _shots.Take("4-kept-reward-note.png");
            Assert.True(DataFolder.WaitFor(() => Preference("coin") == 140), $"the kept rewards were not paid: {Preference("coin")}");
            Assert.True(DataFolder.WaitFor(() => Preference("daily_c_d") == (DateTime.Now - new DateTime(1970, 1, 1)).Days), "the new day was not drawn");
            window.Key("Escape");
            Assert.Equal(0, game.WaitForExit(Patience));
        }
        using (var again = GameProcess.Start(display.Name, "--data-dir", _dataDir, "--seed", "5", "--mute"))
        {
            Assert.True(GameLog.WaitForCount(again, "state: Home", 1, Patience), $"no home:\n{again.Output}");
            Assert.DoesNotContain("the toast tells", again.Output, StringComparison.Ordinal);
            var window = GameWindow.Find(display.Name, again);
            // the back key quits from home once home has faded in
            Assert.True(GameLog.WaitForPanel(again, "Home Panel"), $"home did not show:\n{again.Output}");
            window.Key("Escape");
            Assert.Equal(0, again.WaitForExit(Patience));
        }
        Assert.Equal(140, Preference("coin"));
    }

    private static (System.Numerics.Vector2 Open, System.Numerics.Vector2 Reward) Measure()
    {
        using var ui = GameLayout.Build();
        return (ui.At("Panels/Home Panel", "Daily Challenge Btn"),
            ui.At("Panels/Daily Challenge Panel", "Content Container/Challenge Item 0/Reward Btn"));
    }

    private int Preference(string key) => DataFolder.PreferenceInt(_dataDir, key);

    public void Dispose()
    {
        try { Directory.Delete(_dataDir, true); }
        catch (IOException) { }
    }
}
