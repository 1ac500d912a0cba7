using System.Globalization;
using System.Text.Json.Nodes;

namespace Pebblegrove.EndToEnd;

/// <summary>
/// The name on the boards typed in the real window, with letters beyond Latin: it reaches the field past the
/// host's overlays, is kept with Enter, goes to the boards with the next run and is still there after a restart.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class NameFieldWindowTests(XvfbDisplay display) : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(90);
    private const string Typed = "Jörg Жук";
    private const string Before = "Kim";

    private readonly string _dataDir = Directory.CreateTempSubdirectory("pebblegrove-name-").FullName;
    private readonly Screenshots _shots = new(display.Name, "name");

    [Fact]
    public void A_name_typed_with_an_umlaut_and_cyrillic_letters_reaches_the_boards_and_is_kept_after_a_restart()
    {
        // a player past the first run's lesson and the data question
        File.WriteAllText(Path.Combine(_dataDir, "SaveData.json"), """{ "version": 1, "values": { "playCountAllTime": 3, "GDPR": -1 } }""");
        // a short name before: a few presses erase it
        File.WriteAllText(Path.Combine(_dataDir, "Preferences.json"), $$"""{ "version": 1, "values": { "displayName": "{{Before}}" } }""");
        Layout ui;
        using (var layout = GameLayout.Build())
        {
            ui = new Layout(layout.At("Navi Container", "Settings Btn"), layout.At("Panels/Settings Panel", "Name Field"),
                layout.At("Panels/Home Panel", "Play Btn"), layout.At("Panels/Item Panel", "Play Btn"), layout.At("Panels/Result Panel", "Close Btn"), layout.At("Panels/Home Panel", "Leaderboard Btn"));
        }

        using (var game = GameProcess.Start(display.Name, "--data-dir", _dataDir, "--seed", "5", "--mute", "--ads", "off"))
        {
            Assert.True(GameLog.WaitForState(game, "Home", Patience), $"no home:\n{game.Output}");
            var window = GameWindow.Find(display.Name, game);
            // the keyboard of a player who writes German and Russian: their letters on keys of their own, as a
            // layout has them (set while the game is connected: the display's last client leaving resets it)
            GiveLettersKeys(Typed);
            Assert.True(GameLog.RepeatUntil(game, GameLog.PanelShown("Settings Panel"), () => window.Click(ui.Settings)), $"no settings:\n{game.Output}");
            Assert.True(GameLog.RepeatUntilContains(game, "name field: editing", () => window.Click(ui.NameField)), $"the name field took no keys:\n{game.Output}");
            window.Tool("windowfocus", "--sync", window.Id);
            // erased a press at a time (a frame reads one press of a key), each waited for, so that no press is
            // left to reach the field with the first typed letter (a frame reads letters before keys)
            Assert.True(GameLog.RepeatUntilContains(game, "name field: emptied", () => window.Key("BackSpace")), $"the name was not erased:\n{game.Output}");
            // each letter by its key's symbol, as the layout has it
            window.Tool(["key", "--delay", "60", .. Typed.Select(KeyName)]);
            _shots.Take("settings-typing.png");
            window.Key("Return");
            Assert.True(DataFolder.WaitFor(() => DataFolder.PreferenceString(_dataDir, "displayName") == Typed, 10),
                $"the name was not kept: {DataFolder.PreferenceString(_dataDir, "displayName")}\n{game.Output}");
            _shots.Take("settings-named.png");

            // a run to its last life puts the name on this computer's board
            Assert.True(GameLog.HiddenAfter(game, "Settings Panel", () => window.Tool("windowfocus", "--sync", window.Id, "key", "Escape")), $"the settings stayed:\n{game.Output}");
            Assert.True(GameLog.RepeatUntil(game, "state: HomeEnd", () => window.Click(ui.HomePlay)), $"the play button did nothing:\n{game.Output}");
            Assert.True(GameLog.WaitForPanel(game, "Item Panel"), $"no item screen:\n{game.Output}");
            Assert.True(GameLog.RepeatUntil(game, "state: ItemEnd", () => window.Click(ui.ItemPlay)), $"the run did not start:\n{game.Output}");
            Assert.True(GameLog.WaitForState(game, "Result", TimeSpan.FromSeconds(180)), $"the run did not end:\n{game.Output}");
            Assert.True(GameLog.WaitForPanel(game, "Result Panel"), $"no result panel:\n{game.Output}");
            Assert.True(GameLog.RepeatUntil(game, "state: ResultEnd", () => window.Click(ui.ResultHome)), $"the home button did nothing:\n{game.Output}");
            Assert.True(GameLog.WaitForCount(game, "state: Home", 2, Patience), $"not home again:\n{game.Output}");
            Assert.Contains(Typed, Leaderboard(game, window, ui, "board-named.png"));
            WindowCloser.RequestClose(display.Name, window.Id);
            Assert.Equal(0, game.WaitForExit(Patience));
        }

        // the next start: the same name in the preferences, on the board and in the field
        Assert.Equal(Typed, DataFolder.PreferenceString(_dataDir, "displayName"));
        using (var game = GameProcess.Start(display.Name, "--data-dir", _dataDir, "--seed", "5", "--mute", "--ads", "off"))
        {
            Assert.True(GameLog.WaitForState(game, "Home", Patience), $"no home:\n{game.Output}");
            var window = GameWindow.Find(display.Name, game);
            Assert.Contains(Typed, Leaderboard(game, window, ui, "board-after-restart.png"));
            Assert.True(GameLog.RepeatUntil(game, GameLog.PanelShown("Settings Panel"), () => window.Click(ui.Settings)), $"no settings:\n{game.Output}");
            _shots.Take("settings-after-restart.png");
            Assert.Equal(Typed, DataFolder.PreferenceString(_dataDir, "displayName"));
        }
    }

    /// <summary>Opens the leaderboard screen and answers its rows as the game logged them; closes it with the back key.</summary>
    private List<string> Leaderboard(GameProcess game, GameWindow window, Layout ui, string shot)
    {
        int before = GameLog.Count(game, "Closed leaderboard UI.");
        // home's buttons grow in each time home shows: a tap is made again until the screen opens
        Assert.True(GameLog.RepeatUntilContains(game, "Showing the leaderboard screen (", () => window.Click(ui.Leaderboard)), $"no leaderboard:\n{game.Output}");
        // the screen is drawn whole from its first frame: no fade to wait for
        _shots.Take(shot);
        window.Tool("windowfocus", "--sync", window.Id, "key", "Escape");
        Assert.True(GameLog.WaitForCount(game, "Closed leaderboard UI.", before + 1, TimeSpan.FromSeconds(10)), $"the leaderboard did not close:\n{game.Output}");
        return BoardNames();
    }

    /// <summary>Every text of this computer's boards file, whatever its shape.</summary>
    private List<string> BoardNames()
    {
        var texts = new List<string>();
        void Walk(JsonNode? n)
        {
            switch (n)
            {
                case JsonObject o: foreach (var (_, v) in o) Walk(v); break;
                case JsonArray a: foreach (var v in a) Walk(v); break;
                case JsonValue v when v.TryGetValue(out string? s): texts.Add(s); break;
            }
        }
        Walk(JsonNode.Parse(File.ReadAllText(Path.Combine(_dataDir, "game-services.json"))));
        return texts;
    }

    private sealed record Layout(Vector2 Settings, Vector2 NameField, Vector2 HomePlay, Vector2 ItemPlay, Vector2 ResultHome, Vector2 Leaderboard);

    private string? _keymap;

    /// <summary>
    /// Puts every letter beyond ASCII of the text (with its capital) on a key the display's keymap leaves
    /// empty, in the first group, so xdotool presses them as keys of a layout (a letter it has to map to a
    /// key on the fly can reach the game as another one, or not at all).
    /// </summary>
    private void GiveLettersKeys(string text)
    {
        _keymap = Path.Combine(_dataDir, "keymap-before.xkb");
        var (code, output) = GameProcess.RunTool(display.Name, "xkbcomp", "-xkb", display.Name, _keymap);
        Assert.True(code == 0, output);
        string map = File.ReadAllText(_keymap);
        int symbols = map.IndexOf("xkb_symbols", StringComparison.Ordinal);
        int end = map.IndexOf("\n};", symbols, StringComparison.Ordinal);
        Assert.True(symbols > 0 && end > symbols, "no symbols in the keymap");
        string keycodes = map[..symbols];
        string used = map[symbols..end];
        var free = System.Text.RegularExpressions.Regex.Matches(keycodes, @"<(I\d+)> = \d+;")
            .Select(m => "<" + m.Groups[1].Value + ">").Where(k => !used.Contains(k, StringComparison.Ordinal)).ToList();
        var letters = text.Where(c => c > 0x7F).Select(char.ToLowerInvariant).Distinct().ToList();
        Assert.True(free.Count >= letters.Count, "not enough free keys");
        var keys = new System.Text.StringBuilder();
        for (int i = 0; i < letters.Count; i++)
            keys.Append(CultureInfo.InvariantCulture, $"    key {free[i]} {{ [ U{(int)letters[i]:X4}, U{(int)char.ToUpperInvariant(letters[i]):X4} ] }};\n");
        string mine = Path.Combine(_dataDir, "keymap-letters.xkb");
        File.WriteAllText(mine, map[..end] + "\n" + keys + map[end..]);
        (code, output) = GameProcess.RunTool(display.Name, "xkbcomp", "-w", "0", mine, display.Name);
        Assert.True(code == 0, output);
    }

    private static string KeyName(char c) => c switch
    {
        ' ' => "space",
        _ when char.IsAsciiLetterOrDigit(c) => c.ToString(),
        _ => string.Create(CultureInfo.InvariantCulture, $"U{(int)c:X4}"),
    };

    public void Dispose()
    {
        if (_keymap != null && File.Exists(_keymap)) GameProcess.RunTool(display.Name, "xkbcomp", "-w", "0", _keymap, display.Name);
        try { Directory.Delete(_dataDir, true); }
        catch (IOException) { }
    }
}
