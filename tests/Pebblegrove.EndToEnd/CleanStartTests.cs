namespace Pebblegrove.EndToEnd;

/// <summary>
/// A first start in a real window, on a desktop in English and on one in Russian: the game takes the
/// desktop's language, and no text of the game or of the host's overlays is looked up before its terms are
/// there (the log has no "is missing" line). The daily challenge screen's countdown is kept as a picture.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class CleanStartTests(XvfbDisplay display) : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);
    private readonly List<string> _dirs = [];
    private readonly Screenshots _shots = new(display.Name, "clean-start");

    [Theory]
    [InlineData("C.UTF-8", "English")]
    [InlineData("ru_RU.UTF-8", "Russian")]
    public void A_first_start_takes_the_desktop_s_language_and_logs_no_missing_term(string locale, string language)
    {
        string dataDir = Directory.CreateTempSubdirectory("pebblegrove-clean-").FullName;
        _dirs.Add(dataDir);
        var env = new Dictionary<string, string> { ["LANG"] = locale, ["LC_ALL"] = locale, ["LC_MESSAGES"] = locale };
        var open = OpenButton();
        using var game = GameProcess.Start(display.Name, ["--data-dir", dataDir, "--seed", "3", "--mute"], env);
        Assert.True(GameLog.WaitForCount(game, "state: Home", 1, Patience), $"no home:\n{game.Output}");
        var window = GameWindow.Find(display.Name, game);
        Assert.True(GameLog.WaitForPanel(game, "Home Panel"), $"the home panel did not come up:\n{game.Output}");
        _shots.Take($"{language}-1-home.png");
        // the menu button grows in after the panel: tapped again until the screen opens
        Assert.True(GameLog.RepeatUntil(game, GameLog.PanelShown("Daily Challenge Panel"), () => window.Click(open)), $"the challenges did not open:\n{game.Output}");
        _shots.Take($"{language}-2-daily-challenge.png");
        game.Kill();

        Assert.True(DataFolder.WaitFor(() => DataFolder.PreferenceString(dataDir, "language") == language, 10), $"the game did not take {language}:\n{game.Output}");
        var log = File.ReadAllText(Path.Combine(dataDir, "Pebblegrove.log"));
        var missing = log.Split('\n').Where(l => l.Contains("is missing", StringComparison.Ordinal)).ToArray();
        Assert.True(missing.Length == 0, "terms looked up before they were there:\n" + string.Join("\n", missing));
    }

    private static System.Numerics.Vector2 OpenButton()
    {
        using var ui = GameLayout.Build();
        return ui.At("Panels/Home Panel", "Daily Challenge Btn");
    }

    public void Dispose()
    {
        foreach (var d in _dirs)
        {
            try { Directory.Delete(d, true); }
            catch (IOException) { }
        }
    }
}
